/*
 * Drives the store by taps on its real buttons and reads back tiles, preview, profile and coins.
 * Most tests go through Open, tap a tile to try an item on, and then may call Buy; trying on
 * changes only the store's own view, while buying changes the profile and the player figure. The
 * helpers turn a kind and an id into scene paths, so renaming an object in the scene breaks them
 * here. Prices and the opening balance of 200 come from the game's own content, and the expected
 * numbers depend on them.
 */
using EggTumble.Engine;
using EggTumble.Game.Tests.Screens;

namespace EggTumble.Game.Tests.Economy;

/// <summary>The store in the real scene: opened from the start or settings screen, tried on, bought from, used.</summary>
public class StoreTests
{
    private const string Store = "ScreenContainer/Panel_Store";
    private const string Window = Store + "/Image_Window";

    /// <summary>
    /// The kind names the page and the scroll panel, but dance tiles use another word:
    /// ("Animation", 3) ends in Page_Animation/ScrollPanel_Animation/MainContent/Tile_Dance3.
    /// </summary>
    private static string TilePath(string kind, int id) => $"{Window}/Page_{kind}/ScrollPanel_{kind}/MainContent/Tile_{(kind == "Animation" ? "Dance" : kind)}{id}";

    private static StoreScreen Screen(GameHarness h) => h.Find(Store).GetComponent<StoreScreen>()!;

    /// <summary>
    /// Needs the start screen's store button to be reachable. The pauses let the screen settle
    /// before the tap and after it.
    /// </summary>
    private static StoreScreen Open(GameHarness h)
    {
        h.Run(0.2);
        h.TapObject("Button_Store");
        h.Run(0.2);
        return Screen(h);
    }

    /// <summary>
    /// Reads what a player would see on the tile. An active usable text wins, such as "Use", "Item
    /// in Use" or "Locked"; otherwise an active price badge gives "$150"; with neither showing the
    /// result is empty.
    /// </summary>
    private static string Status(GameHarness h, string kind, int id)
    {
        var tile = h.Find(TilePath(kind, id)).transform;
        if (tile.Find("Text_Usable") is { gameObject.activeSelf: true } usable) return usable.GetComponent<Text>()!.text;
        return tile.Find("CoinPanel") is { gameObject.activeSelf: true } badge ? "$" + badge.Find("Text_CoinCount")!.GetComponent<Text>()!.text : "";
    }

    private static bool Framed(GameHarness h, string kind, int id) => h.Find(TilePath(kind, id) + "/Image_Border").activeSelf;

    private static GameObject BuyButton(GameHarness h) => h.Find(Window + "/Button_BuyItem");

    /// <summary>
    /// The name of the main texture tells which character and dress a figure wears, such as
    /// Char1_Dress3.
    /// </summary>
    private static string DressOf(GameObject character) => character.transform.Find("Stick_Man")!.GetComponent<SkinnedMeshRenderer>()!.material.mainTexture!.name;

    private static GameObject PreviewModel(GameHarness h, int id) => h.Find("StorePreview/CharacterParent/Character" + id);

    /// <summary>
    /// Taps by full path, because the same tile and button names can occur under several panels.
    /// </summary>
    private static void TapTile(GameHarness h, string kind, int id) => Ui.TapPath(h, TilePath(kind, id));

