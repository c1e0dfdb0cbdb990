/*
 * Follows the player through the game's panels: from the start screen by way of loading into a
 * level, into the settings and store overlays, and back by a reload. Tests tap real buttons or
 * call ScreenContainer directly, then compare which panels are on, how many cues have played and
 * what was stored. Where a setting or name must take effect at load, the test writes it, reloads
 * scene 0 and looks the objects up again. Counts of sounds are mostly taken just before the
 * action, so that earlier presses do not matter.
 */
using EggTumble.Engine;
using EggTumble.Game.Tests.Feedback;

namespace EggTumble.Game.Tests.Screens;

public class ScreenFlowTests
{
    private static bool Active(GameHarness h, string panel) => h.Panel(panel).activeSelf;

    [Fact]
    public void Scene_load_shows_only_the_start_panel()
    {
        using var h = new GameHarness();
        h.Run(0.1);
        Assert.True(Active(h, "Panel_Start"));
        foreach (var p in new[] { "Panel_Loading", "Panel_GamePlay", "Panel_Store", "Panel_Settings", "Panel_LevelComplete", "Panel_LevelFailed" })
            Assert.False(Active(h, p), p);
        // Showing the start panel does not begin a game; the flag rises only later, as the next
        // test times.
        Assert.False(UserProfile.Instance!.IsGameStart);
    }

    [Fact]
    public void Start_shows_loading_for_one_second_then_game_play_and_raises_the_flag_a_second_later()
    {
        using var h = new GameHarness();
        h.Run(0.2);
        // Captured before the tap, because level_started is logged on the press itself and not
        // when the level appears.
        using var log = Log.Capture();
        h.TapObject("Button_Start");
        double pressed = h.World.Time.Clock;
        Assert.Equal(1, Sounds.Count(h, "ButtonPress"));
        Assert.Contains("analytics kit: level_started 1", log.Infos);

        var timeline = new List<(double At, bool Start, bool Loading, bool GamePlay, bool Flag)>();
        // The condition is never met, so the run lasts the full 2.5 s and the callback serves as a
        // sampler, adding a row with the time since the press each time it is asked.
        h.RunUntil(() =>
        {
            timeline.Add((h.World.Time.Clock - pressed, Active(h, "Panel_Start"), Active(h, "Panel_Loading"), Active(h, "Panel_GamePlay"), UserProfile.Instance!.IsGameStart));
            return false;
        }, 2.5);

        // One frame of leeway on either side of each switch: a row between about 0.983 and 1.017 s
        // may show either panel. At 1.5 s, for instance, game play must be on and the flag still
        // down.
        const double frame = 1.0 / 60;
        foreach (var s in timeline)
        {
            Assert.False(s.Start);
            if (s.At < 1 - frame) Assert.True(s.Loading && !s.GamePlay && !s.Flag, $"at {s.At:0.000}");
            if (s.At > 1 + frame) Assert.True(!s.Loading && s.GamePlay, $"at {s.At:0.000}");
            if (s.At < 2 - frame) Assert.False(s.Flag, $"at {s.At:0.000}");
            if (s.At > 2 + frame) Assert.True(s.Flag, $"at {s.At:0.000}");
        }
    }

    [Fact]
    public void Settings_then_store_replaces_the_settings_overlay_over_the_start_panel()
    {
        using var h = new GameHarness();
        h.Run(0.1);
        h.TapObject("Button_Settings");
        Assert.True(Active(h, "Panel_Settings"));
        // Tapped by its full path, because the start screen underneath has a Button_Store of its
        // own.
        Ui.TapPath(h, "ScreenContainer/Panel_Settings/Image_Window/Button_Store");
        Assert.True(Active(h, "Panel_Store"));
        Assert.False(Active(h, "Panel_Settings"));
        Assert.True(Active(h, "Panel_Start"));

        Ui.TapPath(h, "ScreenContainer/Panel_Store/Image_Window/Button_Close");
        Assert.False(Active(h, "Panel_Store"));
        Assert.True(Active(h, "Panel_Start"));
        // Settings, store (with the store's own cue as it opens its first tab), close.
        Assert.Equal(4, Sounds.Count(h, "ButtonPress"));
    }

