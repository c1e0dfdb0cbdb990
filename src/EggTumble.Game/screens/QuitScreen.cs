using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>"Quit the game?" over the start screen (Escape there opens it): yes quits, no closes it.</summary>
public class QuitScreen : Behaviour
{
    public void OnQuitButtonPressed()
    {
        AudioManager.Instance!.PlayButtonPressSound();
        Application.Quit();
    }

    public void OnCloseButtonPressed()
    {
        AudioManager.Instance!.PlayButtonPressSound();
        ScreenContainer.Instance!.HidePanel(gameObject);
    }
}
