using EggTumble.Engine;

namespace EggTumble.Game.Tests.Screens;

/// <summary>The start screen's "LEVEL n OF N" line and its all-cleared mark, in the real scene.</summary>
public sealed class LevelProgressTests
{
    private const string Progress = "ScreenContainer/Panel_Start/Progress";

    /// <summary>
    /// Wins so far, counted in whole wins plus multiples of the level count N (so the cases hold for
    /// any N); null leaves the store as a first run has it. The stored level follows the wins, held at the last.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false)]    // first run: LEVEL 1 OF N
    [InlineData(3, 0, false)]       // three wins: LEVEL 4 OF N
    [InlineData(0, 1, true)]        // N wins: all cleared, the mark shows
    [InlineData(1, 2, true)]        // beyond, in the random phase
    public void The_start_screen_shows_how_far_the_player_is(int? wins, int timesN, bool allCleared)
    {
        using var h = new GameHarness();
        int n = GameManagerCustom.Instance!.list_LevelData_Custom.Count;
        int cleared = (wins ?? 0) + timesN * n;
        if (wins is not null)
        {
            PlayerPrefs.SetInt(PrefsKeys.LevelCleared, cleared);
            PlayerPrefs.SetInt(PrefsKeys.CurrentLevel, Math.Min(cleared, n - 1));
            h.World.LoadSceneNow(0);
        }
        h.Run(0.1);

        var text = h.Find(Progress + "/Text_Progress").GetComponent<Text>()!.text;
        Assert.Equal(allCleared ? $"ALL {n} CLEARED" : $"LEVEL {cleared + 1} OF {n}", text);
        Assert.Equal(allCleared, h.Find(Progress + "/Image_ClearedMark").activeSelf);
    }

    [Fact]
    public void The_line_follows_the_level_list_and_a_win()
    {
        using var h = new GameHarness();
        h.Run(0.1);
        var manager = GameManagerCustom.Instance!;
        var text = h.Find(Progress + "/Text_Progress").GetComponent<Text>()!;
        int n = manager.list_LevelData_Custom.Count;

        manager.list_LevelData_Custom.Add(manager.list_LevelData_Custom[0]);
        h.Run(0.05);
        Assert.Equal($"LEVEL 1 OF {n + 1}", text.text);

        PlayerPrefs.SetInt(PrefsKeys.LevelCleared, n + 1);
        h.Run(0.05);
        Assert.Equal($"ALL {n + 1} CLEARED", text.text);
    }
}
