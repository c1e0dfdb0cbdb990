namespace EggTumble.Engine;

public enum LogLevel { Info, Error }

/// <summary>
/// The engine's log: info and error lines to standard error and to a log file in the data
/// directory. Tests attach a capture to read back the exact lines.
/// </summary>
public static class Log
{
    private static StreamWriter? file;
    private static readonly List<Action<LogLevel, string>> sinks = new();

    /// <summary>Whether lines are echoed to standard error (the hosts turn it off for quiet runs).</summary>
    public static bool ToStandardError { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        string line = level == LogLevel.Error ? "[error] " + message : "[info] " + message;
        if (ToStandardError) Console.Error.WriteLine(line);
        try
        {
            file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
        }
        catch (IOException)
        {
            file = null;
        }
        for (int i = 0; i < sinks.Count; i++) sinks[i](level, message);
    }

    /// <summary>Appends every line to a log file from now on.</summary>
    public static void OpenFile(string path)
    {
        CloseFile();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public static void CloseFile()
    {
        file?.Dispose();
        file = null;
    }

    /// <summary>Collects lines until disposed.</summary>
    public static LogCapture Capture() => new();

    public sealed class LogCapture : IDisposable
    {
        public readonly List<(LogLevel Level, string Text)> Lines = new();
        private readonly Action<LogLevel, string> sink;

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
