/*
 * Follows one ParticleBurst through its life in a TestWorld: the pieces appear after a frame, move
 * and fade, and the object is destroyed when its lifetime runs out.
 */
using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Engine.Tests.Rendering;

public class ParticleBurstTests
{
    [Fact]
    public void PiecesFlyFallAndFadeThenTheObjectIsDestroyed()
    {
        using var t = new TestWorld();
        var go = t.Make("Shatter");
        go.transform.position = new Vector3(0, 5, 0);
        var burst = go.AddComponent<ParticleBurst>();
        burst.count = 12;
        burst.lifetime = 0.5f;
        burst.color = Color.red;

        t.Frames(1);
        Assert.Equal(12, burst.Pieces.Count);
        t.Run(0.3);
        Assert.True(go, "still alive before its lifetime");
        Assert.InRange(burst.CurrentColor.a, 0.01f, 0.6f);
        Assert.All(burst.Pieces, p => Assert.NotEqual(new Vector3(0, 5, 0), p.position));
        Assert.Contains(burst.Pieces, p => p.velocity.Y < 0f);
        // Each piece is drawn as its own transparent item.
        Assert.Equal(12, t.World.System<RenderWorld>().BuildFrame().Transparent.Count);

        // Brings the total to just over 0.55 seconds, past the lifetime of 0.5.
        t.Run(0.25);
        Assert.False(go, "destroyed once its lifetime is over");
        Assert.Empty(t.World.System<RenderWorld>().BuildFrame().Transparent);
    }
}
