namespace EggTumble.Engine;

/// <summary>The device's vibrator.</summary>
public interface IHaptics
{
    /// <summary>One vibration of <paramref name="milliseconds"/>.</summary>
    void Vibrate(long milliseconds);

    /// <summary>A pattern of alternating wait and vibrate lengths in ms; <paramref name="repeat"/> is the index to loop from, -1 for once.</summary>
    void Vibrate(long[] pattern, int repeat);

    /// <summary>The device's default vibration.</summary>
    void Vibrate();

    /// <summary>Stops any vibration in progress.</summary>
    void Cancel();
}

public enum HapticKind { OneShot, Pattern, Default, Cancel }

/// <summary>One request to the vibrator.</summary>
public sealed record HapticRequest(HapticKind Kind, long Milliseconds = 0, long[]? Pattern = null, int Repeat = -1);

/// <summary>The desktop has no vibrator: requests are logged and kept in <see cref="Requests"/>.</summary>
public sealed class DesktopHaptics : IHaptics
{
    /// <summary>Length of the default vibration, as most phones make it.</summary>
    public const long DefaultMilliseconds = 500;

    public List<HapticRequest> Requests { get; } = new();

    public void Vibrate(long milliseconds) => Record(new HapticRequest(HapticKind.OneShot, Math.Max(0, milliseconds)), $"vibrate {milliseconds} ms");

    public void Vibrate(long[] pattern, int repeat)
    {
        var copy = pattern?.ToArray() ?? Array.Empty<long>();
        Record(new HapticRequest(HapticKind.Pattern, copy.Sum(), copy, repeat), $"vibrate pattern [{string.Join(", ", copy)}] repeat {repeat}");
    }

    public void Vibrate() => Record(new HapticRequest(HapticKind.Default, DefaultMilliseconds), "vibrate (default)");

    public void Cancel() => Record(new HapticRequest(HapticKind.Cancel), "vibration cancelled");

    private void Record(HapticRequest r, string text)
    {
        Requests.Add(r);
        Log.Info("haptics: " + text);
    }
}

/// <summary>
/// Passes every request on to another vibrator (which records it) and also rumbles a gamepad:
/// a one-shot for its length, a pattern for the sum of its vibrating parts, the default for its
/// default length; cancel stops the rumble. Strength follows the length, so short taps feel light.
/// </summary>
public sealed class RumblingHaptics : IHaptics
{
    private readonly IHaptics inner;
    private readonly Action<float, float> rumble;

    /// <param name="rumble">Strength 0..1 and seconds; a strength of 0 stops it.</param>
    public RumblingHaptics(IHaptics inner, Action<float, float> rumble)
    {
        this.inner = inner;
        this.rumble = rumble;
    }

    public IHaptics Inner => inner;

    public void Vibrate(long milliseconds)
    {
        inner.Vibrate(milliseconds);
        Rumble(milliseconds);
    }

    public void Vibrate(long[] pattern, int repeat)
    {
        inner.Vibrate(pattern, repeat);
        long on = 0;
        for (int i = 1; i < (pattern?.Length ?? 0); i += 2) on += Math.Max(0, pattern![i]);
        Rumble(on);
    }

    public void Vibrate()
    {
        inner.Vibrate();
        Rumble(DesktopHaptics.DefaultMilliseconds);
    }

    public void Cancel()
    {
        inner.Cancel();
        Try(0f, 0f);
    }

    /// <summary>A pulse too short to feel on a pad's motors is stretched to 60 ms.</summary>
    private void Rumble(long ms)
    {
        if (ms <= 0) return;
        float seconds = Math.Max(ms, 60) / 1000f;
        Try(Math.Clamp(0.35f + ms / 100f, 0.35f, 1f), seconds);
    }

    private void Try(float strength, float seconds)
    {
        try
        {
            rumble(strength, seconds);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("gamepad rumble not available: " + e.Message);
        }
    }
}
