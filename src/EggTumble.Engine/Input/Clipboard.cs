namespace EggTumble.Engine;

/// <summary>
/// The system clipboard's text. The window host connects it to the desktop's clipboard; without a
/// window (headless runs, tests) it is a plain value of its own. Both belong to the thread that runs
/// the game, so a test beside a window run never reaches the window's clipboard.
/// </summary>
public static class Clipboard
{
    [ThreadStatic] private static string? local;
    [ThreadStatic] private static (Func<string?> Get, Action<string> Set)? backend;

    /// <summary>Reads and writes the desktop clipboard; null keeps the text in this process.</summary>
    public static (Func<string?> Get, Action<string> Set)? Backend { get => backend; set => backend = value; }

    public static string Text
    {
        get => Backend is { } b ? b.Get() ?? "" : local ?? "";
        set
        {
            if (Backend is { } b) b.Set(value ?? "");
            else local = value ?? "";
        }
    }
}
