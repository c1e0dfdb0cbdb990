/*
 * Checks that the static reset leaves nothing behind from a played scene. The first half plays a
 * scene, tears it down and resets, then looks at the managers and profile values; the second adds
 * a listener, resets and boots a profile to see whether the listener is still called.
 */
using EggTumble.Game.Tests.Profile;

namespace EggTumble.Game.Tests;

public sealed class GameStaticsTests
{
    [Fact]
    public void Reset_forgets_every_manager_and_the_profile_values_and_listeners_a_played_scene_left()
    {
        using (var game = new GameHarness())
        {
            game.Run(0.1);
            UserProfile.AddCoins(25);
            Assert.NotNull(GamePlay.Instance);
        }
        GameStatics.Reset();

        // A torn-down scene's managers already compare as missing; Reset clears the references themselves.
        object?[] managers =
        {
            GameManagerCustom.Instance, UserProfile.Instance, ScreenContainer.Instance, AudioManager.Instance, VibrationController.Instance,
            GamePlay.Instance, CoinCollectAnimation.Instance, LocalNotificationController.Instance, GameAnalyticsManager.Instance, FirebaseController.Instance,
        };
        Assert.All(managers, m => Assert.True(m is null));
        Assert.Equal((0, 0, 0, 0), (UserProfile.CoinBalance, UserProfile.UserCurrentLevel, UserProfile.PowerDetails.Count, UserProfile.LevelDetails.Count));

        using var fx = new ProfileFixture();
        int heard = 0;
        UserProfile.OnCoinsUpdated += (_, _) => heard++;
        GameStatics.Reset();
        fx.Boot(); // the load raises the coin event, now with no one listening
        Assert.Equal(0, heard);
        // The loaded balance shows that the boot really ran, so the zero count above is not merely
        // the result of nothing happening.
        Assert.Equal(50, UserProfile.CoinBalance);
    }
}
