using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// The play half of the level manager: the first qualifying tap releases the egg; a win or a loss
/// clears the game-started flag and, two seconds later, asks for the result screen (a win is
/// recorded at once); the game-play screen's reload button restarts the scene, except once the
/// level is won.
/// </summary>
public partial class GameManagerCustom
{
    /// <summary>Seconds between the end of a level and its result screen.</summary>
    public const float ResultDelay = 2f;

    protected override void Update()
    {
        if (!UserProfile.GameStarted || !Input.GetMouseButtonDown(0) || MobileMouseEventHandler.TouchBeganOnControl()) return;
        var cam = Camera.main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(Input.mousePosition);
        if (Physics.Raycast(ray, out _, float.PositiveInfinity, myLayerMask))
            turnOnEggPhysics();
    }

    /// <summary>Hands the egg over to the simulation; an egg already simulated is left alone.</summary>
    public void turnOnEggPhysics()
    {
        if (LevelEgg != null && LevelEgg.isKinematic) LevelEgg.isKinematic = false;
    }

    public bool isPressSame(string name) => string.Equals(name, downObjectName, StringComparison.Ordinal);

    /// <summary>
    /// Raises the play flag (<see cref="UserProfile.IsGameStart"/>): taps count from now on. The level
    /// manager owns the flag: the screen flow asks for it two seconds after the start button, and the
    /// level's end lowers it here (<see cref="EndPlay"/>); nothing else writes it.
    /// </summary>
    public void BeginPlay() => UserProfile.Instance!.IsGameStart = true;

    /// <summary>Lowers the play flag: the level is over and taps no longer count.</summary>
    private static void EndPlay() => UserProfile.Instance!.IsGameStart = false;

    /// <summary>The egg is in the goal: the win is recorded at once (GameManagerCustom.Progress.cs), the screen follows.</summary>
    public void LevelCompleteProcess()
    {
        EndPlay();
        if (currentLevelLoaded >= 0 && currentLevelLoaded < list_LevelData_Custom.Count)
            list_LevelData_Custom[currentLevelLoaded].obj_LevelCompleteEgg?.SetActive(true);
        RecordWin();
        CancelInvoke(nameof(ShowLevelCompleteScreen));
        Invoke(nameof(ShowLevelCompleteScreen), ResultDelay);
    }

    public void ShowLevelCompleteScreen() => ScreenContainer.Instance!.ShowLevelCompleteScreen();

    /// <summary>
    /// A won level whose complete screen is still on its way (the two seconds after the egg reached
    /// the goal) brings the screen up at once: the screen pays the win's reward, which must not be
    /// lost because the game ended or the level was left first. Otherwise nothing happens.
    /// </summary>
    public void ShowDueCompleteScreen()
    {
        if (!winRecorded || !IsInvoking(nameof(ShowLevelCompleteScreen))) return;
        CancelInvoke(nameof(ShowLevelCompleteScreen));
        ShowLevelCompleteScreen();
    }

    private void OnApplicationQuit() => ShowDueCompleteScreen();

    public void LevelFailedProcess()
    {
        // An egg that bounces out of the goal into the pit has still won.
        if (winRecorded) return;
        EndPlay();
        CancelInvoke(nameof(ShowLevelFailedScreen));
        Invoke(nameof(ShowLevelFailedScreen), ResultDelay);
        LevelAnalytics.LevelFailed(Cleared + 1);
    }

    public void ShowLevelFailedScreen() => ScreenContainer.Instance!.ShowLevelFailedScreen();

    /// <summary>The game-play screen's reload button: report, click cue, load the scene again.</summary>
    public void Button_ReloadLevel()
    {
        // A won level is on its way to its result screen (and its reward): a reload would skip both.
        if (winRecorded) return;
        AnalyticsEvent_LevelReload();
        AudioManager.Instance!.PlayButtonPressSound();
        SceneManager.LoadScene(0);
    }

    public void AnalyticsEvent_LevelReload() => LevelAnalytics.LevelRestarted(Cleared + 1);
}
