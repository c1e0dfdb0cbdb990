namespace EggTumble.Engine;

/// <summary>
/// Something a UI element draws. A disabled graphic, or one on an inactive object, neither draws
/// nor takes clicks; <see cref="raycastTarget"/> = false draws without taking clicks.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    /// <summary>Multiplied into the colour when drawn; a button tints its target graphic with it.</summary>
    internal Color tint = Color.white;

    public RectTransform? rectTransform => transform as RectTransform;
}

/// <summary>A sprite stretched over the element's rectangle, or a plain coloured rectangle without one.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;

    /// <summary>Fit the sprite inside the rectangle keeping its aspect, instead of stretching it.</summary>
    public bool preserveAspect;
}

/// <summary>Whether a label's lines wrap at its rectangle's width.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }

/// <summary>
/// A line or block of text inside the element's rectangle. <see cref="fontSize"/> is in canvas units.
/// Without a font the bundled "Fonts/DejaVuSans-Bold" is used. Lines wrap at spaces to the
/// rectangle's width unless <see cref="horizontalOverflow"/> lets them run over; right-to-left
/// scripts and joined Arabic letters are laid out by <see cref="FontShaper"/>.
/// </summary>
public sealed class Text : Graphic
{
    public const string DefaultFontPath = "Fonts/DejaVuSans-Bold";

    /// <summary>Estimated advance of one character, as a share of the font size, when no font can be read.</summary>
    public const float CharacterWidthEstimate = 0.55f;

    public string text = "";
    public Font? font;
    public float fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;

    /// <summary>Width of the longest line as drawn, in canvas units (unwrapped).</summary>
    public float preferredWidth => Shaper() is { } s ? s.Layout(text ?? "", fontSize).Width : LongestLine(text) * CharacterWidthEstimate * fontSize;

    /// <summary>Height of all lines as drawn, in canvas units (wrapped to the rectangle when wrapping).</summary>
    public float preferredHeight
    {
        get
        {
            float width = horizontalOverflow == HorizontalWrapMode.Wrap && rectTransform is { } rt ? rt.rect.width : 0;
            return Shaper() is { } s ? s.Layout(text ?? "", fontSize, width).Height : LineCount(text) * fontSize;
        }
    }

    private FontShaper? Shaper()
    {
        var f = font ?? (World.HasCurrent ? World.Current.Content?.Load<Font>(DefaultFontPath) : null);
        if (f is null) return null;
        try
        {
            return FontShaper.For(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    internal static int LongestLine(string? s)
    {
        if (string.IsNullOrEmpty(s)) return 0;
        int longest = 0, run = 0;
        foreach (char c in s)
        {
            if (c == '\n') { run = 0; continue; }
            if (++run > longest) longest = run;
        }
        return longest;
    }

    internal static int LineCount(string? s)
    {
        if (string.IsNullOrEmpty(s)) return 0;
        int n = 1;
        foreach (char c in s) if (c == '\n') n++;
        return n;
    }
}

/// <summary>An outline around the text on the same object: the text drawn offset four ways in <see cref="effectColor"/> underneath.</summary>
public sealed class Outline : Behaviour
{
    public Color effectColor = new(0, 0, 0, 0.5f);

    /// <summary>Offset of the copies, in canvas units.</summary>
    public System.Numerics.Vector2 effectDistance = new(1, -1);
}
