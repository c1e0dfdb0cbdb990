namespace EggTumble.Engine;

/// <summary>
/// The player's persistent data directory: <c>$XDG_DATA_HOME/EggTumble</c>, else
/// <c>~/.local/share/EggTumble</c>; a host option overrides it.
/// </summary>
public static class DataDirectory
{
    // Kept per run (see EngineContext).
    private static readonly EngineContext.Slot<string?> pathSlot = new(() => null);
    private static ref string? path => ref pathSlot.Value;

    public const string AppFolder = "EggTumble";

    /// <summary>The directory in use (created on first use).</summary>
    public static string Path
    {
        get
        {
            path ??= Default();
            Directory.CreateDirectory(path);
            return path;
        }
        set => path = System.IO.Path.GetFullPath(value);
    }

    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, AppFolder);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", AppFolder);
    }

    /// <summary>The name of the lock file that marks the directory as in use by a running game.</summary>
    public const string LockFileName = ".lock";

    /// <summary>
    /// Makes sure the data directory exists and is a directory; a plain message names what is wrong.
    /// </summary>
    public static string Prepare()
    {
        var dir = path ??= Default();
        if (System.IO.File.Exists(dir)) throw new GameStartException($"the data directory {dir} is a file, not a directory");
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string why = e is UnauthorizedAccessException ? "permission denied" : e.Message;
            throw new GameStartException($"the data directory {dir} cannot be created: {why}");
        }
        return dir;
    }

    /// <summary>
    /// Takes the data directory for this game until the returned lock is disposed. One data
    /// directory serves one game at a time: while another game holds it, this throws. The lock is
    /// the operating system's, so a game that was killed leaves none behind.
    /// </summary>
    public static IDisposable Lock()
    {
        var dir = Prepare();
        var file = System.IO.Path.Combine(dir, LockFileName);
        try
        {
            // FileShare.None takes an exclusive advisory lock on the open file (flock on Linux).
            return new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e.HResult == EWouldBlock)
        {
            throw InUse(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only directory or file system: nothing can be saved there, so nothing can be
            // lost to a second game either. Lock what exists, and play on.
            try
            {
                if (System.IO.File.Exists(file)) return new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.None);
            }
            catch (IOException again) when (again.HResult == EWouldBlock)
            {
                throw InUse(dir);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
            string why = Directory.Exists(file) ? $"{LockFileName} is a directory" : e is UnauthorizedAccessException ? "permission denied" : e.Message;
            Console.Error.WriteLine($"[warning] cannot lock the data directory {dir} ({why}); the game plays on, but nothing keeps a second game off it");
            return new NoLock();
        }
    }

    /// <summary>The error number of a lock that is held elsewhere (EWOULDBLOCK).</summary>
    private const int EWouldBlock = 11;

    private static GameStartException InUse(string dir)
        => new($"another EggTumble is already running with the data directory {dir}; one data directory serves one game at a time");

    private sealed class NoLock : IDisposable
    {
        public void Dispose() { }
    }

    /// <summary>Full path of a file name inside the data directory; the name may not leave it.</summary>
    public static string File(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName.Contains('/') || fileName.Contains('\\') || fileName is "." or "..")
            throw new ArgumentException($"'{fileName}' is not a plain file name", nameof(fileName));
        return System.IO.Path.Combine(Path, fileName);
    }
}