    private static void Buy(GameHarness h) => Ui.TapPath(h, Window + "/Button_BuyItem");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Opening_shows_the_dress_tab_with_the_dress_in_use_framed_and_plays_the_press_cue_twice(bool fromSettings)
    {
        using var h = new GameHarness();
        h.Run(0.2);
        if (fromSettings)
        {
            h.TapObject("Button_Settings");
            h.Run(0.1);
        }
        // Counted after the settings screen is open, so its own button press is not among the two
        // expected for the store.
        int presses = Sounds.Count(h, "ButtonPress");
        if (fromSettings) Ui.TapPath(h, "ScreenContainer/Panel_Settings/Image_Window/Button_Store");
        else h.TapObject("Button_Store");

        Assert.True(h.Panel("Panel_Store").activeSelf);
        Assert.True(h.Panel("Panel_Start").activeSelf);
        Assert.False(h.Panel("Panel_Settings").activeSelf);
        Assert.Equal(presses + 2, Sounds.Count(h, "ButtonPress"));
        foreach (var (tab, on) in new[] { ("Dress", true), ("Animation", false), ("Character", false), ("Power", false) })
        {
            Assert.Equal(on, h.Find($"{Window}/Page_{tab}").activeSelf);
            Assert.Equal(on ? "tab_on" : "tab_off", h.Find($"{Window}/Button_{tab}Tab").GetComponent<Image>()!.sprite!.name);
        }
        Assert.Equal("Item in Use", Status(h, "Dress", 1));
        Assert.True(Framed(h, "Dress", 1));
        // The prices of dresses 2 to 6, in tile order.
        Assert.Equal(new[] { "$100", "$150", "$200", "$300", "$400" }, Enumerable.Range(2, 5).Select(i => Status(h, "Dress", i)));
        Assert.False(BuyButton(h).activeSelf);
        Assert.True(PreviewModel(h, 1).activeSelf);
        Assert.False(PreviewModel(h, 2).activeSelf);
    }

    [Fact]
    public void Trying_on_a_dress_prices_it_and_dresses_the_preview_but_leaves_the_dress_in_use()
    {
        // The tapped dress must show on the preview only: the profile keeps dress 1 and so does
        // the player figure in the scene.
        using var h = new GameHarness();
        Open(h);
        TapTile(h, "Dress", 3);
        Assert.True(Framed(h, "Dress", 3));
        Assert.False(Framed(h, "Dress", 1));
        Assert.True(BuyButton(h).activeSelf);
        Assert.Equal("150", h.Find(Window + "/Button_BuyItem/Text").GetComponent<Text>()!.text);
        Assert.Equal("Char1_Dress3", DressOf(PreviewModel(h, 1)));
        Assert.Equal(1, UserProfile.Instance!.DressID);
        Assert.Equal("Char1_Dress1", DressOf(h.Find("GamePlay/MyPlayer")));

        Ui.TapPath(h, Window + "/Button_Close");
        Assert.False(h.Panel("Panel_Store").activeSelf);
        // Closing and opening again must drop the tried dress, so frame and preview return to the
        // one in use.
        Open(h);
        Assert.Equal("Item in Use", Status(h, "Dress", 1));
        Assert.True(Framed(h, "Dress", 1));
        Assert.Equal("Char1_Dress1", DressOf(PreviewModel(h, 1)));
    }

    [Fact]
    public void Buying_a_dress_counts_the_coins_down_puts_it_on_the_player_and_keeps_it_after_a_reload()
    {
        using var data = new TempDirectory("eggtumble-store-");
        // Not a using, since this harness has to be disposed halfway through, before a second one
        // opens the same data directory.
        var h = new GameHarness(dataDir: data.Path);
        Open(h);
        var counter = h.Find(Window + "/CoinCounter/Text_Coins").GetComponent<Text>()!;
        Assert.Equal("200", counter.text);
        TapTile(h, "Dress", 3);
        Buy(h);
        Assert.Equal(50, UserProfile.CoinBalance);
        // No frame has run since the purchase, so the label still shows more than the 50 that the
        // balance already holds.
        Assert.True(int.Parse(counter.text) > 50, "the counter counts down rather than jumping");
        // The count-down lasts one second, so 1.2 s is enough for it to finish.
        h.Run(1.2);
        Assert.Equal("50", counter.text);
        Assert.Equal(3, UserProfile.Instance!.DressID);
        Assert.Equal("1,3", UserProfile.Instance.GetOwenedDressIDs());
        Assert.Equal("Item in Use", Status(h, "Dress", 3));
        Assert.Equal("Use", Status(h, "Dress", 1));
        Assert.False(BuyButton(h).activeSelf);
        Assert.Equal("Char1_Dress3", DressOf(h.Find("GamePlay/MyPlayer")));
        // The bots share the scene with the player but must not take over the bought dress.
        foreach (var bot in new[] { "Bot_1", "Bot_2" }) Assert.NotEqual("Char1_Dress3", DressOf(h.Find("GamePlay/" + bot)));

        // A later scene (the next level) and a later run both find the purchase.
        SceneManager.LoadScene(0);
        h.Run(0.2);
        Assert.Equal(3, UserProfile.Instance!.DressID);
        Assert.Equal("Char1_Dress3", DressOf(h.Find("GamePlay/MyPlayer")));
        h.Dispose();
        using var again = new GameHarness(dataDir: data.Path);
        Open(again);
        Assert.Equal(50, UserProfile.CoinBalance);
        Assert.Equal("Item in Use", Status(again, "Dress", 3));
        Assert.Equal("Char1_Dress3", DressOf(again.Find("GamePlay/MyPlayer")));
    }

