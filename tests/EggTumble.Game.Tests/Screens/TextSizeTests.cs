/*
 * Checks that raising the text size option enlarges the labels the UI draws, that the title grows
 * only as far as it still fits on one line, and that going back to 100 restores its first size.
 */
using EggTumble.Engine;

namespace EggTumble.Game.Tests.Screens;

public class TextSizeTests
{
    [Fact]
    public void ALargerTextSizeGrowsLabelsButKeepsAOneLineTitleOnOneLine()
    {
        using var h = new GameHarness();
        h.Run(0.2);
        var ui = h.World.System<UiSystem>();
        // Both local functions rebuild the draw list on each call, so a size read after the option
        // changes shows the new setting.
        UiDrawCommand Title() => ui.BuildDrawList(540, 960).First(c => c.Kind == UiDrawKind.Text && c.Text == "EGG TUMBLE");
        UiDrawCommand Caption() => ui.BuildDrawList(540, 960).First(c => c.Kind == UiDrawKind.Text && c.Text == "YOUR NAME");
        float title = Title().FontSize, caption = Caption().FontSize;

        PlayerOptions.TextSize = 150;
        Assert.Equal(1.5f, ui.TextScale, 3);
        var big = Title();
        Assert.InRange(big.FontSize, title, title * 1.5f);
        Assert.Single(FontShaper.For(big.Font!).Layout(big.Text!, big.FontSize, big.Rect.width).Lines);
        Assert.True(Caption().FontSize > caption * 1.2f); // a short label in a wide box grows (nearly) in full
        PlayerOptions.TextSize = 100;
        Assert.Equal(title, Title().FontSize, 3);
    }
}
