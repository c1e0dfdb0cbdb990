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
        foreach (var (c, a) in Calls) calls.Add(new JsonObject { ["call"] = c, ["args"] = new JsonArray(a.Select(x => (JsonNode?)JsonValue.Create(x)).ToArray()) });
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
/// The desktop stand-in for the phone's system. Installed packages come from the setting
/// "installedPackages" (comma-separated; none when unset). Started activities are logged, kept in
/// <see cref="Started"/> and appended to <c>intents.jsonl</c>.
/// </summary>
public sealed class DesktopSystemBridge : ISystemBridge, IActivity
{
    public const string FileName = "intents.jsonl";
    public const string InstalledPackagesSetting = "installedPackages";

    private readonly IReadOnlyList<string> installed;

    public DesktopSystemBridge(IReadOnlyList<string>? installedPackages = null)
    {
        installed = installedPackages
            ?? Settings.Get(InstalledPackagesSetting, "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    public IActivity currentActivity => this;

    public List<Intent> Started { get; } = new();

    public PackageManager getPackageManager() => new(installed);

    public void startActivity(Intent intent)
    {
        Started.Add(intent);
        Log.Info($"system: start activity {intent.action}");
        DeviceRecord.AppendLine(FileName, new JsonObject { ["intent"] = intent.ToJson() });
    }
}
