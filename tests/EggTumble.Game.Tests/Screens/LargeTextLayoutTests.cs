/*
 * Switches on the panels that hold a label and its neighbour, sets the largest text size and
 * compares where the two are drawn across a 540 by 960 window. Extent works from the draw list, so
 * it measures the text as drawn rather than the box it was given.
 */
using EggTumble.Engine;

namespace EggTumble.Game.Tests.Screens;

/// <summary>At the largest text size a label beside an icon or another label keeps clear of it.</summary>
public class LargeTextLayoutTests
{
    [Theory]
    [InlineData("ScreenContainer/Panel_Settings/Image_Window/Button_Feedback/Label", "ScreenContainer/Panel_Settings/Image_Window/Button_Feedback/Icon")]
    [InlineData("ScreenContainer/Panel_Settings/Image_Window/Button_Share/Label", "ScreenContainer/Panel_Settings/Image_Window/Button_Share/Icon")]
    [InlineData("ScreenContainer/Panel_GamePlay/Text_LevelCaption", "ScreenContainer/Panel_GamePlay/Text_LevelNumber")]
    public void A_label_at_the_largest_text_size_keeps_clear_of_its_neighbour(string label, string neighbour)
    {
        using var game = new GameHarness();
        game.Run(0.2);
        PlayerOptions.TextSize = PlayerOptions.TextSizes.Max();
        // The first two path segments name the panel:
        // "ScreenContainer/Panel_Settings/Image_Window/..." gives
        // "ScreenContainer/Panel_Settings".
        foreach (var panel in new[] { label, neighbour }.Select(p => game.Find(string.Join('/', p.Split('/').Take(2)))))
            panel.SetActive(true);
        game.Host.RunFrame();
        var list = game.World.System<UiSystem>().BuildDrawList(540, 960);
        var (x0, x1) = Extent(game, list, label);
        var other = game.Find(neighbour);
        // A neighbour with text is measured by its drawn text, an icon by its rectangle.
        var (n0, n1) = other.GetComponent<Text>() is not null ? Extent(game, list, neighbour)
            : (((RectTransform)other.transform).GetScreenRect(540, 960).xMin, ((RectTransform)other.transform).GetScreenRect(540, 960).xMax);
        Assert.True(x1 <= n0 || x0 >= n1, $"{label} spans {x0:0}..{x1:0}, {neighbour} {n0:0}..{n1:0}");
        // The label's parent: a button in the settings cases, the whole game-play panel for the
        // level caption.
        var button = ((RectTransform)game.Find(label).transform.parent!).GetScreenRect(540, 960);
        Assert.True(x0 >= button.xMin && x1 <= button.xMax, $"{label} spans {x0:0}..{x1:0}, outside {button}");
        PlayerOptions.TextSize = 100;
    }

    /// <summary>Where a label's text is drawn across (window pixels), measured with the size it is drawn at.</summary>
    private static (float, float) Extent(GameHarness game, IReadOnlyList<UiDrawCommand> list, string path)
    {
        var text = game.Find(path).GetComponent<Text>()!;
        var box = ((RectTransform)text.transform).GetScreenRect(540, 960);
        var cmd = list.Last(c => c.Kind == UiDrawKind.Text && c.Text == text.text && c.Rect.Overlaps(box));
        float width = FontShaper.For(cmd.Font!).Layout(cmd.Text!, cmd.FontSize).Width;
        // The alignment modulo 3 gives the column: 0 left, 1 centre, otherwise right. In a box
        // from 100 to 300, text 80 wide starts at 100, 160 or 220.
        float left = ((int)cmd.Alignment % 3) switch { 0 => cmd.Rect.xMin, 1 => cmd.Rect.center.X - width / 2, _ => cmd.Rect.xMax - width };
        return (left, left + width);
    }
}
