using System.Text.Json.Nodes;
using EggTumble.Engine;
using EggTumble.Game;

namespace EggTumble.LevelGen;

/// <summary>
/// Writes the level roots (Levels/LevelNN.json) with their solution scripts and losing plays, the
/// shared level templates under Prefabs/ and the level manager's scene part, then loads the game
/// scene through the game's own content loader, so that an authoring mistake is reported as the
/// content error the game would give, before anyone plays.
///
///     dotnet run --project tools/LevelGen [-- --content DIR] [--check] [--verify]
///
/// --check writes nothing and exits 1 when a file on disk differs from what the generator makes;
/// --verify also replays every level's solution headless, as --verify-levels does; --trace N
/// replays level N (from 1) with its solution, or with the script given by --script, and prints
/// where the egg goes.
/// </summary>
public static class Program
{
    /// <summary>Everything the generator writes, by path under the content folder.</summary>
    public static Output Generate()
    {
        var o = new Output();
        Templates.Write(o);
        var levels = Levels.All();
        foreach (var level in levels) level.Write(o);
        WriteManager(o, levels);
        return o;
    }

    private static void WriteManager(Output o, List<Level> levels)
    {
        var manager = Node.Obj("GameManagerCustom").With(
            C.Of<GameManagerCustom>(
                ("defaultLevel", 0),
                ("list_LevelData_Custom", new JsonArray(levels.Select(l => (JsonNode)l.Record()).ToArray())),
                ("text_LevelNumber", new[] { "/ScreenContainer/Panel_GamePlay/Text_LevelNumber" }),
                ("myLayerMask", new JsonArray(0)),
                ("script_CamFollowCustom", "/Main Camera"),
                ("obj_FTUE", "/ScreenContainer/Panel_GamePlay/obj_FTUE")),
            C.Of<MobileMouseEventHandler>())
            // Each level is built when it is first played, not with the scene.
            .Kids(Node.Obj("Levels").Kids(levels.Select(l => Node.Include($"Levels/{l.RootName}").Deferred())));
        o.Json("Scenes/Parts/LevelManager.json", Node.File(manager));
    }

    public static int Main(string[] args)
    {
        string? content = null;
        bool check = false, verify = false;
        int trace = 0;
        string? traceScript = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--content" when i + 1 < args.Length: content = args[++i]; break;
                case "--check": check = true; break;
                case "--verify": verify = true; break;
                case "--trace" when i + 1 < args.Length: trace = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--script" when i + 1 < args.Length: traceScript = args[++i]; break;
                default:
                    Console.Error.WriteLine($"unknown option '{args[i]}'\nusage: LevelGen [--content DIR] [--check] [--verify] [--trace N [--script FILE]]");
                    return 2;
            }
        }
        content ??= BuildList.FindContentFolder(AppContext.BaseDirectory) ?? BuildList.FindContentFolder(Directory.GetCurrentDirectory());
        if (content is null)
        {
            Console.Error.WriteLine("no content folder found; pass --content DIR");
            return 2;
        }

        var output = Generate();
        if (check)
        {
            var stale = output.Stale(content);
            foreach (var s in stale) Console.WriteLine("differs from the generator: " + s);
            if (stale.Count > 0) return 1;
        }
        else
        {
            Console.WriteLine($"{output.Write(content)} of {output.Files.Count} files written under {content}");
        }

        var problems = Validation.Check(content);
        foreach (var p in problems) Console.Error.WriteLine(p);
        if (problems.Count > 0) return 1;

        if (trace > 0)
        {
            Trace.Run(content, trace - 1, traceScript, 25);
            return 0;
        }

        if (verify)
        {
            // Each level is replayed twice, once in list order and once in reverse: the physics
            // numbers its shapes in the order they are made, so a contraption that only works
            // after one particular history is found out here.
            var names = LevelReplay.LevelNames(content);
            var order = Enumerable.Range(0, names.Count).ToList();
            var lost = new SortedSet<string>();
            foreach (var i in order.Concat(Enumerable.Reverse(order)))
            {
                var r = LevelReplay.Run(content, i);
                Console.WriteLine($"{r.Name} {(r.Won ? "won" : "NOT WON")} {r.SecondsToWin:0.00} {r.Problem}");
                if (!r.Won) lost.Add(r.Name);
            }
            if (lost.Count > 0)
            {
                Console.WriteLine("not won every time: " + string.Join(", ", lost));
                return 1;
            }
        }
        return 0;
    }
}
