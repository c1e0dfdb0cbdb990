using System.Numerics;
using System.Runtime.ExceptionServices;
using Raylib_cs;

namespace EggTumble.Engine;

/// <summary>
/// Runs the game in a resizable desktop window at 60 frames per second: the mouse is touch 0, the
/// keyboard feeds keys and typed text, each frame draws the 3D scene and then the UI, and PNG
/// screenshots are written at the requested game times.
/// </summary>
public class WindowHost : GameHost
{
    private readonly List<(string Path, double Time)> pendingShots;
    private readonly Queue<string> captureRequests = new();
    private WindowRenderer? renderer;
    private Func<Camera, RenderFrame>? viewFrame;
    private bool windowOpen;

    public WindowHost(HostOptions options) : base(options)
    {
        pendingShots = options.Screenshots.OrderBy(s => s.Time).ToList();
    }

    /// <summary>Replaces the UI system's draw list (tools and tests); null draws the scene's canvases.</summary>
    public Func<int, int, IReadOnlyList<UiDrawCommand>>? UiDrawList { get; set; }

    /// <summary>Writes the frame being drawn (or, between frames, the next one) to a PNG file.</summary>
    public void CaptureFrame(string path) => captureRequests.Enqueue(path);

    protected override void InstallDevices(World world)
    {
        // Raylib cannot recover from a failed window start, so check for a display first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new WindowUnavailableException("there is no display (DISPLAY is not set); run with --headless or under Xvfb");
        if (OperatingSystem.IsLinux() && LocalDisplayNumber(Environment.GetEnvironmentVariable("DISPLAY")) is { } number && !File.Exists($"/tmp/.X11-unix/X{number}"))
            throw new WindowUnavailableException($"display {Environment.GetEnvironmentVariable("DISPLAY")} is not running; run with --headless or under Xvfb");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var input = world.System<InputSystem>();
        input.Poll = WindowInput.Poll;
        world.System<RenderWorld>();
        if (Devices.ScreenCapture is ScreenCapture capture) capture.PixelSource = ReadPixels;
        Clipboard.Backend = (Raylib.GetClipboardText_, Raylib.SetClipboardText);
        Devices.Shell = new DesktopShell();
        Devices.Haptics = new RumblingHaptics(Devices.Haptics, WindowInput.Rumble);
    }

    /// <summary>The display number of a local X display name (":0", ":1.0"), or null for any other.</summary>
    internal static string? LocalDisplayNumber(string? display)
    {
        if (display is not { Length: > 1 } || display[0] != ':') return null;
        var rest = display.AsSpan(1);
        int dot = rest.IndexOf('.');
        var number = dot < 0 ? rest : rest[..dot];
        var screen = dot < 0 ? ReadOnlySpan<char>.Empty : rest[(dot + 1)..];
        static bool Digits(ReadOnlySpan<char> s) => !s.IsEmpty && !s.ContainsAnyExceptInRange('0', '9');
        return Digits(number) && (dot < 0 || Digits(screen)) ? number.ToString() : null;
    }

    /// <summary>
    /// The window opens, and the renderer gets ready, on this thread while the audio device opens and
    /// the first scene is built on another: the scene touches no window, and the window nothing of the
    /// world, until both are done.
    /// </summary>
    protected override void LoadFirstScene(int index)
    {
        var world = World;
        ExceptionDispatchInfo? failure = null;
        var loader = new Thread(() =>
        {
            World.Current = world;
            try
            {
                // The device is in place before the first scene starts its sounds.
                world.System<AudioSystem>().UseDevice(RaylibAudioBackend.TryOpen());
                BootTimings.Mark("window: audio device");
                world.LoadSceneNow(index);
            }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
        }, 16 * 1024 * 1024) { Name = "first scene", IsBackground = true };
        loader.Start();
        try
        {
            OpenWindow();
        }
        finally
        {
            loader.Join();
            World.Current = world;
            BootTimings.Mark("window: waiting for the first scene");
        }
        failure?.Throw();
        GiveBackFreeManagedMemory();
    }