    /// <summary>
    /// Watches each write of the profile file during one purchase. A state with 150 coins gone and
    /// the dress missing must never reach the disk, so a save made partway through has to record
    /// the item no later than the payment. Allowed are 200 coins with either list, and 50 coins
    /// with "1,3".
    /// </summary>
    [Fact]
    public void Every_saved_state_of_a_purchase_that_has_the_coins_spent_also_owns_the_item()
    {
        using var h = new GameHarness();
        Open(h);
        TapTile(h, "Dress", 3);
        var saved = new List<(int Coins, string Owned)>();
        // The hook sees each temporary file just before it is renamed into place. The using covers
        // the Buy call alone, so saves made while opening the store or trying on are not recorded.
        using (Profile.ProfileFixture.BeforeRename(temp =>
               {
                   // Other files may be saved in the same way; only the temporary files of the
                   // user data count.
                   if (Path.GetFileName(temp).StartsWith("." + UserProfile.userDataXMLName + ".", StringComparison.Ordinal))
                   {
                       var doc = new System.Xml.XmlDocument();
                       doc.LoadXml(DataEncryptor.Decrypt(File.ReadAllText(temp)));
                       var root = doc.DocumentElement!;
                       saved.Add((int.Parse(((System.Xml.XmlElement)root.SelectSingleNode("CoinValue")!).GetAttribute("value")),
                                  ((System.Xml.XmlElement)root.SelectSingleNode("PlayerDressID")!).GetAttribute("OwenedDresses")));
                   }
               }))
            Buy(h);
        // A crash after any of these writes leaves the player with the dress or with the coins, never with neither.
        Assert.NotEmpty(saved);
        Assert.All(saved, s => Assert.True(s.Coins == 200 || s.Owned == "1,3", $"saved {s.Coins} coins with dresses {s.Owned}"));
        // The last write must hold the finished purchase, or the purchase would be lost on the
        // next start.
        Assert.Equal((50, "1,3"), saved[^1]);
    }

    /// <summary>
    /// Dress 3 costs 150, so the two balances lie on either side of the limit. A refused purchase
    /// leaves coins, dress in use and owned list as they were.
    /// </summary>
    [Theory]
    [InlineData(150, true)]
    [InlineData(149, false)]
    public void A_balance_equal_to_the_price_is_enough_and_one_coin_less_shows_the_popup(int balance, bool bought)
    {
        using var h = new GameHarness();
        UserProfile.SetDirectCoins(balance);
        Open(h);
        TapTile(h, "Dress", 3);
        Buy(h);
        var popup = h.Find(Store + "/Popup_NotEnoughCoins");
        Assert.Equal(!bought, popup.activeSelf);
        Assert.Equal(bought ? 0 : balance, UserProfile.CoinBalance);
        Assert.Equal(bought ? 3 : 1, UserProfile.Instance!.DressID);
        Assert.Equal(bought ? "1,3" : "1", UserProfile.Instance.GetOwenedDressIDs());
        if (bought) return;
        // After a refusal the tile stays selected, and the popup closes with its own button.
        Assert.True(Framed(h, "Dress", 3));
        Ui.TapPath(h, Store + "/Popup_NotEnoughCoins/Image_Box/Button_Ok");
        Assert.False(popup.activeSelf);
    }

