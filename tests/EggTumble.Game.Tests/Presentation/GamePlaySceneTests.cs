/*
 * Runs the game in a GameHarness and checks the level presentation from outside: the scenery copy
 * under LevelParent, the dresses on the figures, the flyers beside a result panel and the return
 * to the start panel. Actions are followed by a short run, so that their effects are in place
 * before they are read. Results come from objects found by path, or through the Instance of
 * GamePlay and ScreenContainer.
 */
using EggTumble.Engine;

namespace EggTumble.Game.Tests.Presentation;

/// <summary>The level presentation as the game scene authors it, run headless.</summary>
public sealed class GamePlaySceneTests
{
    private static string Dress(GameHarness game, string figure) =>
        game.Find($"GamePlay/{figure}/Stick_Man").GetComponent<SkinnedMeshRenderer>()!.sharedMaterial!.mainTexture!.name;

    /// <summary>
    /// The seed varies the random choice of dresses, so that the rule is checked on more than one
    /// draw.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void At_start_up_the_scenery_loads_and_the_bots_wear_other_dresses_than_the_player(int seed)
    {
        using var game = new GameHarness(seed);
        game.Run(0.1);
        var level = game.Find("GamePlay/LevelParent").transform;
        Assert.Equal((1, "Level_1"), (level.childCount, level.GetChild(0).gameObject.name));
        var dresses = new[] { "MyPlayer", "Bot_1", "Bot_2" }.Select(f => Dress(game, f)).ToArray();
        Assert.Equal("Char1_Dress1", dresses[0]);
        // Three distinct names mean that neither bot matches the player or the other bot.
        Assert.Equal(3, dresses.Distinct().Count());
        Assert.All(dresses, d => Assert.StartsWith("Char1_", d));
    }

    [Theory]
    [InlineData("Panel_LevelComplete", true, "emoji_happy")]
    [InlineData("Panel_LevelFailed", false, "emoji_sad")]
    public void A_result_panel_brings_its_flyers(string panel, bool praise, string sprite)
    {
        using var game = new GameHarness();
        game.Run(0.1);
        var text = game.Find("GamePlay/FlyerCanvas/FlyerTextPlace/FlyerText");
        var emoji = game.Find("GamePlay/FlyerCanvas/FlyerEmojiPlace/FlyerEmoji");
        Assert.False(text.activeSelf || emoji.activeSelf);

        // Showing the panel is all the test does; the flyers must follow from that by themselves.
        game.Panel(panel).SetActive(true);
        game.Run(0.05);
        Assert.Equal(praise, text.activeSelf);
        if (praise) Assert.Contains(text.GetComponent<Text>()!.text, GamePlay.Instance!.ListOfPositiveText);
        Assert.True(emoji.activeSelf);
        Assert.Equal(sprite, emoji.GetComponent<Image>()!.sprite!.name);
    }

    [Theory]
    [InlineData("Panel_LevelComplete")]
    [InlineData("Panel_LevelFailed")]
    public void The_next_operation_returns_to_the_start_panel_and_replaces_the_level_copy_without_a_reload(string result)
    {
        using var game = new GameHarness();
        if (result == "Panel_LevelComplete")
        {
            // Won as the level manager wins it: recorded at the goal, the panel two seconds later.
            game.PressStart();
            GameManagerCustom.Instance!.LevelCompleteProcess();
            game.Run(2.1);
        }
        else game.ShowResult(won: false);
        var screens = ScreenContainer.Instance!;
        // Opened on purpose, so that its being closed below is the work of the next operation.
        game.Panel("Panel_GamePlay").SetActive(true);
        game.Run(0.1);
        var level = game.Find("GamePlay/LevelParent").transform;
        var before = level.GetChild(0).gameObject;

        GamePlay.Instance!.OnNextbuttonPressed();
        game.Run(0.05);

        // A scene reload would have built a new ScreenContainer; the same instance shows there was
        // none.
        Assert.Same(screens, ScreenContainer.Instance);
        Assert.True(game.Panel("Panel_Start").activeSelf);
        foreach (var p in new[] { "Panel_LevelComplete", "Panel_LevelFailed", "Panel_GamePlay" })
            Assert.False(game.Panel(p).activeSelf, p);
        Assert.Equal(1, level.childCount);
        // After a failure both copies are named Level_1, so only their identity shows that the
        // copy was replaced.
        Assert.NotSame(before, level.GetChild(0).gameObject);
        Assert.Same(level.GetChild(0).gameObject, GamePlay.Instance.currentLevelObject);
        // A win has counted on the player's level, so its next scenery is up.
        Assert.Equal(result == "Panel_LevelComplete" ? "Level_2" : "Level_1", level.GetChild(0).gameObject.name);
    }
}