    private void OpenWindow()
    {
        window.Open(Options);
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException("could not open a window");
        windowOpen = true;
        BootTimings.Mark("window: opened");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        renderer = new WindowRenderer();
        WindowInput.RawClicks = X11RawClicks.TryOpen();
        BootTimings.Mark("window: renderer");
    }

    private readonly WindowState window = new();
    private bool focusSeen;

    protected override float NextFrameTime()
    {
        // The player's frame cap decides the frame rate (the game's own wish is the cap's default).
        window.Follow(Options.SizeGiven);
        // Hold the game while the window is minimised or has lost the focus it had (a window that
        // never had it, under a bare X server, runs on).
        bool focused = Raylib.IsWindowFocused();
        focusSeen |= focused;
        World.Held = Raylib.IsWindowMinimized() || focusSeen && !focused;
        float dt = Raylib.GetFrameTime();
        dt = dt <= 0f ? Options.FrameTime : MathF.Min(dt, 0.1f);
        return UpToNextScreenshot(dt);
    }

    /// <summary>
    /// A screenshot asked for at a time shows the frame at that time: a slow frame stops the clock
    /// on it instead of stepping past it, and past the scripted input that follows.
    /// </summary>
    private float UpToNextScreenshot(float dt)
    {
        if (pendingShots.Count == 0) return dt;
        double now = World.Time.HostClock, due = pendingShots[0].Time;
        if (due - now <= 1e-9 || due - now >= dt) return dt;
        float step = (float)(due - now);
        while (now + step < due - 1e-9) step = MathF.BitIncrement(step);
        return step;
    }

    protected override bool CloseRequested => windowOpen && Raylib.WindowShouldClose();

    protected override void Draw()
    {
        if (renderer is null) return;
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        World.System<ScreenSystem>().SetSize(w, h);

        var frame = World.System<RenderWorld>().BuildFrame();
        var ui = UiDrawList?.Invoke(w, h) ?? World.System<UiSystem>().BuildDrawList(w, h);
        // Straight into the window; a screenshot due now reads the picture before it is shown.
        Raylib.BeginDrawing();
        // Screenshots at fixed times show the whole look, however long their frames take.
        bool governed = AdaptiveQuality && pendingShots.Count == 0;
        if (governed) governor.Observe(Raylib.GetFrameTime(), PlayerOptions.FrameCap);
        renderer.Shadows = Shadows && (!governed || governor.Shadows);
        renderer.Multisample = Multisample && (!governed || governor.Multisample);
        renderer.ReuseShadowMap = ReuseShadowMap;
        renderer.KeepStillPictures = KeepStillPictures;
        renderer.CutSky = CutSky;
        renderer.DrawFrame(frame, ui, w, h, viewFrame ??= World.System<RenderWorld>().BuildFrame);
        TakeDueScreenshots();
        Raylib.EndDrawing();
        renderer.Passes?.Mark("shown");
        renderer.FrameShown();
        if (!firstFrameShown)
        {
            firstFrameShown = true;
            GiveBackFreeManagedMemory();
        }
    }

    private bool firstFrameShown;

    /// <summary>
    /// The start allocates less than one generation's budget, so no collection runs and the room its
    /// garbage took stays committed. The window gives it back to the system twice: once the first scene
    /// is built, before the first frame makes the renderer's pictures, and once that frame is shown (its
    /// handlers set up the level and the profile). Together about 7 MiB off the window's peak, a few
    /// milliseconds each.
    /// </summary>
    private static void GiveBackFreeManagedMemory()
    {
        long start = BootTimings.Now();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        BootTimings.Count("free managed memory given back", start);
    }

    /// <summary>Told as each part of a window frame is drawn (tools time a frame's parts with it).</summary>
    internal IPassClock? Passes { get => renderer?.Passes; set { if (renderer is not null) renderer.Passes = value; } }

