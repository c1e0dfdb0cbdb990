using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using RlImage = Raylib_cs.Image;

namespace EggTumble.Engine;

/// <summary>
/// Turns a <see cref="RenderFrame"/> and the UI draw list into Raylib calls, straight into the
/// window. The 3D shapes go through <see cref="SceneDrawer"/> (one instanced draw per batch);
/// textures and font sizes are uploaded the first time they are drawn and kept. A screenshot
/// reads the window's picture before it is shown; asked between frames, the last frame's lists
/// are drawn again first.
/// </summary>
internal sealed unsafe class WindowRenderer
{
    private readonly Dictionary<Texture2D, (RlTexture Gpu, int Version)> textures = new();
    private readonly Dictionary<(Font, int), Raylib_cs.Font> fonts = new();
    private readonly RlTexture white;
    private readonly SceneDrawer scene;
    private RenderFrame? lastFrame;
    private IReadOnlyList<UiDrawCommand>? lastUi;
    private int lastWidth, lastHeight;
    private bool drawing;

    public WindowRenderer()
    {
        white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        scene = new SceneDrawer(Texture);
    }

    /// <summary>Draw calls of the last frame's 3D shapes (one per batch).</summary>
    public int SceneDrawCalls => scene.DrawCalls;

    /// <summary>Triangles of the last frame's 3D shapes.</summary>
    public long SceneTriangles => scene.TrianglesDrawn;

    /// <summary>Draws a whole frame into the window's back buffer (between BeginDrawing and EndDrawing).</summary>
    public void DrawFrame(RenderFrame frame, IReadOnlyList<UiDrawCommand> ui, int width, int height)
    {
        drawing = true;
        lastFrame = frame;
        lastUi = ui;
        lastWidth = width;
        lastHeight = height;
        Draw3D(frame, width, height);
        DrawUi(ui);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The frame has been shown: the back buffer no longer holds it.</summary>
    public void FrameShown() => drawing = false;

    // ---- 3D ----

    private void Draw3D(RenderFrame frame, int width, int height)
    {
        Raylib.ClearBackground(ToRl(frame.Camera is null ? Color.black : frame.Background));
        if (frame.Camera is null)
        {
            if (frame.Sky is { } only) DrawSky(only, width, height);
            return;
        }
        scene.Prepare(frame, width, height);
        scene.DrawPass(transparent: false);
        if (frame.Sky is { } sky)
        {
            // The sky goes behind what is already drawn: the flat picture sits at the far end of
            // the depth range, so only the pixels no shape covered are filled.
            Rlgl.EnableDepthTest();
            Rlgl.DisableDepthMask();
            DrawSky(sky, width, height);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
        }
        scene.DrawPass(transparent: true);
    }

    private void DrawSky(Material sky, int width, int height)
    {
        if (sky.mainTexture is { } tex)
        {
            var gpu = Texture(tex);
            Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, gpu.Width, gpu.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, ToRl(sky.color));
        }
        else
        {
            Raylib.DrawRectangleGradientV(0, 0, width, height, ToRl(sky.color), ToRl(sky.color2));
        }
    }

    // ---- textures and fonts ----

