using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// The switchboard of the seven panels: holds every panel and performs each transition that
/// involves more than one of them. Showing a panel is activating it, so the screen component on
/// it runs its enable handler inside the call.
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

    public void enableIsGameStart() => UserProfile.Instance!.IsGameStart = true;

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
}
