using System.Diagnostics;
using System.Text.Json;
using System.Xml;
using EggTumble.Engine;
using EggTumble.Game;

namespace EggTumble.Tests;

/// <summary>
/// SIGKILL at random moments through save-heavy play: each lane is one data directory on which the
/// game is started again and again and killed at a random instant, while it flips the music switch
/// every few frames, types the name and plays the level the stored progress chooses. After every
/// kill the stored files must read whole, nothing may have been set aside, and no counter may go
/// back; after a last clean start the user level and the cleared count must agree.
/// Set EGGTUMBLE_SKIP_KILL_TEST=1 to skip it on a slow machine.
/// </summary>
public sealed class KillTests : IDisposable
{
    private const int Lanes = 8;
    private const int KillsPerLane = 26;

    private readonly TempDirectory root = new("eggtumble-kill-");

    public void Dispose() => root.Dispose();

    /// <summary>What one look at a lane's data directory found.</summary>
    private sealed record Stored(int Cleared, int UserLevel, int Coins, int CurrentLevel);

    [Fact]
    public async Task Two_hundred_kills_leave_no_torn_file_no_lost_save_and_no_split_counters()
    {
        if (Environment.GetEnvironmentVariable("EGGTUMBLE_SKIP_KILL_TEST") == "1") return;
        var content = ContentFolder.OfRepository;
        GameAssembly.Register();
        var solutions = Solutions(content);
        var watch = Stopwatch.StartNew();
        var lanes = Enumerable.Range(0, Lanes).Select(lane => Task.Run(() => RunLane(lane, content, solutions))).ToArray();
        var results = await Task.WhenAll(lanes);
        int kills = results.Sum(r => r.Kills);
        Assert.True(kills >= 200, $"only {kills} kills");
        Assert.True(results.Sum(r => r.Wins) > 0, "no level was won in any lane: the script no longer plays");
        Console.WriteLine($"kill test: {kills} kills, {results.Sum(r => r.Wins)} wins kept, {results.Sum(r => r.SplitSeen)} kills left the counters apart before the next start, {watch.Elapsed.TotalSeconds:0.0} s");
    }

    /// <summary>The solution script of each level index (from the level roots' names).</summary>
    private static List<string> Solutions(string content)
        => LevelReplay.LevelNames(content).Select(name => File.ReadAllText(LevelReplay.SolutionPath(content, name))).ToList();

    private (int Kills, int Wins, int SplitSeen) RunLane(int lane, string content, List<string> solutions)
    {
        var data = root.File($"lane{lane}");
        Directory.CreateDirectory(data);
        var rng = new Random(1000 + lane);
        Stored? last = null;
        int kills = 0, split = 0;
        var log = Path.Combine(data, "game.log");
        TimeSpan? lastStart = null; // how long the lane's last start took, to its title screen
        for (int i = 0; i < KillsPerLane; i++)
        {
            var script = root.File($"lane{lane}-{i}.txt");
            File.WriteAllText(script, SaveHeavyScript(last, solutions));
            long logBefore = File.Exists(log) ? new FileInfo(log).Length : 0;
            var sinceSpawn = Stopwatch.StartNew();
            using (var game = new GameProcess("--headless", "--data-dir", data, "--content", content, "--seed", $"{lane * 100 + i}", "--script", script, "--quit-after", "600", "--quiet"))
            {
                // The moment follows the run's own pace, not the wall clock from the spawn, which a
                // loaded machine stretches (a start alone can outlast a fixed window, and no run would
                // reach play): three kills in ten fall in the start, within as long as the lane's last
                // start took; the others in play, up to two starts' time after the title came up.
                if (lastStart is { } start && rng.Next(10) < 3)
                    Thread.Sleep(TimeSpan.FromMilliseconds(40 + rng.NextDouble() * Math.Max(0, start.TotalMilliseconds - 40)));
                else
                {
                    Assert.True(game.WaitUntil(() => GameProcess.ReadShared(log, logBefore).Contains("analytics sdk: session_start"), TimeSpan.FromSeconds(60)),
                        $"lane {lane} run {i}: the title screen did not come up: " + (game.HasExited ? game.ErrorText() : "(running)"));
                    lastStart = sinceSpawn.Elapsed;
                    Thread.Sleep(2 * lastStart.Value * rng.NextDouble());
                }
                if (!game.HasExited)
                {
                    game.Signal("KILL");
                    kills++;
                }
                Assert.NotNull(game.WaitForExit(TimeSpan.FromSeconds(20)));
            }
            var now = Look(data, $"lane {lane} after kill {i}");
            if (last is not null)
            {
                Assert.True(now.Cleared >= last.Cleared && now.UserLevel >= last.UserLevel && now.Coins >= last.Coins,
                    $"lane {lane} kill {i}: a save was lost: {last} became {now}");
            }
            if (now.UserLevel != now.Cleared + 1) split++;
            last = now;
        }

        // A last clean start brings everything together.
        using (var clean = new GameProcess("--headless", "--data-dir", data, "--content", content, "--quit-after", "1", "--quiet"))
            Assert.Equal(0, clean.WaitForExit(TimeSpan.FromSeconds(30)));
        var end = Look(data, $"lane {lane} after the clean start");
        Assert.True(end.UserLevel == end.Cleared + 1, $"lane {lane}: the counters are apart after a clean start: {end}");
        Assert.True(end.Cleared >= last!.Cleared, $"lane {lane}: the clean start lost a win: {last} became {end}");
        Assert.Empty(Directory.GetFiles(data, ".*.tmp"));
        return (kills, end.Cleared, split);
    }

