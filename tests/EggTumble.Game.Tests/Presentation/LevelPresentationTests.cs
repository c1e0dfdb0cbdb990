/*
 * Tests GamePlay against a UserProfile booted from a stored file, with a Dressing.Stage in place
 * of the game scene. The constructor writes templates and builds the stage first; Boot then loads
 * the profile, whose announcements make GamePlay copy the level and dress the player. Boot leaves
 * the bots' dresses alone; ChangeBotDress draws them. Objects destroyed by a change go only at the
 * end of a frame, so tests call Frame before they count on a single copy.
 */
using System.Numerics;
using EggTumble.Engine;
using EggTumble.Game.Tests.Profile;

namespace EggTumble.Game.Tests.Presentation;

/// <summary>Level copies from templates, the player's and the bots' dresses, praise and emoji flyers.</summary>
public sealed class LevelPresentationTests : IDisposable
{
    private readonly ProfileFixture fx = new();
    private readonly Dressing.Stage stage;

    public LevelPresentationTests()
    {
        // Levels 7 and 12 are the ones tested, and 8 and 13 the ones that follow them. There is
        // none for 9, which the missing template case relies on.
        foreach (int n in new[] { 7, 8, 12, 13 })
            fx.WriteContent($"LevelPrefab/Level_{n}.json",
                $$"""{ "objects": [ { "name": "Scenery_{{n}}", "position": [1, 2, 3], "rotation": [0, 90, 0], "children": [ { "name": "Rock" } ] } ] }""");
        stage = new Dressing.Stage(fx.World);
    }

    public void Dispose()
    {
        stage.Dispose();
        fx.Dispose();
    }

    /// <summary>
    /// Stores a profile with the given level, dress and character, then boots from it. With no
    /// dressCounts there are four characters of six dresses; a single count of 0 is still a count
    /// and gives one character without dresses.
    /// </summary>
    private UserProfile Boot(int level = 7, int dress = 1, int character = 1, params int[] dressCounts)
    {
        fx.StoreEncrypted(fx.UserFile, $"<U><UserLevel value=\"{level}\" /><PlayerDressID value=\"{dress}\" OwenedDresses=\"1\" /><PlayerCharacterID value=\"{character}\" /></U>");
        return fx.Boot(p =>
        {
            p.TotalLevels = 20;
            p.CharacterTexturesList = Dressing.Sets(dressCounts.Length > 0 ? dressCounts : new[] { 6, 6, 6, 6 });
        });
    }

    /// <summary>
    /// Ends the frame as well, because that is when destroyed objects really leave the scene.
    /// </summary>
    private void Frame()
    {
        fx.World.Frame(0.02f);
        fx.World.EndFrame();
    }

