using System.Globalization;

namespace EggTumble.Engine;

/// <summary>
/// A one-line text entry. A click (or Enter on the keyboard focus) starts editing with the whole text
/// selected, so that the first key typed replaces it and an arrow keeps it; while editing,
/// typed characters go in at the caret, the arrows, Home and End move it, Backspace and Delete
/// remove the character before or after it, Ctrl+A selects everything (the next key replaces or
/// clears it) and Ctrl+V pastes the clipboard's first line. Lengths are counted in whole characters
/// as a reader sees them (grapheme clusters): <see cref="characterLimit"/> (0 = none) never splits
/// an emoji, an accented letter or a flag. Enter or a press anywhere else ends editing and runs
/// <see cref="onEndEdit"/> with the field itself. The caret shows in <see cref="textComponent"/>;
/// the <see cref="placeholder"/> shows while the text is empty and the field is not being edited;
/// <see cref="selectionGraphic"/>, when set, shows while everything is selected.
/// </summary>
public sealed class InputField : Behaviour
{
    private string value = "";
    private int caret;            // in UTF-16 units, always on a cluster boundary
    private bool allSelected;
    private string shown = "\uFFFF";

    public Text? textComponent;
    public Graphic? placeholder;
    public Graphic? selectionGraphic;
    public int characterLimit;
    public EventList onEndEdit = new();

    /// <summary>Caret drawn at the caret position while editing.</summary>
    public const string Caret = "|";

    public string text
    {
        get => value;
        set
        {
            this.value = TextElements.Truncate(Clean(value ?? ""), characterLimit);
            caret = this.value.Length;
            allSelected = false;
            Refresh(force: true);
        }
    }

    public bool isFocused { get; internal set; }

    /// <summary>The caret's place, in UTF-16 units from the start (on a whole-character boundary).</summary>
    public int caretPosition => caret;

    /// <summary>Number of whole characters (grapheme clusters) in the text.</summary>
    public int characterCount => TextElements.Count(value);

    protected override void Start() => Refresh(force: true);

    protected override void OnDisable()
    {
        if (isFocused && World.HasCurrent) gameObject.world.System<UiSystem>().EndEdit(this);
    }

    /// <summary>Editing begins with everything selected, as on a desktop: typing replaces the text, an arrow keeps it.</summary>
    internal void BeginEdit()
    {
        caret = value.Length;
        allSelected = value.Length > 0;
    }

    /// <summary>Takes this frame's typed characters and editing keys (called by the UI system while editing).</summary>
    internal bool Edit(InputSystem input)
    {
        bool changed = false;
        var mods = input.Modifiers;
        bool ctrl = (mods & KeyModifiers.Control) != 0;
        if (ctrl && input.GetKeyDown(KeyCode.A))
        {
            allSelected = value.Length > 0;
            caret = value.Length;
            return true;
        }
        string typed = ctrl ? "" : input.TypedText;
        if (ctrl && input.GetKeyDown(KeyCode.V)) typed = FirstLine(Clipboard.Text);
        typed = Clean(typed);
        if (typed.Length > 0) changed |= Insert(typed);

        if (input.GetKeyDown(KeyCode.Backspace)) changed |= Remove(before: true);
        if (input.GetKeyDown(KeyCode.Delete)) changed |= Remove(before: false);
        if (input.GetKeyDown(KeyCode.LeftArrow)) changed |= MoveCaret(TextElements.Previous(value, caret));
        if (input.GetKeyDown(KeyCode.RightArrow)) changed |= MoveCaret(TextElements.Next(value, caret));
        if (input.GetKeyDown(KeyCode.Home)) changed |= MoveCaret(0);
        if (input.GetKeyDown(KeyCode.End)) changed |= MoveCaret(value.Length);
        return changed;
    }

    private bool Insert(string typed)
    {
        if (allSelected) ClearSelection();
        string before = value[..caret], after = value[caret..];
        int room = characterLimit > 0 ? characterLimit - TextElements.Count(before + after) : int.MaxValue;
        if (room <= 0) return false;
        // A combining mark typed next to the caret joins the character before it, so measure the joined text.
        string insert = TextElements.Truncate(typed, room);
        while (insert.Length > 0 && characterLimit > 0 && TextElements.Count(before + insert + after) > characterLimit)
            insert = insert[..TextElements.Previous(insert, insert.Length)];
        if (insert.Length == 0) return false;
        value = before + insert + after;
        caret = before.Length + insert.Length;
        return true;
    }

