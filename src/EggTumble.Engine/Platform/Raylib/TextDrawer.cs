using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace EggTumble.Engine;

/// <summary>
/// Draws UI text laid out by <see cref="FontShaper"/> (directions, joined letters, wrapping) with
/// glyph atlases that follow the text actually drawn: each font and size starts with Latin-1 and
/// takes in every further character the first time it is drawn (the atlas is rebuilt then, not per
/// frame). A character the font lacks is drawn as a hollow box.
/// </summary>
internal sealed class TextDrawer : IDisposable
{
    private sealed class Atlas
    {
        public Raylib_cs.Font Font;
        public readonly HashSet<int> Codepoints = new();
    }

    private static readonly int[] seed = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
        .Concat(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC }).ToArray();

    private readonly Dictionary<(Font, int), Atlas> atlases = new();
    private readonly List<int> wanted = new();

    public void Draw(in UiDrawCommand cmd, RlColor color)
    {
        if (string.IsNullOrEmpty(cmd.Text) || cmd.FontSize <= 0) return;
        float size = Math.Clamp(cmd.FontSize, 4f, 400f);
        if (cmd.Font is not { } font)
        {
            DrawWithDefaultFont(cmd, size, color);
            return;
        }
        var layout = FontShaper.For(font).Layout(cmd.Text, size, cmd.Wrap ? cmd.Rect.width : 0);
        // Glyphs are rasterised at a few sizes only (animated text would otherwise make a new atlas a frame) and scaled to the
        // exact size; on a high-DPI display at the size in device pixels, so they are as sharp as the shapes around them.
        float pixels = MathF.Min(size * DpiScale(), 400f);
        int atlasSize = pixels <= 24f ? (int)MathF.Ceiling(pixels) : (int)MathF.Ceiling(pixels / 8f) * 8;
        var atlas = AtlasFor(font, atlasSize, layout);

        var r = cmd.Rect;
        int column = (int)cmd.Alignment % 3, row = (int)cmd.Alignment / 3;
        float top = row switch { 0 => r.y, 1 => r.y + (r.height - layout.Height) / 2, _ => r.y + r.height - layout.Height };
        Rlgl.PushMatrix();
        Rlgl.Translatef(cmd.Pivot.X, cmd.Pivot.Y, 0f);
        Rlgl.Rotatef(cmd.Rotation, 0f, 0f, 1f);
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            float left = column switch { 0 => r.x, 1 => r.x + (r.width - line.Width) / 2, _ => r.x + r.width - line.Width };
            float y = top + i * layout.LineHeight - cmd.Pivot.Y;
            foreach (var g in line.Glyphs)
            {
                var at = new Vector2(left + g.X - cmd.Pivot.X, y);
                if (g.Missing) DrawBox(at, size, color);
                else if (g.Codepoint != ' ') Raylib.DrawTextCodepoint(atlas.Font, g.Codepoint, at, size, color);
            }
        }
        Rlgl.PopMatrix();
    }

    /// <summary>The text as nul-terminated UTF-8 for Raylib, in a buffer kept between frames (the string overload encodes it anew every call).</summary>
    private byte[] utf8 = new byte[256];

    private unsafe void DrawWithDefaultFont(in UiDrawCommand cmd, float size, RlColor color)
    {
        string text = cmd.Text!;
        int bytes = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (bytes > utf8.Length) utf8 = new byte[Math.Max(bytes, utf8.Length * 2)];
        utf8[Encoding.UTF8.GetBytes(text, utf8)] = 0;
        fixed (byte* p = utf8)
            Raylib.DrawTextPro(Raylib.GetFontDefault(), (sbyte*)p, cmd.Pivot, cmd.Pivot - new Vector2(cmd.Rect.x, cmd.Rect.y), cmd.Rotation, size, 0f, color);
    }

    private static float DpiScale()
    {
        var scale = Raylib.GetWindowScaleDPI();
        return scale.X is > 0.5f and < 8f ? scale.X : 1f;
    }

    /// <summary>The placeholder for a character no bundled font has: a hollow box the height of a capital.</summary>
    private static void DrawBox(Vector2 at, float size, RlColor color)
    {
        float w = size * FontShaper.MissingAdvance * 0.7f, h = size * 0.68f;
        var box = new Rectangle(at.X + size * 0.09f, at.Y + size * 0.12f, w, h);
        Raylib.DrawRectangleLinesEx(box, MathF.Max(1f, size * 0.07f), color);
    }

    private Atlas AtlasFor(Font font, int size, TextLayout layout)
    {
        if (!atlases.TryGetValue((font, size), out var atlas))
        {
            atlas = new Atlas();
            atlas.Codepoints.UnionWith(seed);
            atlases[(font, size)] = atlas;
            Load(font, size, atlas);
        }
        wanted.Clear();
        foreach (var line in layout.Lines)
            foreach (var g in line.Glyphs)
                if (!g.Missing && !atlas.Codepoints.Contains(g.Codepoint)) wanted.Add(g.Codepoint);
        if (wanted.Count > 0)
        {
            atlas.Codepoints.UnionWith(wanted);
            Load(font, size, atlas);
        }
        return atlas;
    }

    private static void Load(Font font, int size, Atlas atlas)
    {
        // Quads already queued this frame may use the old atlas: draw them before it goes.
        Rlgl.DrawRenderBatchActive();
        if (atlas.Font.Texture.Id != 0 && atlas.Font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(atlas.Font);
        try
        {
            var cps = atlas.Codepoints.ToArray();
            atlas.Font = Raylib.LoadFontFromMemory(Path.GetExtension(font.FilePath).ToLowerInvariant(), font.Data, size, cps, cps.Length);
            Raylib.SetTextureFilter(atlas.Font.Texture, TextureFilter.Bilinear);
            FreeGlyphImages(atlas.Font);
        }
        catch (IOException e)
        {
            Log.Error($"could not read font '{font.name}': {e.Message}");
            atlas.Font = Raylib.GetFontDefault();
        }
    }

    /// <summary>
    /// Raylib keeps every glyph's own image beside the atlas made from them; drawing reads only the
    /// atlas and the glyphs' places and advances, so the images go (UnloadFont then frees nothing twice).
    /// </summary>
    private static unsafe void FreeGlyphImages(Raylib_cs.Font loaded)
    {
        if (loaded.Glyphs == null || loaded.Texture.Id == Raylib.GetFontDefault().Texture.Id) return;
        for (int i = 0; i < loaded.GlyphCount; i++)
        {
            Raylib.UnloadImage(loaded.Glyphs[i].Image);
            loaded.Glyphs[i].Image = default;
        }
    }

    public void Dispose()
    {
        foreach (var a in atlases.Values)
            if (a.Font.Texture.Id != 0 && a.Font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(a.Font);
        atlases.Clear();
    }
}
