using System.Globalization;
using EggTumble.Game;

namespace EggTumble.Tests;

/// <summary>
/// A won level's reward (25 coins on top of the new player's 200) is in the stored profile after
/// the game ends, whichever moment it ends at, and it is paid once: the game is played from a
/// fresh data directory with level 1's solution (the egg reaches the goal at about 4.2 s, the
/// complete screen comes up two seconds later and its coins land until about 8.3 s), stopped at
/// its quit time, then started again on the same data.
/// </summary>
public sealed class RewardOnQuitTests : IDisposable
{
    private readonly TempDirectory dir = new("eggtumble-reward-");
    private string Data => Path.Combine(dir.Path, "data");

    public void Dispose() => dir.Dispose();

    private (int Code, string Err) Play(double quitAfter, string? script = null)
    {
        var args = new List<string> { "--headless", "--quit-after", quitAfter.ToString(CultureInfo.InvariantCulture),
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

    [Theory]
    [InlineData(6.0, "", "the egg is in the goal, the complete screen not up yet")]
    [InlineData(7.3, "", "coins in the air")]
    [InlineData(12.0, "", "every coin landed")]
    [InlineData(7.6, "7.3 tap-object Button_Next", "Next pressed with coins in the air, then the start screen")]
    [InlineData(8.0, "5.0 key Escape\n5.5 tap-object Button_QuitToTitle", "the pause menu's quit to title before the complete screen")]
    public void The_reward_of_a_win_is_stored_once_whenever_the_game_ends(double quitAfter, string more, string moment)
    {
        var solution = File.ReadAllText(Path.Combine(ContentFolder.OfRepository, "Levels", "Level01.solution.txt"));
        var (code, err) = Play(quitAfter, solution + "\n" + more.Replace("\\n", "\n") + "\n");
        Assert.True(code == 0, err);
        Assert.True(Play(0.5).Code == 0, "the second start failed");

        var user = StoredProfile.Read(Path.Combine(Data, "UserData.xml"));
        Assert.True(StoredProfile.Value(user, "UserLevel") == 2, $"{moment}: the win was not kept");
        Assert.True(StoredProfile.Value(user, "CoinValue") == 225, $"{moment}: {StoredProfile.Value(user, "CoinValue")} coins stored, not 225");
    }
}
