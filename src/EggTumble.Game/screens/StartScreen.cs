using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// The start panel: shows and edits the player's name and opens the game, the settings and the
/// store. Settings and store open on top; the start panel stays active beneath them.
/// </summary>
public class StartScreen : Behaviour
{
    public InputField PlayerNameField = null!;

    /// <summary>Without a profile the field keeps its authored text.</summary>
    protected override void Start()
    {
        if (UserProfile.Instance != null) SetPlayerName();
    }

    public void SetPlayerName() => PlayerNameField.text = UserProfile.Instance!.PlayerName ?? "";

    /// <summary>An empty edit changes nothing; the preference store is saved later by the level manager.</summary>
    public void OnEndEditPlayerName(InputField field)
    {
        if (string.IsNullOrEmpty(field.text)) return;
        UserProfile.Instance!.PlayerName = field.text;
        PlayerPrefs.SetString(PrefsKeys.PlayerName, field.text);
    }

    public void OnStartButtonPressed()
    {
        AudioManager.Instance!.PlayButtonPressSound();
        ScreenContainer.Instance!.OnStartButtonPressed();
    }

    public void OnSettingButtonPressed()
    {
        AudioManager.Instance!.PlayButtonPressSound();
        ScreenContainer.Instance!.ManageSettingScreen(true);
    }

    public void OnStoreButtonPressed()
    {
        AudioManager.Instance!.PlayButtonPressSound();
        ScreenContainer.Instance!.ManageStoreScreen(true);
    }

    /// <summary>The desktop's quit button: ends the game (everything kept is saved on the way out).</summary>
    public void OnQuitButtonPressed()
    {
        AudioManager.Instance!.PlayButtonPressSound();
        Application.Quit();
    }
}
