namespace EggTumble.Engine;

/// <summary>
/// The system clipboard's text. The window host connects it to the desktop's clipboard; without a
/// window (headless runs, tests) it is a plain value of its own.
/// </summary>
public static class Clipboard
{
    private static string local = "";

    /// <summary>Reads and writes the desktop clipboard; null keeps the text in this process.</summary>
    public static (Func<string?> Get, Action<string> Set)? Backend { get; set; }

    public static string Text
    {
        get => Backend is { } b ? b.Get() ?? "" : local;
        set
        {
            if (Backend is { } b) b.Set(value ?? "");
            else local = value ?? "";
        }
    }
}
