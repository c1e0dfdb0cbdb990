/*
 * Boots the game scene in a headless host and collects authoring mistakes as printable strings; an
 * empty list means these checks found none. A content error or a missing level manager ends the
 * check at once, while a problem inside one level is added to the list and the loop moves on. Each
 * level is built first, then its objects are counted, and their names are what the taps in its
 * scripts are compared with.
 */
using EggTumble.Engine;
using EggTumble.Game;

namespace EggTumble.LevelGen;

/// <summary>
/// Loads the game scene as the game does and checks every level root against the rules a level
/// keeps: one completion and one failure volume, a kinematic egg tagged "Egg", a hidden
/// completion egg, a solution script whose taps name objects of that level.
/// </summary>
public static class Validation
{
    public static List<string> Check(string contentRoot)
    {
        var problems = new List<string>();
        GameAssembly.Register();
        string dir = Path.Combine(Path.GetTempPath(), "levelgen-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Declared inside the try, the host is disposed before the finally block deletes the
            // data folder it was given.
            using var host = new HeadlessHost(new HostOptions { ContentRoot = contentRoot, DataDir = dir, Seed = 1, EchoLog = false });
            try
            {
                host.Boot();
            }
            catch (ContentException e)
            {
                problems.Add("content error: " + e.Message);
                return problems;
            }
            var manager = host.World.FindAll<GameManagerCustom>().FirstOrDefault();
            if (manager is null) return ["the game scene has no level manager"];
            foreach (var level in manager.list_LevelData_Custom)
            {
                var root = level.obj_LevelParent;
                if (root is null) { problems.Add($"{level.string_LevelName}: no level root"); continue; }
                // Level roots are deferred in the scene, so the level is built before its children
                // are searched.
                level.Built();
                // Inactive objects have to be included, or parts that start hidden would be
                // missing from the counts and from the names a tap may use.
                var all = root.GetComponentsInChildren<Transform>(includeInactive: true).Select(t => t.gameObject).ToList();
                int complete = all.Count(g => g.name == EggBehaviour.CompleteTriggerName);
                int failed = all.Count(g => g.name == EggBehaviour.FailedTriggerName);
                if (complete != 1) problems.Add($"{root.name}: {complete} completion volumes, not one");
                if (failed != 1) problems.Add($"{root.name}: {failed} failure volumes, not one");
                // A missing egg fails the pattern too, and the || then skips the tag test, so egg
                // is read only when it was matched.
                if (level.LevelEgg is not { isKinematic: true } egg || !egg.CompareTag("Egg")) problems.Add($"{root.name}: the egg must be a kinematic body tagged Egg");
                if (level.obj_LevelCompleteEgg is not { activeSelf: false }) problems.Add($"{root.name}: the completion egg must start hidden");
                string solution = LevelReplay.SolutionPath(contentRoot, root.name);
                if (!File.Exists(solution)) { problems.Add($"{root.name}: no solution script"); continue; }
                var names = all.Select(g => g.name).ToHashSet(StringComparer.Ordinal);
                // The inner call drops the last extension and the outer one replaces the next:
                // a.b.txt becomes a.b, then a.wrong.txt. That losing play is optional and skipped
                // when absent, unlike the solution.
                foreach (var file in new[] { solution, Path.ChangeExtension(Path.ChangeExtension(solution, null), ".wrong.txt") })
                {
                    if (!File.Exists(file)) continue;
                    foreach (var tapped in TappedNames(File.ReadAllText(file)))
                        if (!names.Contains(tapped)) problems.Add($"{Path.GetFileName(file)}: taps '{tapped}', which {root.name} does not have");
                }
            }
            host.World.UnloadScene();
        }
        finally
        {
            // A folder that cannot be deleted because of an I/O error is left behind, so the
            // cleanup does not replace the problems found.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return problems;
    }

    /// <summary>Object names a solution or losing-play file taps (Button_Start is the start screen's).</summary>
    private static IEnumerable<string> TappedNames(string text)
    {
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int colon = line.IndexOf(':');
            // Two line forms are read. After "tap-object" the whole rest of the line is the name;
            // otherwise what follows the first colon is a list split at semicolons, where the
            // first word of each entry is dropped. So "2: tap Plank; tap Block 3" gives "Plank"
            // and "Block 3".
            if (line.Contains("tap-object"))
            {
                string name = line[(line.IndexOf("tap-object", StringComparison.Ordinal) + "tap-object".Length)..].Trim();
                if (name != "Button_Start") yield return name;
            }
            else if (colon >= 0)
                foreach (var tap in line[(colon + 1)..].Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                    yield return tap.Split(' ', 2)[1];
        }
    }
}