    [Theory]
    [InlineData(7)]
    [InlineData(12)]
    public void Each_user_level_announcement_replaces_the_level_copy_with_that_numbers_template(int level)
    {
        var p = Boot(level);
        Assert.Equal(new[] { "Stray", $"Scenery_{level}" }, stage.LevelCopies);  // destruction waits for the frame's end
        Frame();
        var copy = stage.LevelParent.transform.GetChild(0);
        Assert.Equal(new[] { $"Scenery_{level}" }, stage.LevelCopies);
        Assert.Same(copy.gameObject, stage.GamePlay.currentLevelObject);
        Assert.True(copy.gameObject.activeInHierarchy);
        Assert.Equal(new Vector3(1, 2, 3), copy.localPosition);
        Assert.Equal(90f, copy.localEulerAngles.Y, 3);

        p.UpdateCurrentLevel();
        Frame();
        Assert.Equal(new[] { $"Scenery_{level + 1}" }, stage.LevelCopies);

        stage.GamePlay.enabled = false;  // a disabled presentation misses announcements
        // Goes back to a level whose template exists, so the unchanged copy shows a missed
        // announcement and not a missing template.
        p.DecreaseCurrentLevel();
        Frame();
        Assert.Equal(new[] { $"Scenery_{level + 1}" }, stage.LevelCopies);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 4)]
    [InlineData(4, 6)]
    public void The_player_wears_the_chosen_dress_on_Stick_Man_and_the_bots_keep_theirs(int character, int dress)
    {
        var p = Boot(dress: dress, character: character);
        Assert.Equal($"c{character}d{dress}", Dressing.DressOf(stage.Player));
        Assert.Equal(("authored", "authored"), (Dressing.DressOf(stage.Bot1), Dressing.DressOf(stage.Bot2)));

        p.UpdateDressID(2);
        Assert.Equal($"c{character}d2", Dressing.DressOf(stage.Player));
    }

    [Fact]
    public void Without_a_player_figure_the_catcher_texture_changes_nothing()
    {
        stage.GamePlay.MyPlayer = null;
        using var log = Log.Capture();
        var p = Boot(dress: 3, character: 2);
        p.UpdateDressID(4);
        stage.GamePlay.SetTextureToCatcherFromStore(true);
        Assert.Equal(new[] { "authored", "authored", "authored" }, new[] { stage.Player, stage.Bot1, stage.Bot2 }.Select(Dressing.DressOf));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Allowed are the character's dresses less the player's: 4 dresses with number 2 worn leave 1,
    /// 3 and 4. In the last case dress 9 is not among the 2, so both stay free.
    /// </summary>
    [Theory]
    [InlineData(4, 2, "1,3,4")]
    [InlineData(3, 1, "2,3")]
    [InlineData(6, 6, "1,2,3,4,5")]
    [InlineData(2, 9, "1,2")]
    public void The_bots_draw_two_different_dresses_of_the_players_character_other_than_the_players(int dresses, int playerDress, string allowed)
    {
        Boot(dress: playerDress, character: 2, dressCounts: new[] { 6, dresses });
        var expected = allowed.Split(',').Select(d => $"c2d{d}").ToHashSet();
        var seen = new HashSet<string>();
        // Many seeds are needed because the last assertion wants each allowed dress seen at least
        // once, so one that is never drawn fails too.
        for (int seed = 1; seed <= 40; seed++)
        {
            Rng.InitState(seed);
            stage.GamePlay.ChangeBotDress();
            string b1 = Dressing.DressOf(stage.Bot1)!, b2 = Dressing.DressOf(stage.Bot2)!;
            Assert.NotEqual(b1, b2);
            Assert.Contains(b1, expected);
            Assert.Contains(b2, expected);
            seen.UnionWith(new[] { b1, b2 });
        }
        Assert.Equal(expected, seen);
    }

    [Theory]
    [InlineData(9, 1, 1, "level template 'LevelPrefab/Level_9' not found; the current level copy stays")]
    [InlineData(7, 1, 5, "dress: character 5 is outside the 4 authored texture sets")]
    [InlineData(7, 7, 1, "dress: dress 7 is outside the 6 dresses of character 1")]
    [InlineData(7, 0, 1, "dress: dress 0 is outside the 6 dresses of character 1")]
    public void A_missing_template_or_an_id_outside_the_texture_lists_is_logged_and_changes_nothing(int level, int dress, int character, string error)
    {
        // Capture starts before Boot, since the errors are logged while the profile's first
        // announcements are handled.
        using var log = Log.Capture();
        Boot(level, dress, character);
        Frame();
        Assert.Contains(error, log.Errors);
        Assert.Equal(level == 9 ? "Stray" : $"Scenery_{level}", Assert.Single(stage.LevelCopies));
        // Level 9 comes with a valid dress, so only the other cases must keep the authored one.
        if (level != 9) Assert.Equal("authored", Dressing.DressOf(stage.Player));
    }

    /// <summary>
    /// The bots need two dresses besides the player's. Two dresses with one worn leave one; a
    /// single dress leaves one at most, even when the player's number is 5.
    /// </summary>
    [Theory(Timeout = 10_000)]
    [InlineData(2, 1)]
    [InlineData(1, 1)]
    [InlineData(1, 5)]
    [InlineData(0, 1)]
    public async Task Too_few_dresses_for_two_bots_is_logged_and_leaves_the_bots_as_they_are(int dresses, int playerDress)
    {
        await Task.Yield();  // the timeout can only end a test that has left the calling thread
        // After the yield the test may go on on another thread, so the world is made current again
        // before it is used.
        World.Current = fx.World;
        Boot(dress: playerDress, dressCounts: new[] { dresses });
        using var log = Log.Capture();
        stage.GamePlay.ChangeBotDress();
        Assert.Contains($"bot dresses: character 1 has {dresses} dresses, too few for two bots apart from the player's dress {playerDress}", log.Errors);
        Assert.Equal(("authored", "authored"), (Dressing.DressOf(stage.Bot1), Dressing.DressOf(stage.Bot2)));
    }

    /// <summary>
    /// The kind is matched by exact case: "happy" and an empty string pick no sprite and keep
    /// "before", yet the flyer is still shown.
    /// </summary>
    [Theory]
    [InlineData("Sad", "sad")]
    [InlineData("Happy", "happy")]
    [InlineData("happy", "before")]
    [InlineData("", "before")]
    public void The_emoji_takes_a_sprite_of_its_kind_and_always_shows(string emojiType, string sprite)
    {
        var (emoji, image) = AddEmoji();
        stage.GamePlay.EnableFlyingEmoji(emojiType);
        Assert.Equal(sprite, image.sprite!.name);
        Assert.True(emoji.activeSelf);
    }

    [Fact]
    public void The_praise_flyer_shows_one_of_the_praise_texts()
    {
        Boot();
        var go = new GameObject("FlyerText", fx.World, new RectTransform());
        go.SetActive(false);
        var label = go.AddComponent<Text>();
        go.AddComponent<TextFlyerEffect>().myTextComponent = label;
        fx.World.AddToScene(go);
        stage.GamePlay.FlyerTextObject = go;
        stage.GamePlay.ListOfPositiveText = new() { "Great!", "Superb!", "Egg-cellent!" };

        var shown = new HashSet<string>();
        for (int i = 0; i < 30; i++)
        {
            go.SetActive(false);
            // The argument must not reach the label: it is not among the praise texts, so showing
            // it even once would break the set comparison below.
            stage.GamePlay.EnableFlyerText("not shown");
            Assert.True(go.activeSelf);
            shown.Add(label.text);
        }
        Assert.Equal(stage.GamePlay.ListOfPositiveText.ToHashSet(), shown);
    }

    /// <summary>
    /// The flyer starts hidden and with a sprite from neither list, so a test can see both that it
    /// is shown and whether its sprite changed. One sprite per list makes the pick predictable.
    /// </summary>
    private (GameObject, Image) AddEmoji()
    {
        var go = new GameObject("FlyerEmoji", fx.World, new RectTransform());
        go.SetActive(false);
        var image = go.AddComponent<Image>();
        image.sprite = new Sprite("before", Dressing.Texture("b"));
        fx.World.AddToScene(go);
        stage.GamePlay.FlyerEmojiObject = go;
        stage.GamePlay.Image_Flyer = image;
        stage.GamePlay.ListOfHappyImages = new() { new Sprite("happy", Dressing.Texture("h")) };
        stage.GamePlay.ListOfSadImages = new() { new Sprite("sad", Dressing.Texture("s")) };
        return (go, image);
    }
}