    private bool Remove(bool before)
    {
        if (allSelected) return ClearSelection();
        int from = before ? TextElements.Previous(value, caret) : caret;
        int to = before ? caret : TextElements.Next(value, caret);
        if (from == to) return false;
        value = value[..from] + value[to..];
        caret = from;
        return true;
    }

    private bool ClearSelection()
    {
        allSelected = false;
        value = "";
        caret = 0;
        return true;
    }

    private bool MoveCaret(int to)
    {
        bool changed = allSelected || to != caret;
        allSelected = false;
        caret = to;
        return changed;
    }

    private static string FirstLine(string? s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        int nl = s.IndexOfAny(['\r', '\n']);
        return nl < 0 ? s : s[..nl];
    }

    /// <summary>Control characters (tabs, line breaks, escapes) never enter a one-line field.</summary>
    private static string Clean(string s)
    {
        foreach (char c in s)
            if (char.IsControl(c)) return string.Concat(s.Where(ch => !char.IsControl(ch)));
        return s;
    }

    private TextAnchor? authoredAlignment;

    /// <summary>
    /// Text wider than its box is set against the box's right edge while editing, so the caret and
    /// the letters last typed stay in view, and against its left edge otherwise, so the name reads
    /// from its start; what runs past the box is cut off by a mask on the field.
    /// </summary>
    private void KeepCaretInView(Text text)
    {
        authoredAlignment ??= text.alignment;
        var authored = authoredAlignment.Value;
        float box = text.transform is RectTransform rt ? rt.rect.width : float.PositiveInfinity;
        if (!(text.preferredWidth > box)) { text.alignment = authored; return; }
        int row = (int)authored / 3 * 3;
        text.alignment = (TextAnchor)(row + (isFocused && caret == value.Length ? 2 : 0));
    }

    /// <summary>Shows the text, the caret and the placeholder as the state asks.</summary>
    internal void Refresh(bool force)
    {
        // The caret blinks at the end of the text; inside it, it stays put so the letters do not shift.
        bool blinkOn = !World.HasCurrent || ((long)(gameObject.world.Time.HostClock * 2) & 1) == 0;
        string display = !isFocused ? value
            : caret < value.Length ? value.Insert(caret, Caret)
            : blinkOn || allSelected ? value + Caret : value;
        if (!force && display == shown) return;
        shown = display;
        if (textComponent is not null)
        {
            textComponent.text = display;
            KeepCaretInView(textComponent);
        }
        if (placeholder is not null) placeholder.enabled = value.Length == 0 && !isFocused;
        if (selectionGraphic is not null) selectionGraphic.enabled = isFocused && allSelected;
    }
}

/// <summary>Whole characters as a reader sees them (extended grapheme clusters) in UTF-16 text.</summary>
public static class TextElements
{
    public static int Count(string s) => s.Length == 0 ? 0 : new StringInfo(s).LengthInTextElements;

    /// <summary>The first <paramref name="limit"/> whole characters (the whole text when the limit is 0 or less).</summary>
    public static string Truncate(string s, int limit)
    {
        if (limit <= 0 || s.Length <= limit) return s;
        int at = 0;
        for (int n = 0; n < limit && at < s.Length; n++) at += StringInfo.GetNextTextElementLength(s, at);
        return s[..at];
    }

    /// <summary>The cluster boundary after <paramref name="index"/> (the end stays the end).</summary>
    public static int Next(string s, int index)
        => index >= s.Length ? s.Length : index + StringInfo.GetNextTextElementLength(s, index);

    /// <summary>The cluster boundary before <paramref name="index"/> (the start stays the start).</summary>
    public static int Previous(string s, int index)
    {
        int at = 0, last = 0;
        while (at < index && at < s.Length)
        {
            last = at;
            at += StringInfo.GetNextTextElementLength(s, at);
        }
        return index <= 0 ? 0 : last;
    }
}
