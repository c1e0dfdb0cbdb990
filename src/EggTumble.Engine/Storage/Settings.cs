using System.Text.Json;

namespace EggTumble.Engine;

/// <summary>
/// Settings supplied by whoever runs the game (keys, links, addresses): an environment variable
/// <c>EGGTUMBLE_&lt;NAME&gt;</c> wins over <c>settings.json</c> in the data directory, which wins over
/// the default the game passes. Values are never written to the log.
/// </summary>
public static class Settings
{
    private static Dictionary<string, string>? fileValues;
    private static string? loadedFrom;

    public const string FileName = "settings.json";

    /// <summary>The value of a setting, or <paramref name="defaultValue"/> when nothing sets it.</summary>
    public static string Get(string name, string defaultValue)
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentName(name));
        if (!string.IsNullOrEmpty(env)) return env;
        var file = FileValues();
        return file.TryGetValue(name, out var v) ? v : defaultValue;
    }

    public static string EnvironmentName(string name)
    {
        var sb = new System.Text.StringBuilder("EGGTUMBLE_");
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
        loadedFrom = path;
        fileValues = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!System.IO.File.Exists(path)) return fileValues;
        try
        {
            using var doc = JsonDocument.Parse(System.IO.File.ReadAllText(path));
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) fileValues[p.Name] = p.Value.GetString()!;
        }
        catch (JsonException e)
        {
            // The message of a JSON error can quote the text; name the file only.
            Log.Error($"{FileName} is not valid JSON (line {e.LineNumber + 1}); using default settings");
        }
        return fileValues;
    }
}