    /// <summary>Whether the scene's directional light casts shadows (on by default; tools and benchmarks turn it off to compare).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Whether the 3D scene is drawn multisampled, for smooth edges (on by default; tools turn it off to compare).</summary>
    public bool Multisample { get; set; } = true;

    /// <summary>
    /// Whether multisampling, then shadows, step down while frames run long and back up when there
    /// is room (on by default; benchmarks turn it off to measure the whole look).
    /// </summary>
    public bool AdaptiveQuality { get; set; } = true;

    private readonly QualityGovernor governor = new();

    /// <summary>The look the governor allows now (2: multisampled with shadows, 1: shadows only, 0: neither).</summary>
    public int QualityLevel => governor.Level;

    /// <summary>Draw calls of the last frame's 3D shapes (one per mesh, detail level and surface).</summary>
    public int SceneDrawCalls => renderer?.SceneDrawCalls ?? 0;

    /// <summary>Triangles of the last frame's 3D shapes.</summary>
    public long SceneTriangles => renderer?.SceneTriangles ?? 0;

    /// <summary>Draw calls into the shadow map in the last frame (none when the map was kept from the frame before).</summary>
    public int ShadowDrawCalls => renderer?.ShadowDrawCalls ?? 0;

    /// <summary>Whether the last frame drew its shadow map again only where casters moved (the rest kept from the frame before).</summary>
    public bool ShadowMapMended => renderer?.ShadowMapMended ?? false;

    /// <summary>Whether the shadow map is kept while no shadow caster and no light moved (on; tools turn it off to compare).</summary>
    public bool ReuseShadowMap { get; set; } = true;

    /// <summary>
    /// Whether a still 3D scene (nothing drawn, no camera and no light moved since the frame before) is
    /// laid into the window from a kept copy of its picture instead of being drawn again (on; tools turn it off to compare).
    /// </summary>
    public bool KeepStillPictures { get; set; } = true;

    /// <summary>Whether the sky leaves out the rows at the bottom that flat faces cover from edge to edge (on; tools and tests turn it off to compare).</summary>
    public bool CutSky { get; set; } = true;

    /// <summary>Rows of the last frame the sky left out, being covered.</summary>
    public int SkyRowsLeftOut => renderer?.SkyRowsLeftOut ?? 0;

    /// <summary>Whether the last frame's 3D scene was a still scene's kept picture rather than drawn.</summary>
    public bool PictureKept => renderer?.PictureKept ?? false;

    /// <summary>The last drawn frame's pixels (for screen capture), or null before the first frame.</summary>
    public ScreenPixels? ReadPixels() => renderer?.ReadPixels();

    private void TakeDueScreenshots()
    {
        double now = World.Time.HostClock;
        while (pendingShots.Count > 0 && pendingShots[0].Time <= now + 1e-9)
        {
            renderer!.SaveScreen(pendingShots[0].Path);
            pendingShots.RemoveAt(0);
        }
        while (captureRequests.Count > 0) renderer!.SaveScreen(captureRequests.Dequeue());
    }

    protected override void OnCleanQuit()
    {
        // A screenshot asked for at (or after) the quit time gets the last drawn frame.
        if (renderer is not null)
            foreach (var (path, _) in pendingShots) renderer.SaveScreen(path);
        pendingShots.Clear();
        while (renderer is not null && captureRequests.Count > 0) renderer.SaveScreen(captureRequests.Dequeue());
    }

    public override void Dispose()
    {
        // The audio device opens beside the window, so it may be open when the window is not.
        World.System<AudioSystem>().CloseDevice();
        if (windowOpen)
        {
            Clipboard.Backend = null;
            WindowInput.RawClicks?.Dispose();
            WindowInput.RawClicks = null;
            renderer?.Unload();
            renderer = null;
            Raylib.CloseWindow();
            windowOpen = false;
        }
        base.Dispose();
    }
}
