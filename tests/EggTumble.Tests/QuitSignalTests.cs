/*
 * Runs the game headless as a separate process on a fresh data directory, signals it once its log
 * shows the script played out, then reads the outcome from the exit code, prefs.json and game.log.
 */
using EggTumble.Engine;

namespace EggTumble.Tests;

/// <summary>SIGTERM and Ctrl+C end the game the clean way: what the player changed is saved, exit code 0.</summary>
public sealed class QuitSignalTests : IDisposable
{
    private readonly TempDirectory root = new("eggtumble-signal-");

    public void Dispose() => root.Dispose();

    [Theory]
    [InlineData("TERM", "SIGTERM")]
    [InlineData("INT", "SIGINT")]
    public void A_signal_saves_the_switches_and_the_name_being_typed_and_exits_cleanly(string signal, string logged)
    {
        var data = root.File("data");
        var script = root.File("play.txt");
        // No event after the typing confirms the name, so the signal arrives with the field still
        // in edit.
        File.WriteAllText(script, """
            0.3 tap-object Button_Settings
            0.6 tap-object Button_Music
            0.9 tap-object Button_Close
            1.2 tap-object PlayerNameField
            1.4 type Kim
            """);
        using var game = new GameProcess("--headless", "--data-dir", data, "--content", ContentFolder.OfRepository, "--seed", "1", "--script", script, "--quiet");
        var log = Path.Combine(data, "game.log");
        // The 5 is the number of script lines above and has to change with them. Signalling before
        // this log line could end the game with taps still unplayed.
        Assert.True(game.WaitUntil(() => GameProcess.ReadShared(log).Contains("script: all 5 events played"), TimeSpan.FromSeconds(30)), game.HasExited ? game.ErrorText() : "no end of script in the log");
        game.Signal(signal);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));

        var prefs = new PreferenceStore(Path.Combine(data, "prefs.json"));
        Assert.Equal(1, prefs.GetInt("IsMusicOff"));
        Assert.Equal("Kim", prefs.GetString("PlayerName")); // the click selected the default name, so typing replaced it
        Assert.Contains($"quitting on {logged}", GameProcess.ReadShared(log));
    }
}
