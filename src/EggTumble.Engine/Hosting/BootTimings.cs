using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace EggTumble.Engine;

/// <summary>
/// A stopwatch over the phases of the start, for engineers: with <c>EGGTUMBLE_BOOT_TIMINGS=1</c> the
/// host prints, after the first frame, how long the runtime took to reach the program and how long
/// each phase of the boot and the first frame took (wall time, and the methods the JIT compiled in
/// each), with what the process held in memory at the end of each phase (resident, the C heap in use
/// and free, the managed heap's bytes in use), on standard error. Off, every call is a single test of a flag.
/// </summary>
public static class BootTimings
{
    /// <summary>The name of the environment variable that turns the report on.</summary>
    public const string Variable = "EGGTUMBLE_BOOT_TIMINGS";

    private static readonly bool enabled = Environment.GetEnvironmentVariable(Variable) is "1" or "true";
    private static readonly List<(string Phase, double Ms, long Jitted, ProcessMemory.Snapshot? Memory)> phases = new();
    // Time spent in parts of the work spread over many calls, since the last mark, by part.
    private static readonly Dictionary<string, long> parts = new(StringComparer.Ordinal);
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
            phases.Add((phase, (now - lastTicks) * 1000.0 / Stopwatch.Frequency, jitted - lastJitted, ProcessMemory.Now()));
            foreach (var (part, ticks) in parts) phases.Add(("  of which " + part, ticks * 1000.0 / Stopwatch.Frequency, -1, null));
            parts.Clear();
            lastTicks = now;
            lastJitted = jitted;
        }
    }

    /// <summary>The time now, to pass to <see cref="Count"/>; 0 when the report is off.</summary>
    public static long Now() => enabled ? Stopwatch.GetTimestamp() : 0;

    /// <summary>Counts the time since <paramref name="since"/> (from <see cref="Now"/>) towards a part of the phase under way.</summary>
    public static void Count(string part, long since)
    {
        if (!enabled || reported) return;
        long ticks = Stopwatch.GetTimestamp() - since;
        lock (phases) parts[part] = parts.GetValueOrDefault(part) + ticks;
    }

    private static string Mib(long bytes) => bytes < 0 ? "?" : (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>At the end of a run: the most the process held resident, and what it holds now.</summary>
    public static void ReportEnd()
    {
        if (!enabled) return;
        var m = ProcessMemory.Now();
        Console.Error.Write(string.Create(CultureInfo.InvariantCulture,
            $"boot: end of the run: peak resident {Mib(ProcessMemory.PeakResident())} MiB; now resident {Mib(m.Resident)}, C heap {Mib(m.CHeapInUse)} used {Mib(m.CHeapFree)} free, managed {Mib(m.ManagedInUse)} ({Mib(GC.GetGCMemoryInfo().TotalCommittedBytes)} committed)\n"));
    }

    /// <summary>Prints the phases once (the host calls this after the first frame).</summary>
    public static void Report()
    {
        if (!enabled || reported) return;
        Mark("first frame: end of frame, saving");
        reported = true;
        var sb = new StringBuilder();
        double beforeMain = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds - watch.Elapsed.TotalMilliseconds;
        sb.Append(CultureInfo.InvariantCulture, $"boot: {"runtime, before the program",-44} {beforeMain,8:0.0} ms\n");
        foreach (var (phase, ms, jitted, memory) in phases)
        {
            sb.Append(CultureInfo.InvariantCulture, $"boot: {phase,-44} {ms,8:0.0} ms{(jitted >= 0 ? $"  {jitted,5} methods compiled" : "")}");
            if (memory is { } m)
                sb.Append(CultureInfo.InvariantCulture, $"  MiB: resident {Mib(m.Resident),5}, C heap {Mib(m.CHeapInUse),5} used {Mib(m.CHeapFree),5} free, managed {Mib(m.ManagedInUse),5}");
            sb.Append('\n');
        }
        sb.Append(CultureInfo.InvariantCulture, $"boot: {"total, process start to first frame",-44} {beforeMain + watch.Elapsed.TotalMilliseconds,8:0.0} ms  {System.Runtime.JitInfo.GetCompiledMethodCount(),5} methods compiled in all\n");
        Console.Error.Write(sb.ToString());
    }
}
