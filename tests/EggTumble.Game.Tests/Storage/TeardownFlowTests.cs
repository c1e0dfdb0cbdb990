using EggTumble.Game.Tests.Profile;

namespace EggTumble.Game.Tests.Storage;

/// <summary>
/// A game booted in one flow and torn down from another (a test's body and its class's Dispose)
/// still saves its last changes into its own data directory, never into the player's.
/// </summary>
public sealed class TeardownFlowTests
{
    [Fact]
    public void The_reward_paid_at_teardown_from_another_flow_is_stored_in_the_games_own_data_directory()
    {
        using var dir = new TempDirectory("eggtumble-teardown-");
        GameHarness? game = null;
        var booted = new Thread(() =>
        {
            game = new GameHarness(dataDir: dir.Path);
            // The complete screen is up and its coins have not landed: tearing the scene down pays them.
            game.ShowResult(won: true);
        });
        booted.Start();
        booted.Join();

        game!.Dispose();

        var user = ProfileFixture.StoredDocument(Path.Combine(dir.Path, "UserData.xml"));
        Assert.Equal("225", ((System.Xml.XmlElement)user.GetElementsByTagName("CoinValue")[0]!).GetAttribute("value"));
    }
}
