using System.Text.Json;
using System.Text.Json.Nodes;

namespace EggTumble.Engine;

/// <summary>An accent colour as red, green, blue and alpha bytes.</summary>
public readonly record struct NotificationColor(byte r, byte g, byte b, byte a);

/// <summary>What a local notification shows.</summary>
public sealed record NotificationContent(string Title, string Message, NotificationColor Color)
{
    public bool Sound { get; init; } = true;
    public bool Vibrate { get; init; } = true;
    public bool Lights { get; init; } = true;
    public string LargeIcon { get; init; } = "";
    /// <summary>A sound resource; null plays the default sound.</summary>
    public string? SoundName { get; init; }
    public string Channel { get; init; } = "default";
    public IReadOnlyList<string> Actions { get; init; } = Array.Empty<string>();
    public string SmallIcon { get; init; } = "notify_icon_small";
}

/// <summary>A pending notification: first showing at <see cref="DueUtc"/>, then every <see cref="RepeatMs"/> when repeating.</summary>
public sealed record ScheduledNotification(int Id, long DelayMs, long? RepeatMs, DateTime ScheduledUtc, NotificationContent Content)
{
    public DateTime DueUtc => ScheduledUtc.AddMilliseconds(DelayMs);
    public bool Repeating => RepeatMs is not null;
}

/// <summary>The device's local notifications. Scheduling an identifier again replaces its earlier notification.</summary>
public interface INotifications
{
    /// <summary>A one-time notification after <paramref name="delayMs"/>; returns the identifier.</summary>
    int Schedule(int id, long delayMs, NotificationContent content);

    /// <summary>A one-time notification after <paramref name="delay"/> (whole seconds); the identifier is chosen here and returned.</summary>
    int Schedule(TimeSpan delay, NotificationContent content);

    /// <summary>A repeating notification: first after <paramref name="delayMs"/>, then every <paramref name="intervalMs"/>.</summary>
    int ScheduleRepeating(int id, long delayMs, long intervalMs, NotificationContent content);

    void Cancel(int id);

    IReadOnlyList<ScheduledNotification> Pending { get; }
}

/// <summary>
/// Desktop notifications: nothing pops up, but every schedule is kept in <c>notifications.json</c>
/// in the data directory (written atomically, read back at start), so a run can see what the game
/// left scheduled. On its own it writes the file after each change; once a host keeps it saved
/// (<see cref="SavedByHost"/>) a change only marks the file unsaved, and the host writes it once at
/// the end of the frame and once more on the way out: the three reminders scheduled as the game
/// quits are one write. A file that cannot be read is set aside; a write that fails is logged and
/// tried again at the host's next save.
/// </summary>
public sealed class DesktopNotifications : INotifications, ISavedOnChange
{
    public const string FileName = "notifications.json";

    /// <summary>Identifiers chosen here start above any the game uses.</summary>
    public const int FirstChosenId = 100000;

    private readonly List<ScheduledNotification> pending = new();
    private readonly Func<DateTime> utcNow;
    private bool unsaved;
    private bool lastSaveFailed;

    public DesktopNotifications(Func<DateTime>? utcNow = null)
    {
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        Load();
    }

    public IReadOnlyList<ScheduledNotification> Pending => pending;

    /// <summary>
    /// Set by the host that saves this at every frame end and on the way out
    /// (<see cref="GameHost.KeepSaved"/>): changes wait for that save instead of each writing the file.
    /// </summary>
    public bool SavedByHost { get; set; }

    public bool HasUnsavedChanges => unsaved;

    /// <summary>How many times this instance has written the file.</summary>
    public int Writes { get; private set; }

    public int Schedule(int id, long delayMs, NotificationContent content) => Add(new ScheduledNotification(id, Math.Max(0, delayMs), null, utcNow(), content));

    public int Schedule(TimeSpan delay, NotificationContent content)
    {
        int id = Math.Max(FirstChosenId, pending.Count == 0 ? 0 : pending.Max(n => n.Id) + 1);
        return Schedule(id, (long)delay.TotalSeconds * 1000, content);
    }

    public int ScheduleRepeating(int id, long delayMs, long intervalMs, NotificationContent content)
        => Add(new ScheduledNotification(id, Math.Max(0, delayMs), Math.Max(0, intervalMs), utcNow(), content));

    public void Cancel(int id)
    {
        int removed = pending.RemoveAll(n => n.Id == id);
        Log.Info(removed > 0 ? $"notifications: cancelled {id}" : $"notifications: cancel {id} (none pending)");
        if (removed > 0) Changed();
    }

