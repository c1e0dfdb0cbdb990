namespace EggTumble.Engine;

/// <summary>
/// A pressable element: pressing tints <see cref="targetGraphic"/> with <see cref="pressedColor"/>;
/// releasing over the same button runs <see cref="onClick"/>. A button that is not interactable
/// shows <see cref="disabledColor"/>, ignores presses and still keeps clicks from reaching the scene.
/// </summary>
public sealed class Button : Behaviour
{
    private bool interactableFlag = true;
    private bool pressed;

    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public EventList onClick = new();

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

    protected override void OnDisable() => SetPressed(false);

    internal void SetPressed(bool value)
    {
        pressed = value;
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (targetGraphic is null) return;
        targetGraphic.tint = !interactableFlag ? disabledColor : pressed ? pressedColor : normalColor;
    }
}
