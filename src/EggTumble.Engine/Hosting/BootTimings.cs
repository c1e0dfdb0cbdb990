using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace EggTumble.Engine;

/// <summary>
/// A stopwatch over the phases of the start, for engineers: with <c>EGGTUMBLE_BOOT_TIMINGS=1</c> the
/// host prints, after the first frame, how long the runtime took to reach the program and how long
/// each phase of the boot and the first frame took (wall time, and the methods the JIT compiled in
/// each), on standard error. Off, every call is a single test of a flag.
/// </summary>
public static class BootTimings
{
    /// <summary>The name of the environment variable that turns the report on.</summary>
    public const string Variable = "EGGTUMBLE_BOOT_TIMINGS";

    private static readonly bool enabled = Environment.GetEnvironmentVariable(Variable) is "1" or "true";
    private static readonly List<(string Phase, double Ms, long Jitted)> phases = new();
    private static readonly Stopwatch watch = new();
    private static long lastTicks;
    private static long lastJitted;
    private static bool reported;

    public static bool Enabled => enabled;

    static BootTimings()
    {
        if (!enabled) return;
        watch.Start();
        lastJitted = System.Runtime.JitInfo.GetCompiledMethodCount();
    }

    /// <summary>Starts the clock (the program calls this first); later marks measure from here.</summary>
    public static void Begin() { }

    /// <summary>Closes the phase that ran since the previous mark (or since the program began) under this name.</summary>
    public static void Mark(string phase)
    {
        if (!enabled || reported) return;
        // The window host builds the first scene on a second thread while it opens the window.
        lock (phases)
        {
            long now = watch.ElapsedTicks;
            long jitted = System.Runtime.JitInfo.GetCompiledMethodCount();
            phases.Add((phase, (now - lastTicks) * 1000.0 / Stopwatch.Frequency, jitted - lastJitted));
            lastTicks = now;
            lastJitted = jitted;
        }
    }

    /// <summary>Adds time measured elsewhere (a phase spread over many calls) to the report, as a part of the phase it falls in.</summary>
    public static void Add(string part, double ms)
    {
        if (!enabled || reported) return;
        lock (phases) phases.Add(("  " + part, ms, -1));
    }

    /// <summary>Prints the phases once (the host calls this after the first frame).</summary>
    public static void Report()
    {
        if (!enabled || reported) return;
        Mark("first frame: end of frame, saving");
        reported = true;
        var sb = new StringBuilder();
        double beforeMain = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds - watch.Elapsed.TotalMilliseconds;
        sb.Append(CultureInfo.InvariantCulture, $"boot: {"runtime, before the program",-34} {beforeMain,8:0.0} ms\n");
        foreach (var (phase, ms, jitted) in phases)
            sb.Append(CultureInfo.InvariantCulture, $"boot: {phase,-34} {ms,8:0.0} ms{(jitted >= 0 ? $"  {jitted,5} methods compiled" : "")}\n");
        sb.Append(CultureInfo.InvariantCulture, $"boot: {"total, process start to first frame",-34} {beforeMain + watch.Elapsed.TotalMilliseconds,8:0.0} ms  {System.Runtime.JitInfo.GetCompiledMethodCount(),5} methods compiled in all\n");
        Console.Error.Write(sb.ToString());
    }
}
