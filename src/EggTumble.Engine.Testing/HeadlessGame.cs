using System.Numerics;

namespace EggTumble.Engine.Testing;

/// <summary>
/// Boots the real scene in the headless host, as the game starts: the shipped content (or a given
/// folder), a fresh temporary data directory unless one is given, a fixed seed and no log echo.
/// Dispose tears the scene down (so its managers count as gone), closes the host and deletes the
/// temporary data directory.
/// </summary>
public class HeadlessGame : IDisposable
{
    private readonly TempDirectory? ownDataDir;

    public HeadlessGame(int seed = 1, string? dataDir = null, InputScript? script = null, bool boot = true, string? contentRoot = null, string? configDir = null)
    {
        ownDataDir = dataDir is null ? new TempDirectory("eggtumble-game-") : null;
        DataDir = dataDir ?? ownDataDir!.Path;
        Directory.CreateDirectory(DataDir);
        Host = new HeadlessHost(new HostOptions
        {
            ContentRoot = contentRoot ?? ContentFolder.OfRepository,
            DataDir = DataDir,
            ConfigDir = configDir,
            Seed = seed,
            Script = script,
            EchoLog = false,
        });
        Host.World.RethrowHandlerErrors = false;
        if (boot) Host.Boot();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public string DataDir { get; }

    /// <summary>Runs frames until the game clock has advanced by <paramref name="seconds"/>.</summary>
    public void Run(double seconds) => Host.RunUntil(World.Time.HostClock + seconds);

    /// <summary>Runs frames until the condition holds or the time runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds) => Host.RunUntil(World.Time.HostClock + maxSeconds, condition);

    public GameObject Find(string path) => World.FindByPath(path) ?? throw new InvalidOperationException($"no object at '{path}'");

    /// <summary>Presses and releases at a screen point (pixels) over two frames.</summary>
    public void Tap(Vector2 screen)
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

    public virtual void Dispose()
    {
        try
        {
            // A teardown may run in another flow than the test that booted the game: the scene's last
            // handlers still save into this game's data directory (the host's own Dispose sees to its part).
            using (Host.MakeCurrent())
            {
                World.Current = World;
                World.UnloadScene();
            }
            Host.Dispose();
        }
        finally
        {
            // A teardown that throws still leaves no folder behind.
            ownDataDir?.Dispose();
        }
        GC.SuppressFinalize(this);
    }
}
