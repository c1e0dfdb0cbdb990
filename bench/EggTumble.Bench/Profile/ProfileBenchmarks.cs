using BenchmarkDotNet.Attributes;
using EggTumble.Engine;
using EggTumble.Game;

namespace EggTumble.Bench.Profile;

/// <summary>
/// The profile's file work: the start-up of every scene load (read, decrypt and parse both stored
/// files, load them) and one coin change (serialise, encrypt and write the user file atomically).
/// Runs on the shipped templates.
/// </summary>
[MemoryDiagnoser]
public class ProfileBenchmarks
{
    private string root = "";
    private World world = null!;
    private UserProfile profile = null!;

    [GlobalSetup]
    public void Setup()
    {
        root = Path.Combine(Path.GetTempPath(), "eggtumble-bench-profile-" + Guid.NewGuid().ToString("N"));
        DataDirectory.Path = Path.Combine(root, "data");
        Settings.Reload();
        Log.ToStandardError = false;
        world = BenchScene.NewWorld();
        world.Content = new ContentLibrary(ContentRoot());
        PlayerPrefs.Store = new PreferenceStore(null);
        var go = new GameObject("UserProfile", world, null);
        profile = go.AddComponent<UserProfile>();
        world.AddToScene(go);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    [Benchmark]
    public int ProfileStartUp()
    {
        profile.ParseDataFiles();
        return UserProfile.LevelDetails.Count;
    }

    [Benchmark]
    public int ProfileCoinChangeSave()
    {
        UserProfile.AddCoins(1);
        return UserProfile.CoinBalance;
    }

    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("content folder not found above " + AppContext.BaseDirectory);
    }
}
