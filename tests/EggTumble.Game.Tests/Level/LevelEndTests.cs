/*
 * Plays levels in the real scene to a win, a loss or a reload, and checks the flags, stored
 * progress, panels and kit calls that follow. Each test builds its own LevelScene, whose argument
 * is both the cleared count and the list index in play. Wins and losses are reported by calling
 * the manager directly, usually after StartPlaying has raised the game-started flag. The result
 * screens open two seconds later on the world clock, so the tests move time on with Run or
 * RunUntil before looking at a panel.
 */
using EggTumble.Engine;

namespace EggTumble.Game.Tests.Level;

/// <summary>Release, win, loss and reload of a level, with the analytics kit calls they make.</summary>
public sealed class LevelEndTests
{
    /// <summary>
    /// The label is the cleared count plus one. A win raises the count before it reports, so with 3
    /// cleared the completion carries 5 while the earlier calls carry 4.
    /// </summary>
    [Theory]
    [InlineData(0, "1", "2")]
    [InlineData(3, "4", "5")]
    public void Kit_calls_carry_the_level_number_and_the_completion_the_next_one(int cleared, string level, string next)
    {
        using var scene = new LevelScene(cleared);
        // The start button accounts for the first level_started; the direct call below adds the
        // second.
        scene.Game.TapObject("Button_Start");
        scene.Manager.AnalyticsEvent_LevelStarted();
        scene.Manager.LevelFailedProcess();
        scene.Manager.AnalyticsEvent_LevelReload();
        scene.Manager.LevelCompleted();
        Assert.Equal(new[]
        {
            ("level_started", level), ("level_started", level), ("level_failed", level),
            ("level_restarted", level), ("level_complete", next),
        }, scene.KitCalls());
    }

    [Fact]
    public void A_win_clears_the_flag_shows_the_completion_egg_records_at_once_and_two_seconds_later_the_screen()
    {
        using var scene = new LevelScene(2);
        scene.StartPlaying();
        double t0 = scene.Clock;
        scene.Manager.LevelCompleteProcess();
        Assert.False(UserProfile.Instance!.IsGameStart);
        Assert.True(scene.Level.obj_LevelCompleteEgg!.activeSelf);
        Assert.Equal((3, 3), (scene.Pref(PrefsKeys.LevelCleared), scene.Pref(PrefsKeys.CurrentLevel)));
        Assert.Equal(4, UserProfile.UserCurrentLevel);

        // A condition that never holds makes RunUntil spend the whole 1.95 s, just short of the
        // delay. The 0.2 s allowed below then spans the two-second mark.
        scene.RunUntil(() => false, 1.95);
        Assert.False(scene.Game.Panel("Panel_LevelComplete").activeSelf);

        Assert.True(scene.RunUntil(() => scene.Game.Panel("Panel_LevelComplete").activeSelf, 0.2));
        Assert.InRange(scene.Clock - t0, 2.0 - 1e-6, 2.0 + 0.02);
        // Progress was recorded at the report, so opening the screen must not count the win again.
        Assert.Equal((3, 3), (scene.Pref(PrefsKeys.LevelCleared), scene.Pref(PrefsKeys.CurrentLevel)));
        Assert.Equal(4, UserProfile.UserCurrentLevel);
    }

