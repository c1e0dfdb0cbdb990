/*
 * Plays a script through a game host that has RecordFile set, then loads the recorded file and
 * compares its events with what was played. The host's options are read at the start, so each
 * harness is made with boot: false, given its options, and only then booted. One recording is also
 * replayed as a level solution, and a record path in a missing folder must stop Boot itself.
 */
using EggTumble.Engine;

namespace EggTumble.Game.Tests.Level;

/// <summary>--record: a run's input comes back as a script that plays the same run.</summary>
public sealed class RecordTests
{
    [Fact]
    public void A_recorded_run_is_the_script_it_was_played_from_and_its_level_play_wins()
    {
        using var dir = new TempDirectory("eggtumble-record-");
        // Mixes named taps, a tap by position, typing, keys and a drag, so each kind of event used
        // here has to survive the round trip.
        string played = """
            0.5 tap-object PlayerNameField
            0.7 type Ada L
            0.9 key Return
            1.0 tap-object Button_Start
            3.5 tap-object Plank_Wood
            3.7 tap 0.05 0.3
            3.9 down 0.2 0.9
            4.0 move 0.25 0.85
            4.1 up 0.3 0.8
            4.3 key Ctrl+V
            """;
        string recorded = Path.Combine(dir.Path, "solution.txt");
        using (var h = new GameHarness(script: InputScript.Parse(played), boot: false))
        {
            h.Host.Options.RecordFile = recorded;
            // Ends the run after the last scripted event at 4.3, so none of them is cut off.
            h.Host.Options.QuitAfter = 5;
            h.Host.Boot();
            Assert.Equal(0, h.Host.Run());
        }

        // Every event comes back as played: the taps on a control and a block by name, the tap on the
        // sky (nothing to name) where it landed.
        var expected = InputScript.Parse(played).Events;
        var events = InputScript.Load(recorded).Events;
        Assert.Equal(expected.Count, events.Count);
        for (int i = 0; i < events.Count; i++)
        {
            var (want, got) = (expected[i], events[i]);
            // Times and points are compared to three decimals because they pass through text;
            // action and text must match exactly.
            Assert.Equal(want.Time, got.Time, 3);
            Assert.Equal((want.Action, want.Text), (got.Action, got.Text));
            Assert.Equal(want.Point.X, got.Point.X, 3);
            Assert.Equal(want.Point.Y, got.Point.Y, 3);
        }

        var replay = LevelReplay.Run(ContentFolder.OfRepository, 0, InputScript.Load(recorded));
        Assert.True(replay.Won, replay.Problem ?? "the recorded play did not win level 1");
    }

    [Fact]
    public void A_long_press_on_a_block_is_a_tap_on_its_name_that_lets_go_when_the_player_did()
    {
        using var dir = new TempDirectory("eggtumble-record-");
        string recorded = Path.Combine(dir.Path, "solution.txt");
        using (var h = new GameHarness(script: InputScript.Parse("1.0 tap-object Button_Start\n3.5 down 0.5 0.23\n3.9 up 0.5 0.23"), boot: false))
        {
            h.Host.Options.RecordFile = recorded;
            h.Host.Options.QuitAfter = 4.5;
            h.Host.Boot();
            h.Host.Run();
        }
        // The down and up pair has become one event, so the last entry in the recording is the
        // whole press.
        var tap = InputScript.Load(recorded).Events[^1];
        Assert.Equal((InputScript.Action.TapObject, "Plank_Wood"), (tap.Action, tap.Text));
        // The recorded time follows the release, not the press: 3.9 less one frame of 1/60 s is
        // about 3.883, compared to two decimals.
        Assert.Equal(3.9 - 1 / 60.0, tap.Time, 2);
    }

    [Fact]
    public void A_record_file_that_could_never_be_written_stops_the_start_before_the_data_is_touched()
    {
        using var h = new GameHarness(boot: false);
        h.Host.Options.RecordFile = Path.Combine(h.DataDir, "no-such-folder", "solution.txt");
        var e = Assert.Throws<GameStartException>(h.Host.Boot);
        Assert.Contains("does not exist", e.Message);
        // The data folder is still empty, which shows that the path is checked before Boot writes
        // anything there.
        Assert.Empty(Directory.GetFileSystemEntries(h.DataDir));
    }
}
