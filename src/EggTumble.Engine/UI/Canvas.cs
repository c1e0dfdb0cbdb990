using System.Numerics;

namespace EggTumble.Engine;

/// <summary>
/// Root of a UI tree. Its space is the reference canvas, 1080 × 1920 units, portrait, origin at the
/// bottom left, y up; on screen the canvas is scaled to fit the window keeping its aspect
/// (scale = min(w / 1080, h / 1920)) and centred. The canvas object sits at the centre of that space
/// (540, 960), so a root canvas's children have world positions in canvas units.
/// Elements are drawn in hierarchy order (later siblings on top) by <see cref="UiSystem"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public static Vector2 ReferenceSize => new(ReferenceWidth, ReferenceHeight);

    internal static Matrix3x2 RootMatrix => Matrix3x2.CreateTranslation(ReferenceWidth / 2, ReferenceHeight / 2);

    /// <summary>Whether this canvas is the top of its tree (not inside another canvas).</summary>
    internal bool IsRoot { get; private set; }

    /// <summary>Scale and offset (window pixels) that fit the reference canvas into a window.</summary>
    public static (float Scale, Vector2 Offset) Fit(int windowWidth, int windowHeight)
    {
        float s = MathF.Min(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight);
        if (!(s > 0)) s = 0;
        return (s, new Vector2((windowWidth - ReferenceWidth * s) / 2, (windowHeight - ReferenceHeight * s) / 2));
    }

    /// <summary>A canvas point (units, y up) in window pixels (origin top left, y down).</summary>
    public static Vector2 CanvasToScreen(Vector2 canvasPoint, int windowWidth, int windowHeight)
    {
        var (s, o) = Fit(windowWidth, windowHeight);
        return new Vector2(o.X + canvasPoint.X * s, o.Y + (ReferenceHeight - canvasPoint.Y) * s);
    }

    /// <summary>A window pixel as a canvas point (units, y up).</summary>
    public static Vector2 ScreenToCanvas(Vector2 screenPoint, int windowWidth, int windowHeight)
    {
        var (s, o) = Fit(windowWidth, windowHeight);
        if (s == 0) return new Vector2(float.NaN, float.NaN);
        return new Vector2((screenPoint.X - o.X) / s, ReferenceHeight - (screenPoint.Y - o.Y) / s);
    }

    protected override void Awake() => Place();

    protected override void OnEnable()
    {
        Place();
        gameObject.world.System<UiSystem>().AddCanvas(this);
        gameObject.world.System<UiNavigation>();
    }

    protected override void OnDisable() => gameObject.world.System<UiSystem>().RemoveCanvas(this);

    private void Place()
    {
        IsRoot = transform.parent is null || transform.parent.GetComponentInParent<Canvas>() is null;
        if (!IsRoot || transform is not RectTransform rt) return;
        if (!rt.IsCanvasRoot) rt.MakeCanvasRoot();
    }
}

/// <summary>Fades a whole subtree and can let clicks pass through it.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;

    /// <summary>When false, nothing in the subtree takes clicks (it still draws).</summary>
    public bool blocksRaycasts = true;
}
