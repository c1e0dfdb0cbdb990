using System.Numerics;
using System.Text.Json.Nodes;
using EggTumble.Engine;

namespace EggTumble.Game.Tests.Level;

/// <summary>
/// The real game scene for level-play tests: a fresh data directory with the stored progress the
/// test asks for, the scene booted and its first frame run (the level is chosen before it), and the
/// scene torn down on disposal so that the next test's managers take over their instances.
/// </summary>
public sealed class LevelScene : IDisposable
{
    private readonly GameHarness game;

    /// <param name="index">list index to choose through stored progress (cleared = index); null for a first run</param>
    /// <param name="authored">changes the level manager's authored fields before its start-up</param>
    public LevelScene(int? index = null, Action<PreferenceStore>? seed = null, string? dataDir = null, Action<GameManagerCustom>? authored = null)
    {
        game = new GameHarness(dataDir: dataDir, boot: false);
        if (index is int i) LevelReplay.SeedProgress(game.DataDir, i);
        if (seed is not null)
        {
            var store = new PreferenceStore(Path.Combine(game.DataDir, "prefs.json"));
            seed(store);
            store.Save();
        }
        game.Host.Boot();
        if (authored is not null) authored(Manager);
        game.Host.RunFrame();
    }

    public GameHarness Game => game;
    public World World => game.World;
    public string DataDir => game.DataDir;
    public GameManagerCustom Manager => GameManagerCustom.Instance ?? throw new InvalidOperationException("no level manager");
    public LevelData_Custom Level => Manager.list_LevelData_Custom[Manager.currentLevelLoaded];
    public Rigidbody Egg => Level.LevelEgg!;
    public GameObject Root => Level.obj_LevelParent!;
    public double Clock => World.Time.Clock;

    /// <summary>Raises the game-started flag as the screen flow does two seconds after the start button.</summary>
    public void StartPlaying() => Manager.BeginPlay();

    /// <summary>An object of the current level by its path below the level root.</summary>
    public GameObject Part(string path) => Root.transform.Find(path)?.gameObject ?? throw new InvalidOperationException($"no '{path}' in {Root.name}");

    public void Run(double seconds) => game.Run(seconds);

    public bool RunUntil(Func<bool> condition, double maxSeconds) => game.RunUntil(condition, maxSeconds);

    public Vector2 ScreenPointOf(GameObject go)
    {
        var p = Camera.main!.WorldToScreenPoint(go.transform.position);
        return new Vector2(p.X, p.Y);
    }

    public void Down(Vector2 at)
    {
        World.System<InputSystem>().PointerDown(at);
        game.Host.RunFrame();
    }

    public void Up(Vector2 at)
    {
        World.System<InputSystem>().PointerUp(at);
        game.Host.RunFrame();
    }

    public void Tap(GameObject go) => game.Tap(ScreenPointOf(go));

    /// <summary>A screen point whose ray meets nothing (the sky in the top corner).</summary>
    public static readonly Vector2 EmptySky = new(8, 8);

    /// <summary>The publisher-kit calls recorded so far: (event, level value).</summary>
    public List<(string Event, string Level)> KitCalls()
    {
        var file = Path.Combine(DataDir, DesktopAnalytics.FileName);
        if (!File.Exists(file)) return new();
        return File.ReadAllLines(file)
            .Select(l => JsonNode.Parse(l)!.AsObject())
            .Where(o => (string?)o["receiver"] == "kit")
            .Select(o => ((string)o["operation"]!, (string)o["arguments"]!["level"]!))
            .ToList();
    }

    /// <summary>Names of the clips played so far, in order.</summary>
    public List<string> Sounds() => World.System<AudioSystem>().Silent?.Plays.Select(p => p.Clip).ToList() ?? new();

    public int Pref(string key) => PlayerPrefs.GetInt(key);

    /// <summary>Reloads the scene as the result screens do and runs the new scene's first frame.</summary>
    public void Reload()
    {
        World.RequestSceneLoad(0);
        game.Host.RunFrame();
        game.Host.RunFrame();
    }

    public void Dispose()
    {
        using (game.Host.MakeCurrent()) World.UnloadScene();
        game.Dispose();
    }
}

/// <summary>List indices of the levels whose pieces the tests use by name.</summary>
public static class LevelIndex
{
    public const int FirstTap = 0, Crate = 4, Spring = 6, SlowDown = 8, Ferry = 9, Blast = 11, SeeSaw = 13, Delivery = 14;

    /// <summary>How many levels the scene holds, and the last one's index.</summary>
    public const int Count = 32, Last = Count - 1;
}
