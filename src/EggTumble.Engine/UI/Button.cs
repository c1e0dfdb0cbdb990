namespace EggTumble.Engine;

/// <summary>
/// A pressable element: pressing tints <see cref="targetGraphic"/> with <see cref="pressedColor"/>;
/// releasing over the same button runs <see cref="onClick"/>. The pointer over it tints it with
/// <see cref="highlightedColor"/>, the keyboard focus with <see cref="selectedColor"/> (and a ring,
/// drawn by the UI). A button that is not interactable shows <see cref="disabledColor"/>, does not
/// tint or click when pressed and still keeps clicks from reaching the scene; a pointer click on it
/// runs <see cref="onDisabledClick"/> instead, so a locked control can answer (a cue, a shake).
/// </summary>
public sealed class Button : Behaviour
{
    private bool interactableFlag = true;
    private bool pressed;
    private bool hovered;
    private bool focused;

    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public Color highlightedColor = new(1f, 0.93f, 0.8f, 1f);
    public Color selectedColor = new(1f, 0.9f, 0.7f, 1f);
    public EventList onClick = new();

    /// <summary>Run by a pointer click (press and release over it) while the button is not interactable.</summary>
    public EventList onDisabledClick = new();

    public bool interactable
    {
        get => interactableFlag;
        set
        {
            interactableFlag = value;
            if (!value) pressed = false;
            ApplyTint();
        }
    }

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        ApplyTint();
    }

    protected override void OnDisable()
    {
        hovered = false;
        SetPressed(false);
    }

    public bool isHovered => hovered;

    public bool isFocused => focused;

    internal void SetHovered(bool value)
    {
        hovered = value;
        ApplyTint();
    }

    internal void SetFocused(bool value)
    {
        focused = value;
        ApplyTint();
    }

    internal void SetPressed(bool value)
    {
        pressed = value;
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (targetGraphic is null) return;
        targetGraphic.tint = !interactableFlag ? disabledColor : pressed ? pressedColor
            : hovered ? highlightedColor : focused ? selectedColor : normalColor;
    }
}
