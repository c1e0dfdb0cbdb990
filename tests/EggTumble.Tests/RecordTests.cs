/*
 * Plays a two-tap script in a separate headless game that records its input, ends the game with
 * SIGTERM, and loads the recording back to compare it with what was played.
 */
using EggTumble.Engine;

namespace EggTumble.Tests;

/// <summary>--record writes its script on the way out of the game, a signal included.</summary>
public sealed class RecordTests : IDisposable
{
    private readonly TempDirectory root = new("eggtumble-record-");

    public void Dispose() => root.Dispose();

    [Fact]
    public void A_game_ended_by_SIGTERM_writes_the_recorded_script()
    {
        var data = root.File("data");
        var script = root.File("play.txt");
        var recorded = root.File("recorded.txt");
        File.WriteAllText(script, "0.3 tap-object Button_Settings\n0.6 tap-object Button_Close\n");
        using var game = new GameProcess("--headless", "--data-dir", data, "--content", ContentFolder.OfRepository, "--seed", "1",
            "--script", script, "--record", recorded, "--quiet");
        var log = Path.Combine(data, "game.log");
        Assert.True(game.WaitUntil(() => GameProcess.ReadShared(log).Contains("script: all 2 events played"), TimeSpan.FromSeconds(30)),
            game.HasExited ? game.ErrorText() : "no end of script in the log");
        // With both events played the file is still absent, so the one loaded below can only have
        // been written after the signal.
        Assert.False(File.Exists(recorded));
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));

        var events = InputScript.Load(recorded).Events;
        // Times are rounded to three decimals because the comparison of doubles is exact; a
        // recorded 0.3001 would still match 0.3. The order of the events counts too.
        Assert.Equal(new[] { (0.3, "Button_Settings"), (0.6, "Button_Close") }, events.Select(e => (Math.Round(e.Time, 3), e.Text)));
        Assert.All(events, e => Assert.Equal(InputScript.Action.TapObject, e.Action));
    }
}