    [Fact]
    public void Store_button_of_the_start_screen_opens_the_store_on_top()
    {
        using var h = new GameHarness();
        h.Run(0.1);
        h.TapObject("Button_Store");
        Assert.True(Active(h, "Panel_Store"));
        Assert.True(Active(h, "Panel_Start"));
    }

    /// <summary>
    /// Stored music-off and vibrate-off values, then whether each should be on. The last row shows
    /// that 5 counts as off just as 1 does.
    /// </summary>
    public static TheoryData<int, int, bool, bool> StoredSettings => new()
    {
        { 0, 0, true, true },
        { 1, 0, false, true },
        { 0, 1, true, false },
        { 5, 5, false, false },
    };

    [Theory, MemberData(nameof(StoredSettings))]
    public void Settings_switches_and_music_follow_the_stored_settings_at_load(int musicOff, int vibrateOff, bool musicOn, bool vibrateOn)
    {
        using var h = new GameHarness();
        PlayerPrefs.SetInt("IsMusicOff", musicOff);
        PlayerPrefs.SetInt("IsVibrateOff", vibrateOff);
        // The settings are written after the harness has loaded its scene, so the scene is loaded
        // again for them to be picked up.
        h.World.LoadSceneNow(0);
        h.Run(0.2);

        var audio = AudioManager.Instance!;
        Assert.Equal(musicOn, audio.IsMusicEnabled);
        Assert.Equal(vibrateOn, audio.IsVibrateEnabled);
        Assert.Equal(musicOn, audio.AudioSource_BG.isPlaying);

        h.TapObject("Button_Settings");
        var settings = h.Panel("Panel_Settings").GetComponent<SettingScreen>()!;
        // The switches are checked by the name of their sprite, which shows that the picture
        // agrees with the setting and not only that the setting was read.
        Assert.Equal(musicOn ? "switch_on" : "switch_off", settings.Image_Music.sprite!.name);
        Assert.Equal(vibrateOn ? "switch_on" : "switch_off", settings.Image_Vibrate.sprite!.name);
    }

    [Fact]
    public void Music_switch_flips_stores_logs_and_repaints_and_the_vibration_switch_does_not_log()
    {
        using var h = new GameHarness();
        h.Run(0.1);
        h.TapObject("Button_Settings");
        var settings = h.Panel("Panel_Settings").GetComponent<SettingScreen>()!;
        var audio = AudioManager.Instance!;
        using var log = Log.Capture();

        h.TapObject("Button_Music");
        Assert.Equal(1, PlayerPrefs.GetInt("IsMusicOff"));
        Assert.Equal("switch_off", settings.Image_Music.sprite!.name);
        Assert.False(audio.AudioSource_BG.isPlaying);
        // The music switch logs at error level, with the state after the flip: turning music off
        // gives "TEST = False". The comparison is with the whole list, so any other error would
        // fail it too.
        Assert.Equal(new[] { "TEST = False" }, log.Errors);

        h.TapObject("Button_Music");
        Assert.Equal(0, PlayerPrefs.GetInt("IsMusicOff"));
        Assert.Equal("switch_on", settings.Image_Music.sprite!.name);
        // Stopping is checked at once, but the music is given a moment before it must be playing
        // again.
        h.Run(0.1);
        Assert.True(audio.AudioSource_BG.isPlaying);
        Assert.Equal(new[] { "TEST = False", "TEST = True" }, log.Errors);

        h.TapObject("Button_Vibrate");
        Assert.Equal(1, PlayerPrefs.GetInt("IsVibrateOff"));
        Assert.Equal("switch_off", settings.Image_Vibrate.sprite!.name);
        h.TapObject("Button_Vibrate");
        Assert.Equal(0, PlayerPrefs.GetInt("IsVibrateOff"));
        Assert.Equal("switch_on", settings.Image_Vibrate.sprite!.name);
        // Still the two entries from the music switch: both vibration taps left the error log
        // alone.
        Assert.Equal(2, log.Errors.Count());
    }

