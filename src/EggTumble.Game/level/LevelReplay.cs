using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>What one replay of a level gave.</summary>
public sealed record LevelReplayResult(int Index, string Name, bool Won, double? SecondsToWin, string? Problem, string Title = "")
{
    /// <summary>How many levels the scene's level manager lists; -1 when the scene has none.</summary>
    public int LevelCount { get; init; } = -1;
}

/// <summary>
/// Replays a level's solution script through the real game scene in the headless host: a fresh
/// data directory whose stored progress makes the level manager choose that level, the script
/// from the start screen on, and frames until the level is won or the time runs out. The
/// level-check command and the tests share it.
/// </summary>
public static class LevelReplay
{
    public const double DefaultTimeLimit = 30.0;

    /// <summary>The solution script of the level whose root is called <paramref name="rootName"/>.</summary>
    public static string SolutionPath(string contentRoot, string rootName) => Path.Combine(contentRoot, "Levels", rootName + ".solution.txt");

    /// <summary>The root names of the scene's levels, in list order (boots the scene once, headless).</summary>
    public static List<string> LevelNames(string contentRoot, ContentLibrary? shared = null)
    {
        string dir = FreshDirectory();
        try
        {
            using var host = NewHost(contentRoot, dir, 1, shared);
            host.Boot();
            var manager = ManagerOf(host) ?? throw new InvalidOperationException("the scene has no level manager");
            return manager.list_LevelData_Custom.Select((l, i) => l.obj_LevelParent?.name ?? $"Level{i + 1:00}").ToList();
        }
        finally
        {
            ScratchDirectory.Delete(dir);
        }
    }

    /// <summary>
    /// Stores progress that makes the level manager choose list index <paramref name="index"/>: that
    /// many levels cleared (still the in-order phase) and that index as the current level. Past the
    /// first level the first-run hint counts as shown, as it would for a player who got there.
    /// </summary>
    public static void SeedProgress(string dataDir, int index)
    {
        var store = new PreferenceStore(Path.Combine(dataDir, "prefs.json"));
        store.SetInt(PrefsKeys.CurrentLevel, index);
        store.SetInt(PrefsKeys.LevelCleared, index);
        if (index > 0) store.SetInt(PrefsKeys.FTUEShown, 1);
        store.Save();
    }

    /// <summary>
    /// Replays level <paramref name="index"/> with its solution, or with <paramref name="script"/> when
    /// given; <paramref name="prepare"/> sees the booted host before the first frame (extra input).
    /// <paramref name="shared"/> is content loaded once for many replays (see <see cref="HostOptions.Content"/>);
    /// each replay still builds its own world from it, on its own data directory.
    /// </summary>
    public static LevelReplayResult Run(string contentRoot, int index, InputScript? script = null, double timeLimit = DefaultTimeLimit, int seed = 1, Action<GameHost>? prepare = null, ContentLibrary? shared = null)
    {
        string dir = FreshDirectory();
        try
        {
            SeedProgress(dir, index);
            using var host = NewHost(contentRoot, dir, seed, shared);
            host.Boot();
            var manager = ManagerOf(host);
            int count = manager?.list_LevelData_Custom.Count ?? -1;
            if (manager is null || index >= count)
                return new LevelReplayResult(index, $"#{index}", false, null, "no such level in the scene") { LevelCount = count };
            var record = manager.list_LevelData_Custom[index];
            string name = record.obj_LevelParent?.name ?? $"#{index}";
            if (script is null)
            {
                string file = SolutionPath(contentRoot, name);
                if (!File.Exists(file)) return new LevelReplayResult(index, name, false, null, "no solution script " + Path.GetFileName(file)) { LevelCount = count };
                script = InputScript.Load(file);
            }
            // Played from the first frame: the scene is built, but the level is chosen before the first frame.
            host.World.System<ScriptPlayer>().Play(script);
            prepare?.Invoke(host);
            host.RunFrame();
            if (manager.currentLevelLoaded != index)
                return new LevelReplayResult(index, name, false, null, $"the stored progress chose level index {manager.currentLevelLoaded}") { LevelCount = count };
            var completionEgg = record.obj_LevelCompleteEgg;
            bool won = host.RunUntil(timeLimit, () => completionEgg != null && completionEgg.activeSelf);
            return new LevelReplayResult(index, name, won, won ? host.World.Time.Clock : null, null, record.string_LevelName) { LevelCount = count };
        }
        finally
        {
            ScratchDirectory.Delete(dir);
        }
    }

    /// <summary>
    /// The root name and the authoring label of list index <paramref name="index"/> in a booted scene,
    /// with the length of the list; null when there is no such level.
    /// </summary>
    public static (string Name, string Title, int Count)? LevelOf(GameHost host, int index)
    {
        var manager = ManagerOf(host);
        if (manager is null || index < 0 || index >= manager.list_LevelData_Custom.Count) return null;
        var record = manager.list_LevelData_Custom[index];
        return (record.obj_LevelParent?.name ?? $"#{index}", record.string_LevelName, manager.list_LevelData_Custom.Count);
    }

    private static GameManagerCustom? ManagerOf(GameHost host) => host.World.FindAll<GameManagerCustom>().FirstOrDefault();

    /// <summary>A host whose scene is torn down on disposal, so that the next run's managers claim their instances.</summary>
    private sealed class ReplayHost : HeadlessHost
    {
        public ReplayHost(HostOptions options) : base(options) { }

        public override void Dispose()
        {
            World.UnloadScene();
            base.Dispose();
        }
    }

    private static HeadlessHost NewHost(string contentRoot, string dataDir, int seed, ContentLibrary? shared) => new ReplayHost(new HostOptions
    {
        ContentRoot = contentRoot,
        Content = shared,
        DataDir = dataDir,
        Seed = seed,
        EchoLog = false,
    });

    /// <summary>The name every replay's data directory starts with (the owning process and a unique part follow).</summary>
    public const string ScratchPrefix = "eggtumble-levels-";

    /// <summary>
    /// A new, empty data directory for one replay, only for this user. It lives in memory where the
    /// system has a place for that (the per-user runtime folder, else /dev/shm): a replay saves its
    /// progress and profile a dozen times, and on a disk every save waits for the flush (about a
    /// fifth of a short replay's time). Elsewhere it is in the temporary folder. When none takes one,
    /// no replay can run: that stops the check as a setting it cannot start with does.
    /// </summary>
    private static string FreshDirectory()
    {
        try
        {
            return ScratchDirectory.Create(ScratchPrefix, ScratchDirectory.Roots());
        }
        catch (IOException e)
        {
            throw new GameStartException($"a replay needs a folder for its data: {e.Message}");
        }
    }

    /// <summary>
    /// Deletes the replay data directories that processes killed in the middle of a replay left
    /// behind (never one whose process still runs); returns how many went.
    /// </summary>
    public static int RemoveStaleScratch() => ScratchDirectory.RemoveStale(ScratchDirectory.Roots(), ScratchPrefix);
}
