using System.Numerics;

namespace EggTumble.Engine;

/// <summary>
/// Transform of a UI element: a rectangle placed inside its parent's rectangle by anchors, a pivot,
/// an anchored position and a size, in reference-canvas units (1080 × 1920, y up, as engines do).
/// The ordinary transform still applies on top, so elements can be rotated, scaled and moved.
/// </summary>
public class RectTransform : Transform
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100, 100);
}
