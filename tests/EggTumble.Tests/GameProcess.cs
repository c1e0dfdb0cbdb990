using System.Diagnostics;
using System.Runtime.InteropServices;

namespace EggTumble.Tests;

/// <summary>The game as a separate process (the executable beside the tests, run by dotnet), for signals and kills.</summary>
internal sealed partial class GameProcess : IDisposable
{
    private readonly Process process;

    public GameProcess(params string[] args) : this(null, args) { }

    /// <summary>The game with extra environment variables (a display, for instance).</summary>
    public GameProcess(IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var start = new ProcessStartInfo(OperatingSystem.IsLinux() ? "env" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (OperatingSystem.IsLinux())
        {
            // A job started in the background of a script inherits SIGINT ignored, and .NET leaves an
            // ignored SIGINT ignored: put it back, so Ctrl+C reaches the game as it does from a terminal.
            start.ArgumentList.Add("--default-signal=INT");
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(typeof(CommandLine).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        // Quick starts matter more than peak speed for runs this short.
        start.Environment["DOTNET_TieredPGO"] = "0";
        start.Environment["DOTNET_TC_QuickJitForLoops"] = "1";
        // A runtime that is killed leaves its debugger and diagnostics pipes in the temporary folder
        // (three files a process); nothing attaches to these games.
        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) start.Environment[k] = v;
        process = Process.Start(start)!;
        standardError = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
    }

    private readonly Task<string> standardError;

    public int Id => process.Id;

    /// <summary>What the game wrote to standard error; waits for the process to end.</summary>
    public string ErrorText()
    {
        // The pipe's last bytes can arrive a moment after the exit is seen.
        if (process.WaitForExit(10_000)) standardError.Wait(TimeSpan.FromSeconds(10));
        return standardError.IsCompleted ? standardError.Result : "(still running)";
    }

    public bool HasExited => process.HasExited;

    /// <summary>
    /// A file the game may still be writing (its log), read without disturbing it from byte
    /// <paramref name="from"/> on; empty while it does not exist.
    /// </summary>
    public static string ReadShared(string file, long from = 0)
    {
        if (!File.Exists(file)) return "";
        using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        s.Seek(Math.Min(from, s.Length), SeekOrigin.Begin);
        return new StreamReader(s).ReadToEnd();
    }

    /// <summary>Sends a signal by name (TERM, INT, KILL).</summary>
    public void Signal(string name)
    {
        int number = name switch { "TERM" => 15, "INT" => 2, "HUP" => 1, "KILL" => 9, _ => throw new ArgumentException(name) };
        if (kill(process.Id, number) != 0) throw new InvalidOperationException($"kill -{name} {process.Id} failed");
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int kill(int pid, int signal);

    /// <summary>Waits for the process to end; its exit code, or null when it did not end in time.</summary>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) return null;
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Waits until <paramref name="condition"/> holds, polling; false when time ran out or the process ended first.</summary>
    public bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (condition()) return true;
            if (process.HasExited) return condition();
            Thread.Sleep(20);
        }
        return false;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            try { process.Kill(); } catch (InvalidOperationException) { }
            process.WaitForExit();
        }
        process.Dispose();
    }
}
