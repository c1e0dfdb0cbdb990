using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// The desktop's keys and gamepad buttons on top of the phone's screens:
/// Escape (or the pad's B) goes back: it closes the topmost open panel by its close button, opens
/// the pause menu during a level, goes home from a result screen and offers to quit on the start
/// screen. P (or Start) pauses and resumes a level, R restarts it the way the reload button does,
/// M turns the music setting over. While a level is played with no menu open, the arrows walk the
/// figure; everywhere else they move the keyboard focus.
/// </summary>
public class DesktopControls : Behaviour
{
    public GameObject PauseScreen = null!;
    public GameObject QuitScreen = null!;

    /// <summary>Further panels that open over the others (newest on top), closed by Escape before the rest.</summary>
    public List<GameObject> Overlays = new();

    /// <summary>The name of the button Escape presses to close a panel.</summary>
    public const string CloseButtonName = "Button_Close";

    protected override void Awake() => World.Current.Paused = false;

    protected override void Update()
    {
        var input = World.Current.System<InputSystem>();
        var nav = World.Current.System<UiNavigation>();
        var screens = ScreenContainer.Instance;
        if (screens == null) return;
        var ui = World.Current.System<UiSystem>();
        bool editing = ui.FocusedField is not null || ui.EditEndedThisFrame;
        bool inLevel = screens.GamePlayScreen.activeInHierarchy;
        var top = TopOverlay(screens);
        nav.ArrowsMoveFocus = !(inLevel && top is null);
        if (editing) return; // Escape and Enter end the edit; letters are typed

        if (input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(KeyCode.GamepadB)) Back(screens, top, inLevel);
        else if (input.GetKeyDown(KeyCode.P) || input.GetKeyDown(KeyCode.GamepadStart))
        {
            if (PauseScreen.activeSelf && ReferenceEquals(top, PauseScreen)) Press(PauseScreen, "Button_Resume");
            else if (inLevel && top is null) OpenPause();
        }
        else if (input.GetKeyDown(KeyCode.R) && inLevel && (top is null || ReferenceEquals(top, PauseScreen)))
            GameManagerCustom.Instance!.Button_ReloadLevel();
        else if (input.GetKeyDown(KeyCode.M)) ToggleMusic(screens);
    }

    private void Back(ScreenContainer screens, GameObject? top, bool inLevel)
    {
        if (top is not null)
        {
            Press(top, ReferenceEquals(top, PauseScreen) ? "Button_Resume" : CloseButtonName);
            return;
        }
        if (inLevel) OpenPause();
        else if (screens.LevelCompleteScreen.activeSelf) Press(screens.LevelCompleteScreen, "Button_Home");
        else if (screens.LevelFailedScreen.activeSelf) Press(screens.LevelFailedScreen, "Button_Home");
        else if (screens.StartScreen.activeSelf) Open(QuitScreen, "Button_Stay");
    }

    private void OpenPause() => Open(PauseScreen, "Button_Resume");

    /// <summary>Opens a panel from the keyboard with the focus on its safe choice.</summary>
    private static void Open(GameObject panel, string focusName)
    {
        ScreenContainer.Instance!.ShowPanel(panel);
        if (FindActive(panel.transform, focusName)?.GetComponent<Button>() is { } b)
            World.Current.System<UiNavigation>().Focus(b);
    }

    private static void ToggleMusic(ScreenContainer screens)
    {
        AudioManager.Instance!.SetMusicOnOff();
        if (screens.SettingScreen.activeSelf) screens.SettingScreen.GetComponent<SettingScreen>()?.ShowSwitches();
    }

    /// <summary>The open panel that sits on top of the others, or null when none is open.</summary>
    private GameObject? TopOverlay(ScreenContainer screens)
    {
        for (int i = Overlays.Count - 1; i >= 0; i--)
            if (Overlays[i] != null && Overlays[i].activeInHierarchy) return Overlays[i];
        // In this order, topmost first; no array, as this runs every frame.
        return OpenOrNull(QuitScreen) ?? OpenOrNull(screens.StoreScreen) ?? OpenOrNull(screens.SettingScreen) ?? OpenOrNull(PauseScreen);
    }

    private static GameObject? OpenOrNull(GameObject? panel) => panel != null && panel.activeInHierarchy ? panel : null;

    /// <summary>Clicks a panel's button as the mouse would, so it plays its cue and does its work.</summary>
    private static void Press(GameObject panel, string buttonName)
    {
        if (FindActive(panel.transform, buttonName)?.GetComponent<Button>() is { interactable: true } b) b.onClick.Invoke();
        else ScreenContainer.Instance!.HidePanel(panel);
    }

    private static GameObject? FindActive(Transform t, string name)
    {
        if (!t.gameObject.activeInHierarchy) return null;
        if (t.gameObject.name == name) return t.gameObject;
        for (int i = 0; i < t.childCount; i++)
            if (FindActive(t.GetChild(i), name) is { } f) return f;
        return null;
    }
}
