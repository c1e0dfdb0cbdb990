/*
 * Checks each operation of the profile by its result in memory, in PlayerPrefs and in the stored
 * file, and by the moment its event is raised. To pin the order, an EventRecorder callback or a
 * handler reads the stored file while the event is running. Coins and powers raise their event
 * before the save, while user level and dress changes save first. Most tests begin with fx.Boot on
 * the template or with BootWith on their own XML; some leave the boot out to see what the static
 * members do alone.
 */
using EggTumble.Engine;

namespace EggTumble.Game.Tests.Profile;

/// <summary>Coins, powers, owned items and the user level, and the order in which their effects happen.</summary>
public sealed class WalletTests : IDisposable
{
    private readonly ProfileFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The document must be stored before the boot, which is when the profile reads it. The
    /// optional action lets a test fill in profile fields such as TotalLevels or
    /// CharacterTexturesList.
    /// </summary>
    private UserProfile BootWith(string userXml, Action<UserProfile>? authored = null)
    {
        fx.StoreEncrypted(fx.UserFile, userXml);
        return fx.Boot(authored);
    }

    // ---- coins ----

    public static TheoryData<string, Action, int, string, string> CoinOperations() => new()
    {
        { "add 1000", () => UserProfile.AddCoins(1000), 1050, "coins 1050 False", "1050" },
        { "deduct 80", () => UserProfile.DeductCoins(80), -30, "coins -30 True", "-30" },
        { "set 7", () => UserProfile.SetDirectCoins(7), 7, "coins 7 False", "7" },
        { "reset", UserProfile.ResetCoins, 0, "coins 0 False", "0" },
    };

    [Theory]
    [MemberData(nameof(CoinOperations))]
    public void A_coin_change_raises_and_copies_the_balance_before_it_updates_and_saves_the_document(
        string name, Action change, int balance, string raised, string stored)
    {
        fx.Boot();
        // Both values are taken inside the event. "absent" and "50" afterwards show that
        // subscribers run before TotalCoins is written and before the document is saved, so a
        // subscriber that reads either sees the old state.
        string? totalAtRaise = null, fileAtRaise = null;
        using var events = new EventRecorder(_ =>
        {
            totalAtRaise = PlayerPrefs.HasKey("TotalCoins") ? "set" : "absent";
            fileAtRaise = fx.StoredValue("CoinValue");
        });

        change();

        Assert.Equal(new[] { raised }, events.Raised);
        Assert.Equal(("absent", "50"), (totalAtRaise, fileAtRaise));
        Assert.Equal(balance, UserProfile.CoinBalance);
        // The default is int.MinValue so that a missing key cannot pass for the 0 that the reset
        // row expects.
        Assert.Equal(balance, PlayerPrefs.GetInt("TotalCoins", int.MinValue));
        Assert.Equal(stored, fx.StoredValue("CoinValue"));
        Assert.False(string.IsNullOrEmpty(name));
    }

    [Theory]
    [MemberData(nameof(CoinOperations))]
    public void Without_a_coin_counter_the_change_raises_nothing_and_leaves_total_coins_but_still_saves(
        string name, Action change, int balance, string raised, string stored)
    {
        fx.Boot();
        // TotalCoins is written along with the event, and with no subscriber neither happens. The
        // odd value 12345 would reveal a write.
        PlayerPrefs.SetInt("TotalCoins", 12345);
        change();
        Assert.Equal(balance, UserProfile.CoinBalance);
        Assert.Equal(12345, PlayerPrefs.GetInt("TotalCoins"));
        Assert.Equal(stored, fx.StoredValue("CoinValue"));
        // Keeps the two parameters in use that this test shares with the row data but does not
        // need.
        Assert.NotEmpty(name + raised);
    }

    [Fact]
    public void Adding_coins_builds_on_the_document_value_not_on_the_balance()
    {
        fx.Boot();
        // Sets the two numbers apart: the balance goes from 70 to 80, while the document goes from
        // its own 50 to 60. Each side adds to its own value and neither corrects the other.
        UserProfile._CoinBalance = 70;
        UserProfile.AddCoins(10);
        Assert.Equal(80, UserProfile.CoinBalance);
        Assert.Equal("60", fx.StoredValue("CoinValue"));
    }

