/*
 * Replays authored levels from the repository's content folder and checks who wins: the level's
 * own solution script must, while a start tap alone or a listed wrong play must not. Two data
 * methods read the level names and the wrong-play files, and feed level indexes to the theories,
 * which hand them to LevelReplay.Run. Game state held in statics outlives a replay, so
 * GameStatics.Reset comes before each run. A separate fact checks the structure of the built
 * levels without playing them.
 */
using EggTumble.Engine;

namespace EggTumble.Game.Tests.Level;

/// <summary>Every authored level is won by its solution script, and not by waiting or by a plausible wrong play.</summary>
public sealed class LevelSolutionTests
{
    public static TheoryData<int, string> Levels()
    {
        // xUnit evaluates member data before the theory bodies that use it, so this method can't
        // count on a test having registered the game's types or reset its statics.
        GameAssembly.Register();
        GameStatics.Reset();
        var data = new TheoryData<int, string>();
        var names = LevelReplay.LevelNames(ContentFolder.OfRepository);
        for (int i = 0; i < names.Count; i++) data.Add(i, names[i]);
        return data;
    }

    [Fact]
    public void The_scene_has_its_levels_each_with_one_completion_and_one_failure_volume()
    {
        using var scene = new LevelScene();
        var levels = scene.Manager.list_LevelData_Custom;
        Assert.Equal(LevelIndex.Count, levels.Count);
        foreach (var level in levels.Select(l => l.Built()))
        {
            var root = level.obj_LevelParent!;
            // Inactive children are included, so a second trigger volume that is switched off
            // still breaks the count of one.
            var names = root.GetComponentsInChildren<Transform>(includeInactive: true).Select(t => t.gameObject.name).ToList();
            Assert.Equal(1, names.Count(n => n == EggBehaviour.CompleteTriggerName));
            Assert.Equal(1, names.Count(n => n == EggBehaviour.FailedTriggerName));
            Assert.True(level.LevelEgg!.isKinematic);
            Assert.True(level.LevelEgg.CompareTag("Egg"));
            Assert.False(level.obj_LevelCompleteEgg!.activeSelf);
            // The root object's name leads to the script's path, so a level whose root and
            // solution file disagree fails here with that name.
            Assert.True(File.Exists(LevelReplay.SolutionPath(ContentFolder.OfRepository, root.name)), root.name);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_solution_wins_the_level(int index, string name)
    {
        GameStatics.Reset();
        var result = LevelReplay.Run(ContentFolder.OfRepository, index);
        Assert.True(result.Won, $"{name}: {result.Problem ?? "not won"}");
        // Ties the index to the name: the level that was run must be the one LevelNames lists at
        // that position.
        Assert.Equal(name, result.Name);
    }

    /// <summary>Set EGGTUMBLE_QUICK_TESTS=1 to leave out the long replays of waiting and of wrong plays.</summary>
    private static bool Quick => Environment.GetEnvironmentVariable("EGGTUMBLE_QUICK_TESTS") == "1";

    [SkippableTheory]
    [MemberData(nameof(Levels))]
    public void Waiting_after_the_start_does_not_win_the_level(int index, string name)
    {
        Skip.If(Quick, "EGGTUMBLE_QUICK_TESTS=1 leaves out the long replays");
        GameStatics.Reset();
        var startOnly = InputScript.Parse("0.5 tap-object Button_Start");
        var result = LevelReplay.Run(ContentFolder.OfRepository, index, startOnly, timeLimit: 2.5 + 20);
        // A replay that broke down also ends without a win, so a problem has to be ruled out
        // before the missing win means anything.
        Assert.Null(result.Problem);
        Assert.False(result.Won, $"{name} was won without a tap");
    }

    /// <summary>
    /// Plausible wrong plays, from each level's losing-play file (written by the level generator):
    /// tapping every block in a row, removing a block the egg needs, the wrong order, the wrong moment.
    /// </summary>
    public static TheoryData<int, string, string> WrongPlays()
    {
        GameAssembly.Register();
        GameStatics.Reset();
        var data = new TheoryData<int, string, string>();
        var names = LevelReplay.LevelNames(ContentFolder.OfRepository);
        for (int i = 0; i < names.Count; i++)
        {
            string file = Path.Combine(ContentFolder.OfRepository, "Levels", names[i] + ".wrong.txt");
            if (!File.Exists(file)) continue;
            foreach (var line in File.ReadAllLines(file))
            {
                if (line.Length == 0 || line[0] == '#') continue;
                // Only the first colon separates the play's description from its taps. A line
                // without one gives -1, and the slice below throws.
                int colon = line.IndexOf(':');
                data.Add(i, line[..colon].Trim(), line[(colon + 1)..].Trim());
            }
        }
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(WrongPlays))]
    public void A_wrong_play_does_not_win_the_level(int index, string play, string taps)
    {
        Skip.If(Quick, "EGGTUMBLE_QUICK_TESTS=1 leaves out the long replays");
        GameStatics.Reset();
        // Turns "3.5 Plank_Wood; 4.0 Ball" into the pairs (3.5, Plank_Wood) and (4.0, Ball).
        // Splitting into at most two parts keeps an object name with spaces whole.
        var events = taps.Split(';', StringSplitOptions.TrimEntries).Select(t => t.Split(' ', 2)).ToList();
        var script = InputScript.Parse(string.Join("\n",
            events.Select(e => $"{e[0]} tap-object {e[1]}").Prepend("0.5 tap-object Button_Start")));
        // The largest time is taken, not the last one listed, so the order in the file doesn't
        // matter. With a last tap at 6.5 the replay may run until 26.5, which leaves the egg 20
        // seconds to settle the outcome.
        double lastTap = events.Max(e => double.Parse(e[0], System.Globalization.CultureInfo.InvariantCulture));
        var result = LevelReplay.Run(ContentFolder.OfRepository, index, script, timeLimit: lastTap + 20);
        Assert.Null(result.Problem);
        Assert.False(result.Won, $"{result.Name} was won by a wrong play: {play}");
    }
}