    [Theory]
    [InlineData("Button_Music", 0, 0, true, true)]    // turning music off: the press still sounds
    [InlineData("Button_Music", 1, 0, false, true)]   // turning it on: the press came while it was off
    [InlineData("Button_Vibrate", 0, 0, true, true)]  // turning vibration off: the press still pulses
    [InlineData("Button_Vibrate", 0, 1, true, false)] // turning it on: the press came while it was off
    public void Each_switch_plays_the_press_cue_before_it_flips_its_setting(string button, int musicOff, int vibrateOff, bool sounds, bool pulses)
    {
        using var h = new GameHarness();
        PlayerPrefs.SetInt("IsMusicOff", musicOff);
        PlayerPrefs.SetInt("IsVibrateOff", vibrateOff);
        h.World.LoadSceneNow(0);
        h.Run(0.1);
        h.TapObject("Button_Settings");
        // Counted after the settings are open, since that tap may have played the cue itself; the
        // pulses it may have caused are cleared for the same reason.
        int presses = Sounds.Count(h, "ButtonPress");
        Haptics.Clear();

        h.TapObject(button);

        // The music setting also governs the press cue, and the vibration setting the pulse. As
        // the cue comes before the flip, the old value decides: with music stored as off, the tap
        // that turns it on adds no sound, though it still pulses.
        Assert.Equal(sounds ? presses + 1 : presses, Sounds.Count(h, "ButtonPress"));
        Assert.Equal(pulses ? new[] { Haptics.Describe(AudioManagerTests.Pulse.Medium) } : Array.Empty<string>(), Haptics.Requests());
    }

    [Theory]
    [InlineData("Ada", "Ada")]
    [InlineData(" Egg Master ", " Egg Master ")]
    [InlineData("", "Player")]
    public void A_name_edit_is_stored_and_shown_at_the_next_load_unless_empty(string typed, string expected)
    {
        using var h = new GameHarness();
        h.Run(0.1);
        var field = h.Find("ScreenContainer/Panel_Start/PlayerNameField").GetComponent<InputField>()!;
        Assert.Equal("Player", field.text);

        // Emptied first, so the typed name stands alone instead of following "Player". In the
        // empty case this leaves nothing to store.
        field.text = "";
        Ui.Type(h, "ScreenContainer/Panel_Start/PlayerNameField", typed);
        Assert.False(field.isFocused);
        Assert.Equal(expected, UserProfile.Instance!.PlayerName);
        Assert.Equal(expected, PlayerPrefs.GetString("PlayerName", "Player"));
        // An empty edit must not write the key at all; the line above would not notice, as its
        // fallback is the default name. Spaces at the ends count as text and are kept.
        Assert.Equal(typed.Length > 0, PlayerPrefs.HasKey("PlayerName"));

        h.World.LoadSceneNow(0);
        h.Run(0.1);
        // The reload builds a new scene, so the field is looked up again rather than read through
        // the old reference.
        field = h.Find("ScreenContainer/Panel_Start/PlayerNameField").GetComponent<InputField>()!;
        Assert.Equal(expected, field.text);
    }

    [Theory]
    [InlineData("Text_LevelNumber", false)]
    [InlineData("obj_FTUE/Text_Hint", false)]
    [InlineData("obj_FTUE/Image_Hand", false)]
    [InlineData("Button_Reload", true)]
    public void On_the_game_play_panel_only_the_reload_button_keeps_taps_from_the_level(string element, bool takesTap)
    {
        using var h = new GameHarness();
        h.PressStart();
        var target = h.Find("ScreenContainer/Panel_GamePlay/" + element);
        // The element and its parent are both switched on, so that a miss means the element lets
        // taps through and not merely that it was hidden.
        target.SetActive(true);
        target.transform.parent!.gameObject.SetActive(true);
        var centre = ((RectTransform)target.transform).GetScreenRect().center;
        // The ray is cast at the element's centre. A null result means no part of the interface
        // takes the tap there, which leaves it to the level.
        Assert.Equal(takesTap, h.World.System<UiSystem>().Raycast(centre) is not null);
    }

