using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// A short shake of a UI element from side to side, the "no" of a control that cannot be used (a
/// locked store tile): <see cref="Play"/> swings it <see cref="distance"/> canvas units either way,
/// <see cref="swings"/> times in <see cref="seconds"/>, dying away, and leaves it where it was. A
/// shake played during another starts again from the same resting place. On the game clock; hidden
/// mid-shake, the element is put back at once.
/// </summary>
public class Shake : Behaviour
{
    public float seconds = 0.4f;
    public float distance = 14f;
    public int swings = 3;

    private float elapsed = float.PositiveInfinity;
    private Vector2 rest;

    private RectTransform Rect => (RectTransform)transform;

    /// <summary>Whether the element is away from its resting place.</summary>
    public bool IsShaking => elapsed < seconds;

    public void Play()
    {
        if (!IsShaking) rest = Rect.anchoredPosition;
        elapsed = 0f;
    }

    protected override void LateUpdate()
    {
        if (!IsShaking) return;
        elapsed += Time.deltaTime;
        Rect.anchoredPosition = rest + new Vector2(Offset(elapsed), 0f);
    }

    protected override void OnDisable()
    {
        if (!IsShaking) return;
        elapsed = float.PositiveInfinity;
        Rect.anchoredPosition = rest;
    }

    /// <summary>How far off its resting place the element stands <paramref name="t"/> seconds into the shake (0 from the end on).</summary>
    private float Offset(float t)
    {
        if (t >= seconds || seconds <= 0f) return 0f;
        float done = t / seconds;
        return distance * (1f - done) * MathF.Sin(done * swings * 2f * MathF.PI);
    }
}
