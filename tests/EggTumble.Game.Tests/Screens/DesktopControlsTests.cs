/*
 * Drives the game's keyboard and gamepad controls in a running harness: pausing, restarting,
 * closing panels, moving the focus and editing the name. A test builds its own GameHarness, sends
 * chords through Key, and then reads panel switches, the world's clock, stored preferences or the
 * focused control. Key runs frames after the press, so the assertions that follow see its effect.
 * Several tests mix in pointer taps by path, which reach a button without moving the focus to it
 * first.
 */
using EggTumble.Engine;

namespace EggTumble.Game.Tests.Screens;

public class DesktopControlsTests
{
    private static bool Active(GameHarness h, string panel) => h.Panel(panel).activeSelf;

    /// <summary>
    /// Parses a chord such as "Shift+Tab" into a key and its modifiers, presses it and runs two
    /// frames so the game can respond. A chord that does not parse fails the test with the chord as
    /// the message.
    /// </summary>
    private static void Key(GameHarness h, string chord)
    {
        Assert.True(KeyChord.TryParse(chord, out var key, out var mods), chord);
        h.World.System<InputSystem>().KeyPress(key, mods);
        h.Host.RunFrame();
        h.Host.RunFrame();
    }

    [Fact]
    public void EscapeDuringALevelPausesEverythingAndEscapeOrPResumes()
    {
        using var h = new GameHarness();
        h.PressStart();
        Key(h, "Escape");
        // Read once the pause is already in force, so the second run below must leave it unchanged
        // to six decimals.
        double clock = h.World.Time.Clock;
        Assert.True(Active(h, "Panel_Pause"));
        Assert.True(h.World.Paused);
        h.Run(1.0); // the host runs on, the game does not
        Assert.Equal(clock, h.World.Time.Clock, 6);
        Assert.Same(h.Find("ScreenContainer/Panel_Pause/Image_Window/Button_Resume").GetComponent<Button>(),
            h.World.System<UiNavigation>().Focused); // opened from the keyboard: the focus is on resume

        Key(h, "Escape");
        Assert.False(Active(h, "Panel_Pause"));
        Assert.False(h.World.Paused);
        // Here P opens the menu and GamepadStart closes it, so a menu opened by one key can be
        // closed by another.
        Key(h, "P");
        Assert.True(Active(h, "Panel_Pause"));
        Key(h, "GamepadStart");
        Assert.False(Active(h, "Panel_Pause"));
        Assert.True(h.World.Time.Clock > clock);
    }

    [Fact]
    public void ThePauseMenusButtonsRestartGoToSettingsAndQuitToTheTitle()
    {
        using var h = new GameHarness();
        h.PressStart();
        Key(h, "P");
        Ui.TapPath(h, "ScreenContainer/Panel_Pause/Image_Window/Button_Settings");
        Assert.True(Active(h, "Panel_Settings"));
        Key(h, "Escape"); // closes the settings first, the pause menu stays
        Assert.False(Active(h, "Panel_Settings"));
        Assert.True(Active(h, "Panel_Pause"));

        // Capturing starts only now, so the level_restarted entry must come from the tap below.
        using var log = Log.Capture();
        Ui.TapPath(h, "ScreenContainer/Panel_Pause/Image_Window/Button_Restart");
        h.Run(0.1);
        Assert.Contains(log.Infos, l => l.Contains("level_restarted"));
        Assert.False(h.World.Paused);
        Assert.True(Active(h, "Panel_Start")); // the reloaded scene

        // The restart ended at the title, so a new level is needed before quitting can be tried.
        h.PressStart();
        Key(h, "Escape");
        Ui.TapPath(h, "ScreenContainer/Panel_Pause/Image_Window/Button_QuitToTitle");
        h.Run(0.1);
        Assert.True(Active(h, "Panel_Start"));
        Assert.False(Active(h, "Panel_GamePlay"));
    }

    [Fact]
    public void RRestartsALevelAndMTurnsTheMusicOver()
    {
        using var h = new GameHarness();
        h.Run(0.2);
        Key(h, "R"); // not in a level: nothing
        Assert.True(Active(h, "Panel_Start"));
        bool music = AudioManager.Instance!.IsMusicEnabled;
        Key(h, "M");
        Assert.Equal(!music, AudioManager.Instance!.IsMusicEnabled);
        // The stored preference is the inverse of IsMusicEnabled: if music was on, M has just
        // turned it off and 1 is stored; otherwise 0.
        Assert.Equal(music ? 1 : 0, PlayerPrefs.GetInt(PrefsKeys.IsMusicOff));
        // A second press puts the music setting back before the level starts.
        Key(h, "M");

        h.PressStart();
        using var log = Log.Capture();
        Key(h, "R");
        Assert.Contains(log.Infos, l => l.Contains("level_restarted"));
    }

