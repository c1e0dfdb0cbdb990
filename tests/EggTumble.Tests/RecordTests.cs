using EggTumble.Engine;

namespace EggTumble.Tests;

/// <summary>--record writes its script on the way out of the game, a signal included.</summary>
public sealed class RecordTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "eggtumble-record-" + Guid.NewGuid().ToString("N"));

    public RecordTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    [Fact]
    public void A_game_ended_by_SIGTERM_writes_the_recorded_script()
    {
        var data = Path.Combine(root, "data");
        var script = Path.Combine(root, "play.txt");
        var recorded = Path.Combine(root, "recorded.txt");
        File.WriteAllText(script, "0.3 tap-object Button_Settings\n0.6 tap-object Button_Close\n");
        using var game = new GameProcess("--headless", "--data-dir", data, "--content", GameProcess.ContentRoot, "--seed", "1",
            "--script", script, "--record", recorded, "--quiet");
        var log = Path.Combine(data, "game.log");
        Assert.True(game.WaitUntil(() => File.Exists(log) && ReadShared(log).Contains("script: all 2 events played"), TimeSpan.FromSeconds(30)),
            game.HasExited ? game.ErrorText() : "no end of script in the log");
        Assert.False(File.Exists(recorded));
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));

        var events = InputScript.Load(recorded).Events;
        Assert.Equal(new[] { (0.3, "Button_Settings"), (0.6, "Button_Close") }, events.Select(e => (Math.Round(e.Time, 3), e.Text)));
        Assert.All(events, e => Assert.Equal(InputScript.Action.TapObject, e.Action));
    }

    private static string ReadShared(string file)
    {
        using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }
}
