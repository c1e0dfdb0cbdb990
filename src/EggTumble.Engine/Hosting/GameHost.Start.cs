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

    private void CloseDataDirectory()
    {
        Log.CloseFile();
        dataLock?.Dispose();
        dataLock = null;
    }
}
