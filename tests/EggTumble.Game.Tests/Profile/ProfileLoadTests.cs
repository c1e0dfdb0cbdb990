/*
 * Checks how a booting profile turns the stored user and level documents into its fields, events
 * and level choice. Most tests go through BootWith, which puts documents and preferences in place
 * before the profile object enters the scene. Coins, user level, powers and level details are
 * static and outlive a profile object, while ids such as DressID and NetID belong to the instance.
 * The fixture resets the statics for each test.
 */
using EggTumble.Engine;

namespace EggTumble.Game.Tests.Profile;

/// <summary>Loading the two documents into the profile's fields.</summary>
public sealed class ProfileLoadTests : IDisposable
{
    private readonly ProfileFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The authored callback runs before the profile is added to the scene, so scene values such as
    /// TotalLevels are already set when the load reads them.
    /// </summary>
    private UserProfile BootWith(string userXml, string? levelXml = null, Action<UserProfile>? authored = null)
    {
        fx.StoreEncrypted(fx.UserFile, userXml);
        if (levelXml is not null)
        {
            PlayerPrefs.SetInt("LevelUpdate_1", 1);
            fx.StoreEncrypted(fx.LevelFile, levelXml);
        }
        return fx.Boot(authored);
    }

    [Fact]
    public void With_subscribers_one_load_raises_coins_then_level_then_power()
    {
        // The recorder must subscribe before Boot, because the load raises its events there. The
        // power event comes once for the load, though the template has two powers.
        using var events = new EventRecorder();
        fx.Boot();
        Assert.Equal(new[] { "coins 50 False", "level 'Level'", "power power" }, events.Raised);
        Assert.False(PlayerPrefs.HasKey("TotalCoins"));
    }

    /// <summary>
    /// The static level and balance are set beforehand to show that they survive a load without
    /// their elements. The power event is raised even though the document has no Power element.
    /// </summary>
    [Fact]
    public void A_missing_element_leaves_its_field_unchanged_and_raises_nothing_for_it()
    {
        UserProfile._UserCurrentLevel = 6;
        UserProfile._CoinBalance = 13;
        using var events = new EventRecorder();
        var p = BootWith("<U><PlayerDressID value=\"3\" OwenedDresses=\"1,3\" /></U>");
        Assert.Equal(6, UserProfile.UserCurrentLevel);
        Assert.Equal(13, UserProfile.CoinBalance);
        Assert.Equal(1, p.ActualLevelToLoad);
        Assert.Equal(3, p.DressID);
        Assert.Equal(0, p.CharacterID);
        Assert.Equal(new[] { "power power" }, events.Raised);
        Assert.Empty(fx.SetAsideCopies("UserData.xml"));
    }

    /// <summary>
    /// Lookups by id return the first record in document order, so id 2 gives 5, "A" and 10, not
    /// the values of the later one.
    /// </summary>
    [Fact]
    public void Powers_are_found_at_any_depth_in_order_and_a_repeated_id_gives_two_records()
    {
        var p = BootWith("""
            <U>
              <Power id="2" value="5" Desc="A" PowerValue="10" />
              <Shop><Shelf><Power id="7" value="1" Desc="Nested" PowerValue="70" /></Shelf></Shop>
              <Power id="2" value="9" Desc="B" PowerValue="20" />
            </U>
            """);
        Assert.Equal(new[] { 2, 7, 2 }, UserProfile.PowerDetails.Select(x => x._powerId));
        Assert.Equal(5, p.GetPowerCount(2));
        Assert.Equal("A", p.GetPowerDetails(2)!._powerDesc);
        Assert.Equal(10, p.GetPowerCoinValue(2));
        Assert.Equal(1, p.GetPowerCount(7));

        // The list of powers is static, so a load that appended without clearing would leave 6
        // records here.
        fx.Reload(p);
        Assert.Equal(3, UserProfile.PowerDetails.Count);
    }

    /// <summary>
    /// Unlike powers, these elements are not searched for at depth: the boxed 999 is ignored and
    /// the balance stays 0. Of the two net ids the first, 4, is taken.
    /// </summary>
    [Fact]
    public void Only_direct_children_of_the_root_count_and_the_first_of_a_name_wins()
    {
        var p = BootWith("""
            <U>
              <Box><CoinValue value="999" /></Box>
              <PlayerNetID value="4" />
              <PlayerNetID value="8" />
            </U>
            """);
        Assert.Equal(0, UserProfile.CoinBalance);
        Assert.Equal(4, p.NetID);
    }

