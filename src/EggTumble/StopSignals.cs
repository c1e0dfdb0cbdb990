using System.Runtime.InteropServices;

namespace EggTumble;

/// <summary>
/// For the level check: the first SIGINT, SIGTERM or SIGHUP asks it to stop at the end of the
/// replay in progress, so that the replay still removes its data directory (Ctrl+C in a terminal
/// reaches every worker as well). A second signal ends the process the usual way.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile int signal;

    public StopSignals()
    {
        foreach (var (which, number) in new[] { (PosixSignal.SIGINT, 2), (PosixSignal.SIGTERM, 15), (PosixSignal.SIGHUP, 1) })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(which, context =>
                {
                    if (signal != 0) return;
                    context.Cancel = true;
                    signal = number;
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform has every signal.
            }
        }
    }

    public bool Requested => signal != 0;

    /// <summary>The exit code of a process ended by the signal: 128 and its number.</summary>
    public int ExitCode => 128 + signal;

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
