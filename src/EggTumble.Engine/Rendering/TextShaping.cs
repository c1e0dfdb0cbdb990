using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Hb = HarfBuzzSharp;

namespace EggTumble.Engine;

/// <summary>One character to draw: its code point (Arabic letters in their joined forms), where it starts and how far it advances, in pixels.</summary>
public readonly record struct PlacedGlyph(int Codepoint, float X, float Advance, bool Missing);

/// <summary>One line of laid-out text, in the order it is seen (left to right on screen).</summary>
public sealed class TextLine
{
    public List<PlacedGlyph> Glyphs { get; } = new();
    public float Width { get; internal set; }
}

/// <summary>Text laid out at a pixel size: its lines (wrapped where asked), each in visual order.</summary>
public sealed class TextLayout
{
    public List<TextLine> Lines { get; } = new();
    public float Size { get; internal set; }
    public float Width { get; internal set; }
    public float LineHeight => Size;
    public float Height => Lines.Count * Size;
}

/// <summary>
/// Lays text out the way a reader expects it, with the font's real advances (HarfBuzz): Latin,
/// Greek and Cyrillic left to right; Hebrew and Arabic right to left, Arabic letters joined into
/// their contextual forms; a paragraph takes its direction from its first strong letter and runs
/// of the other direction sit inside it. Lines wrap at spaces to fit a width. A character the font
/// does not have is marked missing (drawn as a box). Results are kept per font, text, size and width.
/// </summary>
public sealed class FontShaper
{
    private static readonly ConditionalWeakTable<Font, FontShaper> shapers = new();

    // The blob and the face are kept with the font: the native font reads from them as long as it lives.
    private readonly Hb.Blob blob;
    private readonly Hb.Face face;
    private readonly Hb.Font hb;
    private readonly float unitsPerLine;
    private readonly Dictionary<int, bool> covers = new();
    private readonly Dictionary<(string Text, float Size, float Width), TextLayout> cache = new();
    private Dictionary<uint, int>? codepointOfGlyph;
    private const int CacheLimit = 1024;

    /// <summary>Share of the size a missing character's box advances.</summary>
    public const float MissingAdvance = 0.6f;

    private FontShaper(Font font)
    {
        // The font's bytes never move (see Font.Data); the release call holds them for as long as the blob reads them.
        var data = font.Data;
        var memory = System.Runtime.InteropServices.Marshal.UnsafeAddrOfPinnedArrayElement(data, 0);
        blob = new Hb.Blob(memory, data.Length, Hb.MemoryMode.ReadOnly, () => GC.KeepAlive(data));
        face = new Hb.Face(blob, 0);
        hb = new Hb.Font(face);
        // Sizes mean what the rasteriser takes them to mean: the height from the hhea ascent to its descent.
        using var hhea = face.ReferenceTable(Hb.Tag.Parse("hhea"));
        var bytes = hhea.AsSpan();
        int ascent = bytes.Length >= 8 ? (short)(bytes[4] << 8 | bytes[5]) : face.UnitsPerEm;
        int descent = bytes.Length >= 8 ? (short)(bytes[6] << 8 | bytes[7]) : 0;
        unitsPerLine = Math.Max(1, ascent - descent);
    }

    public static FontShaper For(Font font) => shapers.GetValue(font, f => new FontShaper(f));

    /// <summary>Whether the font has a glyph for the code point.</summary>
    public bool Covers(int codepoint)
    {
        if (covers.TryGetValue(codepoint, out bool has)) return has;
        has = hb.TryGetNominalGlyph((uint)codepoint, out uint g) && g != 0;
        covers[codepoint] = has;
        return has;
    }

    /// <summary>Lays out <paramref name="text"/> at <paramref name="size"/> pixels; lines wrap at spaces to <paramref name="maxWidth"/> (0: no wrapping).</summary>
    public TextLayout Layout(string text, float size, float maxWidth = 0)
    {
        var key = (text, size, maxWidth);
        if (cache.TryGetValue(key, out var done)) return done;
        if (cache.Count >= CacheLimit) cache.Clear();
        var layout = new TextLayout { Size = size };
        var nfc = text.Replace("\r", "").Normalize(NormalizationForm.FormC);
        foreach (var paragraph in nfc.Split('\n'))
            foreach (var line in Wrap(paragraph, size, maxWidth))
            {
                var placed = PlaceLine(line, size);
                layout.Lines.Add(placed);
                layout.Width = MathF.Max(layout.Width, placed.Width);
            }
        cache[key] = layout;
        return layout;
    }

    /// <summary>Width in pixels of one line of text as drawn.</summary>
    public float Measure(string line, float size) => PlaceLine(line, size).Width;

    private IEnumerable<string> Wrap(string paragraph, float size, float maxWidth)
    {
        if (maxWidth <= 0 || paragraph.Length == 0 || Measure(paragraph, size) <= maxWidth)
        {
            yield return paragraph;
            yield break;
        }
        var line = new StringBuilder();
        foreach (var word in Words(paragraph))
        {
            if (line.Length > 0 && Measure((line + word).TrimEnd(), size) > maxWidth)
            {
                yield return line.ToString().TrimEnd();
                line.Clear();
            }
            line.Append(word);
        }
        if (line.Length > 0) yield return line.ToString().TrimEnd();
    }