    /// <summary>
    /// Level elements are found inside a group as well as directly under the root, and spaces round
    /// a number in ObjectType are ignored.
    /// </summary>
    [Fact]
    public void Level_object_types_keep_their_order_and_duplicates()
    {
        BootWith(ProfileFixture.UserTemplate, "<L><group><level LevelNo=\"3\" ObjectCount=\"3\" ObjectType=\"1,2,2\" /></group><level LevelNo=\"4\" ObjectCount=\"1\" ObjectType=\" 5 \" /></L>");
        Assert.Equal(new[] { 3, 4 }, UserProfile.LevelDetails.Select(l => l.LevelNumber));
        Assert.Equal(new[] { 1, 2, 2 }, UserProfile.LevelDetails[0].List_LevelObjectID);
        Assert.Equal(new[] { 5 }, UserProfile.LevelDetails[1].List_LevelObjectID);
    }

    [Fact]
    public void The_player_name_comes_from_the_preferences()
    {
        PlayerPrefs.SetString("PlayerName", " Humpty ");
        var p = fx.Boot();
        Assert.Equal(" Humpty ", p.PlayerName);
    }

    /// <summary>
    /// A user level up to TotalLevels is loaded as it is, even when a level is stored (3 of 10 with
    /// 7 stored gives 3). Past it the stored level wins (12 of 10 gives 7); without one, a level
    /// from 1 to 9 is drawn. With a single template, 1 is the only choice.
    /// </summary>
    [Theory]
    [InlineData(10, 10, null, 10, 10)]
    [InlineData(3, 10, 7, 3, 3)]
    [InlineData(12, 10, 7, 7, 7)]
    [InlineData(12, 10, null, 1, 9)]
    [InlineData(5, 1, null, 1, 1)]
    public void The_level_to_load_follows_the_user_level_and_past_the_last_template_the_stored_or_a_drawn_one(
        int userLevel, int totalLevels, int? storedActual, int min, int max)
    {
        if (storedActual is { } s) PlayerPrefs.SetInt("ActualLevel", s);
        var p = BootWith($"<U><UserLevel value=\"{userLevel}\" /></U>", authored: x => x.TotalLevels = totalLevels);
        Assert.Equal(userLevel, UserProfile.UserCurrentLevel);
        Assert.InRange(p.ActualLevelToLoad, min, max);
        // The load does not store a drawn level: the preference exists afterwards only if it did
        // before.
        Assert.Equal(storedActual is not null, PlayerPrefs.HasKey("ActualLevel"));
    }

    /// <summary>
    /// With 3 templates and user level 11 the draw may give 1 or 2. Over 200 seeds both must turn
    /// up and 3 must not, so the upper bound is exclusive.
    /// </summary>
    [Fact]
    public void The_draw_past_the_last_template_never_picks_the_last_template_itself()
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 200; seed++)
        {
            Rng.InitState(seed);
            var p = BootWith("<U><UserLevel value=\"11\" /></U>", authored: x => x.TotalLevels = 3);
            seen.Add(p.ActualLevelToLoad);
            // The old profile goes before the next one boots, as in a scene reload, so two never
            // stand in the world together.
            fx.World.DestroyNow(p.gameObject);
        }
        Assert.Equal(new[] { 1, 2 }, seen.Order());
    }

    /// <summary>
    /// DressOf reports the character and dress on the figure, so "c1d2" matches the two ids in the
    /// document. The second half boots without templates and expects an error and an unchanged
    /// figure.
    /// </summary>
    [Fact]
    public void The_figure_is_dressed_after_the_load_even_without_a_document()
    {
        using var stage = new Dressing.Stage(fx.World);
        BootWith("<U><PlayerDressID value=\"2\" /><PlayerCharacterID value=\"1\" /></U>", authored: x => x.CharacterTexturesList = Dressing.Sets(3));
        Assert.Equal("c1d2", Dressing.DressOf(stage.Player));

        // Without a document the ids stay 0: the presentation is still asked, and says why it leaves the dress.
        using var log = Log.Capture();
        using var bare = new ProfileFixture(userTemplate: null, levelTemplate: null);
        GamePlay.Instance = stage.GamePlay; // the second fixture starts from fresh statics; the stage's presentation is still the one to ask
        bare.Boot();
        Assert.Contains(log.Errors, e => e.StartsWith("dress: character 0 is outside"));
        Assert.Equal("c1d2", Dressing.DressOf(stage.Player));
    }
}
