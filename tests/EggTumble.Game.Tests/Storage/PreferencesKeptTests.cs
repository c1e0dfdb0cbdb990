/*
 * Checks that preferences reach prefs.json by the end of the frame that changes them, on three
 * ways of ending the game, and after a failed write once the disk accepts them again. OnDisk opens
 * a new store on the file, so assertions see the disk and not the running game's memory.
 * EndingHost ends a real host loop in the way a test names, and LevelScene supplies a level to win
 * while the file cannot be written.
 */
using EggTumble.Engine;
using EggTumble.Game.Tests.Level;

namespace EggTumble.Game.Tests.Storage;

/// <summary>The player's switches and name reach the disk when they change and on every way out of the game.</summary>
public class PreferencesKeptTests
{
    private static PreferenceStore OnDisk(string dataDir) => new(Path.Combine(dataDir, "prefs.json"));

    [Fact]
    public void Switches_and_a_finished_name_edit_are_on_disk_by_the_end_of_their_frame()
    {
        using var h = new GameHarness();
        h.Run(0.2);
        h.TapObject("Button_Settings");
        h.TapObject("Button_Music");
        h.TapObject("Button_Vibrate");
        var stored = OnDisk(h.DataDir);
        Assert.Equal(1, stored.GetInt(PrefsKeys.IsMusicOff));
        Assert.Equal(1, stored.GetInt(PrefsKeys.IsVibrateOff));

        h.TapObject("Button_Music");
        Assert.Equal(0, OnDisk(h.DataDir).GetInt(PrefsKeys.IsMusicOff));

        h.TapObject("Button_Close");
        h.TapObject("PlayerNameField");
        h.World.System<InputSystem>().TypeText("Kim");
        h.World.System<InputSystem>().KeyPress(KeyCode.Return);
        h.Host.RunFrame();
        Assert.Equal("Kim", OnDisk(h.DataDir).GetString(PrefsKeys.PlayerName)); // the click selected the default name; typing replaced it
    }

    /// <summary>A headless host that ends its loop one of the ways a player or the system ends the game.</summary>
    private sealed class EndingHost(HostOptions options, string how, double at) : HeadlessHost(options)
    {
        /// <summary>
        /// For "quit time" neither this nor AfterFrame acts, and QuitAfter in the options ends the
        /// loop instead.
        /// </summary>
        protected override bool CloseRequested => how == "window closed" && World.Time.Clock >= at;

        protected override void AfterFrame()
        {
            if (how == "Application.Quit" && World.Time.Clock >= at) Application.Quit();
        }
    }

    [Theory]
    [InlineData("window closed")]
    [InlineData("Application.Quit")]
    [InlineData("quit time")]
    public void A_name_typed_but_not_yet_confirmed_is_kept_when_the_game_ends(string how)
    {
        // This test builds its host directly and not through GameHarness, so it registers the
        // game's types itself before booting.
        GameAssembly.Register();
        using var data = new TempDirectory("eggtumble-quit-");
        var options = new HostOptions
        {
            ContentRoot = ContentFolder.OfRepository,
            DataDir = data.Path,
            Seed = 1,
            EchoLog = false,
            QuitAfter = how == "quit time" ? 1.5 : null,
            Script = InputScript.Parse("0.5 tap-object PlayerNameField\n0.7 type Kim\n"),
        };
        int saves = 0;
        using (var host = new EndingHost(options, how, 1.5))
        {
            host.World.RethrowHandlerErrors = false;
            host.Boot();
            // Subscribed before the loop runs. The count must be 1 after it and still 1 once the
            // scene is unloaded and the host disposed.
            host.Quitting += () => saves++;
            // No field has focus before the script's tap at 0.5 s. The script types at 0.7 s and
            // sends no Return, so the edit is still open when the game ends at 1.5 s.
            Assert.True(host.World.System<UiSystem>().FocusedField is null);
            Assert.Equal(0, host.Run());
            Assert.Equal(1, saves);
            Assert.InRange(host.World.Time.Clock, 1.5, 1.6);
            host.World.UnloadScene();
        }
        Assert.Equal(1, saves);
        Assert.Equal("Kim", OnDisk(data.Path).GetString(PrefsKeys.PlayerName));
    }

    [Fact]
    public void A_win_whose_preference_save_fails_logs_one_line_and_finishes_its_handler()
    {
        using var scene = new LevelScene(2);
        var prefs = Path.Combine(scene.DataDir, "prefs.json");
        // The file has to go first, because a directory cannot be created under the name of an
        // existing file.
        File.Delete(prefs);
        Directory.CreateDirectory(prefs); // the rename over it fails, as on a full or read-only disk
        scene.StartPlaying();
        using var log = Log.Capture();
        scene.Manager.LevelCompleteProcess();
        // The panel appears only if the win goes on past the failed save.
        Assert.True(scene.RunUntil(() => scene.Game.Panel("Panel_LevelComplete").activeSelf, 2.5));
        scene.Run(0.5);

        Assert.Equal(0, scene.World.HandlerErrors);
        Assert.Single(log.Errors, e => e.StartsWith("prefs.json could not be saved: "));
        // These values come from memory, as nothing could be written yet.
        Assert.Equal((3, 3), (PlayerPrefs.GetInt(PrefsKeys.LevelCleared), PlayerPrefs.GetInt(PrefsKeys.CurrentLevel)));

        // Once the disk takes writes again, the kept change gets there.
        Directory.Delete(prefs);
        // No preference has changed since the failure, so this works only if the failed change
        // still counts as unsaved.
        scene.Game.Host.SaveChanges(retryNow: true);
        Assert.Equal(3, OnDisk(scene.DataDir).GetInt(PrefsKeys.LevelCleared));
        Assert.Contains("prefs.json saved again", log.Infos);
    }
}
