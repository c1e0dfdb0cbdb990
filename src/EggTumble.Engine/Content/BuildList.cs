/*
 * Finds the content folder by climbing from a start directory, then reads its scene paths in file
 * order, reporting a missing or malformed list as a ContentException.
 */
namespace EggTumble.Engine;

/// <summary>The build list: <c>build.json</c> in the content folder, {"scenes": ["Scenes/Game", ...]}.</summary>
public static class BuildList
{
    public const string FileName = "build.json";

    /// <summary>The nearest <c>content</c> folder with a build list, at or above <paramref name="startDirectory"/>; null when there is none.</summary>
    public static string? FindContentFolder(string startDirectory)
    {
        for (var dir = new DirectoryInfo(startDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            // A content folder without the build list does not end the search; the climb goes on
            // to the parent.
            if (File.Exists(Path.Combine(candidate, FileName))) return candidate;
        }
        return null;
    }

    public static List<string> Read(ContentLibrary content)
    {
        var file = Path.Combine(content.Root, FileName);
        if (!File.Exists(file)) throw new ContentException(BuildList.FileName, null, null, "the content folder has no build list");
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            // A null entry becomes an empty string, which IsSafeRelative rejects below, so it
            // fails as a content error.
            var scenes = doc.RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString() ?? "").ToList();
            if (scenes.Count == 0 || scenes.Any(s => !ContentLibrary.IsSafeRelative(s))) throw new FormatException("scenes must be content paths");
            return scenes;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // A missing "scenes" key, a value of the wrong JSON kind and the FormatException above
            // end here; file reading errors pass through unwrapped.
            throw new ContentException(BuildList.FileName, null, "scenes", $"expected {{\"scenes\": [\"Scenes/...\"]}}: {e.Message}", e);
        }
    }
}
