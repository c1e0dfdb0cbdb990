using System.Diagnostics;
using System.Runtime.InteropServices;

namespace EggTumble.Game.Tests;

/// <summary>
/// A private Xvfb display for a window test, set as DISPLAY (native and managed) while it lives.
/// <see cref="Start"/> gives null where there is none to be had, and the test skips.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

    private readonly Process server;
    private readonly string? previous;

    private VirtualDisplay(Process server, int display)
    {
        this.server = server;
        previous = Environment.GetEnvironmentVariable("DISPLAY");
        SetDisplay($":{display}");
    }

    /// <summary>Why there is no display here, or null when <see cref="Start"/> can give one.</summary>
    public static string? Missing() =>
        !OperatingSystem.IsLinux() ? "the window tests run on Linux under Xvfb"
        : FindXvfb() is null ? "Xvfb is not installed, so there is no display to open the window on" : null;

    public static VirtualDisplay Start(string screen = "1280x1024x24")
    {
        // Xvfb picks a free display itself and prints its number once it accepts clients.
        var server = Process.Start(new ProcessStartInfo(FindXvfb()!, $"-displayfd 1 -screen 0 {screen} -nolisten tcp")
        { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false })!;
        var ready = server.StandardOutput.ReadLineAsync();
        if (!ready.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(ready.Result, out int display))
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb did not start");
        }
        return new VirtualDisplay(server, display);
    }

    private static string? FindXvfb() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);

    private static void SetDisplay(string value)
    {
        SetNativeEnv("DISPLAY", value, 1);
        Environment.SetEnvironmentVariable("DISPLAY", value.Length == 0 ? null : value);
    }

    public void Dispose()
    {
        SetDisplay(previous ?? "");
        // A terminated server removes its lock file and socket; a killed one leaves them behind.
        if (!server.HasExited) SendSignal(server.Id, 15);
        if (!server.WaitForExit(5000)) server.Kill();
        server.WaitForExit(5000);
        server.Dispose();
    }
}
