using EggTumble.Engine;

namespace EggTumble.Game.Tests.Screens;

/// <summary>The name field on the start screen, as a desktop player meets it.</summary>
public class NameFieldTests
{
    private const string Field = "ScreenContainer/Panel_Start/PlayerNameField";

    [Theory]
    [InlineData("type Kim", "Kim")]            // the first key replaces the default name
    [InlineData("key Backspace", "")]          // or clears it
    [InlineData("key RightArrow;type 2", "Player2")] // an arrow keeps it and goes on from there
    [InlineData("key Home;type A", "APlayer")]
    public void The_first_click_into_the_field_selects_its_whole_text(string keys, string expected)
    {
        using var game = new GameHarness();
        game.Run(0.2);
        Assert.Equal("Player", game.Find(Field).GetComponent<InputField>()!.text);
        game.TapObject("PlayerNameField");
        var input = game.World.System<InputSystem>();
        foreach (var step in keys.Split(';'))
        {
            var (what, arg) = (step[..step.IndexOf(' ')], step[(step.IndexOf(' ') + 1)..]);
            if (what == "type") input.TypeText(arg);
            else input.KeyPress(Enum.Parse<KeyCode>(arg));
            game.Host.RunFrame();
        }
        Assert.Equal(expected, game.Find(Field).GetComponent<InputField>()!.text);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void A_name_too_long_for_the_field_is_cut_at_its_edges_and_its_end_shows_while_typing(int w, int h)
    {
        using var game = new GameHarness();
        game.Run(0.2);
        game.TapObject("PlayerNameField");
        game.World.System<InputSystem>().TypeText(new string('W', 24));
        game.Host.RunFrame();
        var field = ((RectTransform)game.Find(Field).transform).GetScreenRect(w, h);
        var text = game.World.System<UiSystem>().BuildDrawList(w, h).Single(c => c.Kind == UiDrawKind.Text && c.Text!.StartsWith("WWW", StringComparison.Ordinal));
        Assert.True(text.Clipped && text.Clip.xMin >= field.xMin - 0.5f && text.Clip.xMax <= field.xMax + 0.5f, $"the name is drawn clipped to {text.Clip}, the field is {field}");
        // Set against the right edge: the caret after the last letter is inside the field.
        Assert.Equal(TextAnchor.MiddleRight, text.Alignment);
        Assert.EndsWith("|", text.Text);
    }
}
