using EggTumble.Engine;

namespace EggTumble.Game.Tests.Level;

/// <summary>Every authored level is won by its solution script and is not won by waiting.</summary>
public sealed class LevelSolutionTests
{
    public static TheoryData<int, string> Levels()
    {
        GameAssembly.Register();
        LevelScene.ForgetInstances();
        var data = new TheoryData<int, string>();
        var names = LevelReplay.LevelNames(GameHarness.ContentRoot);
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
            Assert.True(File.Exists(LevelReplay.SolutionPath(GameHarness.ContentRoot, root.name)), root.name);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_solution_wins_the_level(int index, string name)
    {
        LevelScene.ForgetInstances();
        var result = LevelReplay.Run(GameHarness.ContentRoot, index);
        Assert.True(result.Won, $"{name}: {result.Problem ?? "not won"}");
        Assert.Equal(name, result.Name);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Waiting_after_the_start_does_not_win_the_level(int index, string name)
    {
        LevelScene.ForgetInstances();
        var startOnly = InputScript.Parse("0.5 tap-object Button_Start");
        var result = LevelReplay.Run(GameHarness.ContentRoot, index, startOnly, timeLimit: 2.5 + 20);
        Assert.Null(result.Problem);
        Assert.False(result.Won, $"{name} was won without a tap");
    }
}
