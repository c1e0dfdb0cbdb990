using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using RlImage = Raylib_cs.Image;

namespace EggTumble.Engine;

/// <summary>
/// Turns a <see cref="RenderFrame"/> and the UI draw list into Raylib calls. Meshes, textures and
/// font sizes are uploaded the first time they are drawn and kept. The game's space has +Z forward
/// (left-handed), OpenGL's has -Z forward, so positions and directions go through a Z mirror.
/// </summary>
internal sealed unsafe class WindowRenderer
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float lit;
        uniform vec2 texScale;
        out vec4 finalColor;
        void main()
        {
            vec4 surface = texture(texture0, fragTexCoord * texScale) * colDiffuse;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 rgb = lit > 0.5 ? surface.rgb * (ambient + lightColor * diffuse) : surface.rgb;
            finalColor = vec4(rgb, surface.a);
        }
        """;

    private readonly Dictionary<PrimitiveMesh, Mesh> meshes = new();
    private readonly Dictionary<Texture2D, (RlTexture Gpu, int Version)> textures = new();
    private readonly TextDrawer text = new();
    private readonly Shader shader;
    private readonly int litLoc, lightDirLoc, lightColorLoc, ambientLoc, texScaleLoc;
    private Raylib_cs.Material material;
    private readonly RlTexture white;

    public WindowRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        litLoc = Raylib.GetShaderLocation(shader, "lit");
        lightDirLoc = Raylib.GetShaderLocation(shader, "lightDir");
        lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
        ambientLoc = Raylib.GetShaderLocation(shader, "ambient");
        texScaleLoc = Raylib.GetShaderLocation(shader, "texScale");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    // ---- 3D ----

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static readonly Matrix4x4 mirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public void Draw3D(RenderFrame frame, int width, int height)
    {
        var cam = frame.Camera;
        Raylib.ClearBackground(ToRl(cam?.backgroundColor ?? Color.black));
        if (frame.Sky is { } sky) DrawSky(sky, width, height);
        if (cam is null) return;

        var t = cam.transform;
        var position = t.position;
        var camera = new Camera3D
        {
            Position = Mirror(position),
            Target = Mirror(position + t.forward),
            Up = Mirror(t.up),
            FovY = cam.verticalFieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(Math.Max(0.001f, cam.nearClipPlane), Math.Max(cam.nearClipPlane + 0.01f, cam.farClipPlane));
        Raylib.BeginMode3D(camera);
        // Every built-in shape winds counter-clockwise seen from outside, so back faces are culled
        // (a transparent shape shows only its near side).
        Rlgl.EnableBackfaceCulling();
        SetVec3(lightDirLoc, Vector3.Normalize(Mirror(frame.LightDirection)));
        SetVec3(lightColorLoc, new Vector3(frame.LightColor.r, frame.LightColor.g, frame.LightColor.b));
        SetVec3(ambientLoc, new Vector3(frame.Ambient.r, frame.Ambient.g, frame.Ambient.b));

        foreach (var item in frame.Opaque) DrawItem(item);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var item in frame.Transparent) DrawItem(item);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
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

    private void DrawItem(DrawItem item)
    {
        var map = material.Maps;
        map[(int)MaterialMapIndex.Albedo].Texture = item.Texture is null ? white : Texture(item.Texture);
        map[(int)MaterialMapIndex.Albedo].Color = ToRl(item.Color);
        Raylib.SetShaderValue(shader, litLoc, item.Shader == ShaderKind.Unlit ? 0f : 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, texScaleLoc, item.TextureScale, ShaderUniformDataType.Vec2);
        // Row-vector game matrix, mirrored into OpenGL space, transposed into Raylib's column layout.
        var model = Matrix4x4.Transpose(mirrorZ * item.Model * mirrorZ);
        Raylib.DrawMesh(Mesh(item.Mesh), material, model);
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    private Mesh Mesh(PrimitiveMesh kind)
    {
        if (meshes.TryGetValue(kind, out var mesh)) return mesh;
        var data = PrimitiveMeshes.Get(kind);
        mesh = new Mesh(data.Positions.Length, data.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        data.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        data.Uvs.CopyTo(mesh.TexCoordsAs<Vector2>());
        data.Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        meshes[kind] = mesh;
        return mesh;
    }

    // ---- textures ----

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

    // ---- UI ----

    /// <summary>
    /// Draws the UI list in order. Clipped commands are drawn through a scissor rectangle; a 3D view
    /// is rendered by <paramref name="viewFrame"/>'s camera into a picture of its own and laid in place.
    /// </summary>
    public void DrawUi(IReadOnlyList<UiDrawCommand> commands, Func<Camera, RenderFrame>? viewFrame = null)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rect? scissor = null;
        foreach (var cmd in commands)
        {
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
        if (w < 1 || h < 1 || cmd.Camera is null || target.Id == 0) return;
        var frame = viewFrame(cmd.Camera);
        if (viewTarget.Id == 0 || viewTarget.Texture.Width != w || viewTarget.Texture.Height != h)
        {
            if (viewTarget.Id != 0) Raylib.UnloadRenderTexture(viewTarget);
            viewTarget = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(viewTarget.Texture, TextureFilter.Bilinear);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(viewTarget);
        Rlgl.EnableDepthTest();
        Draw3D(frame, w, h);
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(target); // keeps what the frame has drawn so far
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
            Raylib.DrawTexturePro(gpu, source, dest, origin, cmd.Rotation, ToRl(cmd.Color));
        }
        else
        {
            Raylib.DrawRectanglePro(dest, origin, cmd.Rotation, ToRl(cmd.Color));
        }
    }

    private void DrawText(in UiDrawCommand cmd) => text.Draw(cmd, ToRl(cmd.Color));

    // ---- the frame's picture ----

    private RenderTexture2D target;

    /// <summary>Starts drawing a frame into the off-screen picture (kept until the next frame, for captures).</summary>
    public void BeginFrame(int width, int height)
    {
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        }
        Raylib.BeginTextureMode(target);
    }

    public void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Raylib.EndTextureMode();
    }

    /// <summary>Copies the frame's picture to the window, as it is (no blending).</summary>
    public void Present()
    {
        Raylib.ClearBackground(RlColor.Black);
        if (target.Id == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom row first.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height), Vector2.Zero, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The last drawn frame as RGBA rows from the top (opaque), or null before the first frame.</summary>
    public ScreenPixels? ReadPixels()
    {
        if (target.Id == 0) return null;
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[image.Width * image.Height * 4];
            Marshal.Copy((IntPtr)image.Data, rgba, 0, rgba.Length);
            for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
            return new ScreenPixels(image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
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
        foreach (var m in meshes.Values) Raylib.UnloadMesh(m);
        foreach (var (gpu, _) in textures.Values) if (gpu.Id != white.Id) Raylib.UnloadTexture(gpu);
        text.Dispose();
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        meshes.Clear();
        textures.Clear();
        Raylib.UnloadShader(shader);
    }

    private static RlColor ToRl(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));
}