    private RlTexture Texture(Texture2D tex)
    {
        if (textures.TryGetValue(tex, out var cached) && cached.Version == tex.Version) return cached.Gpu;
        RlTexture gpu;
        if (tex.FilePath is { } file)
        {
            gpu = Raylib.LoadTexture(file);
        }
        else
        {
            var px = tex.CodePixels!;
            var bytes = new byte[px.Length * 4];
            for (int i = 0; i < px.Length; i++)
            {
                var c = ToRl(px[i]);
                bytes[i * 4] = c.R; bytes[i * 4 + 1] = c.G; bytes[i * 4 + 2] = c.B; bytes[i * 4 + 3] = c.A;
            }
            if (cached.Gpu.Id != 0 && cached.Gpu.Id != white.Id) Raylib.UnloadTexture(cached.Gpu);
            fixed (byte* p = bytes)
            {
                var image = new RlImage { Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu = Raylib.LoadTextureFromImage(image);
            }
        }
        if (gpu.Id == 0) Log.Error($"could not load texture '{tex.name}'");
        else
        {
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        }
        textures[tex] = (gpu.Id == 0 ? white : gpu, tex.Version);
        return textures[tex].Gpu;
    }

    private static readonly int[] codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC }).ToArray();

    private Raylib_cs.Font RlFont(Font? font, int size)
    {
        if (font is null) return Raylib.GetFontDefault();
        if (fonts.TryGetValue((font, size), out var f)) return f;
        try
        {
            f = Raylib.LoadFontFromMemory(Path.GetExtension(font.FilePath).ToLowerInvariant(), font.Data, size, codepoints, codepoints.Length);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        }
        catch (IOException e)
        {
            Log.Error($"could not read font '{font.name}': {e.Message}");
            f = Raylib.GetFontDefault();
        }
        fonts[(font, size)] = f;
        return f;
    }

    // ---- UI ----

    private void DrawUi(IReadOnlyList<UiDrawCommand> commands)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var cmd in commands)
        {
            if (cmd.Kind == UiDrawKind.Image) DrawImage(cmd);
            else DrawText(cmd);
        }
    }

    private void DrawImage(in UiDrawCommand cmd)
    {
        var r = cmd.Rect;
        if (cmd.Texture is { } tex && cmd.PreserveAspect && tex.width > 0 && tex.height > 0)
        {
            float scale = MathF.Min(r.width / tex.width, r.height / tex.height);
            float w = tex.width * scale, h = tex.height * scale;
            r = new Rect(r.x + (r.width - w) / 2, r.y + (r.height - h) / 2, w, h);
        }
        var dest = new Rectangle(cmd.Pivot.X, cmd.Pivot.Y, r.width, r.height);
        var origin = cmd.Pivot - new Vector2(r.x, r.y);
        if (cmd.Texture is { } t)
        {
            var gpu = Texture(t);
            Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, gpu.Width, gpu.Height), dest, origin, cmd.Rotation, ToRl(cmd.Color));
        }
        else
        {
            Raylib.DrawRectanglePro(dest, origin, cmd.Rotation, ToRl(cmd.Color));
        }
    }

    private void DrawText(in UiDrawCommand cmd)
    {
        if (string.IsNullOrEmpty(cmd.Text) || cmd.FontSize <= 0) return;
        float size = Math.Clamp(cmd.FontSize, 4f, 400f);
        // Glyphs are rasterised at a few sizes only (animated text would otherwise make a new atlas a frame) and scaled to the exact size.
        int atlasSize = size <= 24f ? (int)MathF.Ceiling(size) : (int)MathF.Ceiling(size / 8f) * 8;
        var font = RlFont(cmd.Font, atlasSize);
        var lines = cmd.Text.Replace("\r", "").Split('\n');
        float lineHeight = size;
        float blockHeight = lines.Length * lineHeight;
        var r = cmd.Rect;
        int column = (int)cmd.Alignment % 3, row = (int)cmd.Alignment / 3;
        float top = row switch { 0 => r.y, 1 => r.y + (r.height - blockHeight) / 2, _ => r.y + r.height - blockHeight };
        for (int i = 0; i < lines.Length; i++)
        {
            float width = Raylib.MeasureTextEx(font, lines[i], size, 0f).X;
            float left = column switch { 0 => r.x, 1 => r.x + (r.width - width) / 2, _ => r.x + r.width - width };
            var at = new Vector2(left, top + i * lineHeight);
            Raylib.DrawTextPro(font, lines[i], cmd.Pivot, cmd.Pivot - at, cmd.Rotation, size, 0f, ToRl(cmd.Color));
        }
    }

    // ---- the frame's picture ----

    /// <summary>The last drawn frame as RGBA rows from the top (opaque), or null before the first frame.</summary>
    public ScreenPixels? ReadPixels()
    {
        if (lastFrame is null || lastUi is null) return null;
        if (!drawing)
        {
            // Between frames the back buffer holds nothing worth reading: draw the last frame again.
            Draw3D(lastFrame, lastWidth, lastHeight);
            DrawUi(lastUi);
            Rlgl.DrawRenderBatchActive();
        }
        int w = lastWidth, h = lastHeight;
        byte* data = Rlgl.ReadScreenPixels(w, h);
        try
        {
            var rgba = new byte[w * h * 4];
            Marshal.Copy((IntPtr)data, rgba, 0, rgba.Length);
            for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
            return new ScreenPixels(w, h, rgba);
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    /// <summary>Writes the last drawn frame to a PNG file.</summary>
    public void SaveScreen(string path)
    {
        var pixels = ReadPixels();
        if (pixels is null)
        {
            Log.Error($"screenshot '{path}' skipped: nothing drawn yet");
            return;
        }
        try
        {
            AtomicFile.WriteAllBytes(path, PngEncoder.Encode(pixels.Width, pixels.Height, pixels.Rgba));
            Log.Info($"screenshot written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"screenshot '{path}' failed: {e.Message}");
        }
    }

    public void Unload()
    {
        scene.Unload();
        foreach (var (gpu, _) in textures.Values) if (gpu.Id != white.Id) Raylib.UnloadTexture(gpu);
        foreach (var f in fonts.Values) if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        textures.Clear();
        fonts.Clear();
        lastFrame = null;
        lastUi = null;
    }

    private static RlColor ToRl(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));
}
