namespace EggTumble.Engine;

/// <summary>
/// Where the player's desktop options live (volumes, window, display): the desktop's configuration
/// directory, <c>$XDG_CONFIG_HOME/EggTumble</c> (else <c>~/.config/EggTumble</c>) on Linux and the
/// BSDs, <c>%APPDATA%\EggTumble</c> on Windows, <c>~/Library/Application Support/EggTumble</c> on
/// macOS. The host sets it from <c>--config-dir</c>, else from <c>--data-dir</c> (a run with data
/// of its own keeps its options there too), else it is the default.
/// </summary>
public static class ConfigDirectory
{
    // Kept per run (see EngineContext).
    private static readonly EngineContext.Slot<string?> pathSlot = new(() => null);
    private static ref string? path => ref pathSlot.Value;

    public const string FileName = "config.json";

    /// <summary>The directory in use (created on first use).</summary>
    public static string Path
    {
        get
        {
            path ??= Default();
            Directory.CreateDirectory(path);
            return path;
        }
        set => path = value is null ? null : System.IO.Path.GetFullPath(value);
    }

    public static string Default()
    {
        var app = DataDirectory.AppFolder;
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), app);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return System.IO.Path.Combine(home, "Library", "Application Support", app);
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, app);
        return System.IO.Path.Combine(home, ".config", app);
    }
}