    /// <summary>
    /// The animator index is 0 for standing still and otherwise the number of the dance. Opening
    /// the dance tab starts the dance in use, a dance tile starts its own, and a dress tile sets
    /// the index back to 0.
    /// </summary>
    [Fact]
    public void Dances_play_on_the_preview_from_the_dance_tab_and_other_tiles_stand_it_still()
    {
        using var h = new GameHarness();
        Open(h);
        var animator = PreviewModel(h, 1).GetComponent<Animator>()!;
        Assert.Equal(0, animator.GetInteger(StoreScreen.AnimatorIndex));
        Ui.TapPath(h, Window + "/Button_AnimationTab");
        Assert.Equal(1, animator.GetInteger(StoreScreen.AnimatorIndex));
        TapTile(h, "Animation", 3);                  // not owned: performed, priced, not used
        // The index changes with the tap, but the animator needs some frames before its current
        // state follows.
        h.Run(0.3);
        Assert.Equal(3, animator.GetInteger(StoreScreen.AnimatorIndex));
        Assert.Equal("Spin", animator.currentState);
        Assert.Equal(1, UserProfile.Instance!.AnimationID);
        Assert.Equal("160", h.Find(Window + "/Button_BuyItem/Text").GetComponent<Text>()!.text);
        Buy(h);
        Assert.Equal(3, UserProfile.Instance.AnimationID);
        Assert.Equal("Item in Use", Status(h, "Animation", 3));

        Ui.TapPath(h, Window + "/Button_DressTab");
        Assert.Equal(3, animator.GetInteger(StoreScreen.AnimatorIndex)); // a tab change does not stop it
        TapTile(h, "Dress", 2);
        Assert.Equal(0, animator.GetInteger(StoreScreen.AnimatorIndex));
    }

    [Fact]
    public void A_bought_character_shows_on_the_preview_and_the_player_wears_its_dress_and_the_coin_plus_button_is_silent()
    {
        using var h = new GameHarness();
        Open(h);
        int presses = Sounds.Count(h, "ButtonPress");
        Ui.TapPath(h, Window + "/Button_CoinPlus");
        // The plus button adds 1000 coins to the opening 200, which makes the character for 300
        // affordable.
        Assert.Equal(1200, UserProfile.CoinBalance);
        Assert.Equal(presses, Sounds.Count(h, "ButtonPress"));

        Ui.TapPath(h, Window + "/Button_CharacterTab");
        TapTile(h, "Character", 2);
        Assert.True(PreviewModel(h, 2).activeSelf);
        Assert.False(PreviewModel(h, 1).activeSelf);
        // The preview has already switched models, but the profile keeps character 1 until the
        // purchase.
        Assert.Equal(1, UserProfile.Instance!.CharacterID);
        Buy(h);
        Assert.Equal(900, UserProfile.CoinBalance);
        Assert.Equal(2, UserProfile.Instance.CharacterID);
        Assert.Equal("Char2_Dress1", DressOf(PreviewModel(h, 2)));
        Assert.Equal("Char2_Dress1", DressOf(h.Find("GamePlay/MyPlayer")));

        // The dress tiles now show the new character's dresses.
        Ui.TapPath(h, Window + "/Button_DressTab");
        // The first number in the sprite name follows the character and the second the tile.
        Assert.Equal("dress_2_4", h.Find(TilePath("Dress", 4) + "/Image_Art").GetComponent<Image>()!.sprite!.name);
    }

