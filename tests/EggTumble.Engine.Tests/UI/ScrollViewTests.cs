using System.Numerics;

namespace EggTumble.Engine.Tests.UI;

/// <summary>A scroll view over five tiles: a 400 × 400 viewport at the canvas centre, a 1000-unit list inside.</summary>
public sealed class ScrollViewTests : IDisposable
{
    private readonly UiFixture f = new();
    private readonly ScrollRect view;
    private readonly RectTransform content;
    private readonly List<int> clicks = new();

    public ScrollViewTests()
    {
        var viewport = f.MakeImage("Viewport", new Vector2(400, 400), Vector2.Zero);
        viewport.AddComponent<RectMask2D>();
        view = viewport.AddComponent<ScrollRect>();
        var list = f.MakeUi("Content", viewport, new Vector2(400, 1000));
        content = (RectTransform)list.transform;
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = new Vector2(0, 200);
        view.content = content;
        for (int i = 0; i < 5; i++)
        {
            int id = i + 1;
            var tile = f.MakeButton("Tile" + id, new Vector2(380, 180), new Vector2(0, 450 - 200 * i), list);
            tile.GetComponent<Button>()!.onClick.AddListener(() => clicks.Add(id));
        }
    }

    public void Dispose() => f.Dispose();

    private static readonly Vector2 Centre = new(540, 960);

    private void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        f.Input.PointerDown(f.Screen(from.X, from.Y));
        f.World.Step(1f / 60f);
        for (int k = 1; k <= steps; k++)
        {
            f.Input.PointerMove(f.Screen(Vector2.Lerp(from, to, k / (float)steps).X, Vector2.Lerp(from, to, k / (float)steps).Y));
            f.World.Step(1f / 60f);
        }
        f.Release(f.Screen(to.X, to.Y));
    }

    [Fact]
    public void A_tap_on_a_tile_clicks_it_and_a_drag_moves_the_list_without_clicking()
    {
        f.Click(f.Screen(540, 1060));
        Assert.Equal(new[] { 1 }, clicks);

        view.inertia = false; // the list follows the finger exactly, and stops where it is let go
        Drag(Centre + new Vector2(0, 100), Centre + new Vector2(0, 400));
        Assert.Equal(new[] { 1 }, clicks);
        Assert.Equal(500, content.anchoredPosition.Y, 0);
        Assert.False(view.IsDragging);
    }

    [Fact]
    public void The_list_stops_at_both_ends_and_a_glide_after_letting_go_comes_to_rest_inside_them()
    {
        Drag(Centre, Centre + new Vector2(0, 3000), steps: 3);
        for (int i = 0; i < 120; i++) f.World.Step(1f / 60f);
        Assert.Equal(800, content.anchoredPosition.Y, 0);   // the last tile's bottom on the viewport's
        Assert.Equal(Vector2.Zero, view.Velocity);

        Drag(Centre, Centre - new Vector2(0, 3000), steps: 3);
        for (int i = 0; i < 120; i++) f.World.Step(1f / 60f);
        Assert.Equal(200, content.anchoredPosition.Y, 0);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_only()
    {
        f.Input.PointerMove(f.Screen(540, 960));
        f.Input.PointerScroll(-2f);          // towards the player: further down the list
        f.World.Step(1f / 60f);
        Assert.Equal(200 + 2 * view.scrollSensitivity, content.anchoredPosition.Y, 0);

        f.Input.PointerMove(f.Screen(100, 100));
        f.Input.PointerScroll(-1f);
        f.World.Step(1f / 60f);
        Assert.Equal(200 + 2 * view.scrollSensitivity, content.anchoredPosition.Y, 0);
    }

    [Fact]
    public void A_tile_given_the_keyboard_focus_is_scrolled_wholly_into_view()
    {
        content.anchoredPosition = new Vector2(0, 260);     // tile 3's centre just inside, its lower part below
        var tile3 = f.World.FindByPath("Canvas/Viewport/Content/Tile3")!.GetComponent<Button>()!;
        f.World.System<UiNavigation>().Focus(tile3);
        f.World.Step(1f / 60f);
        Assert.Equal(340, content.anchoredPosition.Y, 0);   // its bottom on the viewport's
        f.World.Step(1f / 60f);
        Assert.Equal(340, content.anchoredPosition.Y, 0);
    }

    [Fact]
    public void What_lies_outside_the_viewport_is_neither_drawn_nor_hit()
    {
        var list = f.Ui.BuildDrawList(540, 960);
        var viewportPixels = new Rect(170, 380, 200, 200);   // 400 canvas units at half scale
        // The viewport, then tiles 1 to 3 (1 and 3 cut by its edges); tiles 4 and 5 lie wholly below it.
        Assert.Equal(4, list.Count);
        Assert.False(list[0].Clipped);
        Assert.All(list.Skip(1), c => Assert.True(c.Clipped && c.Clip == viewportPixels, $"{c.Rect} clip {c.Clip}"));

        f.Click(f.Screen(540, 1180));                 // tile 1's top, above the viewport
        f.Click(f.Screen(540, 700));                  // tile 3's lower part, below it
        f.Click(f.Screen(540, 500));                  // tile 4
        Assert.Empty(clicks);
        f.Click(f.Screen(540, 780));                  // tile 3 inside the viewport
        Assert.Equal(new[] { 3 }, clicks);
    }
}
