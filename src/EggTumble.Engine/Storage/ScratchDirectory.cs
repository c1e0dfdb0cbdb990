using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace EggTumble.Engine;

/// <summary>
/// Throw-away directories of a run (a replay's data directory, a test's folder), each for this user
/// only and named <c>PREFIX&lt;pid&gt;-&lt;guid&gt;</c>, so that the process it belongs to is written in
/// its name. The run deletes its own when done; one that was killed first cannot, and
/// <see cref="RemoveStale"/> clears those of ended processes later, without ever touching anything
/// but a directory of that prefix, owned by this user and sitting right in the root it looks at.
/// </summary>
public static partial class ScratchDirectory
{
    /// <summary>
    /// The places a scratch directory may go, best first: in memory where the system offers it (the
    /// per-user runtime folder, else /dev/shm), then the temporary folder.
    /// </summary>
    public static IEnumerable<string> Roots()
    {
        if (!OperatingSystem.IsWindows())
        {
            if (Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") is { Length: > 0 } runtime && Path.IsPathRooted(runtime) && Directory.Exists(runtime)) yield return runtime;
            if (Directory.Exists("/dev/shm")) yield return "/dev/shm";
        }
        yield return Path.GetTempPath();
    }

    /// <summary>A new, empty directory (mode 0700) in the first of <paramref name="roots"/> that takes one.</summary>
    public static string Create(string prefix, IEnumerable<string> roots)
    {
        string name = $"{prefix}{Environment.ProcessId}-{Guid.NewGuid():N}";
        var tried = new List<string>();
        foreach (var root in roots)
        {
            try
            {
                string dir = Path.Combine(root, name);
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
                else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                return dir;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                tried.Add($"{root}: {e.Message}");
            }
        }
        throw new IOException($"no scratch folder can be made ({string.Join("; ", tried)})");
    }

    /// <summary>Deletes a scratch directory and what it holds (links inside are removed, never followed); false when it stays.</summary>
    public static bool Delete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
            return true;
        }
        catch (DirectoryNotFoundException)
        {
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Deletes the scratch directories of <paramref name="prefix"/> in <paramref name="root"/> whose
    /// process has ended: only real directories (not links) directly in the root, named as
    /// <see cref="Create"/> names them, owned by this user. With <paramref name="anyLabel"/> the
    /// prefix may go on with lowercase words (<c>PREFIXword-word-PID-…</c>): the directories of every
    /// prefix that begins with it, in one look at the root. Returns how many went.
    /// </summary>
    public static int RemoveStale(string root, string prefix, bool anyLabel = false)
    {
        if (!CanTellOwner) return 0;
        int removed = 0;
        var pattern = new Regex("^" + Regex.Escape(prefix) + (anyLabel ? "(?:[a-z]+-)*" : "") + @"([0-9]+)-[0-9a-f]{32}$", RegexOptions.CultureInvariant);
        try
        {
            foreach (var entry in new DirectoryInfo(root).EnumerateDirectories(prefix + "*", SearchOption.TopDirectoryOnly))
            {
                var match = pattern.Match(entry.Name);
                if (!match.Success || entry.LinkTarget is not null || (entry.Attributes & FileAttributes.ReparsePoint) != 0) continue;
                if (AtomicFile.IsRunning(match.Groups[1].Value) || !IsOwnedByThisUser(entry.FullName)) continue;
                if (Delete(entry.FullName)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A root that cannot be listed holds nothing this user could have left there.
        }
        return removed;
    }

    /// <summary><see cref="RemoveStale(string, string)"/> in every one of <paramref name="roots"/>.</summary>
    public static int RemoveStale(IEnumerable<string> roots, string prefix) => roots.Distinct().Sum(root => RemoveStale(root, prefix));

    /// <summary>
    /// Whether a directory's owner can be read here: on Linux from the file system; on Windows the
    /// temporary folder is the user's own. Elsewhere nothing stale is removed.
    /// </summary>
    private static bool CanTellOwner => OperatingSystem.IsLinux() || OperatingSystem.IsWindows();

    private static bool IsOwnedByThisUser(string path)
    {
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            // struct statx has one layout on every architecture: stx_mask at 0, stx_uid at 20.
            var buffer = new byte[256];
            if (statx(AtFdCwd, path, AtSymlinkNoFollow, StatxUid, ref buffer[0]) != 0) return false;
            if ((BitConverter.ToUInt32(buffer, 0) & StatxUid) == 0) return false;
            return BitConverter.ToUInt32(buffer, 20) == geteuid();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxUid = 0x8;

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, ref byte buffer);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint geteuid();
}