    [Fact]
    public void Before_the_documents_are_loaded_coins_change_only_the_balance()
    {
        // There is no boot here, so no profile exists. The static methods still work on the
        // balance (5 + 3 = 8, then 8 - 1 = 7), raise the event and, as a subscriber is present,
        // write TotalCoins, but no file appears.
        UserProfile._CoinBalance = 5;
        using var events = new EventRecorder();
        UserProfile.AddCoins(3);
        UserProfile.DeductCoins(1);
        Assert.Equal(7, UserProfile.CoinBalance);
        Assert.Equal(new[] { "coins 8 False", "coins 7 True" }, events.Raised);
        Assert.Equal(7, PlayerPrefs.GetInt("TotalCoins"));
        Assert.False(File.Exists(fx.UserFile));
    }

    [Fact]
    public void A_destroyed_profile_counts_as_no_document()
    {
        var p = fx.Boot();
        // The static members outlive the profile, so coins may change after it is gone. The
        // balance then moves from 50 to 55 and the file must stay as it was.
        fx.World.DestroyNow(p.gameObject);
        var before = File.ReadAllBytes(fx.UserFile);
        UserProfile.AddCoins(5);
        Assert.Equal(55, UserProfile.CoinBalance);
        Assert.Equal(before, File.ReadAllBytes(fx.UserFile));
    }

    [Fact]
    public void The_coin_update_event_only_informs_the_counters()
    {
        var p = fx.Boot();
        using (var events = new EventRecorder())
        {
            // The number passed in reaches the subscribers and TotalCoins, but neither the balance
            // nor the document takes it over.
            p.FireCoinUpdateEvent(99);
            Assert.Equal(new[] { "coins 99 True" }, events.Raised);
        }
        Assert.Equal(99, PlayerPrefs.GetInt("TotalCoins"));
        Assert.Equal(50, p.GetCoinCount());
        Assert.Equal("50", fx.StoredValue("CoinValue"));
    }

    [Fact]
    public void Subscribers_are_called_in_subscription_order_until_they_leave()
    {
        var calls = new List<string>();
        // The delegates are kept in variables because -= needs an equal delegate, and a second
        // lambda with the same text would not be one.
        Action<int, bool> first = (b, _) => calls.Add("first " + b), second = (b, _) => calls.Add("second " + b);
        UserProfile.OnCoinsUpdated += first;
        UserProfile.OnCoinsUpdated += second;
        UserProfile.AddCoins(1);
        UserProfile.OnCoinsUpdated -= first;
        UserProfile.AddCoins(1);
        UserProfile.OnCoinsUpdated -= second;
        UserProfile.AddCoins(1);
        Assert.Equal(new[] { "first 1", "second 1", "second 2" }, calls);
    }

    // ---- powers ----

    [Fact]
    public void Setting_a_power_count_changes_every_element_of_that_id_and_the_first_record_and_raises_before_saving()
    {
        // Two elements share id 2, one of them nested in Box, and each has a record of its own.
        // Setting the count to 3 changes both elements but just the first record, so the records
        // read 3, 4, 1 and the document 3, 3, 1.
        var p = BootWith("""
            <U>
              <Power id="2" value="0" Desc="A" PowerValue="10" />
              <Box><Power id="2" value="4" Desc="B" PowerValue="20" /></Box>
              <Power id="3" value="1" Desc="C" PowerValue="30" />
            </U>
            """);
        string? storedAtRaise = null;
        using var events = new EventRecorder(_ => storedAtRaise = fx.StoredValue("Power"));
        p.SetPowerCount(2, 3);

        Assert.Equal(new[] { "power power" }, events.Raised);
        Assert.Equal("0", storedAtRaise);
        Assert.Equal(new[] { 3, 4, 1 }, UserProfile.PowerDetails.Select(x => x._powerCount));
        var stored = ProfileFixture.StoredDocument(fx.UserFile).GetElementsByTagName("Power").Cast<System.Xml.XmlElement>();
        Assert.Equal(new[] { "3", "3", "1" }, stored.Select(e => e.GetAttribute("value")));
    }

