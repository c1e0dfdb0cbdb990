using System.Text;
using System.Text.Json;

namespace EggTumble.Engine;

/// <summary>
/// Settings supplied by whoever runs the game (keys, links, addresses): an environment variable
/// <c>EGGTUMBLE_&lt;NAME&gt;</c> wins over <c>settings.json</c> in the data directory, which wins over
/// the default the game passes. Values are never written to the log or to a message.
///
/// The host calls <see cref="Load"/> before anything else touches the data directory: a settings
/// file that cannot be read (not UTF-8, not JSON, not an object, a name given twice, a value that
/// is not a text) or a value that a check registered with <see cref="Require"/> refuses stops the
/// game with a message naming the file or variable and the problem. A game quietly running on a
/// default in place of a mistyped setting would, for the cipher key, set the player's profile aside.
/// </summary>
public static class Settings
{
    // Kept per run (see EngineContext).
    private static readonly EngineContext.Slot<Dictionary<string, string>?> fileValuesSlot = new(() => null);
    private static ref Dictionary<string, string>? fileValues => ref fileValuesSlot.Value;
    private static readonly EngineContext.Slot<string?> loadedFromSlot = new(() => null);
    private static ref string? loadedFrom => ref loadedFromSlot.Value;
    private static readonly Dictionary<string, Func<string, string?>> checks = new(StringComparer.Ordinal);

    public const string FileName = "settings.json";

    /// <summary>The value of a setting, or <paramref name="defaultValue"/> when nothing sets it.</summary>
    public static string Get(string name, string defaultValue)
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentName(name));
        if (!string.IsNullOrEmpty(env)) return env;
        var file = FileValues();
        return file.TryGetValue(name, out var v) ? v : defaultValue;
    }

    /// <summary>
    /// Registers a check of a setting's value, run by <see cref="Load"/> on a value that is set:
    /// <paramref name="problem"/> returns null when the value will do, else what is wrong with it
    /// (without quoting it). Registering the same name again replaces the check.
    /// </summary>
    public static void Require(string name, Func<string, string?> problem) => checks[name] = problem;

    /// <summary>Reads the settings file and checks every registered setting; throws <see cref="GameStartException"/> on a problem.</summary>
    public static void Load()
    {
        Reload();
        FileValues();
        foreach (var (name, problem) in checks)
        {
            var env = Environment.GetEnvironmentVariable(EnvironmentName(name));
            string? source = !string.IsNullOrEmpty(env) ? $"environment variable {EnvironmentName(name)}"
                : fileValues!.ContainsKey(name) ? $"{DataDirectory.File(FileName)}" : null;
            if (source is null) continue;
            if (problem(Get(name, "")) is { } why) throw new GameStartException($"{source}: setting '{name}': {why}");
        }
    }

    public static string EnvironmentName(string name)
    {
        var sb = new StringBuilder("EGGTUMBLE_");
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (i > 0 && char.IsUpper(c) && !char.IsUpper(name[i - 1])) sb.Append('_');
            sb.Append(char.ToUpperInvariant(c));
        }
        return sb.ToString();
    }

    /// <summary>Forgets the cached settings file (after the data directory changes).</summary>
    public static void Reload()
    {
        fileValues = null;
        loadedFrom = null;
    }

    private static Dictionary<string, string> FileValues()
    {
        var path = DataDirectory.File(FileName);
        if (fileValues is not null && loadedFrom == path) return fileValues;
        var read = Read(path);
        loadedFrom = path;
        fileValues = read;
        return fileValues;
    }

    private static Dictionary<string, string> Read(string path)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (Directory.Exists(path)) throw Refused(path, "it is a directory, not a file");
        if (!System.IO.File.Exists(path)) return values;
        try
        {
            var bytes = StoredText.ReadBounded(path, StoredText.MaxSettingsBytes);
            using var doc = JsonDocument.Parse(StoredText.DecodeUtf8(bytes), StoredText.Json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw Refused(path, $"expected an object {{ \"Name\": \"value\", ... }}, found {Describe(doc.RootElement.ValueKind)}");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                    throw Refused(path, $"setting '{p.Name}' is {Describe(p.Value.ValueKind)}; write its value as a text in double quotes");
                if (!StoredText.TryGetString(p.Value, out var text))
                    throw Refused(path, $"setting '{p.Name}' holds a \\u escape that is not a whole character (a lone surrogate)");
                values[p.Name] = text;
            }
            return values;
        }
        catch (JsonException e)
        {
            // The message of a JSON error can quote the text, and so a value; name the place only.
            string what = e.Message.StartsWith("Duplicate property", StringComparison.Ordinal) ? "a setting is named twice" : "it is not valid JSON";
            throw Refused(path, $"{what} (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})");
        }
        catch (DecoderFallbackException)
        {
            throw Refused(path, "it is not UTF-8 text");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Refused(path, e is UnauthorizedAccessException ? "permission denied" : e.Message);
        }
    }

    private static GameStartException Refused(string path, string why) => new($"{path}: {why}; fix or remove the settings file");

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        JsonValueKind.String => "a text",
        _ => "not an object",
    };
}