    /// <summary>Flips the music switch every few frames, types a letter of the name, plays the chosen level and goes on to the next.</summary>
    private static string SaveHeavyScript(Stored? stored, List<string> solutions)
    {
        var lines = new List<string> { "0.1 tap-object Button_Settings" };
        for (int k = 0; k < 24; k++) lines.Add($"{0.15 + k * 0.05:0.00} tap-object Button_Music");
        lines.Add("1.5 tap-object Button_Close");
        lines.Add("1.6 tap-object PlayerNameField");
        lines.Add("1.7 type k");
        lines.Add("1.8 key Return");
        int cleared = stored?.Cleared ?? 0;
        // While not every level is won, the stored current level is the one played.
        if (cleared < solutions.Count)
        {
            int index = stored?.CurrentLevel ?? 0;
            foreach (var raw in solutions[Math.Clamp(index, 0, solutions.Count - 1)].Split('\n'))
            {
                var line = raw.Split('#')[0].Trim();
                if (line.Length == 0) continue;
                var parts = line.Split(' ', 2);
                lines.Add($"{double.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture) + 1.5:0.00} {parts[1]}");
            }
        }
        for (int k = 0; k < 10; k++) lines.Add($"{14 + k:0} tap-object Button_Next");
        return string.Join('\n', lines) + "\n";
    }

    /// <summary>Reads a lane's stored files the way a start would, and fails on anything torn or set aside.</summary>
    private static Stored Look(string data, string when)
    {
        Assert.True(Directory.GetFiles(data, "*.unreadable-*").Length == 0, $"{when}: a stored file was set aside as unreadable");
        int cleared = 0, current = 0;
        var prefsFile = Path.Combine(data, "prefs.json");
        if (File.Exists(prefsFile))
        {
            using var prefs = ParseOrFail(() => JsonDocument.Parse(File.ReadAllText(prefsFile)), when, "prefs.json");
            cleared = Int(prefs.RootElement, PrefsKeys.LevelCleared);
            current = Int(prefs.RootElement, PrefsKeys.CurrentLevel);
        }
        int level = 1, coins = 200;
        var user = Path.Combine(data, "UserData.xml");
        if (File.Exists(user))
        {
            var doc = ParseOrFail(() => StoredProfile.Read(user), when, "UserData.xml");
            level = StoredProfile.Value(doc, "UserLevel");
            coins = StoredProfile.Value(doc, "CoinValue");
        }
        var levels = Path.Combine(data, "LevelData.xml");
        if (File.Exists(levels)) ParseOrFail(() => StoredProfile.Read(levels), when, "LevelData.xml");
        return new Stored(cleared, level, coins, current);
    }

    private static T ParseOrFail<T>(Func<T> parse, string when, string name)
    {
        try
        {
            return parse();
        }
        catch (Exception e) when (e is JsonException or XmlException or System.Security.Cryptography.CryptographicException or FormatException)
        {
            throw new Xunit.Sdk.XunitException($"{when}: {name} is torn ({e.Message})");
        }
    }

    private static int Int(JsonElement root, string key)
        => root.TryGetProperty(key, out var entry) && entry.TryGetProperty("int", out var v) ? v.GetInt32() : 0;
}
