using System.Text;

namespace EggTumble.Engine;

public enum LogLevel { Info, Error }

/// <summary>
/// The engine's log: info and error lines to standard error and to a log file in the data
/// directory. Tests attach a capture to read back the exact lines.
///
/// The file is a convenience, never a reason not to play: one that cannot be opened (read-only,
/// a directory, a symbolic link, which is not followed) or that stops taking lines (a full disk)
/// is said once on standard error and the game goes on without it. It is capped at
/// <see cref="MaxFileBytes"/>: a full file becomes <c>NAME.1</c> (replacing the previous one)
/// and a fresh one is started.
/// </summary>
public static class Log
{
    // Kept per run (see EngineContext): each run has its own file and listeners; a line also
    // reaches the listeners of the contexts its run was made in (a capture made before a host).
    private static readonly EngineContext.Slot<FileStream?> fileSlot = new(() => null, inherits: false);
    private static ref FileStream? file => ref fileSlot.Value;
    private static readonly EngineContext.Slot<string?> filePathSlot = new(() => null, inherits: false);
    private static ref string? filePath => ref filePathSlot.Value;
    private static readonly EngineContext.Slot<long> fileLengthSlot = new(() => 0L, inherits: false);
    private static ref long fileLength => ref fileLengthSlot.Value;
    private static readonly EngineContext.Slot<List<Action<LogLevel, string>>> sinksSlot = new(() => new(), inherits: false);
    private static readonly EngineContext.Slot<long> maxFileBytesSlot = new(() => 5L * 1024 * 1024);
    private static readonly EngineContext.Slot<bool> toStandardErrorSlot = new(() => true);
    private static readonly UTF8Encoding utf8 = new(false);

    /// <summary>The size at which the log file is rotated.</summary>
    public static long MaxFileBytes { get => maxFileBytesSlot.Value; set => maxFileBytesSlot.Value = value; }

    /// <summary>Whether lines are echoed to standard error (the hosts turn it off for quiet runs).</summary>
    public static bool ToStandardError { get => toStandardErrorSlot.Value; set => toStandardErrorSlot.Value = value; }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        string line = level == LogLevel.Error ? "[error] " + message : "[info] " + message;
        if (ToStandardError) Console.Error.WriteLine(line);
        if (file is not null) WriteToFile($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}\n");
        for (var context = EngineContext.Current; context is not null; context = context.Parent)
        {
            var sinks = sinksSlot.In(context).Value;
            for (int i = 0; i < sinks.Count; i++) sinks[i](level, message);
        }
    }

    private static void WriteToFile(string line)
    {
        var bytes = utf8.GetBytes(line);
        try
        {
            if (fileLength + bytes.Length > MaxFileBytes && fileLength > 0) Rotate();
            if (file is null) return;
            file.Write(bytes);
            file.Flush();
            fileLength += bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk: the last line may be cut; say so once and play on without the file.
            Warn($"{Name}: lines can no longer be written ({e.Message}); the game goes on without its log file");
            DropFile();
        }
    }

    private static string Name => Path.GetFileName(filePath) ?? "the log file";

    /// <summary>The full file becomes NAME.1 and a fresh one starts.</summary>
    private static void Rotate()
    {
        try
        {
            file!.Dispose();
            file = null;
            File.Move(filePath!, filePath + ".1", overwrite: true);
            file = OpenForAppend(filePath!);
            fileLength = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"{Name} is full and could not be rotated ({Reason(e)}); the game goes on without its log file");
            DropFile();
        }
    }

    /// <summary>Appends every line to a log file from now on; when that is impossible, says why once and logs to standard error only.</summary>
    public static void OpenFile(string path)
    {
        CloseFile();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var info = new FileInfo(path);
            if (info.LinkTarget is not null) throw new IOException("it is a symbolic link, which is not followed");
            if (Directory.Exists(path)) throw new IOException("it is a directory, not a file");
            filePath = path;
            file = OpenForAppend(path);
            fileLength = file.Length;
            if (fileLength >= MaxFileBytes) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"cannot write the log file {path}: {Reason(e)}; the game goes on without it");
            DropFile();
        }
    }

    private static FileStream OpenForAppend(string path) => new(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

    /// <summary>"Access denied" says little; the file system's own words say more.</summary>
    private static string Reason(Exception e) => e is UnauthorizedAccessException ? "permission denied (read-only file, directory or file system)" : e.Message;

    private static void Warn(string message)
    {
        try
        {
            Console.Error.WriteLine("[warning] " + message);
        }
        catch (IOException)
        {
            // No standard error either: nothing more to say.
        }
    }

    private static void DropFile()
    {
        try { file?.Dispose(); } catch (IOException) { }
        file = null;
    }

    public static void CloseFile()
    {
        DropFile();
        filePath = null;
    }

    /// <summary>Collects lines until disposed.</summary>
    public static LogCapture Capture() => new();

    public sealed class LogCapture : IDisposable
    {
        public readonly List<(LogLevel Level, string Text)> Lines = new();
        private readonly Action<LogLevel, string> sink;
        private readonly List<Action<LogLevel, string>> sinks = sinksSlot.In(EngineContext.Current.Owner).Value;

        /// <summary>Hears the lines of the current context (a test's, or the process's) and of every host run made in it.</summary>
        internal LogCapture()
        {
            sink = (l, t) => Lines.Add((l, t));
            sinks.Add(sink);
        }

        public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
        public IEnumerable<string> Infos => Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text);
        public int Count(string text) => Lines.Count(l => l.Text == text);

        public void Dispose() => sinks.Remove(sink);
    }
}
