namespace EggTumble.Engine;

/// <summary>
/// A horizontal slider from <see cref="minValue"/> to <see cref="maxValue"/>: a press in its
/// rectangle and dragging set the value from the pointer's place along it; with the keyboard focus
/// on it, the left and right arrows (or the D-pad) step it by <see cref="keyStep"/>. The
/// <see cref="fillRect"/> stretches to the value and the <see cref="handleRect"/> sits on it;
/// <see cref="onValueChanged"/> runs with the new value (a float) whenever it changes.
/// </summary>
public sealed class Slider : Behaviour
{
    private float current;

    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public float keyStep = 0.1f;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public EventList onValueChanged = new();

    public float value
    {
        get => current;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value without running <see cref="onValueChanged"/> (a screen showing a stored value).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public float normalizedValue => maxValue > minValue ? (current - minValue) / (maxValue - minValue) : 0f;

    protected override void Awake() => Show();

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = MathUtil.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == current) { Show(); return; }
        current = v;
        Show();
        if (notify) gameObject.world.System<UiSystem>().Run(this, "onValueChanged", onValueChanged, v);
    }

    /// <summary>Follows the pointer, given as a point in the slider's own space.</summary>
    internal void Drag(System.Numerics.Vector2 local)
    {
        var r = (transform as RectTransform)?.rect ?? new Rect(-50, -10, 100, 20);
        if (r.width <= 0) return;
        float t = MathUtil.Clamp01((local.X - r.xMin) / r.width);
        Set(minValue + t * (maxValue - minValue), notify: true);
    }

    internal void Step(int direction) => Set(current + direction * (wholeNumbers ? MathF.Max(1f, MathF.Round(keyStep)) : keyStep), notify: true);

    private void Show()
    {
        float t = normalizedValue;
        if (fillRect is not null)
        {
            fillRect.anchorMin = fillRect.anchorMin with { X = 0 };
            fillRect.anchorMax = fillRect.anchorMax with { X = t };
        }
        if (handleRect is not null)
        {
            handleRect.anchorMin = handleRect.anchorMin with { X = t };
            handleRect.anchorMax = handleRect.anchorMax with { X = t };
        }
    }
}