    [Fact]
    public void A_power_id_without_a_record_changes_nothing_raises_nothing_and_still_saves()
    {
        var p = fx.Boot();
        // With the file deleted beforehand, its presence afterwards proves that a save took place
        // even though no record matched.
        File.Delete(fx.UserFile);
        using var events = new EventRecorder();
        p.SetPowerCount(9, 5);
        Assert.Empty(events.Raised);
        Assert.True(File.Exists(fx.UserFile));
        Assert.Equal((0, 0, null), (p.GetPowerCount(9), p.GetPowerCoinValue(9), p.GetPowerDetails(9)));
    }

    /// <summary>
    /// A negative value such as -4 unlocks as well, since the test is for non-zero. The last row
    /// guards the key's exact id: a preference for power 13 must not unlock power 3.
    /// </summary>
    [Theory]
    [InlineData(12, "Power_12_Unlocked", 1, true)]
    [InlineData(3, "Power_3_Unlocked", -4, true)]
    [InlineData(3, "Power_3_Unlocked", 0, false)]
    [InlineData(3, "Power_13_Unlocked", 1, false)]
    public void A_power_is_unlocked_by_a_non_zero_preference(int id, string key, int value, bool unlocked)
    {
        var p = fx.Boot();
        PlayerPrefs.SetInt(key, value);
        Assert.Equal(unlocked, p.GetPowerUnlockStatus(id));
    }

    // ---- owned and chosen items ----

    public static TheoryData<string, Action<UserProfile, int>, Func<UserProfile, int>, Func<UserProfile, string>, string, string> Items() => new()
    {
        { "PlayerDressID OwenedDresses", (p, id) => p.UpdateDressID(id), p => p.DressID, p => p.GetOwenedDressIDs(), "PlayerDressID", "OwenedDresses" },
        { "DanceAnimationID OwenedAnimations", (p, id) => p.UpdateAnimationID(id), p => p.AnimationID, p => p.GetOwenedAnimationIDs(), "DanceAnimationID", "OwenedAnimations" },
        { "PlayerCharacterID OwenedCharacters", (p, id) => p.UpdateCharacterID(id), p => p.CharacterID, p => p.GetOwenedCharacterIDs(), "PlayerCharacterID", "OwenedCharacters" },
        { "PlayerNetID OwenedNets", (p, id) => p.UpdateNetID(id), p => p.NetID, p => p.GetOwenedNetIDs(), "PlayerNetID", "OwenedNets" },
    };

    /// <summary>
    /// Each case gives the list before, the chosen id and the list after. Ids are compared as whole
    /// entries, so 1 is not found in "11" or "10,11" and is appended. An empty list gets its comma
    /// too, giving ",3", and that form is then recognised as holding 3.
    /// </summary>
    private static readonly (string Before, int Id, string After)[] ownership =
    {
        ("1,2", 3, "1,2,3"),
        ("1,2", 2, "1,2"),
        ("11", 1, "11,1"),
        ("10,11", 1, "10,11,1"),
        ("1,11", 11, "1,11"),
        ("1,11", 1, "1,11"),
        ("", 3, ",3"),
        (",3", 3, ",3"),
    };

    [Theory]
    [MemberData(nameof(Items))]
    public void Choosing_an_item_adds_it_once_as_a_whole_entry_selects_it_and_saves(
        string name, Action<UserProfile, int> update, Func<UserProfile, int> field, Func<UserProfile, string> owned, string element, string list)
    {
        foreach (var (before, id, after) in ownership)
        {
            var p = BootWith($"<U><{element} value=\"1\" {list}=\"{before}\" /></U>");
            update(p, id);
            Assert.Equal(after, owned(p));
            Assert.Equal(id, field(p));
            Assert.Equal(after, fx.StoredValue(element, list));
            Assert.Equal(id.ToString(), fx.StoredValue(element));
            // The next case boots a new profile in the same fixture, so this one has to go first.
            fx.World.DestroyNow(p.gameObject);
        }
        Assert.Contains(element, name);
    }

    [Fact]
    public void Choosing_a_dress_re_dresses_the_figure_after_saving()
    {
        var p = fx.Boot();
        var calls = new List<(bool, string)>();
        // The handler reads the stored file, so the "3" it records shows that the save came before
        // the request. The later animation change adds no second call.
        Action<bool> dress = b => calls.Add((b, fx.StoredValue("PlayerDressID")));
        UserProfile.OnCatcherDressRequested += dress;
        try
        {
            p.UpdateDressID(3);
            p.UpdateAnimationID(3);
        }
        finally
        {
            // The event is static, so a handler left behind would stay subscribed in the tests
            // that follow, even after a failure here.
            UserProfile.OnCatcherDressRequested -= dress;
        }
        Assert.Equal(new[] { (true, "3") }, calls);
    }

