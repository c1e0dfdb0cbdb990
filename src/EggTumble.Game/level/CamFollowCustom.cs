using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// Slides the main camera sideways after the egg: it eases towards the egg's world X, kept inside
/// the level's clamp, and never follows the egg's height or depth.
/// </summary>
public class CamFollowCustom : Behaviour
{
    /// <summary>The followed object; set by the level manager.</summary>
    public Transform? player;

    /// <summary>Added to the target point, in world units.</summary>
    public Vector3 offset;

    /// <summary>Easing rate: the fraction per frame is smoothSpeed × frame time.</summary>
    public float smoothSpeed;

    /// <summary>x: lowest camera target X, y: highest; set by the level manager.</summary>
    public Vector2 myCamClampX;

    protected override void LateUpdate()
    {
        if (player == null) return;
        transform.position = NextPosition(transform.position, player.position.X, myCamClampX, offset, smoothSpeed * Time.deltaTime);
    }

    /// <summary>One easing step from <paramref name="camera"/> towards the clamped target X.</summary>
    public static Vector3 NextPosition(Vector3 camera, float targetX, Vector2 clampX, Vector3 offset, float fraction)
    {
        var target = new Vector3(MathUtil.Clamp(targetX, clampX.X, clampX.Y), camera.Y, camera.Z) + offset;
        return MathUtil.Lerp(camera, target, fraction);
    }
}
