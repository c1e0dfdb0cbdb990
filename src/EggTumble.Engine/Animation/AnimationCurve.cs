namespace EggTumble.Engine;

/// <summary>One key of a curve: time, value and the in and out slopes (Hermite tangents).</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);

public enum WrapMode { Once, Clamp, Loop, PingPong }

/// <summary>
/// A curve of keyframes evaluated by time with cubic Hermite interpolation between keys. Outside
/// the keys' time span the wrap modes apply: once/clamp hold the end value, loop repeats, ping-pong
/// goes back and forth.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        var times = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++) times[i] = keys[i].time;
        var order = KeyOrder.Stable(times);
        this.keys = new Keyframe[keys.Length];
        for (int i = 0; i < order.Length; i++) this.keys[i] = keys[order[i]];
    }

    public Keyframe[] Keys => keys;

    public int length => keys.Length;

    public WrapMode preWrapMode { get; set; } = WrapMode.Clamp;
    public WrapMode postWrapMode { get; set; } = WrapMode.Clamp;

    public float Evaluate(float time)
    {
        if (keys.Length == 0) return 0f;
        if (keys.Length == 1) return keys[0].value;
        float start = keys[0].time, end = keys[^1].time, span = end - start;
        if (span <= 0f) return keys[0].value;
        if (time < start) time = Wrap(time, start, span, preWrapMode);
        else if (time > end) time = Wrap(time, start, span, postWrapMode);

        int i = 0;
        while (i < keys.Length - 2 && time > keys[i + 1].time) i++;
        var a = keys[i];
        var b = keys[i + 1];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    private static float Wrap(float time, float start, float span, WrapMode mode)
    {
        switch (mode)
        {
            case WrapMode.Loop:
            {
                float r = (time - start) % span;
                if (r < 0) r += span;
                return start + r;
            }
            case WrapMode.PingPong:
            {
                float r = (time - start) % (2 * span);
                if (r < 0) r += 2 * span;
                return start + (r <= span ? r : 2 * span - r);
            }
            default:
                return MathUtil.Clamp(time, start, start + span);
        }
    }
}