    /// <summary>
    /// Powers differ from the other goods: they are locked until a preference is set, they are
    /// counted, and buying one neither uses it up as an offer nor hides the buy button.
    /// </summary>
    [Fact]
    public void Power_tiles_stay_locked_until_unlocked_and_an_unlocked_power_can_be_bought_again_and_again()
    {
        using var h = new GameHarness();
        Open(h);
        Ui.TapPath(h, Window + "/Button_PowerTab");
        string[] names = { "Bomb", "Shrink", "Slow Motion", "Skip Level" };
        for (int i = 1; i <= 4; i++)
        {
            var tile = h.Find(TilePath("Power", i));
            Assert.Equal("Locked", Status(h, "Power", i));
            Assert.True(tile.transform.Find("Image_Locked")!.gameObject.activeSelf);
            Assert.False(tile.GetComponent<Button>()!.interactable);
            Assert.Equal(names[i - 1], tile.transform.Find("Text_PowerDesc")!.GetComponent<Text>()!.text);
        }
        Assert.True(Framed(h, "Power", 1));
        Assert.False(BuyButton(h).activeSelf);
        Assert.Equal("1", h.Find(TilePath("Power", 1) + "/PowerCounter/Text").GetComponent<Text>()!.text);
        Assert.Equal("0", h.Find(TilePath("Power", 3) + "/PowerCounter/Text").GetComponent<Text>()!.text);

        // Setting the preference does not repaint the tiles by itself here, so the test leaves the
        // power tab and returns to it before tapping.
        PlayerPrefs.SetInt(PrefsKeys.PowerUnlocked(2), 1);
        Ui.TapPath(h, Window + "/Button_DressTab");
        Ui.TapPath(h, Window + "/Button_PowerTab");
        TapTile(h, "Power", 2);
        Assert.Equal("$150", Status(h, "Power", 2));
        // The opening 200 coins would pay for only one purchase at 150, and the test makes two.
        Ui.TapPath(h, Window + "/Button_CoinPlus");
        Buy(h);
        Buy(h);
        // The count rises by one per purchase, from 1 to 3.
        Assert.Equal(3, UserProfile.Instance!.GetPowerCount(2));
        Assert.Equal(1200 - 2 * 150, UserProfile.CoinBalance);
        Assert.True(BuyButton(h).activeSelf);
        Assert.Equal("3", h.Find(TilePath("Power", 2) + "/PowerCounter/Text").GetComponent<Text>()!.text);
        // Power 3 was not bought, yet its counter went from "0" to "+", because a purchase
        // announces a change to the other power counters as well.
        Assert.Equal("+", h.Find(TilePath("Power", 3) + "/PowerCounter/Text").GetComponent<Text>()!.text);
        // "owned" stands beside a count, never beside "+".
        Assert.True(h.Find(TilePath("Power", 2) + "/PowerCounter/Text_Owned").activeSelf);
        Assert.False(h.Find(TilePath("Power", 3) + "/PowerCounter/Text_Owned").activeSelf);
    }

    [Fact]
    public void A_tap_on_a_locked_power_tile_is_answered_with_the_cue_a_shake_and_a_note_and_sells_nothing()
    {
        using var h = new GameHarness();
        var store = Open(h);
        Ui.TapPath(h, Window + "/Button_PowerTab");
        var tile = h.Find(TilePath("Power", 2));
        // Taken before the tap, so that the end of the shake can be compared with the exact place
        // where the tile began.
        var rest = ((RectTransform)tile.transform).anchoredPosition;
        var shake = tile.GetComponent<Shake>()!;
        // Read after the tab change, whose own button press would otherwise be counted with the
        // tap.
        int presses = Sounds.Count(h, "ButtonPress"), balance = UserProfile.CoinBalance, owned = UserProfile.Instance!.GetPowerCount(2);

        TapTile(h, "Power", 2);
        Assert.Equal(presses + 1, Sounds.Count(h, "ButtonPress"));
        Assert.True(shake.IsShaking);
        Assert.Equal(store.LockedPowerNote, ShareController.Instance!.obj_Note!.Showing);
        // The frame stays on the first tile: a locked tile is not selected, so there is nothing to
        // buy either.
        Assert.True(Framed(h, "Power", 1));
        Assert.False(Framed(h, "Power", 2));
        Assert.False(BuyButton(h).activeSelf);

        // One second is enough for the shake to end, after which the tile must be back at rest and
        // still locked.
        h.Run(1.0);
        Assert.False(shake.IsShaking);
        Assert.Equal(rest, ((RectTransform)tile.transform).anchoredPosition);
        Assert.Equal("Locked", Status(h, "Power", 2));
        Assert.False(tile.GetComponent<Button>()!.interactable);
        Assert.False(BuyButton(h).activeSelf);
        Assert.Equal((balance, owned), (UserProfile.CoinBalance, UserProfile.Instance!.GetPowerCount(2)));
    }

    [Fact]
    public void The_player_dances_the_chosen_dance_while_a_won_level_is_celebrated_and_stands_idle_before()
    {
        using var h = new GameHarness();
        Open(h);
        Ui.TapPath(h, Window + "/Button_AnimationTab");
        TapTile(h, "Animation", 2);
        Buy(h);
        Ui.TapPath(h, Window + "/Button_Close");
        // Fetched after the purchase, and it is the animator of the player in the level, not that
        // of the preview model.
        var dancer = h.Find("GamePlay/MyPlayer").GetComponent<Animator>()!;
        h.PressStart();
        Assert.Equal("Idle", dancer.currentState);
        ScreenContainer.Instance!.ShowLevelCompleteScreen();
        h.Run(0.3);
        Assert.Equal("Jump", dancer.currentState);
        // Only the player celebrates with the chosen dance; the bot beside it keeps standing.
        Assert.Equal("Idle", h.Find("GamePlay/Bot_1").GetComponent<Animator>()!.currentState);
    }

