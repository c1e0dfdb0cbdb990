using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace EggTumble.LevelGen;

/// <summary>The files one run of the generator produces, by path under the content folder.</summary>
public sealed class Output
{
    public const string JsonHeader = "// Written by tools/LevelGen (dotnet run --project tools/LevelGen): change the generator and run it again, not this file.";
    public const string ScriptHeader = "# Written by tools/LevelGen (dotnet run --project tools/LevelGen): change the generator and run it again, not this file.";

    private static readonly JsonSerializerOptions options = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public SortedDictionary<string, string> Files { get; } = new(StringComparer.Ordinal);

    public void Json(string path, JsonNode data) => Files[path] = JsonHeader + "\n" + data.ToJsonString(options) + "\n";

    public void Script(string path, IEnumerable<string> lines) => Files[path] = ScriptHeader + "\n" + string.Join("\n", lines) + "\n";

    /// <summary>Paths whose file on disk differs from what the generator writes.</summary>
    public List<string> Stale(string contentRoot) => Files
        .Where(f => !File.Exists(Path.Combine(contentRoot, f.Key)) || File.ReadAllText(Path.Combine(contentRoot, f.Key)) != f.Value)
        .Select(f => f.Key).ToList();

    /// <summary>Writes the files that changed; returns how many.</summary>
    public int Write(string contentRoot)
    {
        var stale = Stale(contentRoot);
        foreach (var rel in stale)
        {
            string path = Path.Combine(contentRoot, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, Files[rel], new UTF8Encoding(false));
        }
        return stale.Count;
    }
}
