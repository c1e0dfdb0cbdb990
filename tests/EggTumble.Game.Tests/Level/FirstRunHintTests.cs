using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Game.Tests.Level;

/// <summary>The first-run hint in the real scene: where its hand points and when it goes.</summary>
public sealed class FirstRunHintTests
{
    private const string Hint = "ScreenContainer/Panel_GamePlay/obj_FTUE";

    /// <summary>Where the hand's fingertip (its pivot) is on the window, in pixels.</summary>
    private static Vector2 Fingertip(GameHarness h)
    {
        var hand = (RectTransform)h.Find(Hint + "/Image_Hand").transform;
        var tip = new Vector2(hand.position.X, hand.position.Y);
        var screen = h.World.System<ScreenSystem>();
        return Canvas.CanvasToScreen(tip, screen.Width, screen.Height);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(800, 800)]
    public void The_hand_points_at_the_block_the_level_names_and_the_words_stay_on_the_canvas(int width, int height)
    {
        using var h = new GameHarness();
        h.World.System<ScreenSystem>().SetSize(width, height);
        h.PressStart();
        var target = GameManagerCustom.Instance!.list_LevelData_Custom[0].obj_HintTarget;
        Assert.Equal("Plank_Wood", target!.name);
        Assert.True(h.Find(Hint).activeInHierarchy);
        Assert.True(h.Find(Hint + "/Image_Hand").activeInHierarchy);

        var plank = Camera.main!.WorldToScreenPoint(target.transform.position);
        Assert.InRange(Vector2.Distance(Fingertip(h), new Vector2(plank.X, plank.Y)), 0, 2);
        // A tap where the hand points reaches the plank: the hint itself takes no taps.
        Assert.Null(h.World.System<UiSystem>().Raycast(Fingertip(h)));

        var corners = new Vector3[4];
        ((RectTransform)h.Find(Hint + "/Text_Hint").transform).GetWorldCorners(corners);
        Assert.All(corners, c =>
        {
            Assert.InRange(c.X, 0, Canvas.ReferenceWidth);
            Assert.InRange(c.Y, 0, Canvas.ReferenceHeight);
        });
    }

    [Fact]
    public void The_hint_goes_once_the_egg_is_released_and_stays_gone_through_the_win()
    {
        using var h = new GameHarness();
        h.PressStart();
        Assert.True(h.Find(Hint).activeSelf);
        h.TapObject("Plank_Wood");
        h.Run(0.1);
        Assert.False(GameManagerCustom.Instance!.LevelEgg!.isKinematic);
        Assert.False(h.Find(Hint).activeSelf);
        Assert.True(h.RunUntil(() => h.Panel("Panel_LevelComplete").activeSelf, 8));
        Assert.False(h.Find(Hint).activeSelf);
    }

    [Fact]
    public void A_level_that_names_no_target_shows_the_words_alone_where_they_are_authored()
    {
        using var h = new GameHarness();
        GameManagerCustom.Instance!.list_LevelData_Custom[0].Built().obj_HintTarget = null;
        var words = (RectTransform)h.Find(Hint + "/Text_Hint").transform;
        var authored = words.anchoredPosition;
        h.PressStart();
        Assert.True(h.Find(Hint).activeSelf);
        Assert.False(h.Find(Hint + "/Image_Hand").activeSelf);
        Assert.Equal(authored, words.anchoredPosition);
    }

    [Theory]
    [InlineData(540, 1200, 0, -300)]     // room below: the words under the hand
    [InlineData(540, 200, 0, 210)]       // near the bottom: above it
    [InlineData(30, 1200, 440, -300)]    // at the left edge: moved in to stay on the canvas
    [InlineData(-400, 1200, 870, -300)]  // beside the canvas column (a wide window)
    public void The_words_go_below_the_hand_unless_that_leaves_the_canvas(float x, float y, float dx, float dy)
    {
        var offset = FirstRunHint.TextOffset(new Vector2(x, y), new Vector2(900, 110), 300);
        Assert.Equal(dx, offset.X, 0.01f);
        Assert.Equal(dy, offset.Y, 0.01f);
    }
}
