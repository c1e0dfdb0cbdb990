using System.Diagnostics;

namespace EggTumble.Engine;

/// <summary>
/// What the desktop session offers the phone stand-ins: its clipboard, its URL opener, and whether
/// some program handles a URL scheme. The window host installs the real one; everywhere else (the
/// headless host, tests) a <see cref="RecordingShell"/> only records, so no run opens a program.
/// </summary>
public interface IDesktopShell
{
    /// <summary>Puts text on the clipboard; false when there is none.</summary>
    bool CopyToClipboard(string text);

    /// <summary>Hands a URL to the desktop's opener; false when there is none or it could not start.</summary>
    bool OpenUrl(string url);

    /// <summary>Whether a program is registered for URLs of <paramref name="scheme"/> ("mailto").</summary>
    bool HasUrlHandler(string scheme);
}

/// <summary>Records what it was asked and opens nothing. Tests set <see cref="UrlHandlers"/> and <see cref="HasClipboard"/>.</summary>
public sealed class RecordingShell : IDesktopShell
{
    public List<string> Copied { get; } = new();
    public List<string> Opened { get; } = new();

    /// <summary>The schemes this shell says have a handler; none by default.</summary>
    public HashSet<string> UrlHandlers { get; } = new(StringComparer.OrdinalIgnoreCase);

    public bool HasClipboard { get; set; } = true;

    public bool CopyToClipboard(string text)
    {
        if (!HasClipboard) return false;
        Copied.Add(text);
        Log.Info($"shell: clipboard set ({text.Length} characters, recorded only)");
        return true;
    }

    public bool OpenUrl(string url)
    {
        if (!HasUrlHandler(SchemeOf(url))) return false;
        Opened.Add(url);
        Log.Info($"shell: open {SchemeOf(url)}: link (recorded only)");
        return true;
    }

    public bool HasUrlHandler(string scheme) => UrlHandlers.Contains(scheme);

    internal static string SchemeOf(string url)
    {
        int colon = url.IndexOf(':');
        return colon > 0 ? url[..colon] : "";
    }
}

/// <summary>
/// The desktop session's own clipboard and URL opener: the clipboard through <see cref="Clipboard"/>
/// (the window's), links through <c>xdg-open</c> started directly with the link as its one
/// argument (no shell in between), handlers looked up once per scheme with <c>xdg-mime</c>.
/// </summary>
public sealed class DesktopShell : IDesktopShell
{
    private const string Opener = "xdg-open";
    private static readonly TimeSpan QueryTimeout = TimeSpan.FromSeconds(2);

    private readonly Dictionary<string, bool> handlers = new(StringComparer.OrdinalIgnoreCase);

    public bool CopyToClipboard(string text)
    {
        try
        {
            Clipboard.Text = text;
            Log.Info($"shell: clipboard set ({text.Length} characters)");
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or System.Runtime.InteropServices.ExternalException)
        {
            Log.Error($"shell: could not set the clipboard: {e.Message}");
            return false;
        }
    }

    public bool OpenUrl(string url)
    {
        string scheme = RecordingShell.SchemeOf(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out _) || !HasUrlHandler(scheme))
        {
            Log.Info($"shell: no program opens {scheme}: links");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo(Opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
            if (process is null) return false;
            // Nobody reads its output; let it drain so a chatty opener never blocks on a full pipe.
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            Log.Info($"shell: opened a {scheme}: link with {Opener}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"shell: could not start {Opener}: {e.Message}");
            return false;
        }
    }

    public bool HasUrlHandler(string scheme)
    {
        if (scheme.Length == 0 || !scheme.All(c => char.IsAsciiLetterOrDigit(c) || c is '+' or '-' or '.')) return false;
        if (handlers.TryGetValue(scheme, out bool known)) return known;
        bool found = QueryDefault("x-scheme-handler/" + scheme) is { Length: > 0 };
        handlers[scheme] = found;
        Log.Info(found ? $"shell: {scheme}: links have a handler" : $"shell: no handler for {scheme}: links");
        return found;
    }

    /// <summary>The desktop file registered for a MIME type, or null when none is (or xdg-mime is missing).</summary>
    private static string? QueryDefault(string mimeType)
    {
        try
        {
            var start = new ProcessStartInfo("xdg-mime") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add("query");
            start.ArgumentList.Add("default");
            start.ArgumentList.Add(mimeType);
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(QueryTimeout))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 ? output.Result.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
