using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace EggTumble.Engine;

/// <summary>
/// Whole-file writes that survive a crash: the bytes go to a temporary file beside the target
/// (<c>.NAME.PID.tmp</c>), are flushed to disk, the temporary file is renamed over the target, and
/// the directory is flushed so that the rename itself survives a power cut. A reader sees the old
/// file or the new one, never a torn one.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>Test hook: runs after the temporary file is flushed and before the rename.</summary>
    internal static Action<string>? BeforeRename;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // A write that failed (full disk, power cut simulated by a test) leaves no stray file behind.
            TryDelete(temp);
            throw;
        }
        FlushDirectory(dir);
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text));

    /// <summary>
    /// Moves an unreadable file out of the way under a time-stamped name beside it and returns the
    /// new name, so that whatever replaces it never destroys the player's data silently.
    /// </summary>
    public static string SetAside(string path, string reason)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff");
        var target = $"{path}.unreadable-{stamp}";
        int n = 1;
        while (File.Exists(target)) target = $"{path}.unreadable-{stamp}-{n++}";
        File.Move(path, target);
        FlushDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Log.Error($"{Path.GetFileName(path)} could not be read ({reason}); kept it as {Path.GetFileName(target)}");
        return target;
    }

    [GeneratedRegex(@"^\..+\.([0-9]+)\.tmp$")]
    private static partial Regex TemporaryName();

    /// <summary>
    /// Deletes the temporary files that writes interrupted by a crash or a kill left in
    /// <paramref name="dir"/>. Without <paramref name="onlyOfEndedProcesses"/> that is every one,
    /// which is only safe while no other process writes there (the data directory lock); with it,
    /// only those whose writing process has ended (a directory other games may share).
    /// Returns how many were removed.
    /// </summary>
    public static int RemoveStaleTemporaries(string dir, bool onlyOfEndedProcesses = false)
    {
        int removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, ".*.tmp"))
            {
                var match = TemporaryName().Match(Path.GetFileName(file));
                if (!match.Success) continue;
                if (onlyOfEndedProcesses && IsRunning(match.Groups[1].Value)) continue;
                if (TryDelete(file)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not look for stale temporary files in {dir}: {e.Message}");
        }
        if (removed > 0) Log.Info($"removed {removed} temporary file(s) left by an interrupted save");
        return removed;
    }

    /// <summary>Whether the process of that id (this one included) is running.</summary>
    internal static bool IsRunning(string pid)
    {
        if (!int.TryParse(pid, out int id)) return false;
        if (id == Environment.ProcessId) return true;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(id);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Flushes a directory's entries to disk (a rename is a change of the directory). Best effort.</summary>
    internal static void FlushDirectory(string dir)
    {
        if (OperatingSystem.IsWindows() || !canFlushDirectories) return;
        try
        {
            int fd = open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A system without the C library's calls still gets whole files, just not a flushed rename.
            canFlushDirectories = false;
        }
    }

    private static bool canFlushDirectories = true;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);
}