    /// <summary>Words with the spaces after them.</summary>
    private static IEnumerable<string> Words(string s)
    {
        int start = 0;
        for (int i = 0; i < s.Length; i++)
            if (s[i] == ' ' && (i + 1 == s.Length || s[i + 1] != ' '))
            {
                yield return s[start..(i + 1)];
                start = i + 1;
            }
        if (start < s.Length) yield return s[start..];
    }

    // ---- one line: directions, shaping, placing ----

    private enum Dir { Neutral, Left, Right }

    private TextLine PlaceLine(string line, float size)
    {
        var result = new TextLine();
        if (line.Length == 0) return result;
        float scale = size / unitsPerLine;
        float x = 0;
        foreach (var (run, rtl) in VisualRuns(line))
        {
            using var buffer = new Hb.Buffer();
            buffer.AddUtf16(run);
            buffer.GuessSegmentProperties();
            buffer.Direction = rtl ? Hb.Direction.RightToLeft : Hb.Direction.LeftToRight;
            hb.Shape(buffer);
            var infos = buffer.GlyphInfos;
            var positions = buffer.GlyphPositions;
            for (int i = 0; i < infos.Length; i++)
            {
                uint gid = infos[i].Codepoint;
                int cluster = (int)infos[i].Cluster;
                int original = cluster < run.Length ? CodepointAt(run, cluster) : ' ';
                bool missing = gid == 0 && !char.IsWhiteSpace((char)Math.Min(original, 0xFFFF));
                int cp = original;
                if (!missing && !(hb.TryGetNominalGlyph((uint)original, out uint nominal) && nominal == gid))
                    cp = CodepointOfGlyph().TryGetValue(gid, out int form) ? form : original;
                float advance = missing ? MissingAdvance * size : positions[i].XAdvance * scale;
                result.Glyphs.Add(new PlacedGlyph(cp, x, advance, missing));
                x += advance;
            }
        }
        result.Width = x;
        return result;
    }

    private static int CodepointAt(string s, int i)
        => char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]) ? char.ConvertToUtf32(s[i], s[i + 1]) : s[i];

    /// <summary>
    /// The line cut into runs of one direction, in the order they are seen. Neutral characters
    /// (spaces, punctuation, symbols) between two runs of one direction take it; elsewhere they
    /// take the paragraph's. Digits read left to right.
    /// </summary>
    private static List<(string Text, bool Rtl)> VisualRuns(string line)
    {
        var clusters = new List<(string Text, Dir Dir)>();
        var e = StringInfo.GetTextElementEnumerator(line);
        while (e.MoveNext())
        {
            var t = (string)e.Current;
            clusters.Add((t, Classify(CodepointAt(t, 0))));
        }
        var paragraph = clusters.FirstOrDefault(c => c.Dir != Dir.Neutral).Dir;
        if (paragraph == Dir.Neutral) paragraph = Dir.Left;
        for (int i = 0; i < clusters.Count; i++)
        {
            if (clusters[i].Dir != Dir.Neutral) continue;
            int j = i;
            while (j < clusters.Count && clusters[j].Dir == Dir.Neutral) j++;
            var before = i > 0 ? clusters[i - 1].Dir : paragraph;
            var after = j < clusters.Count ? clusters[j].Dir : paragraph;
            var d = before == after ? before : paragraph;
            for (int k = i; k < j; k++) clusters[k] = (clusters[k].Text, d);
            i = j - 1;
        }
        var runs = new List<(string Text, bool Rtl)>();
        var sb = new StringBuilder();
        for (int i = 0; i < clusters.Count; i++)
        {
            sb.Append(clusters[i].Text);
            if (i + 1 == clusters.Count || clusters[i + 1].Dir != clusters[i].Dir)
            {
                runs.Add((sb.ToString(), clusters[i].Dir == Dir.Right));
                sb.Clear();
            }
        }
        if (paragraph == Dir.Right) runs.Reverse();
        return runs;
    }

    private static Dir Classify(int cp)
    {
        if (cp is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF or >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EFFF)
            return Dir.Right;
        if (cp <= 0xFFFF && char.IsDigit((char)cp)) return Dir.Left;
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter
            ? Dir.Left : Dir.Neutral;
    }

    /// <summary>Which code point the font maps to each glyph: how a shaped (joined) form is drawn again by code point.</summary>
    private Dictionary<uint, int> CodepointOfGlyph()
    {
        if (codepointOfGlyph is not null) return codepointOfGlyph;
        var map = new Dictionary<uint, int>();
        foreach (var (from, to) in new[] { (0x20, 0x2FFF), (0xFB00, 0xFFFD), (0x1F000, 0x1FAFF) })
            for (int cp = from; cp <= to; cp++)
                if (hb.TryGetNominalGlyph((uint)cp, out uint g) && g != 0) map.TryAdd(g, cp);
        return codepointOfGlyph = map;
    }
}
