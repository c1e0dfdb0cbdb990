using System.Numerics;

namespace EggTumble.Engine;

/// <summary>
/// A scroll view: moves <see cref="content"/> inside <see cref="viewport"/> (by default its own
/// rectangle, which should carry a <see cref="RectMask2D"/>) when the pointer drags inside it or the
/// mouse wheel turns over it. The content never leaves a gap: a list shorter than the viewport keeps
/// its top (or left) edge on the viewport's. Let go while moving, the list glides to a stop.
/// Presses that do not travel still reach the buttons in the list (see <see cref="UiSystem"/>), and a
/// control of the list that gets the keyboard focus is scrolled wholly into view.
/// </summary>
public sealed class ScrollRect : Behaviour
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal;
    public bool vertical = true;
    /// <summary>Canvas units one wheel notch moves the content.</summary>
    public float scrollSensitivity = 120f;
    public bool inertia = true;
    /// <summary>Share of the glide speed left after one second.</summary>
    public float decelerationRate = 0.135f;

    private Vector2 velocity;
    private bool isDragging;
    private readonly Vector3[] corners = new Vector3[4];

    /// <summary>The glide speed in canvas units per second (zero while dragged or at rest).</summary>
    public Vector2 Velocity => velocity;

    public bool IsDragging => isDragging;

    private RectTransform? View => viewport != null ? viewport : transform as RectTransform;

    internal void BeginDrag()
    {
        isDragging = true;
        velocity = Vector2.Zero;
    }

    /// <summary>Moves the content by a pointer movement in canvas units (y up).</summary>
    internal void Drag(Vector2 delta)
    {
        var moved = MoveBy(delta);
        float dt = Time.deltaTime;
        if (dt > 0f) velocity = Vector2.Lerp(velocity, moved / dt, 0.5f);
    }

    internal void EndDrag() => isDragging = false;

    /// <summary>Scrolls by wheel notches (positive: towards the top or the left of the content).</summary>
    public void Scroll(float notches)
    {
        velocity = Vector2.Zero;
        var d = notches * scrollSensitivity;
        MoveBy(vertical ? new Vector2(0, -d) : new Vector2(d, 0));
    }

    protected override void OnDisable()
    {
        isDragging = false;
        velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (!isDragging) RevealFocus();
        if (isDragging || velocity == Vector2.Zero) return;
        float dt = Time.deltaTime;
        if (!inertia || dt <= 0f)
        {
            velocity = Vector2.Zero;
            return;
        }
        var moved = MoveBy(velocity * dt);
        float keep = MathF.Pow(decelerationRate, dt);
        // A glide that hit an end stops on that axis.
        velocity = new Vector2(moved.X == 0 ? 0 : velocity.X * keep, moved.Y == 0 ? 0 : velocity.Y * keep);
        if (velocity.LengthSquared() < 1f) velocity = Vector2.Zero;
    }

    /// <summary>A control of the list that has the keyboard focus is scrolled wholly into view.</summary>
    private void RevealFocus()
    {
        if (content == null || View is not { } view) return;
        if (gameObject.World.System<UiNavigation>().Focused is not { transform: RectTransform focused }) return;
        var t = focused.parentTransform;
        while (t is not null && !ReferenceEquals(t, content)) t = t.parentTransform;
        if (t is null) return;
        var (f, v) = (Bounds(focused), Bounds(view));
        var shift = new Vector2(
            f.xMin < v.xMin ? v.xMin - f.xMin : f.xMax > v.xMax ? v.xMax - f.xMax : 0,
            f.yMax > v.yMax ? v.yMax - f.yMax : f.yMin < v.yMin ? v.yMin - f.yMin : 0);
        if (shift != Vector2.Zero)
        {
            velocity = Vector2.Zero;
            MoveBy(shift);
        }
    }

    /// <summary>Moves the content along the scrolling axes, as far as its ends allow; returns the movement made.</summary>
    public Vector2 MoveBy(Vector2 delta)
    {
        if (content == null || View is not { } view) return Vector2.Zero;
        if (!horizontal) delta.X = 0;
        if (!vertical) delta.Y = 0;
        var (c, v) = (Bounds(content), Bounds(view));
        var allowed = new Vector2(Allowed(delta.X, c.xMin, c.xMax, v.xMin, v.xMax, leadingIsMin: true),
                                  Allowed(delta.Y, c.yMin, c.yMax, v.yMin, v.yMax, leadingIsMin: false));
        if (allowed != Vector2.Zero) content.anchoredPosition += allowed;
        return allowed;
    }

    /// <summary>
    /// How far the content may move along one axis: a longer list stays covering the viewport, a
    /// shorter one stays on its leading edge (left, or top).
    /// </summary>
    private static float Allowed(float d, float cMin, float cMax, float vMin, float vMax, bool leadingIsMin)
    {
        if (d == 0) return 0;
        float lo, hi; // range of the shift
        if (cMax - cMin <= vMax - vMin)
        {
            float toLeading = leadingIsMin ? vMin - cMin : vMax - cMax;
            lo = hi = toLeading;
        }
        else
        {
            lo = vMax - cMax;   // most negative: the content's far end meets the viewport's
            hi = vMin - cMin;   // most positive
        }
        return MathUtil.Clamp(d, MathF.Min(lo, 0), MathF.Max(hi, 0));
    }

    private Rect Bounds(RectTransform rt)
    {
        rt.GetWorldCorners(corners);
        return Rect.MinMaxRect(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }
}