    [Fact]
    public void Without_a_document_item_level_and_query_operations_do_nothing()
    {
        using var bare = new ProfileFixture(userTemplate: null, levelTemplate: null);
        var p = bare.Boot();
        using var events = new EventRecorder();
        p.UpdateDressID(2);
        p.UpdateNetID(2);
        p.UpdateCurrentLevel();
        p.DecreaseCurrentLevel();
        // Both ids keep the 0 they had without a document, so a choice is not even held in memory.
        Assert.Equal((0, 0), (p.DressID, p.NetID));
        Assert.Equal("", p.GetOwenedDressIDs());
        Assert.False(p.CheckForAllAnimationPurchased() || p.CheckForAllCharacterPurchased() || p.CheckForAllDressPurchased());
        Assert.Empty(events.Raised);
        Assert.False(File.Exists(bare.UserFile));
    }

    /// <summary>
    /// Empty pieces count as entries. An empty list gives 1 and ",3" gives 2, so a list that began
    /// empty counts one more than the ids it holds.
    /// </summary>
    [Theory]
    [InlineData("", 1)]
    [InlineData(",3", 2)]
    [InlineData("1,2,3", 3)]
    [InlineData("1,,2", 3)]
    public void The_number_of_entries_counts_every_piece_between_commas(string list, int count)
        => Assert.Equal(count, OwnedIdList.Count(list));

    /// <summary>
    /// The comparison is for equality, not for a minimum: 12 entries are reported as not all
    /// bought.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    [InlineData(12, false)]
    public void All_animations_are_bought_with_exactly_eleven_entries(int entries, bool all)
    {
        var p = BootWith($"<U><DanceAnimationID value=\"1\" OwenedAnimations=\"{string.Join(",", Enumerable.Range(1, entries))}\" /></U>");
        Assert.Equal(all, p.CheckForAllAnimationPurchased());
    }

    /// <summary>
    /// It is the number of pieces that decides, not the ids. ",2,3,4" passes with three ids because
    /// its leading empty piece is the fourth.
    /// </summary>
    [Theory]
    [InlineData("1,2,3", false)]
    [InlineData("1,2,3,4", true)]
    [InlineData(",2,3,4", true)]
    public void All_characters_are_bought_with_exactly_four_entries(string list, bool all)
    {
        var p = BootWith($"<U><PlayerCharacterID value=\"1\" OwenedCharacters=\"{list}\" /></U>");
        Assert.Equal(all, p.CheckForAllCharacterPurchased());
    }

    /// <summary>
    /// The expected length is the texture count of the chosen character: 3 for character 1 and 2
    /// for character 2. The same "1,2,3" is therefore complete for the first and not for the
    /// second. Characters 3 and 0 have no entry in the list and give false.
    /// </summary>
    [Theory]
    [InlineData(1, "1,2,3", true)]
    [InlineData(2, "1,2,3", false)]
    [InlineData(2, "1,2", true)]
    [InlineData(3, "1,2", false)]
    [InlineData(0, "1,2", false)]
    public void All_dresses_are_bought_when_the_list_matches_the_chosen_characters_textures(int character, string dresses, bool all)
    {
        var p = BootWith($"<U><PlayerCharacterID value=\"{character}\" /><PlayerDressID value=\"1\" OwenedDresses=\"{dresses}\" /></U>", x =>
        {
            x.CharacterTexturesList.Add(Character(1, 3));
            x.CharacterTexturesList.Add(Character(2, 2));
        });
        Assert.Equal(all, p.CheckForAllDressPurchased());
    }

    private static CharacterTextures Character(int id, int dresses)
    {
        var c = new CharacterTextures { CharacterID = id };
        for (int d = 0; d < dresses; d++) c.TextureList.Add(new Texture2D($"c{id}d{d}", 1, 1, new[] { Color.white }));
        return c;
    }

    // ---- user level ----

