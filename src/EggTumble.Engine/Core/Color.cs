/*
 * Holds two immutable value types: a float colour, built from numbers, by blending or from hex
 * text, and a layer set packed into the bits of one int. Operations return new values, so the
 * shared constants can't be altered through them.
 */
namespace EggTumble.Engine;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color Lerp(Color x, Color y, float t)
    {
        t = MathUtil.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>
    /// Tints channel by channel, alpha included: white leaves the other colour unchanged, and two
    /// half-transparent colours give alpha 0.25.
    /// </summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string s, out Color c)
    {
        // A failed parse returns false with all channels zero, the same value as clear.
        c = default;
        if (s.Length is not (7 or 9) || s[0] != '#') return false;
        if (!uint.TryParse(s.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var v)) return false;
        // Six digits carry no alpha, so they move up a byte and gain an opaque one: "#FF8000"
        // becomes 0xFF8000FF, read below as r 1, g 128/255, b 0, a 1.
        if (s.Length == 7) v = (v << 8) | 0xFF;
        c = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}

/// <summary>A set of physics layers (bit i set = layer i included).</summary>
public readonly record struct LayerMask(int value)
{
    /// <summary>Layer objects use when ray casts must pass through them.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer except the ignore-ray-cast layer.</summary>
    public static readonly LayerMask DefaultRaycast = new(~(1 << IgnoreRaycastLayer));

    public static readonly LayerMask Everything = new(~0);

    /// <summary>
    /// The range test matters because an int shift uses only the low five bits of its count: layer
    /// 33 would otherwise test bit 1. Layer 31 is the sign bit, hence != 0 rather than &gt; 0.
    /// </summary>
    public bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask m) => m.value;

    public static LayerMask Of(params int[] layers)
    {
        int v = 0;
        // OR makes order and repeats irrelevant: layers 0 and 3 give 9, and no layers give an
        // empty mask.
        foreach (var l in layers) v |= 1 << l;
        return new LayerMask(v);
    }
}
