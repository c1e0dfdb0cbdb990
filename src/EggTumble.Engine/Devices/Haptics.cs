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
