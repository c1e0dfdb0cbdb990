using EggTumble.Engine;

namespace EggTumble.Game.Tests.Level;

/// <summary>Every authored level is won by its solution script, and not by waiting or by a plausible wrong play.</summary>
public sealed class LevelSolutionTests
{
    public static TheoryData<int, string> Levels()
    {
        GameAssembly.Register();
        LevelScene.ForgetInstances();
        var data = new TheoryData<int, string>();
        var names = LevelReplay.LevelNames(ContentFolder.OfRepository);
        for (int i = 0; i < names.Count; i++) data.Add(i, names[i]);
        return data;
    }

    [Fact]
    public void The_scene_has_at_least_eight_levels_each_with_one_completion_and_one_failure_volume()
    {
        using var scene = new LevelScene();
        var levels = scene.Manager.list_LevelData_Custom;
        Assert.True(levels.Count >= 8);
        foreach (var level in levels)
        {
            var root = level.obj_LevelParent!;
            var names = root.GetComponentsInChildren<Transform>(includeInactive: true).Select(t => t.gameObject.name).ToList();
            Assert.Equal(1, names.Count(n => n == EggBehaviour.CompleteTriggerName));
            Assert.Equal(1, names.Count(n => n == EggBehaviour.FailedTriggerName));
            Assert.True(level.LevelEgg!.isKinematic);
            Assert.True(level.LevelEgg.CompareTag("Egg"));
            Assert.False(level.obj_LevelCompleteEgg!.activeSelf);
            Assert.True(File.Exists(LevelReplay.SolutionPath(ContentFolder.OfRepository, root.name)), root.name);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_solution_wins_the_level(int index, string name)
    {
        LevelScene.ForgetInstances();
        var result = LevelReplay.Run(ContentFolder.OfRepository, index);
        Assert.True(result.Won, $"{name}: {result.Problem ?? "not won"}");
        Assert.Equal(name, result.Name);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Waiting_after_the_start_does_not_win_the_level(int index, string name)
    {
        LevelScene.ForgetInstances();
        var startOnly = InputScript.Parse("0.5 tap-object Button_Start");
        var result = LevelReplay.Run(ContentFolder.OfRepository, index, startOnly, timeLimit: 2.5 + 20);
        Assert.Null(result.Problem);
        Assert.False(result.Won, $"{name} was won without a tap");
    }

    /// <summary>
    /// Plausible wrong plays, level list index and taps after the start button: tapping every block
    /// in a row, removing a block the egg needs, the wrong order, the wrong moment.
    /// </summary>
    public static TheoryData<int, string, string> WrongPlays() => new()
    {
        { 1, "every block", "3.0 Ice_Top; 3.2 Crate_Left; 3.4 Wood_Chute; 3.6 Stone_Side" },
        { 1, "the chute first", "3.0 Wood_Chute; 4.0 Ice_Top; 5.0 Crate_Left; 6.0 Stone_Side" },
        { 1, "the stopper left in place", "3.0 Ice_Top; 4.5 Crate_Left" },
        { 2, "every block", "3.0 Stone_Hold; 3.2 Wood_Slide; 3.4 Ice_Crown" },
        { 2, "the ice crown left on the wall", "3.0 Stone_Hold" },
        { 3, "every block", "3.0 Ice_Cap; 3.2 Wood_Hold; 3.4 Stone_Ramp" },
        { 3, "the ramp first", "3.0 Stone_Ramp; 4.0 Ice_Cap; 5.0 Wood_Hold" },
        { 4, "at once, into the passing platform", "3.0 Stone_Gate" },
        { 4, "every block at the right moment", "5.5 Stone_Gate; 5.6 Wood_Chute" },
        { 4, "onto the returning platform", "8.5 Stone_Gate" },
        { 5, "every block", "3.0 Ice_Top; 3.2 Wood_Mid; 3.4 Stone_Chute" },
        { 5, "the wood first", "3.0 Wood_Mid; 4.0 Ice_Top" },
        { 5, "the wood before the cube is gone", "3.0 Ice_Top; 6.0 Wood_Mid" },
        { 6, "every block", "3.0 Wood_Egg; 3.2 Stone_Shelf; 3.4 Wood_Backstop" },
        { 6, "the stone first", "3.0 Stone_Shelf; 4.0 Wood_Egg" },
        { 6, "the backstop after the throw is armed", "3.0 Wood_Egg; 5.0 Stone_Shelf; 5.1 Wood_Backstop" },
        { 7, "every block", "3.0 Stone_Top; 3.1 Stone_Beam" },
        { 7, "the beam left in the throw", "7.0 Stone_Top" },
    };

    [Theory]
    [MemberData(nameof(WrongPlays))]
    public void A_wrong_play_does_not_win_the_level(int index, string play, string taps)
    {
        LevelScene.ForgetInstances();
        var events = taps.Split(';', StringSplitOptions.TrimEntries).Select(t => t.Split(' ', 2)).ToList();
        var script = InputScript.Parse(string.Join("\n",
            events.Select(e => $"{e[0]} tap-object {e[1]}").Prepend("0.5 tap-object Button_Start")));
        double lastTap = events.Max(e => double.Parse(e[0], System.Globalization.CultureInfo.InvariantCulture));
        var result = LevelReplay.Run(ContentFolder.OfRepository, index, script, timeLimit: lastTap + 20);
        Assert.Null(result.Problem);
        Assert.False(result.Won, $"{result.Name} was won by a wrong play: {play}");
    }
}
