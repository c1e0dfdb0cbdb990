namespace EggTumble.Engine;

/// <summary>
/// A one-line text entry. A click focuses it; while focused, typed characters are appended (up to
/// <see cref="characterLimit"/>, 0 = no limit), Backspace deletes the last character, and Enter or a
/// press anywhere else ends editing and runs <see cref="onEndEdit"/> with the field itself. The
/// text shows in <see cref="textComponent"/> with a blinking caret while focused; the
/// <see cref="placeholder"/> shows while the text is empty and the field is not focused.
/// </summary>
public sealed class InputField : Behaviour
{
    private string value = "";
    private bool caretShown;

    public Text? textComponent;
    public Graphic? placeholder;
    public int characterLimit;
    public EventList onEndEdit = new();

    /// <summary>Caret drawn after the text while focused.</summary>
    public const string Caret = "|";

    public string text
    {
        get => value;
        set
        {
            var v = value ?? "";
            if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
            this.value = v;
            Refresh(force: true);
        }
    }

    public bool isFocused { get; internal set; }

    protected override void Start() => Refresh(force: true);

    protected override void OnDisable()
    {
        if (isFocused && World.HasCurrent) gameObject.world.System<UiSystem>().EndEdit(this);
    }

    /// <summary>Takes this frame's typed characters and keys (called by the UI system while focused).</summary>
    internal bool Edit(string typed, bool backspace)
    {
        bool changed = false;
        foreach (char c in typed)
        {
            if (char.IsControl(c)) continue;
            if (characterLimit > 0 && value.Length >= characterLimit) break;
            value += c;
            changed = true;
        }
        if (backspace && value.Length > 0)
        {
            int cut = value.Length >= 2 && char.IsLowSurrogate(value[^1]) ? 2 : 1;
            value = value[..^cut];
            changed = true;
        }
        return changed;
    }

    /// <summary>Shows the text, the caret and the placeholder as the state asks.</summary>
    internal void Refresh(bool force)
    {
        bool caret = isFocused && (World.HasCurrent ? ((long)(gameObject.world.Time.Clock * 2) & 1) == 0 : true);
        if (!force && caret == caretShown) return;
        caretShown = caret;
        if (textComponent is not null) textComponent.text = caret ? value + Caret : value;
        if (placeholder is not null) placeholder.enabled = value.Length == 0 && !isFocused;
    }
}
