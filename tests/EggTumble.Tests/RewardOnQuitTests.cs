using System.Globalization;
using System.Reflection;
using EggTumble.Engine;
using EggTumble.Game;

namespace EggTumble.Tests;

/// <summary>
/// A won level's reward (25 coins on top of the new player's 200) is in the stored profile after
/// the game ends, whichever moment it ends at, and it is paid once: the game is played from a
/// fresh data directory with level 1's solution, stopped at its quit time, then started again on
/// the same data. Moments are counted from the egg reaching the goal: the complete screen comes up
/// two seconds later, and its coins leave over the next second and land a second after leaving.
/// </summary>
public sealed class RewardOnQuitTests : IDisposable
{
    private readonly TempDirectory dir = new("eggtumble-reward-");
    private string Data => Path.Combine(dir.Path, "data");

    public void Dispose() => dir.Dispose();

    private (int Code, string Err) Play(double quitAfter, string? script = null)
    {
        var args = new List<string> { "--headless", "--quit-after", Seconds(quitAfter),
            "--data-dir", Data, "--content", ContentFolder.OfRepository, "--seed", "1", "--quiet" };
        if (script is not null)
        {
            var file = Path.Combine(dir.Path, "play.txt");
            File.WriteAllText(file, script);
            args.AddRange(["--script", file]);
        }
        // Each run starts from the statics a fresh process has.
        GameStatics.Reset();
        var (code, _, err) = Program.Run([.. args]);
        return (code, err);
    }

    private static string Seconds(double s) => s.ToString("0.###", CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(1.0, null, "the egg is in the goal, the complete screen not up yet")]
    [InlineData(3.1, null, "coins in the air")]
    [InlineData(8.0, null, "every coin landed")]
    [InlineData(3.4, "3.1 tap-object Button_Next", "Next pressed with coins in the air, then the start screen")]
    [InlineData(4.0, "0.5 key Escape|1.0 tap-object Button_QuitToTitle", "the pause menu's quit to title before the complete screen")]
    public void The_reward_of_a_win_is_stored_once_whenever_the_game_ends(double quitAfterWin, string? more, string moment)
    {
        GameAssembly.Register();
        GameStatics.Reset();
        var won = LevelReplay.Run(ContentFolder.OfRepository, 0);
        Assert.True(won.Won, won.Problem);
        double win = won.SecondsToWin!.Value;
        var script = File.ReadAllText(LevelReplay.SolutionPath(ContentFolder.OfRepository, won.Name)) + "\n";
        foreach (var line in (more ?? "").Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var (at, action) = (line[..line.IndexOf(' ')], line[(line.IndexOf(' ') + 1)..]);
            script += $"{Seconds(win + double.Parse(at, CultureInfo.InvariantCulture))} {action}\n";
        }

        var (code, err) = Play(win + quitAfterWin, script);
        Assert.True(code == 0, err);
        Assert.True(Play(0.5).Code == 0, "the second start failed");

        var user = StoredProfile.Read(Path.Combine(Data, "UserData.xml"));
        Assert.True(StoredProfile.Value(user, "UserLevel") == 2, $"{moment}: the win was not kept");
        Assert.True(StoredProfile.Value(user, "CoinValue") == 225, $"{moment}: {StoredProfile.Value(user, "CoinValue")} coins stored, not 225");
    }

    [Fact]
    public void The_coins_still_in_the_air_are_stored_in_one_write_on_the_way_out()
    {
        GameAssembly.Register();
        GameStatics.Reset();
        var won = LevelReplay.Run(ContentFolder.OfRepository, 0);
        Assert.True(won.Won, won.Problem);
        var hook = typeof(AtomicFile).GetField("BeforeRename", BindingFlags.NonPublic | BindingFlags.Static)!;
        int writes = 0;
        hook.SetValue(null, new Action<string>(temp =>
        {
            if (Application.isQuitting && Path.GetFileName(temp).StartsWith(".UserData.xml.", StringComparison.Ordinal)) writes++;
        }));
        try
        {
            var (code, err) = Play(won.SecondsToWin!.Value + 3.1, File.ReadAllText(LevelReplay.SolutionPath(ContentFolder.OfRepository, won.Name)));
            Assert.True(code == 0, err);
        }
        finally
        {
            hook.SetValue(null, null);
        }
        Assert.Equal(1, writes);
        Assert.Equal(225, StoredProfile.Value(StoredProfile.Read(Path.Combine(Data, "UserData.xml")), "CoinValue"));
    }
}