    private int Add(ScheduledNotification n)
    {
        pending.RemoveAll(p => p.Id == n.Id);
        pending.Add(n);
        Log.Info(n.Repeating
            ? $"notifications: {n.Id} in {n.DelayMs} ms, then every {n.RepeatMs} ms"
            : $"notifications: {n.Id} in {n.DelayMs} ms");
        Changed();
        return n.Id;
    }

    private void Changed()
    {
        unsaved = true;
        if (!SavedByHost) Save();
    }

    /// <summary>Writes every pending notification; false (logged once per run of failures) when the write failed.</summary>
    public bool Save()
    {
        var list = new JsonArray();
        foreach (var n in pending.OrderBy(n => n.Id)) list.Add((JsonNode)ToJson(n));
        var root = new JsonObject { ["notifications"] = list };
        try
        {
            AtomicFile.WriteAllText(DataDirectory.File(FileName), root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk retried every second by the host is one line, not one a second.
            if (!lastSaveFailed) Log.Error($"could not write {FileName}: {e.Message}");
            lastSaveFailed = true;
            return false;
        }
        if (lastSaveFailed) Log.Info($"{FileName} written again");
        lastSaveFailed = false;
        unsaved = false;
        Writes++;
        return true;
    }

    private void Load()
    {
        string path;
        try
        {
            path = DataDirectory.File(FileName);
            if (!File.Exists(path)) return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not open the data directory for {FileName}: {e.Message}");
            return;
        }
        try
        {
            var root = JsonNode.Parse(StoredText.ReadAllText(path), documentOptions: StoredText.Json) as JsonObject ?? throw new FormatException("not a JSON object");
            var list = root["notifications"] as JsonArray ?? throw new FormatException("no \"notifications\" list");
            foreach (var item in list) pending.Add(FromJson(item as JsonObject ?? throw new FormatException("an entry is not an object")));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or System.Text.DecoderFallbackException or IOException or UnauthorizedAccessException)
        {
            pending.Clear();
            try
            {
                AtomicFile.SetAside(path, e.Message);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{FileName} could not be read or set aside: {moveError.Message}");
            }
        }
    }

    private static JsonObject ToJson(ScheduledNotification n)
    {
        var c = n.Content;
        return new JsonObject
        {
            ["id"] = n.Id,
            ["delayMs"] = n.DelayMs,
            ["repeatMs"] = n.RepeatMs,
            ["scheduledUtc"] = DeviceRecord.Stamp(n.ScheduledUtc),
            ["dueUtc"] = DeviceRecord.Stamp(n.DueUtc),
            ["title"] = c.Title,
            ["message"] = c.Message,
            ["color"] = new JsonArray(c.Color.r, c.Color.g, c.Color.b, c.Color.a),
            ["sound"] = c.Sound,
            ["vibrate"] = c.Vibrate,
            ["lights"] = c.Lights,
            ["largeIcon"] = c.LargeIcon,
            ["soundName"] = c.SoundName,
            ["channel"] = c.Channel,
            ["actions"] = new JsonArray(c.Actions.Select(a => (JsonNode?)JsonValue.Create(a)).ToArray()),
            ["smallIcon"] = c.SmallIcon,
        };
    }

    private static T Get<T>(JsonObject o, string key)
        => o[key] is JsonValue v ? v.GetValue<T>() : throw new FormatException($"no \"{key}\"");

    private static ScheduledNotification FromJson(JsonObject o)
    {
        var color = (o["color"] as JsonArray ?? throw new FormatException("no colour")).Select(v => v?.GetValue<byte>() ?? throw new FormatException("a colour entry is empty")).ToArray();
        if (color.Length != 4) throw new FormatException("a colour is four bytes");
        var content = new NotificationContent(Get<string>(o, "title"), Get<string>(o, "message"), new NotificationColor(color[0], color[1], color[2], color[3]))
        {
            Sound = Get<bool>(o, "sound"),
            Vibrate = Get<bool>(o, "vibrate"),
            Lights = Get<bool>(o, "lights"),
            LargeIcon = o["largeIcon"]?.GetValue<string>() ?? "",
            SoundName = o["soundName"]?.GetValue<string>(),
            Channel = o["channel"]?.GetValue<string>() ?? "default",
            Actions = (o["actions"] as JsonArray)?.Select(a => a?.GetValue<string>() ?? "").ToArray() ?? Array.Empty<string>(),
            SmallIcon = o["smallIcon"]?.GetValue<string>() ?? "notify_icon_small",
        };
        var scheduled = DateTime.Parse(Get<string>(o, "scheduledUtc"), System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal);
        return new ScheduledNotification(Get<int>(o, "id"), Get<long>(o, "delayMs"), o["repeatMs"]?.GetValue<long>(), scheduled, content);
    }
}
