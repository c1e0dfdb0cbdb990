namespace EggTumble.Engine;

/// <summary>
/// Whole-file writes that survive a crash: the bytes go to a temporary file beside the target,
/// are flushed to disk, and the temporary file is renamed over the target. A reader sees the old
/// file or the new one, never a torn one.
/// </summary>
public static class AtomicFile
{
    /// <summary>Test hook: runs after the temporary file is flushed and before the rename.</summary>
    internal static Action<string>? BeforeRename;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        BeforeRename?.Invoke(temp);
        File.Move(temp, path, overwrite: true);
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
        Log.Error($"{Path.GetFileName(path)} could not be read ({reason}); kept it as {Path.GetFileName(target)}");
        return target;
    }
}
