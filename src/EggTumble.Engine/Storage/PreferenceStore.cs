using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace EggTumble.Engine;

/// <summary>
/// The key-value preference store: integer and text values under case-sensitive keys, held in
/// memory and written whole to a JSON file by <see cref="Save"/>. The host saves it at the end of
/// every frame in which it changed and on every way out (<see cref="GameHost.KeepSaved"/>). A file
/// that cannot be read is set aside and the store starts empty.
/// </summary>
public sealed class PreferenceStore : ISavedOnChange
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private bool dirty;
    private bool lastSaveFailed;

    public PreferenceStore(string? filePath)
    {
        FilePath = filePath;
        if (filePath is not null && File.Exists(filePath)) Read(filePath);
    }

    /// <summary>Where the store lives; null for a store kept in memory only.</summary>
    public string? FilePath { get; }

    public int Count => values.Count;

    public IEnumerable<string> Keys => values.Keys;

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old is int same && same == value) return;
        values[key] = value;
        dirty = true;
    }

    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (values.TryGetValue(key, out var old) && old is string same && same == value) return;
        values[key] = value;
        dirty = true;
    }

    public string GetString(string key) => GetString(key, "");

    public string GetString(string key, string defaultValue) => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        values.Clear();
        dirty = true;
    }

    /// <summary>
    /// Writes every value to the store file (atomically); a store in memory only keeps them. A store
    /// with nothing changed since the file was read or last written leaves the file as it is (the
    /// level set-up and a win each save, mostly with nothing new). A write that fails (full disk,
    /// read-only directory) is one error line in the log, not an exception: the values stay in
    /// memory, marked unsaved, for the next save. Returns whether they are on the disk.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null) { dirty = false; return true; }
        if (!dirty && File.Exists(FilePath)) return true;
        var root = new JsonObject();
        // The names sorted as an array of text: no sort over the table's entries to compile at start.
        var names = values.Keys.ToArray();
        Array.Sort(names, StringComparer.Ordinal);
        foreach (var k in names)
            root[k] = values[k] is int i ? new JsonObject { ["int"] = i } : new JsonObject { ["text"] = (string)values[k] };
        try
        {
            AtomicFile.WriteAllText(FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line per run of failures: a full disk is retried without filling the log.
            if (!lastSaveFailed) Log.Error($"{Path.GetFileName(FilePath)} could not be saved: {e.Message}; the preferences are kept in memory and saved at the next chance");
            lastSaveFailed = true;
            return false;
        }
        if (lastSaveFailed) Log.Info($"{Path.GetFileName(FilePath)} saved again");
        lastSaveFailed = false;
        dirty = false;
        return true;
    }

    public bool HasUnsavedChanges => dirty;

    private void Read(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(StoredText.ReadAllText(path), StoredText.Json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            var read = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var entry in doc.RootElement.EnumerateObject())
                read[entry.Name] = Entry(entry);
            foreach (var kv in read) values[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or FormatException or DecoderFallbackException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            values.Clear();
            try
            {
                AtomicFile.SetAside(path, e is DecoderFallbackException ? "not UTF-8 text" : e.Message);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Error($"preference store {path} could not be read or set aside: {moveError.Message}");
            }
        }
    }

    /// <summary>One entry: {"int": n} or {"text": s}.</summary>
    private static object Entry(JsonProperty entry)
    {
        var v = entry.Value;
        if (v.ValueKind == JsonValueKind.Object)
        {
            using var fields = v.EnumerateObject();
            if (fields.MoveNext())
            {
                var only = fields.Current;
                if (!fields.MoveNext())
                {
                    if (only.Name == "int" && only.Value.ValueKind == JsonValueKind.Number && only.Value.TryGetInt32(out int i)) return i;
                    if (only.Name == "text" && only.Value.ValueKind == JsonValueKind.String)
                        return StoredText.TryGetString(only.Value, out var s) ? s
                            : throw new FormatException($"entry '{entry.Name}' holds a \\u escape that is not a whole character");
                }
            }
        }
        throw new FormatException($"entry '{entry.Name}' is neither {{\"int\": n}} nor {{\"text\": s}}");
    }
}

/// <summary>Static access to the game's preference store.</summary>
public static class PlayerPrefs
{
    // Kept per run (see EngineContext).
    private static readonly EngineContext.Slot<PreferenceStore> storeSlot = new(() => new PreferenceStore(null));
    private static ref PreferenceStore store => ref storeSlot.Value;

    /// <summary>The store in use; the host opens the one in the data directory at start-up.</summary>
    public static PreferenceStore Store
    {
        get => store;
        set => store = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void SetInt(string key, int value) => store.SetInt(key, value);
    public static int GetInt(string key) => store.GetInt(key);
    public static int GetInt(string key, int defaultValue) => store.GetInt(key, defaultValue);
    public static void SetString(string key, string value) => store.SetString(key, value);
    public static string GetString(string key) => store.GetString(key);
    public static string GetString(string key, string defaultValue) => store.GetString(key, defaultValue);
    public static bool HasKey(string key) => store.HasKey(key);
    public static void DeleteKey(string key) => store.DeleteKey(key);
    public static void Save() => store.Save();
}
