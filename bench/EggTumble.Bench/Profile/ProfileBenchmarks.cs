using BenchmarkDotNet.Attributes;
using EggTumble.Engine;
using EggTumble.Engine.Testing;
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
    private TempDirectory root = null!;
    private World world = null!;
    private UserProfile profile = null!;

    [GlobalSetup]
    public void Setup()
    {
        root = new TempDirectory("eggtumble-bench-profile-");
        DataDirectory.Path = root.File("data");
        Settings.Reload();
        Log.ToStandardError = false;
        world = BenchScene.NewWorld();
        world.Content = new ContentLibrary(ContentFolder.OfRepository);
        PlayerPrefs.Store = new PreferenceStore(null);
        var go = new GameObject("UserProfile", world, null);
        profile = go.AddComponent<UserProfile>();
        world.AddToScene(go);
    }

    [GlobalCleanup]
    public void Cleanup() => root.Dispose();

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
}
