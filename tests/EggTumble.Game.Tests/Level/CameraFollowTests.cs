using System.Numerics;

namespace EggTumble.Game.Tests.Level;

/// <summary>One easing step of the camera follow.</summary>
public sealed class CameraFollowTests
{
    private static readonly Vector3 Cam = new(0, 1, -14);
    private static readonly Vector2 Clamp = new(-1, 2);

    [Theory]
    [InlineData(1.0f, 0, 0, 0, 0.5f, 0.5f, 1, -14)]     // halfway towards the egg
    [InlineData(9.0f, 0, 0, 0, 1.0f, 2.0f, 1, -14)]     // beyond the high end: the high end
    [InlineData(-9.0f, 0, 0, 0, 3.0f, -1.0f, 1, -14)]   // fraction over 1 jumps, to the low end
    [InlineData(9.0f, 0.5f, 0, 0, 1.0f, 2.5f, 1, -14)]  // offset X shifts where it settles
    [InlineData(1.0f, 0, 2, -4, 0.25f, 0.25f, 1.5f, -15)] // Y and Z drift by offset × fraction
    [InlineData(1.5f, 0, 0, 0, 0f, 0f, 1, -14)]          // no easing: no move
    public void The_camera_eases_towards_the_clamped_egg_x_and_keeps_its_height(float eggX, float ox, float oy, float oz, float fraction, float x, float y, float z)
    {
        var next = CamFollowCustom.NextPosition(Cam, eggX, Clamp, new Vector3(ox, oy, oz), fraction);
        Assert.Equal(x, next.X, 4);
        Assert.Equal(y, next.Y, 4);
        Assert.Equal(z, next.Z, 4);
    }
}