    private static readonly string[] AllPanels =
        { "Panel_Start", "Panel_Store", "Panel_Settings", "Panel_LevelComplete", "Panel_LevelFailed", "Panel_Loading", "Panel_GamePlay" };

    /// <summary>
    /// The start panel is already on after the scene load, so it appears in the results even where
    /// the middle column omits it: "store on" begins with Panel_LevelFailed and ends with
    /// Panel_Start as well. Going home clears both result panels but leaves the store and loading
    /// panels as they were.
    /// </summary>
    public static TheoryData<string, string, string> SinglePanelOperations => new()
    {
        // operation, panels switched on beforehand, panels on afterwards
        { "home", "Panel_LevelComplete,Panel_LevelFailed,Panel_Store,Panel_Loading", "Panel_Start,Panel_Store,Panel_Loading" },
        { "store off", "Panel_Start,Panel_Store,Panel_Settings,Panel_GamePlay", "Panel_Start,Panel_Settings,Panel_GamePlay" },
        { "store on", "Panel_LevelFailed", "Panel_Start,Panel_LevelFailed,Panel_Store" },
        { "settings off", "Panel_Settings,Panel_Store,Panel_LevelComplete", "Panel_Start,Panel_Store,Panel_LevelComplete" },
        { "settings on", "Panel_Loading", "Panel_Start,Panel_Loading,Panel_Settings" },
    };

    [Theory, MemberData(nameof(SinglePanelOperations))]
    public void Home_and_the_overlay_switches_change_only_their_own_panels_and_play_no_cue(string operation, string onBefore, string onAfter)
    {
        using var h = new GameHarness();
        h.Run(0.1);
        foreach (var p in onBefore.Split(',')) h.Panel(p).SetActive(true);
        // Counted after the panels are switched on, because showing the store plays a cue of its
        // own that must not be charged to the operation.
        int plays = Sounds.Plays(h).Count;

        var screens = ScreenContainer.Instance!;
        switch (operation)
        {
            // The methods are called directly; tapping a button would add its press cue to the
            // count.
            case "home": screens.OnHomeButtonPressed(); break;
            case "store off": screens.ManageStoreScreen(false); break;
            case "store on": screens.ManageStoreScreen(true); break;
            case "settings off": screens.ManageSettingScreen(false); break;
            case "settings on": screens.ManageSettingScreen(true); break;
        }

        var expected = onAfter.Split(',').ToHashSet();
        // Compares in both directions, so a panel wrongly left on fails as surely as one wrongly
        // switched off, and the message names it.
        foreach (var p in AllPanels) Assert.True(expected.Contains(p) == Active(h, p), p);
        // The switch itself is silent; the store, once shown, opens its first tab with that tab's press cue.
        Assert.Equal(plays + (operation == "store on" ? 1 : 0), Sounds.Plays(h).Count);
    }

    [Fact]
    public void Reload_button_of_the_game_play_panel_plays_the_press_cue_and_restarts_at_the_start_panel()
    {
        using var h = new GameHarness();
        h.PressStart();
        // Kept to tell a reload from a mere change of panels: only a new scene brings a different
        // container instance.
        var oldContainer = ScreenContainer.Instance;
        int presses = Sounds.Count(h, "ButtonPress");
        h.TapObject("Button_Reload");
        h.Run(0.1);
        Assert.Equal(presses + 1, Sounds.Count(h, "ButtonPress"));
        Assert.NotSame(oldContainer, ScreenContainer.Instance);
        Assert.True(Active(h, "Panel_Start"));
        Assert.False(Active(h, "Panel_GamePlay"));
        // The restart must also lower the flag, or the start panel would be shown with a game
        // still marked as running.
        Assert.False(UserProfile.Instance!.IsGameStart);
    }
}
