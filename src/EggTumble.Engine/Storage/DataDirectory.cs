namespace EggTumble.Engine;

/// <summary>
/// The player's persistent data directory: <c>$XDG_DATA_HOME/EggTumble</c>, else
/// <c>~/.local/share/EggTumble</c>; a host option overrides it.
/// </summary>
public static class DataDirectory
{
    private static string? path;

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

    /// <summary>Full path of a file name inside the data directory; the name may not leave it.</summary>
    public static string File(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName.Contains('/') || fileName.Contains('\\') || fileName is "." or "..")
            throw new ArgumentException($"'{fileName}' is not a plain file name", nameof(fileName));
        return System.IO.Path.Combine(Path, fileName);
    }
}
