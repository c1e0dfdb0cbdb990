using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// The switchboard of the panels: holds the seven panels and is the only code that shows or hides
/// a panel. Screens, the level presentation, the desktop controls and every panel added since (pause,
/// quit and the rest) ask it, by the named transitions below or by <see cref="ShowPanel"/> and
/// <see cref="HidePanel"/> for a panel that opens over the others. Showing a panel is activating it,
/// so the screen component on it runs its enable handler inside the call.
///
/// Start of a level: start off, loading on; one second later loading off, game-play on; one second
/// after that the game-started flag goes up, and taps begin to count.
/// </summary>
public class ScreenContainer : Behaviour
{
    public static ScreenContainer? Instance;

    public GameObject StartScreen = null!;
    public GameObject StoreScreen = null!;
    public GameObject SettingScreen = null!;
    public GameObject LevelCompleteScreen = null!;
    public GameObject LevelFailedScreen = null!;
    public GameObject LoadingScreen = null!;
    public GameObject GamePlayScreen = null!;

    protected override void Awake() => SingleInstance.Claim(ref Instance, this);

    public void OnStartButtonPressed()
    {
        StartScreen.SetActive(false);
        LoadingScreen.SetActive(true);
        CancelInvoke(nameof(CloseLoadingScreen));
        Invoke(nameof(CloseLoadingScreen), 1f);
        GameManagerCustom.Instance!.AnalyticsEvent_LevelStarted();
    }

    public void CloseLoadingScreen()
    {
        LoadingScreen.SetActive(false);
        GamePlayScreen.SetActive(true);
        CancelInvoke(nameof(enableIsGameStart));
        Invoke(nameof(enableIsGameStart), 1f);
    }

    /// <summary>Taps count from now on; the level manager owns the flag (it also lowers it at the level's end).</summary>
    public void enableIsGameStart() => GameManagerCustom.Instance!.BeginPlay();

    /// <summary>The failed panel goes off before the complete panel comes on: one result panel at a time.</summary>
    public void ShowLevelCompleteScreen()
    {
        StartScreen.SetActive(false);
        GamePlayScreen.SetActive(false);
        LevelFailedScreen.SetActive(false);
        LevelCompleteScreen.SetActive(true);
        AudioManager.Instance!.PlayLevelCompleteSound();
    }

    public void ShowLevelFailedScreen()
    {
        StartScreen.SetActive(false);
        GamePlayScreen.SetActive(false);
        LevelCompleteScreen.SetActive(false);
        LevelFailedScreen.SetActive(true);
        AudioManager.Instance!.PlayLevelFailSound();
    }

    public void OnHomeButtonPressed()
    {
        LevelCompleteScreen.SetActive(false);
        LevelFailedScreen.SetActive(false);
        StartScreen.SetActive(true);
    }

    public void ManageStoreScreen(bool shoudEnable) => StoreScreen.SetActive(shoudEnable);

    public void ManageSettingScreen(bool shoudEnable) => SettingScreen.SetActive(shoudEnable);

    /// <summary>The settings' store button: the store replaces the settings overlay.</summary>
    public void OpenStoreFromSettings()
    {
        StoreScreen.SetActive(true);
        SettingScreen.SetActive(false);
    }

    /// <summary>A panel reached from the settings (sound and display) takes the settings' place.</summary>
    public void OpenFromSettings(GameObject panel)
    {
        SettingScreen.SetActive(false);
        panel.SetActive(true);
    }

    /// <summary>Closing a panel reached from the settings brings the settings back.</summary>
    public void CloseToSettings(GameObject panel)
    {
        panel.SetActive(false);
        SettingScreen.SetActive(true);
    }

    /// <summary>The level presentation's next button: the result and game-play panels off, the start panel on.</summary>
    public void ShowStartAfterLevel()
    {
        LevelCompleteScreen?.SetActive(false);
        LevelFailedScreen?.SetActive(false);
        GamePlayScreen?.SetActive(false);
        StartScreen?.SetActive(true);
    }

    /// <summary>Shows a panel that opens over the others (pause, quit, a desktop panel); no other panel changes.</summary>
    public void ShowPanel(GameObject panel) => panel.SetActive(true);

    /// <summary>Hides a panel that opened over the others; no other panel changes.</summary>
    public void HidePanel(GameObject panel) => panel.SetActive(false);
}
