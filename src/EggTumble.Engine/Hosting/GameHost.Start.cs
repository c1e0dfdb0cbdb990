namespace EggTumble.Engine;

/// <summary>
/// The data side of the start: before anything stored is read or written, the data directory is
/// checked, the settings are read and checked, the game's own start checks run, and the directory
/// is locked for this game; any of them can stop the start with a <see cref="GameStartException"/>,
/// leaving every stored file as it was. Then the log opens and the temporary files of saves that a
/// crash interrupted are removed.
/// </summary>
public abstract partial class GameHost
{
    private static readonly Dictionary<string, Action<HostOptions>> startChecks = new(StringComparer.Ordinal);
    private IDisposable? dataLock;

    /// <summary>
    /// Registers a check run at every start after the settings are read and before anything stored
    /// is read or written; it throws <see cref="GameStartException"/> to stop the game. A check
    /// registered again under the same name replaces the earlier one.
    /// </summary>
    public static void AddStartCheck(string name, Action<HostOptions> check) => startChecks[name] = check;

    private void OpenDataDirectory()
    {
        if (Options.DataDir is not null) DataDirectory.Path = Options.DataDir;
        DataDirectory.Prepare();
        Settings.Load();
        foreach (var check in startChecks.Values) check(Options);
        dataLock = DataDirectory.Lock();
        Log.ToStandardError = Options.EchoLog;
        Log.OpenFile(DataDirectory.File("game.log"));
        AtomicFile.RemoveStaleTemporaries(DataDirectory.Path);
    }

    /// <summary>
    /// The player's options file. Options are never a reason not to play: a configuration
    /// directory that is a file or cannot be made is said once on standard error, and the options
    /// then live in memory for this run. Temporary files of interrupted saves there are removed
    /// when the game that wrote them has ended (other games may share the directory).
    /// </summary>
    private static PreferenceStore OpenPlayerOptions(string dir)
    {
        ConfigDirectory.Path = dir;
        dir = System.IO.Path.GetFullPath(dir);
        try
        {
            if (File.Exists(dir)) throw new IOException("it is a file, not a directory");
            Directory.CreateDirectory(dir);
            AtomicFile.RemoveStaleTemporaries(dir, onlyOfEndedProcesses: true);
            return new PreferenceStore(System.IO.Path.Combine(dir, ConfigDirectory.FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string why = e is UnauthorizedAccessException ? "permission denied" : e.Message;
            Console.Error.WriteLine($"[warning] the configuration directory {dir} cannot be used: {why}; the player's options are kept for this run only");
            return new PreferenceStore(null);
        }
    }

    private void CloseDataDirectory()
    {
        Log.CloseFile();
        dataLock?.Dispose();
        dataLock = null;
    }
}
