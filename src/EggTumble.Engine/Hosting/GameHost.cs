namespace EggTumble.Engine;

/// <summary>What a host is asked to do, from the command line or a test.</summary>
public sealed class HostOptions
{
    public string ContentRoot { get; set; } = "content";
    public string? DataDir { get; set; }
    public int Seed { get; set; } = Environment.TickCount;
    public double? QuitAfter { get; set; }
    public string? ScriptFile { get; set; }
    public InputScript? Script { get; set; }
    public List<(string Path, double Time)> Screenshots { get; } = new();
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public float FrameTime { get; set; } = 1f / 60f;
    /// <summary>The scene to start in (a build list entry); null starts in scene 0.</summary>
    public string? StartScene { get; set; }
    /// <summary>Whether log lines are echoed to standard error.</summary>
    public bool EchoLog { get; set; } = true;
}

/// <summary>
/// Runs the game's world: sets up the data directory, the log, the preference store, the random
/// generator and the content, loads scene 0 and drives frames until asked to stop. Subclasses swap
/// the window, the audio device and the clock, and nothing else.
/// </summary>
public abstract class GameHost : IDisposable
{
    private bool quitRequested;
    private bool quitSent;

    protected GameHost(HostOptions options)
    {
        Options = options;
        World = new World();
    }

    public HostOptions Options { get; }

    public World World { get; }

    /// <summary>Called on the fresh world before the first scene loads; devices are installed here.</summary>
    public event Action<World>? Installing;

    /// <summary>Sets everything up and loads scene 0. Content errors throw <see cref="ContentException"/>.</summary>
    public void Boot()
    {
        if (Options.DataDir is not null) DataDirectory.Path = Options.DataDir;
        Settings.Reload();
        Log.ToStandardError = Options.EchoLog;
        Log.OpenFile(DataDirectory.File("game.log"));
        PlayerPrefs.Store = new PreferenceStore(DataDirectory.File("prefs.json"));
        Rng.InitState(Options.Seed);
        World.Current = World;
        World.Content = new ContentLibrary(Options.ContentRoot);
        var build = BuildList.Read(World.Content);
        World.BuildList.Clear();
        World.BuildList.AddRange(build);
        var input = World.System<InputSystem>();
        input.ScreenWidth = Options.Width;
        input.ScreenHeight = Options.Height;
        Devices.InstallDesktop();
        InstallDevices(World);
        Installing?.Invoke(World);
        var script = Options.Script ?? (Options.ScriptFile is not null ? InputScript.Load(Options.ScriptFile) : null);
        if (script is not null) World.System<ScriptPlayer>().Play(script);
        Application.Host = this;
        int start = Options.StartScene is null ? 0 : World.BuildList.IndexOf(Options.StartScene);
        if (start < 0) throw new ContentException(BuildList.FileName, null, "scenes", $"'{Options.StartScene}' is not in the build list");
        World.LoadSceneNow(start);
    }

    /// <summary>Installs the host's own devices (audio backend, renderer, ...).</summary>
    protected virtual void InstallDevices(World world) { }

    /// <summary>The length of the next frame in seconds.</summary>
    protected abstract float NextFrameTime();

    /// <summary>Draws the frame (nothing for the headless host).</summary>
    protected virtual void Draw() { }

    /// <summary>True when the user closed the window.</summary>
    protected virtual bool CloseRequested => false;

    /// <summary>Called once after the loop ends normally.</summary>
    protected virtual void OnCleanQuit() { }

    public void RequestQuit() => quitRequested = true;

    public bool QuitRequested => quitRequested;

    /// <summary>Runs one whole frame: simulate, draw, end of frame.</summary>
    public void RunFrame()
    {
        World.Current = World;
        World.Frame(NextFrameTime());
        Draw();
        World.EndFrame();
        AfterFrame();
    }

    /// <summary>Hook after each frame (screenshots).</summary>
    protected virtual void AfterFrame() { }

    /// <summary>Runs frames until the quit time, a quit request or the window closing; returns the exit code.</summary>
    public int Run()
    {
        while (!quitRequested && !CloseRequested)
        {
            if (Options.QuitAfter is double limit && World.Time.Clock >= limit - 1e-9) break;
            RunFrame();
        }
        SendApplicationQuit();
        OnCleanQuit();
        return 0;
    }

    /// <summary>
    /// Tells the scene the game is quitting: "OnApplicationQuit" goes to every component on an active
    /// object, once per run, whichever way out calls it first.
    /// </summary>
    public void SendApplicationQuit()
    {
        if (quitSent) return;
        quitSent = true;
        World.Current = World;
        World.SendToAll("OnApplicationQuit");
    }

    /// <summary>Runs frames until the game clock reaches <paramref name="seconds"/> or <paramref name="until"/> is true.</summary>
    public bool RunUntil(double seconds, Func<bool>? until = null)
    {
        while (World.Time.Clock < seconds - 1e-9)
        {
            RunFrame();
            if (until?.Invoke() == true) return true;
        }
        return until?.Invoke() ?? false;
    }

    public virtual void Dispose()
    {
        Log.CloseFile();
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// Runs the real game with no window and no sound device, on a fixed frame time, as fast as the
/// CPU allows. Tests, level checks and benchmarks drive the game through it.
/// </summary>
public class HeadlessHost : GameHost
{
    public HeadlessHost(HostOptions options) : base(options) { }

    protected override float NextFrameTime() => Options.FrameTime;
}

/// <summary>The build list: <c>build.json</c> in the content folder, {"scenes": ["Scenes/Game", ...]}.</summary>
public static class BuildList
{
    public const string FileName = "build.json";

    /// <summary>The nearest <c>content</c> folder with a build list, at or above <paramref name="startDirectory"/>; null when there is none.</summary>
    public static string? FindContentFolder(string startDirectory)
    {
        for (var dir = new DirectoryInfo(startDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, FileName))) return candidate;
        }
        return null;
    }

    public static List<string> Read(ContentLibrary content)
    {
        var file = Path.Combine(content.Root, FileName);
        if (!File.Exists(file)) throw new ContentException(BuildList.FileName, null, null, "the content folder has no build list");
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            var scenes = doc.RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString() ?? "").ToList();
            if (scenes.Count == 0 || scenes.Any(s => !ContentLibrary.IsSafeRelative(s))) throw new FormatException("scenes must be content paths");
            return scenes;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new ContentException(BuildList.FileName, null, "scenes", $"expected {{\"scenes\": [\"Scenes/...\"]}}: {e.Message}", e);
        }
    }
}

/// <summary>The running application, for game code: quit, scene loads, platform queries.</summary>
public static class Application
{
    internal static GameHost? Host;

    public static void Quit() => Host?.RequestQuit();

    /// <summary>Desktop Linux is not iOS.</summary>
    public static bool IsIos => false;

    /// <summary>Frames per second the host aims for; -1 means the platform default.</summary>
    public static int targetFrameRate { get; set; } = -1;
}

/// <summary>Scene loading by build index, at the end of the current frame.</summary>
public static class SceneManager
{
    public static void LoadScene(int buildIndex) => World.Current.RequestSceneLoad(buildIndex);

    public static int ActiveSceneIndex => World.Current.ActiveSceneIndex;
}
