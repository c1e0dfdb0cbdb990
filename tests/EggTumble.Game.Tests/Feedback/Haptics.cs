/*
 * Turns the vibrator's recorded requests into short texts and gives the text expected for each
 * pulse, so tests compare plain strings; the wording in Requests and Describe must therefore stay
 * in step.
 */
using EggTumble.Engine;

namespace EggTumble.Game.Tests.Feedback;

/// <summary>The haptic requests the desktop vibrator recorded, as short texts.</summary>
internal static class Haptics
{
    private static DesktopHaptics Device => (DesktopHaptics)Devices.Haptics;

    public static void Clear() => Device.Requests.Clear();

    public static string[] Requests() => Device.Requests.Select(r => r.Kind switch
    {
        HapticKind.OneShot => $"{r.Milliseconds} ms",
        HapticKind.Pattern => $"pattern {string.Join(",", r.Pattern!)} " + (r.Repeat == -1 ? "once" : $"repeat from {r.Repeat}"),
        HapticKind.Default => "default",
        _ => "cancel",
    }).ToArray();

    /// <summary>
    /// Pulse.None has no text and throws, so callers must test for it first and expect an empty
    /// list instead.
    /// </summary>
    public static string Describe(AudioManagerTests.Pulse pulse) => pulse switch
    {
        AudioManagerTests.Pulse.VeryLight => "15 ms",
        AudioManagerTests.Pulse.Light => "25 ms",
        AudioManagerTests.Pulse.Medium => "pattern 0,5,5,5 once",
        _ => throw new ArgumentOutOfRangeException(nameof(pulse)),
    };
}
