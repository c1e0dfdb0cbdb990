/*
 * Starts the whole game scene through GameHarness and inspects the UserProfile that comes up with
 * it. One test checks the values a new data directory yields, the other what a scene reload keeps.
 * The reload test rests on a split: instance members such as IsGameStart begin anew with the next
 * profile, while the static coin balance carries over.
 */
using EggTumble.Engine;

namespace EggTumble.Game.Tests.Profile;

/// <summary>The profile of the real game scene with the shipped templates.</summary>
public sealed class ProfileSceneTests
{
    [Fact]
    public void The_game_scene_profile_starts_from_the_shipped_templates()
    {
        using var game = new GameHarness();
        var p = UserProfile.Instance;
        Assert.NotNull(p);
        Assert.Equal(10, p!.TotalLevels);
        Assert.Equal(4, p.CharacterTexturesList.Count);
        Assert.All(p.CharacterTexturesList, c => Assert.Equal(6, c.TextureList.Count));
        Assert.Equal(new[] { 1, 2, 3, 4 }, p.CharacterTexturesList.Select(c => c.CharacterID));
        // Both indexes count from zero and the names from one, so entry 2 is character 3 and its
        // texture 4 is Dress5.
        Assert.Equal("Char3_Dress5", p.CharacterTexturesList[2].TextureList[4].name);

        Assert.Equal(1, UserProfile.UserCurrentLevel);
        Assert.Equal(1, p.ActualLevelToLoad);
        Assert.Equal((1, 1, 1, 1), (p.NetID, p.DressID, p.AnimationID, p.CharacterID));
        Assert.True(UserProfile.CoinBalance > 0);
        Assert.True(UserProfile.PowerDetails.Count >= 4);
        Assert.All(UserProfile.PowerDetails, x => Assert.True(x._powerDesc.Length > 0 && x._powerValue > 0));
        Assert.Equal(UserProfile.PowerDetails.Count, UserProfile.PowerDetails.Select(x => x._powerId).Distinct().Count());
        Assert.Equal(Enumerable.Range(1, p.TotalLevels), UserProfile.LevelDetails.Select(l => l.LevelNumber));
        Assert.All(UserProfile.LevelDetails, l => Assert.Equal(l.LevelObjectCount, l.List_LevelObjectID.Count));
        Assert.True(File.Exists(Path.Combine(game.DataDir, "UserData.xml")));
        Assert.True(File.Exists(Path.Combine(game.DataDir, "LevelData.xml")));
    }

    [Fact]
    public void After_a_scene_reload_the_new_profile_takes_over_and_the_balance_carries_over()
    {
        using var game = new GameHarness();
        var first = UserProfile.Instance!;
        first.IsGameStart = true;
        UserProfile.AddCoins(1000);
        int balance = UserProfile.CoinBalance;

        game.World.RequestSceneLoad(0);
        game.Host.RunFrame();

        // The local still holds the old reference, so a true result comes from the engine object's
        // own == operator, which treats a destroyed object as null. Assert.Null would look at the
        // bare reference and fail.
        Assert.True(first == null);
        Assert.NotNull(UserProfile.Instance);
        Assert.False(UserProfile.Instance!.IsGameStart);
        Assert.Equal(balance, UserProfile.CoinBalance);
    }
}
