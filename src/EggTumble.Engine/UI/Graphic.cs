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

/// <summary>
/// A line or block of text inside the element's rectangle. <see cref="fontSize"/> is in canvas units.
/// Without a font the bundled "Fonts/DejaVuSans-Bold" is used.
/// </summary>
public sealed class Text : Graphic
{
    public const string DefaultFontPath = "Fonts/DejaVuSans-Bold";

    /// <summary>Estimated advance of one character, as a share of the font size (the window measures exactly when drawing).</summary>
    public const float CharacterWidthEstimate = 0.55f;

    public string text = "";
    public Font? font;
    public float fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>Estimated width of the longest line, in canvas units.</summary>
    public float preferredWidth => LongestLine(text) * CharacterWidthEstimate * fontSize;

    /// <summary>Estimated height of all lines, in canvas units.</summary>
    public float preferredHeight => LineCount(text) * fontSize;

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
