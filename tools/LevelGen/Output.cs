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

    /// <summary>The folder whose level files belong to the generator alone: one it no longer writes is removed.</summary>
    public const string LevelFolder = "Levels";

    /// <summary>Paths whose file on disk differs from what the generator writes, and level files it no longer writes.</summary>
    public List<string> Stale(string contentRoot) => Files
        .Where(f => !File.Exists(Path.Combine(contentRoot, f.Key)) || File.ReadAllText(Path.Combine(contentRoot, f.Key)) != f.Value)
        .Select(f => f.Key).Concat(Leftovers(contentRoot)).ToList();

    private IEnumerable<string> Leftovers(string contentRoot)
    {
        string dir = Path.Combine(contentRoot, LevelFolder);
        if (!Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir, "Level*.*")
            .Select(f => LevelFolder + "/" + Path.GetFileName(f))
            .Where(rel => !Files.ContainsKey(rel))
            .Order(StringComparer.Ordinal);
    }

    /// <summary>Writes the files that changed; returns how many.</summary>
    public int Write(string contentRoot)
    {
        var stale = Stale(contentRoot);
        foreach (var rel in stale)
        {
            string path = Path.Combine(contentRoot, rel);
            if (!Files.ContainsKey(rel))
            {
                File.Delete(path);
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, Files[rel], new UTF8Encoding(false));
        }
        return stale.Count;
    }
}
