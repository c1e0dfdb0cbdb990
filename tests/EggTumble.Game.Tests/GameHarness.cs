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
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "eggtumble-game-" + Guid.NewGuid().ToString("N"));
        ownsDataDir = dataDir is null;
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

    private readonly bool ownsDataDir;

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
        if (ownsDataDir)
        {
            try { Directory.Delete(DataDir, true); } catch (IOException) { }
        }
    }
}
