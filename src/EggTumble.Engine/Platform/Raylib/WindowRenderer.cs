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
    private readonly TextDrawer text = new();
    private readonly RlTexture white;
    private readonly SceneDrawer scene;
    private readonly MultisampleTarget multisample = new();
    private readonly KeptPicture kept = new();
    private readonly FrameSnapshot<PictureState> shown = new();
    private int keptDrawCalls;
    private long keptTriangles;

    /// <summary>What the window's 3D picture depends on besides its batches and instances.</summary>
    private readonly record struct PictureState(
        Matrix4x4 ViewProjection, Vector3 Eye, Vector3 Forward, Vector3 Up, Vector3 LightDirection, Color LightColor, Color Ambient, Color Background,
        Texture2D? SkyTexture, int SkyVersion, Color Sky, Color Sky2, bool HasSky, int Width, int Height, int WindowWidth, int WindowHeight, bool Shadows, bool Multisample);
    private RenderFrame? lastFrame;
    private IReadOnlyList<UiDrawCommand>? lastUi;
    private Func<Camera, RenderFrame>? lastView;
    private int lastWidth, lastHeight;
    private bool drawing;

    public WindowRenderer()
    {
        white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        scene = new SceneDrawer(Texture);
    }

    /// <summary>
    /// Draw calls of the last frame's 3D shapes (one per batch), 3D views in the UI included; a kept
    /// still picture counts the calls that drew it.
    /// </summary>
    public int SceneDrawCalls => scene.DrawCalls + (PictureKept ? keptDrawCalls : 0);

    /// <summary>Triangles of the last frame's 3D shapes (a kept still picture: those that drew it).</summary>
    public long SceneTriangles => scene.TrianglesDrawn + (PictureKept ? keptTriangles : 0);

    /// <summary>Whether the last frame's 3D scene was the kept picture of a still scene rather than drawn.</summary>
    public bool PictureKept { get; private set; }

    /// <summary>Whether a still scene's picture is kept and laid into the window instead of drawn again.</summary>
    public bool KeepStillPictures { get; set; } = true;

    /// <summary>Draw calls into the shadow map in the last frame (none when the map was kept).</summary>
    public int ShadowDrawCalls => scene.ShadowDrawCalls;

    /// <summary>Whether the last frame mended its shadow map only where casters moved, keeping the rest.</summary>
    public bool ShadowMapMended => scene.PartialShadowDraws > 0;

    /// <summary>Whether the shadow map is kept while nothing that casts and no light moved.</summary>
    public bool ReuseShadowMap { get => scene.ReuseShadowMap; set => scene.ReuseShadowMap = value; }

    /// <summary>Told as each part of a window frame is drawn (tools only).</summary>
    public IPassClock? Passes { get; set; }

    /// <summary>Draws a whole frame into the window's back buffer (between BeginDrawing and EndDrawing).</summary>
    /// <remarks>A 3D view in the UI is drawn from <paramref name="viewFrame"/>'s list for its camera.</remarks>
    public void DrawFrame(RenderFrame frame, IReadOnlyList<UiDrawCommand> ui, int width, int height, Func<Camera, RenderFrame>? viewFrame = null)
    {
        drawing = true;
        scene.ResetCounts();
        SkyRowsLeftOut = 0;
        lastFrame = frame;
        lastUi = ui;
        lastView = viewFrame;
        lastWidth = width;
        lastHeight = height;
        Passes?.Mark("begin");
        DrawScene(frame, width, height);
        DrawUi(ui, viewFrame);
        Rlgl.DrawRenderBatchActive();
        Passes?.Mark("ui");
    }

    /// <summary>The frame has been shown: the back buffer no longer holds it.</summary>
    public void FrameShown() => drawing = false;

    // ---- 3D ----

    /// <summary>Whether the window's own frame casts shadows from the scene's light (3D views in the UI do not).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Whether the sky leaves out the rows at the bottom that flat faces cover from edge to edge (on; off fills every row, to compare).</summary>
    public bool CutSky { get; set; } = true;

    /// <summary>Rows of the window's last frame the sky left out (see <see cref="CutSky"/>).</summary>
    public int SkyRowsLeftOut { get; private set; }

    /// <summary>Whether the window's 3D scene is drawn multisampled (smoothed edges).</summary>
    public bool Multisample { get; set; } = true;

    /// <summary>
    /// The window's 3D scene: multisampled and resolved into the window when it can be, else straight in.
    /// A scene drawn from the same as the frame before is kept; while it stays so, the kept picture is laid in.
    /// </summary>
    private void DrawScene(RenderFrame frame, int width, int height)
    {
        // The window's own size in pixels (Raylib's framebuffer size follows the last picture drawn into).
        int fw = Math.Max(1, Raylib.GetRenderWidth()), fh = Math.Max(1, Raylib.GetRenderHeight());
        bool multisampled = Multisample && multisample.Ensure(fw, fh);
        PictureKept = false;
        bool still = false;
        if (frame.Camera is not null)
        {
            scene.Collect(frame, width, height);
            still = KeepStillPictures && !shown.Changed(StateOf(frame, width, height, fw, fh, multisampled), scene.Batches, scene.Instances);
            if (still && kept.Holds(fw, fh))
            {
                kept.PutIntoWindow();
                PictureKept = true;
                return;
            }
        }
        if (!still)
        {
            kept.Forget();
            if (!KeepStillPictures || frame.Camera is null) shown.Forget();
        }
        if (multisampled)
        {
            multisample.Begin();
            Draw3D(frame, width, height, Shadows, multisample.Framebuffer, (fw, fh), collected: true);
            multisample.ResolveToWindow();
            Passes?.Mark("resolve");
        }
        else Draw3D(frame, width, height, Shadows, 0, (fw, fh), collected: true);
        if (!still) return;
        kept.TakeFromWindow(fw, fh);
        keptDrawCalls = scene.DrawCalls;
        keptTriangles = scene.TrianglesDrawn;
    }

    private PictureState StateOf(RenderFrame frame, int width, int height, int fw, int fh, bool multisampled)
    {
        var sky = frame.Sky;
        return new PictureState(scene.ViewProjectionMatrix, frame.ViewPosition, frame.ViewForward, frame.ViewUp, frame.LightDirection, frame.LightColor, frame.Ambient,
            frame.Background, sky?.mainTexture, sky?.mainTexture?.Version ?? 0, sky?.color ?? default, sky?.color2 ?? default, sky is not null,
            width, height, fw, fh, Shadows, multisampled);
    }

    private void Draw3D(RenderFrame frame, int width, int height, bool shadows = false, uint target = 0, (int Width, int Height) viewport = default, bool collected = false)
    {
        Raylib.ClearBackground(ToRl(frame.Camera is null ? Color.black : frame.Background));
        if (frame.Camera is null)
        {
            if (frame.Sky is { } only) DrawSky(only, width, height);
            return;
        }
        if (!collected) scene.Collect(frame, width, height);
        scene.Prepare(width, height, shadows, target, viewport);
        if (collected) Passes?.Mark("shadow map");
        scene.DrawPass(transparent: false);
        if (collected) Passes?.Mark("opaque");
        if (frame.Sky is { } sky)
        {
            // The sky goes behind what is already drawn: the flat picture sits at the far end of
            // the depth range, so only the pixels no shape covered are filled. Rows at the bottom
            // that flat faces cover from edge to edge would take none of it: the sky's rectangle
            // is cut off above them, through a scissor, so every pixel it does fill is as before.
            var (pw, ph) = viewport.Width > 0 ? viewport : (width, height);
            int open = CutSky ? scene.FirstCoveredRow(pw, ph) : ph;
            if (collected) SkyRowsLeftOut = ph - open;
            Rlgl.EnableDepthTest();
            Rlgl.DisableDepthMask();
            if (open < ph)
            {
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(0, ph - open, pw, open);
            }
            if (open > 0) DrawSky(sky, width, height);
            Rlgl.DrawRenderBatchActive();
            if (open < ph) Rlgl.DisableScissorTest();
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            if (collected) Passes?.Mark("sky");
        }
        scene.DrawPass(transparent: true);
        if (collected) Passes?.Mark("transparent");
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

    // ---- textures ----

    private RlTexture Texture(Texture2D tex)
    {
        if (textures.TryGetValue(tex, out var cached) && cached.Version == tex.Version) return cached.Gpu;
        if (cached.Gpu.Id != 0 && cached.Gpu.Id != white.Id) Raylib.UnloadTexture(cached.Gpu);
        var gpu = tex.FilePath is { } file ? UploadFile(file) : UploadPixels(tex.CodePixels!, tex.width, tex.height);
        if (gpu.Id == 0) Log.Error($"could not load texture '{tex.name}'");
        else
        {
            Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        }
        textures[tex] = (gpu.Id == 0 ? white : gpu, tex.Version);
        return textures[tex].Gpu;
    }

    private static RlTexture UploadFile(string file)
    {
        var image = Raylib.LoadImage(file);
        if (image.Data == null) return default;
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return Upload(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * MipChain.TexelBytes), image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static RlTexture UploadPixels(Color[] px, int width, int height)
    {
        var bytes = new byte[px.Length * 4];
        for (int i = 0; i < px.Length; i++)
        {
            var c = ToRl(px[i]);
            bytes[i * 4] = c.R; bytes[i * 4 + 1] = c.G; bytes[i * 4 + 2] = c.B; bytes[i * 4 + 3] = c.A;
        }
        return Upload(bytes, width, height);
    }

    /// <summary>Uploads RGBA texels with their whole mipmap chain, made on the CPU (outside the managed heap).</summary>
    private static RlTexture Upload(ReadOnlySpan<byte> rgba, int width, int height)
    {
        int bytes = MipChain.Bytes(width, height);
        byte* chain = (byte*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            var span = new Span<byte>(chain, bytes);
            rgba[..(width * height * MipChain.TexelBytes)].CopyTo(span);
            MipChain.Build(span, width, height);
            var image = new RlImage { Data = chain, Width = width, Height = height, Mipmaps = MipChain.Levels(width, height), Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
        finally
        {
            NativeMemory.Free(chain);
        }
    }

    // ---- UI ----

    /// <summary>
    /// Draws the UI list in order. Clipped commands are drawn through a scissor rectangle; a 3D view
    /// is rendered by <paramref name="viewFrame"/>'s camera into a picture of its own and laid in place.
    /// </summary>
    private void DrawUi(IReadOnlyList<UiDrawCommand> commands, Func<Camera, RenderFrame>? viewFrame)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rect? scissor = null;
        // Indexed: a foreach over the interface would box the list's enumerator every frame.
        for (int i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            Rect? wanted = cmd.Clipped ? cmd.Clip : null;
            if (wanted != scissor)
            {
                if (scissor is not null) Raylib.EndScissorMode();
                scissor = wanted;
                if (wanted is { } r) BeginScissor(r);
            }
            switch (cmd.Kind)
            {
                case UiDrawKind.Image: DrawImage(cmd); break;
                case UiDrawKind.Text: DrawText(cmd); break;
                case UiDrawKind.Scene when viewFrame is not null:
                    if (scissor is not null) Raylib.EndScissorMode();
                    DrawView(cmd, viewFrame);
                    if (scissor is { } again) BeginScissor(again);
                    break;
            }
        }
        if (scissor is not null) Raylib.EndScissorMode();
    }

    private static void BeginScissor(Rect r)
    {
        int x0 = (int)MathF.Floor(r.xMin), y0 = (int)MathF.Floor(r.yMin);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, (int)MathF.Ceiling(r.xMax) - x0), Math.Max(0, (int)MathF.Ceiling(r.yMax) - y0));
    }

    private RenderTexture2D viewTarget;

    /// <summary>Renders a camera's view into the view picture, then lays the picture over the command's rectangle.</summary>
    private void DrawView(in UiDrawCommand cmd, Func<Camera, RenderFrame> viewFrame)
    {
        int w = (int)MathF.Round(cmd.Rect.width), h = (int)MathF.Round(cmd.Rect.height);
        if (w < 1 || h < 1 || cmd.Camera is null) return;
        var frame = viewFrame(cmd.Camera);
        if (viewTarget.Id == 0 || viewTarget.Texture.Width != w || viewTarget.Texture.Height != h)
        {
            if (viewTarget.Id != 0) Raylib.UnloadRenderTexture(viewTarget);
            viewTarget = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(viewTarget.Texture, TextureFilter.Bilinear);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(viewTarget);
        Draw3D(frame, w, h);
        Raylib.EndTextureMode(); // back to the window, which keeps what the frame has drawn so far
        Rlgl.DisableDepthTest();
        Raylib.DrawTexturePro(viewTarget.Texture, new Rectangle(0, 0, w, -h), new Rectangle(cmd.Rect.x, cmd.Rect.y, w, h), Vector2.Zero, 0f, ToRl(cmd.Color));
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
            var source = new Rectangle(0, 0, gpu.Width, gpu.Height);
            if (cmd.Cover && r.width > 0 && r.height > 0 && gpu.Width > 0 && gpu.Height > 0)
            {
                // The middle of the picture at the rectangle's shape: nothing is stretched.
                float want = r.width / r.height, have = (float)gpu.Width / gpu.Height;
                source = want > have
                    ? new Rectangle(0, (gpu.Height - gpu.Width / want) / 2, gpu.Width, gpu.Width / want)
                    : new Rectangle((gpu.Width - gpu.Height * want) / 2, 0, gpu.Height * want, gpu.Height);
            }
            if (cmd.Border != Vector4.Zero && !cmd.Cover && !cmd.PreserveAspect)
            {
                // Cut in nine, every piece turned about the command's pivot like the whole would be.
                Span<(Rect Source, Rect Dest)> pieces = stackalloc (Rect, Rect)[9];
                int n = SpriteSlices.Cut(r, new Vector2(gpu.Width, gpu.Height), cmd.Border, pieces);
                for (int i = 0; i < n; i++)
                {
                    var (src, dst) = pieces[i];
                    Raylib.DrawTexturePro(gpu, new Rectangle(src.x, src.y, src.width, src.height), new Rectangle(cmd.Pivot.X, cmd.Pivot.Y, dst.width, dst.height),
                        cmd.Pivot - new Vector2(dst.x, dst.y), cmd.Rotation, ToRl(cmd.Color));
                }
                return;
            }
            Raylib.DrawTexturePro(gpu, source, dest, origin, cmd.Rotation, ToRl(cmd.Color));
        }
        else
        {
            Raylib.DrawRectanglePro(dest, origin, cmd.Rotation, ToRl(cmd.Color));
        }
    }

    private void DrawText(in UiDrawCommand cmd) => text.Draw(cmd, ToRl(cmd.Color));

    // ---- the frame's picture ----

    /// <summary>The last drawn frame as RGBA rows from the top (opaque), or null before the first frame.</summary>
    public ScreenPixels? ReadPixels()
    {
        if (lastFrame is null || lastUi is null) return null;
        if (!drawing)
        {
            // Between frames the back buffer holds nothing worth reading: draw the last frame again.
            DrawScene(lastFrame, lastWidth, lastHeight);
            DrawUi(lastUi, lastView);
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
        if (viewTarget.Id != 0) Raylib.UnloadRenderTexture(viewTarget);
        viewTarget = default;
        scene.Unload();
        multisample.Unload();
        kept.Unload();
        shown.Forget();
        foreach (var (gpu, _) in textures.Values) if (gpu.Id != white.Id) Raylib.UnloadTexture(gpu);
        text.Dispose();
        textures.Clear();
        lastFrame = null;
        lastUi = null;
    }

    private static RlColor ToRl(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));
}