    [Theory]
    [InlineData(0, "LEVEL - 01", 2)]
    [InlineData(1, "LEVEL - 02", 3)]
    public void Each_win_counts_on_the_player_level_as_the_complete_screen_shows_it(int wins, string caption, int userLevel)
    {
        using var scene = new LevelScene(0);
        // Plays wins + 1 levels. With wins = 1 the first is left through Button_Next and the
        // second stops on its complete screen, whose caption is read below. The user level is then
        // 3, one above the caption's 02, because it already points at the level to come.
        for (int i = 0; i <= wins; i++)
        {
            scene.StartPlaying();
            scene.Manager.LevelCompleteProcess();
            Assert.True(scene.RunUntil(() => scene.Game.Panel("Panel_LevelComplete").activeSelf, 2.2));
            if (i < wins)
            {
                scene.Run(0.6);
                scene.Game.TapObject("Button_Next");
                scene.Run(0.1);
            }
        }
        Assert.Equal(userLevel, UserProfile.UserCurrentLevel);
        Assert.Equal(caption, scene.Game.Panel("Panel_LevelComplete").GetComponent<LevelCompleteScreen>()!.Text_LevelNumber.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_report_during_the_delay_moves_the_screen_and_it_shows_once(bool win)
    {
        using var scene = new LevelScene(1);
        scene.StartPlaying();
        Action report = win ? scene.Manager.LevelCompleteProcess : scene.Manager.LevelFailedProcess;
        var panel = scene.Game.Panel(win ? "Panel_LevelComplete" : "Panel_LevelFailed");
        report();
        scene.Run(1.5);
        // At 1.5 s the first report's screen is still due at 2.0 s. The next 1.9 s end at 3.4 s
        // with the panel hidden, which shows that the wait restarted; it opens at about 3.5 s.
        report();
        double second = scene.Clock;
        scene.Run(1.9);
        Assert.False(panel.activeSelf);
        Assert.True(scene.RunUntil(() => panel.activeSelf, 0.2));
        Assert.InRange(scene.Clock - second, 2.0 - 1e-6, 2.0 + 0.02);
        // Three more seconds leave time for any late effect of the first report. Two win reports
        // raise the stored count once, from 1 to 2, and send one level_complete, whereas each
        // failure report sends its own level_failed.
        scene.Run(3);
        Assert.Equal(win ? 2 : 1, scene.Pref(PrefsKeys.LevelCleared));
        Assert.Equal(win ? 1 : 2, scene.KitCalls().Count(c => c.Event == (win ? "level_complete" : "level_failed")));
    }

    [Fact]
    public void A_loss_keeps_the_progress_and_reports_the_failure_at_once()
    {
        using var scene = new LevelScene(4);
        scene.StartPlaying();
        scene.Manager.LevelFailedProcess();
        Assert.False(UserProfile.Instance!.IsGameStart);
        // Read before any time passes: the failure call does not wait for the screen.
        Assert.Equal(("level_failed", "5"), scene.KitCalls().Last());
        scene.Run(2.1);
        Assert.True(scene.Game.Panel("Panel_LevelFailed").activeSelf);
        Assert.False(scene.Level.obj_LevelCompleteEgg!.activeSelf);
        Assert.Equal((4, 4), (scene.Pref(PrefsKeys.LevelCleared), scene.Pref(PrefsKeys.CurrentLevel)));
    }

    [Fact]
    public void The_reload_button_reports_a_restart_and_the_same_level_comes_back()
    {
        using var scene = new LevelScene(LevelIndex.Ferry);
        scene.StartPlaying();
        scene.Tap(scene.Part("Stone_Gate"));
        // The egg is let go first so that the reload has something to undo.
        Assert.False(scene.Egg.isKinematic);
        scene.Manager.Button_ReloadLevel();
        Assert.Equal("ButtonPress", scene.Sounds().Last());
        // Two frames, as in LevelScene.Reload, bring in the new scene and set it up. Manager, Egg
        // and Part look up the current instance at each use, so the checks below see the new
        // objects.
        scene.Game.Host.RunFrame();
        scene.Game.Host.RunFrame();
        Assert.Equal(LevelIndex.Ferry, scene.Manager.currentLevelLoaded);
        Assert.True(scene.Egg.isKinematic);
        Assert.False(UserProfile.Instance!.IsGameStart);
        Assert.True(scene.Part("Stone_Gate").activeSelf);
        Assert.Equal(("level_restarted", (LevelIndex.Ferry + 1).ToString()), scene.KitCalls().Last());
    }

    [Fact]
    public void Taps_release_the_egg_only_once_the_game_has_started()
    {
        using var scene = new LevelScene(0);
        scene.Game.Tap(LevelScene.EmptySky);
        scene.Tap(scene.Part("Plank_Wood"));
        Assert.True(scene.Egg.isKinematic);
        Assert.True(scene.Part("Plank_Wood").activeSelf);

        scene.StartPlaying();
        // Once the game has started, even a tap that hits nothing releases the egg.
        scene.Game.Tap(LevelScene.EmptySky);
        Assert.False(scene.Egg.isKinematic);
        // A repeated release must leave the egg free, not switch it back.
        scene.Manager.turnOnEggPhysics();
        Assert.False(scene.Egg.isKinematic);
    }

    /// <summary>
    /// Null keeps the manager's authored mask. Layer 5 gives 1 &lt;&lt; 5 = 32, which lacks bit 0
    /// of the default layer, so the egg stays held.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(5, false)]
    public void The_manager_alone_releases_on_a_tap_that_hits_its_layers(int? maskLayer, bool released)
    {
        using var scene = new LevelScene(0);
        // With this handler on, a tap on the empty sky releases the egg, as the test above shows.
        // Switching it off leaves the manager's own ray test to decide.
        scene.World.FindByPath("GameManagerCustom")!.GetComponent<MobileMouseEventHandler>()!.enabled = false;
        // The plank sits on the default layer; a mask without it lets the ray pass through.
        if (maskLayer is int layer) scene.Manager.myLayerMask = new LayerMask(1 << layer);
        scene.StartPlaying();
        scene.Game.Tap(LevelScene.EmptySky);
        Assert.True(scene.Egg.isKinematic);
        scene.Tap(scene.Part("Plank_Wood"));
        Assert.Equal(released, !scene.Egg.isKinematic);
        Assert.True(scene.Part("Plank_Wood").activeSelf);
    }
}
