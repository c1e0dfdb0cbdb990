/*
 * Checks that a replay's data directory is gone after a normal end, after SIGTERM to a worker and
 * after SIGKILL. Directory names hold the scratch prefix, the owner's process id and a unique
 * suffix, and the tests use the id to tell whose directory they see. The first test replays in
 * this process, the second drives a real worker through its standard input and output, and the
 * third gives LevelCheckWorkers a shell script as its worker.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using EggTumble.Engine;
using EggTumble.Engine.Testing;
using EggTumble.Game;

namespace EggTumble.Tests;

/// <summary>The level check's replay data directories go away, whether a replay ends or its process is killed.</summary>
public sealed partial class LevelScratchTests
{
    private static readonly string ScratchRoot = ScratchDirectory.Roots().First();

    [Fact]
    public void A_replay_removes_its_data_directory_when_it_ends()
    {
        GameAssembly.Register();
        GameStatics.Reset();
        string? dir = null;
        // The prepare callback is where the test learns the directory's path, while the replay's
        // host still exists.
        var result = LevelReplay.Run(ContentFolder.OfRepository, 0, prepare: host => dir = host.Options.DataDir);
        Assert.True(result.Won, result.Problem);
        Assert.Equal(ScratchRoot, Path.GetDirectoryName(dir));
        Assert.StartsWith($"{LevelReplay.ScratchPrefix}{Environment.ProcessId}-", Path.GetFileName(dir));
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void A_worker_asked_to_stop_ends_the_replay_in_progress_removes_its_data_and_exits()
    {
        if (!OperatingSystem.IsLinux()) return;
        var start = LevelCheckWorkers.SelfStart(ContentFolder.OfRepository);
        start.UseShellExecute = false;
        start.RedirectStandardInput = start.RedirectStandardOutput = start.RedirectStandardError = true;
        using var worker = Process.Start(start)!;
        // Standard error is drained in the background, since a full pipe would block the worker.
        _ = worker.StandardError.ReadToEndAsync();
        try
        {
            // A first replay to be past the start; then a long one (Level25), stopped once it has begun.
            Send(worker, "0");
            // Reads past everything up to the result of level 0, so that the next line read
            // belongs to level 24.
            while (worker.StandardOutput.ReadLine() is { } line && !line.StartsWith("{\"index\":0", StringComparison.Ordinal)) { }
            Send(worker, "24");
            Assert.StartsWith("{\"begin\":24", worker.StandardOutput.ReadLine());
            Assert.Equal(0, kill(worker.Id, 15));

            // The stopped replay still reports a result line for its level before the worker
            // exits.
            Assert.StartsWith("{\"index\":24", worker.StandardOutput.ReadLine());
            worker.StandardInput.Close();
            Assert.True(worker.WaitForExit(30_000));
            // 128 plus the signal number: SIGTERM is 15, so the code is 143.
            Assert.Equal(128 + 15, worker.ExitCode);
            Assert.Empty(Directory.GetDirectories(ScratchRoot, $"{LevelReplay.ScratchPrefix}{worker.Id}-*"));
        }
        finally
        {
            if (!worker.HasExited) worker.Kill();
        }
    }

    private static void Send(Process worker, string line)
    {
        worker.StandardInput.WriteLine(line);
        worker.StandardInput.Flush();
    }

    /// <summary>
    /// Process.Kill would send SIGKILL, which a process cannot handle, so SIGTERM has to go through
    /// libc.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int kill(int pid, int signal);

    [Fact]
    public void The_check_removes_what_a_killed_worker_and_an_earlier_killed_check_left_and_keeps_what_is_in_use()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Left by a worker of an earlier check that was killed, and one of this process, in use.
        string earlier = Path.Combine(ScratchRoot, $"{LevelReplay.ScratchPrefix}{int.MaxValue}-{Guid.NewGuid():N}");
        string inUse = Path.Combine(ScratchRoot, $"{LevelReplay.ScratchPrefix}{Environment.ProcessId}-{Guid.NewGuid():N}");
        // No Linux process id reaches int.MaxValue, so the first directory has no living owner,
        // while the second carries the id of this running process.
        Directory.CreateDirectory(earlier);
        Directory.CreateDirectory(inUse);
        // A worker that makes its replay's directory, says it has begun, and is killed.
        string worker = $$"""
            read i
            mkdir "{{ScratchRoot}}/{{LevelReplay.ScratchPrefix}}$$-0123456789abcdef0123456789abcdef"
            echo '{"begin":0,"count":1,"name":"L0","title":""}'
            kill -9 $$
            """;
        try
        {
            var output = new StringWriter();
            int code = LevelCheckWorkers.Run(1, () => new ProcessStartInfo("/bin/sh", new[] { "-c", worker }), output, new StringWriter());

            Assert.Equal(1, code);
            // 137 is 128 plus 9, the number of SIGKILL.
            Assert.StartsWith("L0: NOT WON (the checking process stopped with exit code 137", output.ToString());
            Assert.False(Directory.Exists(earlier));
            // The test never learns the shell's process id, so the fixed suffix identifies its
            // directory.
            Assert.Empty(Directory.GetDirectories(ScratchRoot, $"{LevelReplay.ScratchPrefix}*-0123456789abcdef0123456789abcdef"));
            Assert.True(Directory.Exists(inUse));
        }
        finally
        {
            // The check keeps the directory in use, so the test has to remove that one itself.
            ScratchDirectory.Delete(earlier);
            ScratchDirectory.Delete(inUse);
        }
    }
}