    [Fact]
    public void Raising_the_level_within_the_templates_saves_then_raises()
    {
        var p = BootWith("<U><UserLevel value=\"3\" /></U>");
        string? storedAtRaise = null;
        // Unlike coins and powers, a level change is saved before its event, so a subscriber
        // already finds 4 in the file.
        using var events = new EventRecorder(_ => storedAtRaise = fx.StoredValue("UserLevel"));
        p.UpdateCurrentLevel();
        Assert.Equal(new[] { "level ''" }, events.Raised);
        Assert.Equal("4", storedAtRaise);
        Assert.Equal((4, 4), (UserProfile.UserCurrentLevel, p.ActualLevelToLoad));
        // ActualLevel is written for a drawn level; 4 lies within the templates and is loaded
        // directly.
        Assert.False(PlayerPrefs.HasKey("ActualLevel"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Raising_the_level_past_the_templates_draws_another_level_and_remembers_it(int seed)
    {
        var p = BootWith("<U><UserLevel value=\"10\" /></U>");
        // The seed is set after the boot, so that nothing drawn during start-up can shift the
        // sequence.
        Rng.InitState(seed);
        var expected = new System.Random(seed);
        int draw;
        // Repeats the expected draw with a second generator of the same seed. The upper bound of
        // Next is exclusive, so the range is 1 to 10, and a 10 is drawn again. A change in how
        // many numbers the profile draws, or in which order, breaks this match.
        do draw = expected.Next(1, 11); while (draw == 10);

        p.UpdateCurrentLevel();
        Assert.Equal(11, UserProfile.UserCurrentLevel);
        Assert.Equal(draw, p.ActualLevelToLoad);
        Assert.Equal(draw, PlayerPrefs.GetInt("ActualLevel"));
        Assert.Equal("11", fx.StoredValue("UserLevel"));
    }

    [Fact]
    public void With_one_template_the_draw_is_always_one()
    {
        var p = BootWith("<U><UserLevel value=\"4\" /></U>", x => x.TotalLevels = 1);
        // The previous level is 1 in both places and 1 is the sole level there is. A draw repeated
        // until it differs would never end, so the profile has to accept the same level here.
        PlayerPrefs.SetInt("ActualLevel", 1);
        p.ActualLevelToLoad = 1;
        p.UpdateCurrentLevel();
        Assert.Equal(1, p.ActualLevelToLoad);
        Assert.Equal(1, PlayerPrefs.GetInt("ActualLevel"));
    }

    [Fact]
    public void Lowering_the_level_at_level_one_changes_nothing()
    {
        var p = fx.Boot();
        var before = File.ReadAllBytes(fx.UserFile);
        using var events = new EventRecorder();
        // Level 1 is the floor. The call ends without an event, and the file keeps its bytes.
        p.DecreaseCurrentLevel();
        Assert.Equal(1, UserProfile.UserCurrentLevel);
        Assert.Empty(events.Raised);
        Assert.Equal(before, File.ReadAllBytes(fx.UserFile));
    }

    /// <summary>
    /// Columns are the level before, the level after and the allowed range of the level to load. 5
    /// to 4 and 11 to 10 land within the templates and load that very level; 12 to 11 is still past
    /// them, so anything from 1 to 10 may be drawn.
    /// </summary>
    [Theory]
    [InlineData(5, 4, 4, 4)]
    [InlineData(12, 11, 1, 10)]
    [InlineData(11, 10, 10, 10)]
    public void Lowering_the_level_saves_then_raises_and_never_stores_the_draw(int from, int to, int min, int max)
    {
        var p = BootWith($"<U><UserLevel value=\"{from}\" /></U>");
        // Removed after the boot, because starting at a level past the templates may itself store
        // a draw. Its absence at the end then speaks for the lowering alone.
        PlayerPrefs.DeleteKey("ActualLevel");
        string? storedAtRaise = null;
        using var events = new EventRecorder(_ => storedAtRaise = fx.StoredValue("UserLevel"));
        p.DecreaseCurrentLevel();
        Assert.Equal(to, UserProfile.UserCurrentLevel);
        Assert.InRange(p.ActualLevelToLoad, min, max);
        Assert.Equal(to.ToString(), storedAtRaise);
        Assert.Equal(new[] { "level ''" }, events.Raised);
        Assert.False(PlayerPrefs.HasKey("ActualLevel"));
    }
}
