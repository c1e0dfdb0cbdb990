using System.Numerics;

namespace EggTumble.Engine;

public enum UiDrawKind { Image, Text, Scene }

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// One thing the UI asks the window to draw, in window pixels (origin top-left, y down). The UI
/// system fills a list of these in hierarchy order each frame; the window host draws them in order.
/// A rotated element is drawn as its rectangle turned by <see cref="Rotation"/> degrees
/// (clockwise on screen) about <see cref="Pivot"/>.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    /// <summary>The element's rectangle before rotation.</summary>
    public Rect Rect;
    /// <summary>Rotation centre in window pixels.</summary>
    public Vector2 Pivot;
    public float Rotation;
    public Color Color;
    /// <summary>When <see cref="Clipped"/>: only the part inside this window rectangle is drawn (a scroll view's viewport).</summary>
    public Rect Clip;
    public bool Clipped;
    /// <summary>Image: the sprite's texture, or none for a plain coloured rectangle.</summary>
    public Texture2D? Texture;
    /// <summary>Image: the sprite's border (left, bottom, right, top, texture pixels): drawn cut in nine (<see cref="SpriteSlices"/>) when not zero.</summary>
    public System.Numerics.Vector4 Border;
    /// <summary>Image: keep the sprite's aspect inside the rectangle.</summary>
    public bool PreserveAspect;
    /// <summary>Image: fill the whole rectangle keeping the sprite's aspect, cutting off what does not fit (a full-window background).</summary>
    public bool Cover;
    /// <summary>Text: the characters, font, pixel size and alignment inside the rectangle.</summary>
    public string? Text;
    public Font? Font;
    public float FontSize;
    public TextAnchor Alignment;
    /// <summary>Text: wrap lines at spaces to the rectangle's width.</summary>
    public bool Wrap;
    /// <summary>Scene: the camera whose view fills the rectangle.</summary>
    public Camera? Camera;
}
