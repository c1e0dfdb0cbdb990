using System.Numerics;

namespace EggTumble.Engine;

/// <summary>
/// An on-screen stick: a press inside its rectangle, then dragging, sets the "Horizontal" and
/// "Vertical" axes to the offset from the centre (−1..1, full at <see cref="handleRange"/> of the
/// half size); release sets both back to 0. The <see cref="knob"/> follows the finger. The
/// rectangle takes presses on its own, with or without a background image.
/// </summary>
public sealed class VirtualJoystick : Behaviour
{
    private Vector2? knobRest;

    public RectTransform? knob;

    /// <summary>Share of the half size at which the axes reach full deflection.</summary>
    public float handleRange = 1f;

    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";

    public Vector2 value { get; private set; }

    public bool isHeld { get; private set; }

    protected override void OnDisable()
    {
        if (isHeld) Release();
    }

    /// <summary>Follows the pointer, given as a point in the joystick's own space.</summary>
    internal void Drag(Vector2 local)
    {
        isHeld = true;
        var rt = transform as RectTransform;
        var r = rt?.rect ?? new Rect(-50, -50, 100, 100);
        float radius = MathF.Min(r.width, r.height) / 2 * (handleRange > 0 ? handleRange : 1f);
        var offset = local - r.center;
        var v = radius > 0 ? offset / radius : Vector2.Zero;
        if (v.LengthSquared() > 1) v = Vector2.Normalize(v);
        Set(v, radius);
    }

    internal void Release()
    {
        isHeld = false;
        Set(Vector2.Zero, 0);
    }

    private void Set(Vector2 v, float radius)
    {
        value = v;
        var input = gameObject.world.System<InputSystem>();
        input.SetVirtualAxis(horizontalAxis, v.X);
        input.SetVirtualAxis(verticalAxis, v.Y);
        if (knob is not null)
        {
            knobRest ??= knob.anchoredPosition;
            knob.anchoredPosition = knobRest.Value + v * radius;
        }
    }
}
