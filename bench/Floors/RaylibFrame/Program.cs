/*
 * Opens a window, draws for the time asked and closes it, returning 1 if the window or the look's
 * buffers cannot be had. The top-level code owns the window and the loop; LookPicture owns the GPU
 * objects of the 3D picture and exists only when "look" is given. Its calls depend on the window's
 * graphics context: Make comes after InitWindow, Draw between BeginDrawing and EndDrawing, and
 * Unload before CloseWindow. Within a frame the 3D picture is copied into the window first, so the
 * text drawn afterwards stays on top.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// A window of the game's default size, opened with the game's window flags, drawing one frame (or
// frames for --seconds S). "audio" also opens the sound device, as the game does at start. "look"
// draws the 3D picture the way the game's look needs it: a shadow map of 1024 x 1024 depth texels
// drawn from the light, a lit and shadowed shader with four shadow taps, a 4-sample picture of the
// window's size resolved into the window. That is what any game with this look pays on the
// renderer, before any content of its own. --screenshot FILE writes the last frame, to see it.
bool audio = args.Contains("audio");
bool look = args.Contains("look");
// A missing flag, or one with no value after it, gives 0 seconds. The invariant culture reads
// "0.5" the same way on every machine.
int at = Array.IndexOf(args, "--seconds");
double seconds = at >= 0 && at + 1 < args.Length ? double.Parse(args[at + 1], CultureInfo.InvariantCulture) : 0;
const int Width = 540, Height = 960;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(Width, Height, "floor");
// InitWindow reports no failure itself, so readiness is tested before anything uses the graphics
// context.
if (!Raylib.IsWindowReady()) return 1;
if (audio) Raylib.InitAudioDevice();
// The render size is in real pixels, which on a high-DPI screen can exceed 540 x 960.
var picture = look ? LookPicture.Make(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) : null;
if (look && picture is null)
{
    Console.Error.WriteLine("the driver has no multisampled pictures or depth textures");
    return 1;
}
var watch = Stopwatch.StartNew();
// The test comes after the drawing, so 0 seconds still draws exactly one frame.
do
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
    picture?.Draw((float)watch.Elapsed.TotalSeconds);
    Raylib.DrawText("one frame", 20, 20, 20, Color.Black);
    Raylib.EndDrawing();
} while (watch.Elapsed.TotalSeconds < seconds);
// The pattern binds the index and rejects -1 in one go; a flag with no file name after it is
// ignored.
if (Array.IndexOf(args, "--screenshot") is int shot and >= 0 && shot + 1 < args.Length) Raylib.TakeScreenshot(args[shot + 1]);
picture?.Unload();
if (audio) Raylib.CloseAudioDevice();
Raylib.CloseWindow();
return 0;

/// <summary>The look's buffers and passes: the shadow map, the lit shader, the 4-sample picture.</summary>
internal sealed unsafe class LookPicture
{
    /// <summary>
    /// LitFragment repeats the shadow size as 1.0 / 1024.0, so the two must change together.
    /// </summary>
    private const int ShadowSize = 1024, Samples = 4;
    private const int GlRenderbuffer = 0x8D41, GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const int GlRgba8 = 0x8058, GlDepth24 = 0x81A6, GlColor0 = 0x8CE0, GlDepth = 0x8D00, GlColorBit = 0x4000, GlNearest = 0x2600;

    /// <summary>
    /// The point looked up in the shadow map is pushed 0.03 along the normal, so that a surface
    /// does not shadow itself. The last step for shadowCoord maps the clip range -1..1 to the 0..1
    /// range of texture coordinates and depth. Turning the normal with the model matrix holds for
    /// rotation and even scaling, which is what Draw uses.
    /// </summary>
    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 lightViewProj;
        out vec3 normal;
        out vec3 shadowCoord;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            normal = normalize(mat3(matModel) * vertexNormal);
            vec4 light = lightViewProj * vec4(world.xyz + normal * 0.03, 1.0);
            shadowCoord = light.xyz / light.w * 0.5 + 0.5;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Each tap adds 1 when the stored depth is no nearer to the light than this point, less the
    /// bias, so reaches runs from 0 to 4 and softens the shadow's edge. Facing the light squarely,
    /// 4 taps give a brightness of 1.0, 2 give 0.35 + 0.65 * 0.5 = 0.675, and 0 leave the ambient
    /// 0.35.
    /// </summary>
    private const string LitFragment = """
        #version 330
        in vec3 normal;
        in vec3 shadowCoord;
        uniform vec4 colDiffuse;
        uniform sampler2D shadowMap;
        uniform vec3 lightDir;
        out vec4 finalColor;
        void main()
        {
            // Raylib's orthographic light view spans 1,000 units of depth: a small bias in depth is 0.1 of a unit.
            float diffuse = max(dot(normalize(normal), -lightDir), 0.0);
            float reaches = 0.0;
            vec2 texel = vec2(1.0 / 1024.0);
            reaches += step(shadowCoord.z - 0.0001, texture(shadowMap, shadowCoord.xy + vec2(-0.5, -0.5) * texel).r);
            reaches += step(shadowCoord.z - 0.0001, texture(shadowMap, shadowCoord.xy + vec2(0.5, -0.5) * texel).r);
            reaches += step(shadowCoord.z - 0.0001, texture(shadowMap, shadowCoord.xy + vec2(-0.5, 0.5) * texel).r);
            reaches += step(shadowCoord.z - 0.0001, texture(shadowMap, shadowCoord.xy + vec2(0.5, 0.5) * texel).r);
            finalColor = vec4(colDiffuse.rgb * (0.35 + 0.65 * diffuse * reaches * 0.25), colDiffuse.a);
        }
        """;

    /// <summary>
    /// OpenGL entry points called directly. Make fills them before it builds an instance, so Draw
    /// can count on blit being set.
    /// </summary>
    private static delegate* unmanaged<int, uint*, void> genRenderbuffers;
    private static delegate* unmanaged<int, uint, void> bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> storageMultisample;
    private static delegate* unmanaged<int, int, int, uint, void> attachRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blit;

    private readonly int width, height;
    private readonly uint shadowFramebuffer, shadowTexture, pictureFramebuffer;
    private readonly Shader lit, plain;
    private readonly Model cube, ground;
    private readonly int lightViewProjAt, lightDirAt, shadowMapAt;

    /// <summary>
    /// Takes over buffers that Make has found complete, and loads the shader and models that go
    /// with them.
    /// </summary>
    private LookPicture(int width, int height, uint shadowFramebuffer, uint shadowTexture, uint pictureFramebuffer)
    {
        (this.width, this.height) = (width, height);
        (this.shadowFramebuffer, this.shadowTexture, this.pictureFramebuffer) = (shadowFramebuffer, shadowTexture, pictureFramebuffer);
        lit = Raylib.LoadShaderFromMemory(LitVertex, LitFragment);
        lightViewProjAt = Raylib.GetShaderLocation(lit, "lightViewProj");
        lightDirAt = Raylib.GetShaderLocation(lit, "lightDir");
        shadowMapAt = Raylib.GetShaderLocation(lit, "shadowMap");
        cube = Raylib.LoadModelFromMesh(Raylib.GenMeshCube(1f, 1f, 1f));
        // Kept before any pass swaps shaders: the shadow pass draws with it, and Unload puts it
        // back.
        plain = cube.Materials[0].Shader;
        ground = Raylib.LoadModelFromMesh(Raylib.GenMeshPlane(12f, 12f, 1, 1));
    }

    /// <summary>The look's buffers, or null where the driver cannot make them.</summary>
    public static LookPicture? Make(int width, int height)
    {
        // Only Linux with a GLX library gets past this point; elsewhere the caller receives null
        // and ends with code 1.
        if (!OperatingSystem.IsLinux() || !System.Runtime.InteropServices.NativeLibrary.TryLoad("libGL.so.1", out var gl)
            || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc))
            return null;
        var lookup = (delegate* unmanaged<byte*, IntPtr>)getProc;
        IntPtr Get(string name)
        {
            // The native lookup expects a zero-terminated name, and GetBytes adds no terminator.
            // The array is pinned only while the call reads it.
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes) return lookup(p);
        }
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenRenderbuffers");
        bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Get("glBindRenderbuffer");
        storageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Get("glRenderbufferStorageMultisample");
        attachRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Get("glFramebufferRenderbuffer");
        blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Get("glBlitFramebuffer");
        if (genRenderbuffers == null || bindRenderbuffer == null || storageMultisample == null || attachRenderbuffer == null || blit == null) return null;

        uint shadowFramebuffer = Rlgl.LoadFramebuffer();
        // The false asks for a texture and not a renderbuffer, because the lit shader has to
        // sample this depth.
        uint shadowTexture = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        Rlgl.FramebufferAttach(shadowFramebuffer, shadowTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        uint pictureFramebuffer = Rlgl.LoadFramebuffer();
        // The attach calls below act on the framebuffer bound at the time, so the picture's must
        // be bound first.
        Rlgl.EnableFramebuffer(pictureFramebuffer);
        uint* ids = stackalloc uint[2];
        // The first id becomes the colour buffer and the second the depth buffer. Both need the
        // same size and sample count, or the framebuffer is not complete.
        genRenderbuffers(2, ids);
        bindRenderbuffer(GlRenderbuffer, ids[0]);
        storageMultisample(GlRenderbuffer, Samples, GlRgba8, width, height);
        attachRenderbuffer(GlFramebuffer, GlColor0, GlRenderbuffer, ids[0]);
        bindRenderbuffer(GlRenderbuffer, ids[1]);
        storageMultisample(GlRenderbuffer, Samples, GlDepth24, width, height);
        attachRenderbuffer(GlFramebuffer, GlDepth, GlRenderbuffer, ids[1]);
        bindRenderbuffer(GlRenderbuffer, 0);
        bool complete = Rlgl.FramebufferComplete(pictureFramebuffer) && Rlgl.FramebufferComplete(shadowFramebuffer);
        Rlgl.DisableFramebuffer();
        return complete ? new LookPicture(width, height, shadowFramebuffer, shadowTexture, pictureFramebuffer) : null;
    }

    /// <summary>The shadow pass, then the lit pass into the 4-sample picture, resolved into the window.</summary>
    public void Draw(float time)
    {
        var lightDir = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
        var camera = new Camera3D(new Vector3(0f, 5f, 9f), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
        // The light looks at the origin from 10 units back along its own direction. In an
        // orthographic camera the 14 is the height of the view in world units, not an angle. Z
        // serves as up because the light points mostly down the Y axis.
        var lightCamera = new Camera3D(-lightDir * 10f, Vector3.Zero, Vector3.UnitZ, 14f, CameraProjection.Orthographic);

        // Shapes still waiting in Raylib's batch would otherwise be drawn into the shadow map.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(shadowFramebuffer);
        Rlgl.Viewport(0, 0, ShadowSize, ShadowSize);
        Rlgl.ClearScreenBuffers();
        // The last frame left the lit shader on the cube. Drawing with it here would sample the
        // shadow map while it is being written, which OpenGL leaves undefined.
        SetShader(cube, plain);
        Raylib.BeginMode3D(lightCamera);
        // Must be read between BeginMode3D and EndMode3D, while the light's matrices are loaded.
        // Projection stands on the left to suit the shader, which multiplies the matrix by a
        // column vector.
        var lightViewProj = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        // DrawModelEx takes degrees, so 57.3 turns the cube by about one radian a second. The lit
        // pass must use the same angle and position, or the shadow would not fit the cube. The
        // ground is left out here and only receives shadow.
        Raylib.DrawModelEx(cube, new Vector3(0f, 0.5f, 0f), Vector3.UnitY, time * 57.3f, Vector3.One, Color.White);
        Raylib.EndMode3D();

        Rlgl.EnableFramebuffer(pictureFramebuffer);
        // The shadow pass left a 1024 x 1024 viewport behind.
        Rlgl.Viewport(0, 0, width, height);
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.BeginMode3D(camera);
        Raylib.SetShaderValueMatrix(lit, lightViewProjAt, lightViewProj);
        Raylib.SetShaderValue(lit, lightDirAt, lightDir, ShaderUniformDataType.Vec3);
        // A sampler uniform holds a texture unit's number, not a texture id. Unit 1 is used
        // because Raylib binds the material's own texture to unit 0, and slot 0 is made active
        // again so that later binds go there.
        int unit = 1;
        Raylib.SetShaderValue(lit, shadowMapAt, unit, ShaderUniformDataType.Int);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadowTexture);
        Rlgl.ActiveTextureSlot(0);
        SetShader(cube, lit);
        SetShader(ground, lit);
        Raylib.DrawModelEx(cube, new Vector3(0f, 0.5f, 0f), Vector3.UnitY, time * 57.3f, Vector3.One, Color.Orange);
        Raylib.DrawModel(ground, Vector3.Zero, 1f, Color.DarkGreen);
        Raylib.EndMode3D();
        Rlgl.DrawRenderBatchActive();

        // The blit averages the samples into the window's framebuffer, number 0. OpenGL wants
        // equal rectangles on both sides for a multisampled source, so the picture cannot be
        // scaled in this step. Only colour is copied.
        Rlgl.BindFramebuffer(GlReadFramebuffer, pictureFramebuffer);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        blit(0, 0, width, height, 0, 0, width, height, GlColorBit, GlNearest);
        // Drawing after this call, such as the caller's text, must go to the window again.
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>
    /// Model is a struct, but Materials points to native memory that its copies share, so the
    /// change reaches the caller's model.
    /// </summary>
    private static void SetShader(Model model, Shader shader) => model.Materials[0].Shader = shader;

    /// <summary>
    /// Call once, with the window still open. Both models share the lit shader, so it is taken off
    /// them first and released once on its own.
    /// </summary>
    public void Unload()
    {
        // A model unloads its material's shader unless it is Raylib's own.
        SetShader(cube, plain);
        SetShader(ground, plain);
        Raylib.UnloadModel(cube);
        Raylib.UnloadModel(ground);
        Raylib.UnloadShader(lit);
        Rlgl.UnloadTexture(shadowTexture);
        Rlgl.UnloadFramebuffer(shadowFramebuffer);
        Rlgl.UnloadFramebuffer(pictureFramebuffer);
    }
}
