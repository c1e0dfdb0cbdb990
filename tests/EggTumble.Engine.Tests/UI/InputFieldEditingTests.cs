/*
 * Checks text editing in an input field, driven by simulated keys, typing and clicks. Editing
 * builds a focused field, and Key and Type each send one input and then step the world once, so
 * the field has handled it before the next arrives. The rule behind most cases is that a character
 * is what a reader sees as one, even when it takes several code points. The remaining tests cover
 * the parsing of key chords such as Ctrl+V, on which Key relies.
 */
using System.Numerics;

namespace EggTumble.Engine.Tests.UI;

public class InputFieldEditingTests
{
    /// <summary>
    /// Returns a field that already has focus, with the caret at the end of its text. The caller
    /// must dispose the fixture. A limit of 0 means no limit.
    /// </summary>
    private static (UiFixture Ui, InputField Field, Text Shown) Editing(string start, int limit = 0)
    {
        var ui = new UiFixture();
        var go = ui.MakeImage("NameField", new Vector2(600, 100), Vector2.Zero);
        var shown = ui.MakeUi("Text", go, new Vector2(580, 80)).AddComponent<Text>();
        var field = go.AddComponent<InputField>();
        field.textComponent = shown;
        field.characterLimit = limit;
        field.text = start;
        ui.World.Step(1f / 60f);
        // The field is centred on the canvas, so a click at (540, 960) hits it and gives it focus.
        ui.Click(ui.Screen(540, 960));
        Assert.True(field.isFocused);
        return (ui, field, shown);
    }

    private static void Key(UiFixture ui, string chord)
    {
        Assert.True(KeyChord.TryParse(chord, out var key, out var mods), chord);
        ui.Input.KeyPress(key, mods);
        ui.World.Step(1f / 60f);
    }

    private static void Type(UiFixture ui, string text)
    {
        ui.Input.TypeText(text);
        ui.World.Step(1f / 60f);
    }

    [Theory]
    // keys, one chord per space, "type:" and "paste:" insert text; expected text, caret
    [InlineData("Egg", "LeftArrow LeftArrow type:X", "EXgg", 2)]
    [InlineData("Egg", "Home type:X End type:Y", "XEggY", 5)]
    [InlineData("Egg", "Home Delete", "gg", 0)]
    [InlineData("Egg", "LeftArrow Backspace", "Eg", 1)]
    [InlineData("Egg", "Ctrl+A type:Z", "Z", 1)]
    [InlineData("Egg", "Ctrl+A Backspace", "", 0)]
    [InlineData("Egg", "Ctrl+A RightArrow type:s", "Eggs", 4)]
    [InlineData("Egg", "Home paste:Big\\nsecond_line", "BigEgg", 3)]
    [InlineData("Zoë", "LeftArrow Backspace", "Zë", 1)]
    // an emoji with a skin tone and a flag are one character each: the arrows step over them whole
    [InlineData("a\U0001F44D\U0001F3FDb", "LeftArrow LeftArrow Backspace", "\U0001F44D\U0001F3FDb", 0)]
    [InlineData("\U0001F1F5\U0001F1F1x", "Home Delete", "x", 0)]
    public void TheCaretMovesAndEditsAtWholeCharacters(string start, string steps, string expected, int caret)
    {
        var (ui, field, _) = Editing(start);
        using var _ = ui;
        // Steps are split at spaces, so inserted text cannot hold one. For "LeftArrow LeftArrow
        // type:X" on "Egg" the caret goes from 3 to 1, X goes in there and the caret ends at 2.
        foreach (var step in steps.Split(' '))
        {
            if (step.StartsWith("type:")) Type(ui, step[5..]);
            else if (step.StartsWith("paste:"))
            {
                // The case data spells a line break as a backslash and n; it becomes a real one
                // here, and the field must keep only the first line of the paste.
                Clipboard.Text = step[6..].Replace("\\n", "\n");
                Key(ui, "Ctrl+V");
            }
            else Key(ui, step);
        }
        Assert.Equal(expected, field.text);
        Assert.Equal(caret, field.caretPosition);
    }

    [Fact]
    public void TheLimitCountsWholeCharactersAndNeverSplitsOne()
    {
        // 15 letters and then an emoji made of several code points: it fits as the 16th character.
        const string family = "\U0001F468\u200D\U0001F469\u200D\U0001F467";
        var (ui, field, _) = Editing("", limit: 16);
        using var _ = ui;
        // The family emoji is eight UTF-16 units but counts once, making 16 with the letters; the
        // emoji after it would be the 17th and is dropped.
        Type(ui, "abcdefghijklmno" + family + "\U0001F600");
        Assert.Equal("abcdefghijklmno" + family, field.text);
        Assert.Equal(16, field.characterCount);
        // U+FFFD is what a broken surrogate pair turns into when text is converted, so finding it
        // would betray a split character.
        Assert.DoesNotContain('\uFFFD', field.text);

        field.text = "ŁódźŁódźŁódźŁódź\U0001F600"; // set from code: cut the same way
        Assert.Equal("ŁódźŁódźŁódźŁódź", field.text);
    }

    /// <summary>
    /// A letter and its combining accent count as one character, and a limit of 0 leaves the text
    /// whole.
    /// </summary>
    [Theory]
    [InlineData("abc", 2, "ab")]
    [InlineData("a\U0001F600b", 2, "a\U0001F600")]
    [InlineData("e\u0301e\u0301", 1, "e\u0301")]
    [InlineData("שלום", 0, "שלום")]
    public void TruncateKeepsWholeCharacters(string text, int limit, string expected)
        => Assert.Equal(expected, TextElements.Truncate(text, limit));

    [Fact]
    public void TheCaretShowsWhereItIsWhileEditingAndGoesWhenEditingEnds()
    {
        var (ui, field, shown) = Editing("Egg");
        using var _ = ui;
        Key(ui, "LeftArrow");
        // The caret mark is part of the displayed text only, so it has to be gone from there once
        // Return ends the editing.
        Assert.Equal("Eg" + InputField.Caret + "g", shown.text);
        Key(ui, "Return");
        Assert.False(field.isFocused);
        Assert.Equal("Egg", shown.text);
    }

    [Theory]
    [InlineData("Ctrl+V", KeyCode.V, KeyModifiers.Control)]
    [InlineData("shift+tab", KeyCode.Tab, KeyModifiers.Shift)]
    [InlineData("Alt+Return", KeyCode.Return, KeyModifiers.Alt)]
    [InlineData("F11", KeyCode.F11, KeyModifiers.None)]
    public void ScriptsNameKeysWithTheirModifiers(string chord, KeyCode key, KeyModifiers mods)
    {
        Assert.True(KeyChord.TryParse(chord, out var k, out var m));
        Assert.Equal((key, mods), (k, m));
    }

    /// <summary>
    /// These fail on an unknown modifier, a bare number (which .NET's own enum parsing would
    /// accept), a name that stands for no key, and a modifier with no key after it.
    /// </summary>
    [Theory]
    [InlineData("Hyper+V")]
    [InlineData("3")]
    [InlineData("None")]
    [InlineData("Ctrl+")]
    public void ScriptsRejectUnknownKeys(string chord) => Assert.False(KeyChord.TryParse(chord, out _, out _));
}
