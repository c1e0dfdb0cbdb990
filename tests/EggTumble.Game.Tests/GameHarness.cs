using EggTumble.Engine;
using EggTumble.Game;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace EggTumble.Game.Tests;

/// <summary>
/// The real game scene in the headless host, with a fresh data directory and a fixed seed.
/// Dispose deletes the data directory.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public GameHarness(int seed = 1, string? dataDir = null, InputScript? script = null, bool boot = true)
    {
        GameAssembly.Register();
        ownDataDir = dataDir is null ? new TempDirectory("eggtumble-game-") : null;
        DataDir = dataDir ?? ownDataDir!.Path;
        Directory.CreateDirectory(DataDir);
        Host = new HeadlessHost(new HostOptions
        {
            ContentRoot = ContentRoot,
            DataDir = DataDir,
            Seed = seed,
            Script = script,
            EchoLog = false,
        });
        Host.World.RethrowHandlerErrors = false;
        if (boot) Host.Boot();
    }

    private readonly TempDirectory? ownDataDir;

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public string DataDir { get; }

    /// <summary>The repository's content folder.</summary>
    public static string ContentRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
            }
            throw new DirectoryNotFoundException("content folder not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Runs frames until the game clock has advanced by <paramref name="seconds"/>.</summary>
    public void Run(double seconds) => Host.RunUntil(World.Time.Clock + seconds);

    /// <summary>Runs frames until the condition holds or the time runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds) => Host.RunUntil(World.Time.Clock + maxSeconds, condition);

    public GameObject Find(string path) => World.FindByPath(path) ?? throw new InvalidOperationException($"no object at '{path}'");

    /// <summary>A screen panel by its name below the screen container.</summary>
    public GameObject Panel(string name) => Find("ScreenContainer/" + name);

    /// <summary>Taps the start button after the first frames and runs on until play has begun (two seconds later).</summary>
    public void PressStart()
    {
        Run(0.1);
        TapObject("Button_Start");
        Run(2.1);
    }

    /// <summary>Plays a level to its result the way the level manager does: start, then the result call.</summary>
    public void ShowResult(bool won)
    {
        PressStart();
        if (won) ScreenContainer.Instance!.ShowLevelCompleteScreen();
        else ScreenContainer.Instance!.ShowLevelFailedScreen();
    }

    /// <summary>Presses and releases at a screen point (pixels) over two frames.</summary>
    public void Tap(System.Numerics.Vector2 screen)
    {
        var input = World.System<InputSystem>();
        input.PointerDown(screen);
        Host.RunFrame();
        input.PointerUp(screen);
        Host.RunFrame();
    }

    /// <summary>Taps the centre of the first active object of that name (UI element or 3D object).</summary>
    public void TapObject(string name)
    {
        var at = World.System<InputSystem>().Locate(name) ?? throw new InvalidOperationException($"no active object '{name}' to tap");
        Tap(at);
    }

    public void Dispose()
    {
        // Tear the scene down so that its managers count as gone and the next harness's claim their Instance.
        World.Current = World;
        World.UnloadScene();
        Host.Dispose();
        ownDataDir?.Dispose();
    }
}

/// <summary>A new empty directory under the system's temporary folder; Dispose deletes it and what it holds.</summary>
public sealed class TempDirectory : IDisposable
{
    public TempDirectory(string prefix)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
