using System.Text.Json.Nodes;

namespace EggTumble.Engine;

/// <summary>An installed app as the package manager lists it.</summary>
public sealed record PackageInfo(string packageName);

/// <summary>The device's package manager.</summary>
public sealed class PackageManager
{
    private readonly IReadOnlyList<string> installed;

    public PackageManager(IReadOnlyList<string> installed) => this.installed = installed;

    /// <summary>The installed apps; <paramref name="flags"/> is passed on as the platform takes it and does not change the list here.</summary>
    public List<PackageInfo> getInstalledPackages(int flags) => installed.Select(p => new PackageInfo(p)).ToList();
}

/// <summary>
/// A request to another app (send a mail, open a chooser). Each call made on it is kept in
/// <see cref="Calls"/> in order, with its arguments as text.
/// </summary>
public sealed class Intent
{
    public const string ACTION_SEND = "android.intent.action.SEND";
    public const string ACTION_CHOOSER = "android.intent.action.CHOOSER";
    public const string EXTRA_EMAIL = "android.intent.extra.EMAIL";
    public const string EXTRA_SUBJECT = "android.intent.extra.SUBJECT";
    public const string EXTRA_TEXT = "android.intent.extra.TEXT";
    public const string EXTRA_INTENT = "android.intent.extra.INTENT";
    public const string EXTRA_TITLE = "android.intent.extra.TITLE";

    public string? action { get; private set; }
    public string? type { get; private set; }
    public string? package { get; private set; }
    public Dictionary<string, object> extras { get; } = new(StringComparer.Ordinal);
    public List<(string Call, string[] Args)> Calls { get; } = new();

    public Intent setAction(string value) { action = value; return Note("setAction", value); }
    public Intent setType(string value) { type = value; return Note("setType", value); }
    public Intent setPackage(string value) { package = value; return Note("setPackage", value); }
    public Intent putExtra(string key, string value) { extras[key] = value; return Note("putExtra", key, value); }
    public Intent putExtra(string key, string[] values) { extras[key] = values.ToArray(); return Note("putExtra", key, "[" + string.Join(", ", values) + "]"); }

    /// <summary>A chooser that lets the user pick the app for <paramref name="target"/>.</summary>
    public static Intent createChooser(Intent target, string title)
    {
        var chooser = new Intent { action = ACTION_CHOOSER };
        chooser.extras[EXTRA_INTENT] = target;
        chooser.extras[EXTRA_TITLE] = title;
        chooser.Calls.Add(("createChooser", new[] { title }));
        return chooser;
    }

    private Intent Note(string call, params string[] args)
    {
        Calls.Add((call, args));
        return this;
    }

    internal JsonObject ToJson()
    {
        var calls = new JsonArray();
        foreach (var (c, a) in Calls) calls.Add((JsonNode)new JsonObject { ["call"] = c, ["args"] = new JsonArray(a.Select(x => (JsonNode?)JsonValue.Create(x)).ToArray()) });
        var o = new JsonObject { ["action"] = action, ["calls"] = calls };
        if (extras.TryGetValue(EXTRA_INTENT, out var inner) && inner is Intent target) o["target"] = target.ToJson();
        return o;
    }
}

/// <summary>The app's current activity: its package manager, and starting other apps.</summary>
public interface IActivity
{
    PackageManager getPackageManager();
    void startActivity(Intent intent);
}

/// <summary>The bridge to the operating system.</summary>
public interface ISystemBridge
{
    IActivity currentActivity { get; }
}

/// <summary>
/// The desktop stand-in for the phone's system. Installed packages are those of the setting
/// "installedPackages" (comma-separated, compared exactly; none when unset), plus the mail app's
/// package name when the desktop has a program for mailto: links. Started activities are logged,
/// kept in <see cref="Started"/> and appended to <c>intents.jsonl</c>; a mail (a send with
/// recipients, directly or through a chooser) is also handed to the desktop's URL opener as a
/// mailto: link, and the record says whether it was opened.
/// </summary>
public sealed class DesktopSystemBridge : ISystemBridge, IActivity
{
    public const string FileName = "intents.jsonl";
    public const string InstalledPackagesSetting = "installedPackages";

    /// <summary>The package name of the phone's mail app, which a desktop mail program stands in for.</summary>
    public const string MailAppPackage = "com.google.android.gm";

    private readonly IReadOnlyList<string>? given;

    /// <summary><paramref name="installedPackages"/> replaces the setting and the desktop's mail program (tests).</summary>
    public DesktopSystemBridge(IReadOnlyList<string>? installedPackages = null) => given = installedPackages;

    public IActivity currentActivity => this;

    public List<Intent> Started { get; } = new();

    public PackageManager getPackageManager() => new(given ?? Installed());

    private static List<string> Installed()
    {
        var list = Settings.Get(InstalledPackagesSetting, "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        if (!list.Contains(MailAppPackage, StringComparer.Ordinal) && Devices.Shell.HasUrlHandler("mailto")) list.Add(MailAppPackage);
        return list;
    }

    public void startActivity(Intent intent)
    {
        Started.Add(intent);
        Log.Info($"system: start activity {intent.action}");
        var record = new JsonObject { ["intent"] = intent.ToJson() };
        if (MailtoOf(intent) is { } mailto) record["mailOpened"] = Devices.Shell.OpenUrl(mailto);
        DeviceRecord.AppendLine(FileName, record);
    }

    /// <summary>The mailto: link of a send with recipients (or of a chooser around one); null for anything else.</summary>
    public static string? MailtoOf(Intent intent)
    {
        if (intent.action == Intent.ACTION_CHOOSER && intent.extras.TryGetValue(Intent.EXTRA_INTENT, out var inner) && inner is Intent target) intent = target;
        if (intent.action != Intent.ACTION_SEND || !intent.extras.TryGetValue(Intent.EXTRA_EMAIL, out var to) || to is not string[] recipients) return null;
        var addresses = recipients.Where(a => a.Length > 0).ToArray();
        if (addresses.Length == 0) return null;
        var query = new List<string>();
        if (intent.extras.TryGetValue(Intent.EXTRA_SUBJECT, out var subject) && subject is string sub) query.Add("subject=" + Uri.EscapeDataString(sub));
        if (intent.extras.TryGetValue(Intent.EXTRA_TEXT, out var text) && text is string body) query.Add("body=" + Uri.EscapeDataString(body));
        string link = "mailto:" + string.Join(",", addresses.Select(a => string.Join("@", a.Split('@').Select(Uri.EscapeDataString))));
        return query.Count > 0 ? link + "?" + string.Join("&", query) : link;
    }
}
