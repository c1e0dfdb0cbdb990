/*
 * Opens the options page by its buttons, pushes the volume sliders to their maximum one after
 * another and compares the knob's right edge with the left edge of the drawn value. Window and
 * text sizes vary by case, since both can change how much room is left.
 */
using EggTumble.Engine;

namespace EggTumble.Game.Tests.Screens;

/// <summary>The sound and display page: each volume's value stays readable beside its slider.</summary>
public class OptionsLayoutTests
{
    private const string Options = "ScreenContainer/Panel_Options/Image_Window/";

    [Theory]
    [InlineData(540, 960, 100)]
    [InlineData(540, 960, 150)]
    [InlineData(1920, 1080, 150)]
    [InlineData(1024, 768, 115)]
    public void At_full_volume_no_knob_reaches_the_value_beside_its_slider(int w, int h, int textSize)
    {
        using var game = new GameHarness();
        game.Run(0.2);
        game.TapObject("Button_Settings");
        game.TapObject("Button_Options");
        PlayerOptions.TextSize = textSize;
        var ui = game.World.System<UiSystem>();
        foreach (var name in new[] { "Master", "Music", "Effects" })
        {
            var slider = game.Find(Options + "Slider_" + name).GetComponent<Slider>()!;
            // The maximum brings the knob closest to the value; the frame after it lets knob and
            // label follow before they are measured.
            slider.value = slider.maxValue;
            game.Host.RunFrame();
            var knob = slider.handleRect!.GetScreenRect(w, h);
            var label = game.Find(Options + $"Text_{name}Value").GetComponent<Text>()!;
            // Sliders already handled stay at full volume and may show the same text, so the
            // overlap with this label's box picks the right one.
            var drawn = ui.BuildDrawList(w, h).First(c => c.Kind == UiDrawKind.Text && c.Text == label.text && c.Rect.Overlaps(((RectTransform)label.transform).GetScreenRect(w, h)));
            float width = FontShaper.For(drawn.Font!).Layout(drawn.Text!, drawn.FontSize).Width;
            // The value is set against its box's right edge.
            Assert.True(knob.xMax < drawn.Rect.xMax - width, $"{name} at {w}x{h}, {textSize}%: the knob ends at {knob.xMax:0}, \"{label.text}\" begins at {drawn.Rect.xMax - width:0}");
        }
        // The size is set on the static PlayerOptions, so it is put back to 100.
        PlayerOptions.TextSize = 100;
    }
}
