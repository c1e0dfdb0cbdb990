/*
 * Tests the throw at two levels. The theory calls a prop's trigger handler directly on a bare body
 * and compares the velocities; the fact taps a piece away in the real spring level and lets the
 * egg fall onto the pad. Together they cover who is thrown, how fast, and the pad's sound and
 * animation afterwards.
 */
using System.Numerics;
using EggTumble.Engine;
using EggTumble.Game.Tests.Level;

namespace EggTumble.Game.Tests.LevelObjects;

/// <summary>The spring and the see-saw's force trigger: the egg's motion is cleared before the impulse.</summary>
public sealed class ThrowTests
{
    [Theory]
    [InlineData("spring", "Egg", 1f)]
    [InlineData("spring", "Egg", 2.5f)]
    [InlineData("force", "Egg", 1f)]
    [InlineData("force", "Egg", 4f)]
    [InlineData("spring", "Stone", 1f)]
    [InlineData("force", "Untagged", 1f)]
    public void Only_the_egg_is_thrown_and_its_earlier_motion_does_not_count(string kind, string tag, float mass)
    {
        using var w = new TestWorld(seed: 1);
        var body = w.Make("Body");
        body.tag = tag;
        var rb = body.AddComponent<Rigidbody>();
        rb.mass = mass;
        var collider = body.AddComponent<SphereCollider>();
        var arriving = new Vector3(-3, -12, 1);
        rb.velocity = arriving;
        rb.angularVelocity = new Vector3(4, 5, 6);
        var impulse = new Vector3(2, 9, 0);

        var prop = w.Make("Prop");
        if (kind == "spring") prop.AddComponent<SpringBehaviour>().forceDirection = impulse;
        else prop.AddComponent<SeeSawEventoForceTrigger>().forceDirection = impulse;
        // The handler is called by message and no frame is run, so neither gravity nor a real
        // contact alters the velocities compared below.
        prop.SendMessage("OnTriggerEnter", collider);

        bool egg = tag == "Egg";
        // An impulse changes velocity by impulse / mass: for mass 2.5 that is (0.8, 3.6, 0). Had
        // the arriving fall of -12 been kept, Y would be -8.4 instead.
        Assert.Equal(egg ? impulse / mass : arriving, rb.velocity);
        Assert.Equal(egg ? Vector3.Zero : new Vector3(4, 5, 6), rb.angularVelocity);
    }

    [Fact]
    public void The_spring_in_the_scene_throws_the_falling_egg_bounces_and_returns_to_idle()
    {
        using var scene = new LevelScene(LevelIndex.Spring);
        scene.StartPlaying();
        var pad = scene.Part("Spring/Pad");
        var spring = pad.GetComponent<SpringBehaviour>()!;
        var animator = pad.GetComponent<Animator>()!;
        scene.Tap(scene.Part("Stone_Hold"));
        Assert.True(scene.RunUntil(() => scene.Egg.velocity.Y > 5f, 3.0));
        Assert.Equal(spring.forceDirection.X, scene.Egg.velocity.X, 3);
        Assert.Equal(1, animator.GetInteger(SpringBehaviour.AnimationStateParameter));
        Assert.Equal("Spring", scene.Sounds().Last());
        scene.Run(0.6);
        Assert.Equal(0, animator.GetInteger(SpringBehaviour.AnimationStateParameter));
        Assert.Equal("Idle", animator.currentState);
    }
}
