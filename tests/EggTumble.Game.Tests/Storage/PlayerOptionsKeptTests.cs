/*
 * Drives the desktop options panel in a running harness and checks that choices reach the
 * configuration file, return on the next start and are brought into range when read. Taps, drags
 * and keys go through InputSystem, with frames run so that the UI can handle them; the tests then
 * read PlayerOptions, the audio and UI systems, or the files. A run given its own configuration
 * directory keeps the options there, otherwise they sit in its data directory. The reset of
 * progress, with its question, is tested from the same panel.
 */
using System.Numerics;
using EggTumble.Engine;
using EggTumble.Game.Tests.Screens;

namespace EggTumble.Game.Tests.Storage;

/// <summary>The desktop options live in the player's configuration file and survive a quit.</summary>
public class PlayerOptionsKeptTests
{
    private const string Options = "ScreenContainer/Panel_Options/Image_Window/";

    private static void Key(GameHarness h, KeyCode key, KeyModifiers mods = KeyModifiers.None)
    {
        h.World.System<InputSystem>().KeyPress(key, mods);
        h.Host.RunFrame();
    }

    /// <summary>Presses at a share of a slider's width and lets go there.</summary>
    private static void DragSlider(GameHarness h, string path, float share)
    {
        var r = ((RectTransform)h.Find(path).transform).GetScreenRect();
        var at = new Vector2(r.x + r.width * share, r.y + r.height / 2);
        var input = h.World.System<InputSystem>();
        // Presses 2 units in from the left edge and then moves, so the value comes from a drag and
        // not from the press. Down, move and up get a frame each. On a slider 300 wide, a share of
        // 0.4 lets go at 120.
        input.PointerDown(new Vector2(r.x + 2, at.Y));
        h.Host.RunFrame();
        input.PointerMove(at);
        h.Host.RunFrame();
        input.PointerUp(at);
        h.Host.RunFrame();
    }

    [Fact]
    public void OptionsChangedAMomentBeforeQuittingAreThereOnTheNextStart()
    {
        using var data = new TempDirectory("eggtumble-options-");
        using var config = new TempDirectory("eggtumble-config-");
        using (var h = new GameHarness(dataDir: data.Path, configDir: config.Path))
        {
            h.Run(0.2);
            h.TapObject("Button_Settings");
            h.TapObject("Button_Options");
            Assert.True(h.Panel("Panel_Options").activeSelf);
            DragSlider(h, Options + "Slider_Master", 0.4f);
            DragSlider(h, Options + "Slider_Effects", 0.75f);
            Ui.TapPath(h, Options + "Button_FrameCap");
            Ui.TapPath(h, Options + "Button_TextSize");
            Ui.TapPath(h, Options + "Button_VSync");
            Key(h, KeyCode.F11);
            Key(h, KeyCode.Return, KeyModifiers.Alt);
            Key(h, KeyCode.Return, KeyModifiers.Alt); // three turns: fullscreen on
            Assert.Equal(40, PlayerOptions.MasterVolume);
            // A channel plays at its own volume times the master volume, here 0.4 * 0.75 = 0.3.
            Assert.Equal(0.4f * 0.75f, h.World.System<AudioSystem>().ChannelVolume(AudioChannel.Effects), 3);
            Assert.Equal("40%", h.Find(Options + "Text_MasterValue").GetComponent<Text>()!.text);
            h.Host.RequestQuit();
            h.Host.Run(); // the way out saves
        }
        Assert.False(File.Exists(Path.Combine(data.Path, ConfigDirectory.FileName)));
        Assert.True(File.Exists(Path.Combine(config.Path, ConfigDirectory.FileName)));

        // The first game has ended and the second gets the same two directories, so the options
        // below come back from disk.
        using var again = new GameHarness(dataDir: data.Path, configDir: config.Path);
        again.Run(0.1);
        Assert.Equal((40, 100, 75), (PlayerOptions.MasterVolume, PlayerOptions.MusicVolume, PlayerOptions.EffectsVolume));
        // One tap each took the frame cap to 90 and the text size to 115, which the UI applies as
        // a scale of 1.15.
        Assert.Equal((90, 115, false, true), (PlayerOptions.FrameCap, PlayerOptions.TextSize, PlayerOptions.VSync, PlayerOptions.Fullscreen));
        Assert.Equal(1.15f, again.World.System<UiSystem>().TextScale, 3);
        Assert.Equal(0.4f, again.World.System<AudioSystem>().MasterVolume, 3);
    }

    [Fact]
    public void ARunWithDataOfItsOwnKeepsItsOptionsThereAndBadValuesReadAsTheNearestAllowed()
    {
        using var h = new GameHarness();
        h.Run(0.1);
        // Written straight to the store, so values out of range get in. On reading, 250 becomes
        // 100, a frame cap of 59 becomes 60 and a text size of -3 becomes 100.
        PlayerOptions.Store.SetInt(PlayerOptions.MasterVolumeKey, 250);
        PlayerOptions.Store.SetInt(PlayerOptions.FrameCapKey, 59);
        PlayerOptions.Store.SetInt(PlayerOptions.TextSizeKey, -3);
        h.Host.RunFrame();
        Assert.True(File.Exists(Path.Combine(h.DataDir, ConfigDirectory.FileName)));
        Assert.Equal((100, 60, 100), (PlayerOptions.MasterVolume, PlayerOptions.FrameCap, PlayerOptions.TextSize));
    }

    [Fact]
    public void ResetProgressAsksFirstThenStartsTheLevelsAndTheWalletOver()
    {
        using var h = new GameHarness();
        h.Run(0.1);
        // Read and not assumed, so the test holds whatever a new wallet starts with.
        int startCoins = UserProfile.CoinBalance;
        UserProfile.AddCoins(500);
        PlayerPrefs.SetInt(PrefsKeys.LevelCleared, 3);
        PlayerPrefs.SetInt(PrefsKeys.CurrentLevel, 3);
        PlayerPrefs.SetString(PrefsKeys.PlayerName, "Kim");
        // The higher balance has to survive a reload, so that its later return to startCoins can
        // be put down to the reset.
        SceneManager.LoadScene(0);
        h.Run(0.2);
        Assert.Equal(startCoins + 500, UserProfile.CoinBalance);

        h.TapObject("Button_Settings");
        h.TapObject("Button_Options");
        Ui.TapPath(h, Options + "Button_Reset");
        // Answering no must leave the progress alone and also free the panel, since the reset
        // button is tapped again right after.
        Ui.TapPath(h, "ScreenContainer/Panel_Options/Panel_ResetConfirm/Image_Window/Button_ResetNo");
        Assert.Equal(3, PlayerPrefs.GetInt(PrefsKeys.LevelCleared)); // kept
        Ui.TapPath(h, Options + "Button_Reset");
        Ui.TapPath(h, "ScreenContainer/Panel_Options/Panel_ResetConfirm/Image_Window/Button_ResetYes");
        h.Run(0.2);
        Assert.Equal(0, PlayerPrefs.GetInt(PrefsKeys.LevelCleared));
        Assert.Equal(startCoins, UserProfile.CoinBalance);
        Assert.Equal("Kim", PlayerPrefs.GetString(PrefsKeys.PlayerName)); // the name stays
        Assert.NotEmpty(Directory.GetFiles(h.DataDir, "UserData.xml.before-reset-*")); // set aside, not destroyed
        Assert.True(h.Panel("Panel_Start").activeSelf);
    }
}