    [Fact]
    public void EscapeClosesTheTopPanelAndOnTheTitleAsksBeforeQuitting()
    {
        using var h = new GameHarness();
        h.Run(0.2);
        h.TapObject("Button_Settings");
        Key(h, "Escape");
        Assert.False(Active(h, "Panel_Settings"));
        Assert.True(Active(h, "Panel_Start"));

        // With no panel left to close, the same key now opens the quit question instead.
        Key(h, "Escape");
        Assert.True(Active(h, "Panel_Quit"));
        Key(h, "GamepadB"); // stay
        Assert.False(Active(h, "Panel_Quit"));
        Assert.False(h.Host.QuitRequested);
        Key(h, "Escape");
        Ui.TapPath(h, "ScreenContainer/Panel_Quit/Image_Window/Button_Quit");
        Assert.True(h.Host.QuitRequested);
    }

    [Fact]
    public void TabMovesTheFocusThroughTheTitleAndEnterPressesIt()
    {
        using var h = new GameHarness();
        h.Run(0.2);
        var nav = h.World.System<UiNavigation>();
        Key(h, "Tab");
        Assert.IsType<InputField>(nav.Focused); // the name field comes first, top to bottom
        Key(h, "Tab");
        Assert.Equal("Button_Start", nav.Focused!.gameObject.name);
        // Shift+Tab undoes the last step, so that DownArrow can be shown to make the same move as
        // Tab, from the field to the start button.
        Key(h, "Shift+Tab");
        Assert.IsType<InputField>(nav.Focused);
        Key(h, "DownArrow");
        Assert.Equal("Button_Start", nav.Focused!.gameObject.name);
        Key(h, "DownArrow");
        Assert.NotEqual("Button_Start", nav.Focused!.gameObject.name); // one of the round buttons below
        Key(h, "UpArrow");
        Assert.Equal("Button_Start", nav.Focused!.gameObject.name);
        // Return presses whatever holds the focus, so the steps above must end on Button_Start for
        // the loading panel to appear.
        Key(h, "Return");
        Assert.True(Active(h, "Panel_Loading"));
    }

    [Fact]
    public void EnterOnTheNameFieldEditsItAndTheArrowsThenMoveTheCaretNotTheFocus()
    {
        using var h = new GameHarness();
        h.Run(0.2);
        var ui = h.World.System<UiSystem>();
        Key(h, "Tab");
        Key(h, "Return");
        // Two kinds of focus are in play: UiNavigation.Focused is the control the keys have
        // reached, FocusedField the field being edited. Tab gives the first, Return the second.
        Assert.NotNull(ui.FocusedField);
        // Selects the present name, so the typed one replaces it rather than being added to it.
        Key(h, "Ctrl+A");
        h.World.System<InputSystem>().TypeText("Zoë Łódź Ωμέγα שלום");
        h.Host.RunFrame();
        Key(h, "LeftArrow");
        Assert.IsType<InputField>(h.World.System<UiNavigation>().Focused);
        Key(h, "Escape"); // ends the edit, keeping the text, and asks nothing
        Assert.Null(ui.FocusedField);
        Assert.False(Active(h, "Panel_Quit"));
        // The name must arrive unchanged, in all its scripts, both in the stored preferences and
        // in the live profile.
        Assert.Equal("Zoë Łódź Ωμέγα שלום", PlayerPrefs.GetString(PrefsKeys.PlayerName));
        Assert.Equal("Zoë Łódź Ωμέγα שלום", UserProfile.Instance!.PlayerName);
    }

    [Fact]
    public void DuringALevelTheArrowsWalkTheFigureInsteadOfMovingTheFocus()
    {
        using var h = new GameHarness();
        var nav = h.World.System<UiNavigation>();
        h.Run(0.2);
        Assert.True(nav.ArrowsMoveFocus);
        h.PressStart();
        Assert.False(nav.ArrowsMoveFocus);
        Key(h, "GamepadUp"); // the pad's directions walk too: no focus appears on the level's buttons
        Assert.Null(nav.Focused);
        Key(h, "Escape");
        Assert.True(nav.ArrowsMoveFocus); // the pause menu is a menu
        // A pause menu opened from the keyboard starts with the focus on resume, so two steps down
        // reach Button_Settings.
        Key(h, "DownArrow");
        Key(h, "DownArrow");
        Assert.Equal("Button_Settings", nav.Focused!.gameObject.name);
        Key(h, "Return"); // pressed from the keyboard: the focus goes on to the settings panel
        Assert.True(Active(h, "Panel_Settings"));
        Assert.NotNull(nav.Focused);
        // Any control inside the settings panel will do; on failure the message shows the path of
        // the one that got the focus.
        Assert.True(nav.Focused!.transform.IsChildOf(h.Panel("Panel_Settings").transform), nav.Focused.transform.PathFromRoot());
    }
}
