using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// A light, endless motion of a UI element about its authored pose, for the title and loading
/// screens: a bob up and down, a squash and stretch (wider as it gets lower), a rock from side to
/// side and a slow spin, each optional, all on one period and about the element's pivot. It runs on
/// the game clock, so it holds still while the game is paused or the window is away, and it puts
/// the element back in its authored pose when the panel is hidden. It sits on a UI element.
/// </summary>
public class GentleMotion : Behaviour
{
    /// <summary>Seconds of one swing.</summary>
    public float period = 2.4f;

    /// <summary>Where in its swing the element starts, as a share of the period (so neighbours need not move together).</summary>
    public float phase;

    /// <summary>Canvas units up and down.</summary>
    public float bob;

    /// <summary>Share of the height gained (and of the width lost) at the top of the stretch.</summary>
    public float stretch;

    /// <summary>Degrees to either side.</summary>
    public float rock;

    /// <summary>Degrees a second, anticlockwise.</summary>
    public float spin;

    private Vector2 authoredPosition;
    private Vector3 authoredScale;
    private Quaternion authoredRotation;

    private RectTransform Rect => (RectTransform)transform;

    protected override void Awake()
    {
        authoredPosition = Rect.anchoredPosition;
        authoredScale = transform.localScale;
        authoredRotation = transform.localRotation;
    }

    protected override void LateUpdate() => Apply(Time.time);

    protected override void OnDisable()
    {
        Rect.anchoredPosition = authoredPosition;
        transform.localScale = authoredScale;
        transform.localRotation = authoredRotation;
    }

    /// <summary>Poses the element as it stands <paramref name="seconds"/> into its motion.</summary>
    public void Apply(float seconds)
    {
        var (lift, scale, degrees) = Pose(seconds);
        Rect.anchoredPosition = authoredPosition + new Vector2(0, lift);
        transform.localScale = new Vector3(authoredScale.X * scale.X, authoredScale.Y * scale.Y, authoredScale.Z);
        transform.localRotation = authoredRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }

    /// <summary>The offset up, the scale and the turn (degrees) at a moment of the motion.</summary>
    public (float Lift, Vector2 Scale, float Degrees) Pose(float seconds)
    {
        float swing = period > 0 ? MathF.Sin(2f * MathF.PI * (seconds / period + phase)) : 0f;
        // The rock leads the bob by a quarter swing: the egg leans most as it passes the middle.
        float lean = period > 0 ? MathF.Cos(2f * MathF.PI * (seconds / period + phase)) : 0f;
        return (bob * swing, new Vector2(1f - stretch * swing, 1f + stretch * swing), rock * lean + (spin * seconds) % 360f);
    }
}
