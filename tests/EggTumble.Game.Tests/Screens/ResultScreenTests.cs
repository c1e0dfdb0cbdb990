/*
 * Covers the level-complete and level-failed panels, from their captions, cues and delayed buttons
 * to the scene reload that leaves them. Tests reach a result through the harness's ShowResult and
 * then run the game clock to the moment of interest. The last test also follows the coin balance
 * through the teardown of the old scene, where a win still has reward coins to credit.
 */
using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Game.Tests.Screens;

public class ResultScreenTests
{
    /// <summary>
    /// The caption shows the user level less one, padded to two digits: 5 gives "04", 11 gives "10"
    /// and 123 gives "122".
    /// </summary>
    [Theory]
    [InlineData(1, "LEVEL - 00")]
    [InlineData(5, "LEVEL - 04")]
    [InlineData(10, "LEVEL - 09")]
    [InlineData(11, "LEVEL - 10")]
    [InlineData(123, "LEVEL - 122")]
    public void Complete_screen_captions_the_level_just_played(int userLevel, string caption)
    {
        using var h = new GameHarness();
        h.ShowResult(won: true);
        UserProfile._UserCurrentLevel = userLevel;
        var panel = h.Panel("Panel_LevelComplete");
        // ShowResult has already shown the panel for another level. Switching it off and on makes
        // it write the caption again from the level set above.
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal(caption, panel.GetComponent<LevelCompleteScreen>()!.Text_LevelNumber.text);
    }

    [Theory]
    [InlineData(true, "Panel_LevelComplete", "Button_Next", "DrumStart")]
    [InlineData(false, "Panel_LevelFailed", "Button_Retry", "LevelFail")]
    public void Result_screen_switches_panels_plays_its_cue_and_reveals_its_buttons_after_half_a_second(bool won, string panelName, string first, string cue)
    {
        using var h = new GameHarness();
        h.ShowResult(won);
        Assert.True(h.Panel(panelName).activeSelf);
        foreach (var other in new[] { "Panel_Start", "Panel_GamePlay", won ? "Panel_LevelFailed" : "Panel_LevelComplete" })
            Assert.False(h.Panel(other).activeSelf, other);
        Assert.Equal(1, Sounds.Count(h, cue));

        var buttons = new[] { h.Find($"ScreenContainer/{panelName}/{first}"), h.Find($"ScreenContainer/{panelName}/Button_Home") };
        // The two runs bracket the half second: still hidden at 0.45 s, shown by 0.55 s.
        h.Run(0.45);
        Assert.All(buttons, b => Assert.False(b.activeSelf));
        h.Run(0.1);
        Assert.All(buttons, b => Assert.True(b.activeSelf));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_most_one_result_panel_is_ever_active(bool completeLast)
    {
        using var h = new GameHarness();
        // Starts from the opposite result, so the call below has to replace a panel that is
        // already up.
        h.ShowResult(won: !completeLast);
        if (completeLast) ScreenContainer.Instance!.ShowLevelCompleteScreen();
        else ScreenContainer.Instance!.ShowLevelFailedScreen();
        Assert.Equal(completeLast, h.Panel("Panel_LevelComplete").activeSelf);
        Assert.Equal(!completeLast, h.Panel("Panel_LevelFailed").activeSelf);
    }

    [Fact]
    public void Rays_turn_clockwise_half_a_turn_in_three_seconds()
    {
        using var h = new GameHarness();
        h.ShowResult(won: true);
        var rays = h.Panel("Panel_LevelComplete").GetComponent<LevelCompleteScreen>()!.Image_Rays;
        h.Run(3.0);
        var expected = MathUtil.FromEuler(0, 0, -180);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // above 0.9995 allows about 3.6 degrees of error, or 0.06 s at this speed.
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(rays.rotation), expected));
        Assert.True(dot > 0.9995f, $"rays at {MathUtil.ToEuler(rays.rotation)}");

        // Half a turn looks the same in either direction, so only this step proves it is
        // clockwise: 0.75 s at 60 degrees a second adds 45, giving -225, whereas turning the other
        // way would end 90 degrees off.
        h.Run(0.75);
        var eighth = MathUtil.FromEuler(0, 0, -225);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(rays.rotation), eighth)) > 0.9995f, $"rays at {MathUtil.ToEuler(rays.rotation)}");
    }

    [Theory]
    [InlineData(true, "Button_Next")]
    [InlineData(true, "Button_Home")]
    [InlineData(false, "Button_Retry")]
    [InlineData(false, "Button_Home")]
    public void Each_result_button_plays_the_press_cue_once_and_reloads_the_scene_through_the_disable_handler(bool won, string button)
    {
        using var h = new GameHarness();
        h.ShowResult(won);
        // Taken before the coins land: a win must end 25 above this balance, a loss exactly on it.
        int reward = won ? 25 : 0, paid = UserProfile.CoinBalance + reward;
        // Long enough for the buttons to appear, yet short enough that part of the reward is still
        // unpaid.
        h.Run(0.6);
        var oldContainer = ScreenContainer.Instance!;
        int balance = UserProfile.CoinBalance;
        var teardownEvents = new List<(int Balance, bool IsDeduct)>();
        void OnCoins(int b, bool d)
        {
            // Keeps only events raised while the old container is still the current one, leaving
            // out any the new scene raises.
            if (ScreenContainer.Instance == oldContainer && oldContainer != null) teardownEvents.Add((b, d));
        }
        int pressesBefore = Sounds.Count(h, "ButtonPress");
        UserProfile.OnCoinsUpdated += OnCoins;
        try
        {
            h.TapObject(button);
            h.Run(0.1);
        }
        finally
        {
            // The event is static, so the handler is removed even if the tap or the run throws.
            UserProfile.OnCoinsUpdated -= OnCoins;
        }
        Assert.Equal(pressesBefore + 1, Sounds.Count(h, "ButtonPress"));
        Assert.NotSame(oldContainer, ScreenContainer.Instance);
        Assert.True(h.Panel("Panel_Start").activeSelf);
        Assert.False(h.Panel(won ? "Panel_LevelComplete" : "Panel_LevelFailed").activeSelf);
        if (won)
        {
            // The reward coins still in the air are credited as they go, each with its own event.
            Assert.True(balance < paid, "some coins were still in the air");
            Assert.All(teardownEvents, e => Assert.False(e.IsDeduct));
            Assert.Equal(paid, teardownEvents[^1].Balance);
        }
        else Assert.Equal(new[] { (balance, false) }, teardownEvents);
        Assert.Equal(paid, UserProfile.CoinBalance);
    }
}
