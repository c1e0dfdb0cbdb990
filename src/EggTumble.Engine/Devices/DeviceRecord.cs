using System.Text.Json;
using System.Text.Json.Nodes;

namespace EggTumble.Engine;

/// <summary>
/// How the desktop stand-ins keep their record: a JSON object per line appended to a file in the
/// data directory, each led by the UTC "time" it was written. A write that fails is logged and
/// dropped; the game never sees the error.
/// </summary>
public static class DeviceRecord
{
    private static readonly JsonSerializerOptions compact = new() { WriteIndented = false };

    /// <summary>Appends one line to <paramref name="fileName"/> in the data directory, "time" first; false when it could not be written.</summary>
    public static bool AppendLine(string fileName, JsonObject entry)
    {
        entry.Insert(0, "time", Stamp(DateTime.UtcNow));
        try
        {
            var path = DataDirectory.File(fileName);
            File.AppendAllText(path, entry.ToJsonString(compact) + "\n");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Log.Error($"could not append to {fileName}: {e.Message}");
            return false;
        }
    }

    /// <summary>Reads every line of a record file back (tests, tools); lines that are not JSON objects are skipped.</summary>
    public static List<JsonObject> ReadLines(string fileName)
    {
        var list = new List<JsonObject>();
        var path = DataDirectory.File(fileName);
        if (!File.Exists(path)) return list;
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.Length == 0) continue;
            try
            {
                if (JsonNode.Parse(line) is JsonObject o) list.Add(o);
            }
            catch (JsonException)
            {
            }
        }
        return list;
    }

    internal static string Stamp(DateTime utc) => utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture);
}