    /// <summary>
    /// The owned list is text, and "10,11" contains the character 1 without containing the entry 1.
    /// A plain substring search would take dance 1 as owned, show "Use" in place of its price and
    /// put it on at a tap.
    /// </summary>
    [Fact]
    public void An_item_is_owned_only_by_a_whole_entry_of_the_owned_list()
    {
        using var h = new GameHarness();
        var profile = UserProfile.Instance!;
        var dances = (System.Xml.XmlElement)profile.xdoc_userData!.DocumentElement!.SelectSingleNode("DanceAnimationID")!;
        dances.SetAttribute("OwenedAnimations", "10,11");
        dances.SetAttribute("value", "11");
        // The property is set along with the saved attribute, so that document and profile agree
        // before the store opens.
        profile.AnimationID = 11;
        Open(h);
        Ui.TapPath(h, Window + "/Button_AnimationTab");
        Assert.Equal("$50", Status(h, "Animation", 1));
        TapTile(h, "Animation", 1);
        Assert.Equal(11, profile.AnimationID);      // not owned: tried, not used
        Assert.True(BuyButton(h).activeSelf);
    }

    [Fact]
    public void An_unknown_tab_hides_every_page_and_the_buy_button()
    {
        using var h = new GameHarness();
        var store = Open(h);
        // Selecting an unowned dress first makes the buy button visible, so the last assertion
        // shows that the unknown tab hides it.
        TapTile(h, "Dress", 2);
        store.OnTabChangeButtonPressed(5);
        foreach (var tab in new[] { "Dress", "Animation", "Character", "Power" })
        {
            Assert.False(h.Find($"{Window}/Page_{tab}").activeSelf);
            Assert.Equal("tab_off", h.Find($"{Window}/Button_{tab}Tab").GetComponent<Image>()!.sprite!.name);
        }
        Assert.False(BuyButton(h).activeSelf);
    }

    /// <summary>
    /// Each case removes the sixth entry from one list while the scene keeps six tiles, so the
    /// sixth has nothing to match. The textures belong to the first character, and their problem is
    /// reported under the field of the preview models.
    /// </summary>
    [Theory]
    [InlineData("DressPriceList", "tile 6 'Tile_Dress6' has no price")]
    [InlineData("AnimationPriceList", "tile 6 'Tile_Dance6' has no price")]
    [InlineData("CharacterParent", "preview character 1 'Character1' has 5 dress textures for 6 dress tiles")]
    public void Store_data_that_does_not_fit_is_a_content_problem_naming_the_list_and_the_tile(string field, string problem)
    {
        using var h = new GameHarness();
        var store = Screen(h);
        // The unchanged content has to be free of problems, or the single one found below could
        // not be put down to the removed entry.
        Assert.Empty(store.CheckContent());
        switch (field)
        {
            case "DressPriceList": store.DressPriceList.RemoveAt(5); break;
            case "AnimationPriceList": store.AnimationPriceList.RemoveAt(5); break;
            default: UserProfile.Instance!.CharacterTexturesList[0].TextureList.RemoveAt(5); break;
        }
        var found = Assert.Single(store.CheckContent());
        Assert.Equal(field, found.Field);
        Assert.Contains(problem, found.Problem);
    }

    [Fact]
    public void A_tile_without_a_price_is_never_sold()
    {
        using var h = new GameHarness();
        var store = Screen(h);
        // Removed before the store opens, because the tiles take their status from the price list
        // when they are shown.
        store.DressPriceList.RemoveAt(5);
        Open(h);
        Assert.Equal("Locked", Status(h, "Dress", 6));
        TapTile(h, "Dress", 6);
        // The tile can still be tapped and framed, unlike a locked power; what keeps it from being
        // sold is that no buy button appears.
        Assert.True(Framed(h, "Dress", 6));
        Assert.False(BuyButton(h).activeSelf);
    }
}
