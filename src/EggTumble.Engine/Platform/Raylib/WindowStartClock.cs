using System.Diagnostics;

namespace EggTumble.Engine;

/// <summary>
/// Times the window's start phase by phase (opening the window, the renderer, the audio device,
/// the first drawn frame), from the process's own start, and writes them to the log once the first
/// frame is shown: the figures behind the start-up budget.
/// </summary>
internal sealed class WindowStartClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private readonly List<(string Phase, double Ms)> phases = new();
    private double last;
    private bool done;

    /// <summary>Ends the phase running since the last mark.</summary>
    public void Mark(string phase)
    {
        if (done) return;
        double now = watch.Elapsed.TotalMilliseconds;
        phases.Add((phase, now - last));
        last = now;
    }

    /// <summary>Ends the last phase (the first frame) and logs them all with the time since the process started.</summary>
    public void FirstFrameShown()
    {
        if (done) return;
        Mark("first frame");
        done = true;
        double sinceProcess = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        var parts = string.Join(", ", phases.Select(p => $"{p.Phase} {p.Ms:0} ms"));
        Log.Info($"window: first frame shown {sinceProcess:0} ms after the process started ({parts})");
    }
}
