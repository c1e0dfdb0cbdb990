using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// The pause menu over a level: while it is shown the game stands still (time, physics, timers and
/// sounds). Resume closes it; restart reloads the level as the reload button does; settings opens
/// the settings over it; quit to title reloads the scene, which starts on the title screen.
/// </summary>
public class PauseScreen : Behaviour
{
    protected override void OnEnable() => World.Current.Paused = true;

    protected override void OnDisable() => World.Current.Paused = false;

    public void OnResumeButtonPressed()
    {
        AudioManager.Instance!.PlayButtonPressSound();
        ScreenContainer.Instance!.HidePanel(gameObject);
    }

    public void OnRestartButtonPressed() => GameManagerCustom.Instance!.Button_ReloadLevel();

    public void OnSettingsButtonPressed()
    {
        AudioManager.Instance!.PlayButtonPressSound();
        ScreenContainer.Instance!.ManageSettingScreen(true);
    }

    public void OnQuitToTitleButtonPressed()
    {
        AudioManager.Instance!.PlayButtonPressSound();
        // Paused in the moments between a win and its complete screen: the reward comes along.
        GameManagerCustom.Instance!.ShowDueCompleteScreen();
        SceneManager.LoadScene(0);
    }

    /// <summary>The pause button on the game-play panel (a mouse player's way in).</summary>
    public void OnPauseButtonPressed()
    {
        AudioManager.Instance!.PlayButtonPressSound();
        ScreenContainer.Instance!.ShowPanel(gameObject);
    }
}
