namespace EggTumble.Engine.Tests.Rendering;

/// <summary>Text laid out for every name: directions, joined Arabic, missing characters, real widths and wrapping.</summary>
public class TextShapingTests
{
    private static readonly Font Bold = new("Fonts/DejaVuSans-Bold", Path.Combine(ContentFolder.OfRepository, "Fonts", "DejaVuSans-Bold.ttf"));

    private static FontShaper Shaper => FontShaper.For(Bold);

    private static string Visual(TextLine line) => string.Concat(line.Glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint)));

    [Fact]
    public void LatinGreekAndPolishStayInOrderAndHebrewRunsRightToLeftInsideThem()
    {
        var line = Shaper.Layout("Zoë Łódź Ωμέγα שלום", 40).Lines.Single();
        Assert.DoesNotContain(line.Glyphs, g => g.Missing);
        Assert.Equal("Zoë Łódź Ωμέγα םולש", Visual(line));
        Assert.True(line.Glyphs.Zip(line.Glyphs.Skip(1)).All(p => p.Second.X >= p.First.X)); // placed left to right
    }

    [Fact]
    public void ArabicIsJoinedIntoItsContextualFormsAndReadsRightToLeft()
    {
        var line = Shaper.Layout("مرحبا", 40).Lines.Single();
        // Drawn from the left: the final alef, then beh, hah, reh and the initial meem, all in presentation forms.
        Assert.All(line.Glyphs, g => Assert.InRange(g.Codepoint, 0xFE70, 0xFEFF));
        Assert.Equal(0xFEE3, line.Glyphs[^1].Codepoint); // meem, initial form, at the right end
        Assert.Equal(0xFE8E, line.Glyphs[0].Codepoint);  // alef, final form, at the left end
    }

    [Fact]
    public void ACharacterNoBundledFontHasIsMarkedMissingNeverReplaced()
    {
        var line = Shaper.Layout("A中B", 40).Lines.Single();
        Assert.Equal(new[] { false, true, false }, line.Glyphs.Select(g => g.Missing));
        Assert.Equal('中', line.Glyphs[1].Codepoint);
        Assert.True(line.Glyphs[1].Advance > 0);
        Assert.False(Shaper.Covers('中'));
        Assert.True(Shaper.Covers('Ж'));
    }

    [Fact]
    public void WidthsAreMeasuredAndLinesWrapAtSpacesInsideTheWidth()
    {
        Assert.True(Shaper.Measure("WWWW", 40) > Shaper.Measure("iiii", 40) * 2);
        Assert.Equal(Shaper.Measure("Egg", 80), 2 * Shaper.Measure("Egg", 40), 1);
        var layout = Shaper.Layout("Start over from level one? Coins and items are lost.", 40, maxWidth: 400);
        Assert.True(layout.Lines.Count >= 3);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 400, $"{l.Width}"));
        Assert.Equal(layout.Lines.Count * 40, layout.Height);
        // A word longer than the width stays whole on its own line.
        Assert.Single(Shaper.Layout("Unbreakable", 40, maxWidth: 50).Lines);
    }
}
