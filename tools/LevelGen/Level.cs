using System.Globalization;
using System.Text.Json.Nodes;
using EggTumble.Game;

namespace EggTumble.LevelGen;

/// <summary>
/// One authored level: its pieces, its sky, the camera's sideways range, the taps that win it and
/// plays that must not. Times are game-clock seconds; the start button is pressed at 0.5 s and
/// the level becomes playable 2 s later, so <see cref="Play"/> is the first safe moment to tap.
/// </summary>
public sealed record Level
{
    public const double Play = 3.0;

    public required int Index { get; init; }
    public required string Title { get; init; }
    public required string Idea { get; init; }
    public required List<Node> Pieces { get; init; }
    public required string Sky { get; init; }
    public (double Low, double High) Clamp { get; init; }
    /// <summary>The winning taps: (time, object name).</summary>
    public required (double Time, string Name)[] Solution { get; init; }
    /// <summary>Plays that lose (or at least never win): a description and its taps.</summary>
    public (string What, (double Time, string Name)[] Taps)[] Wrong { get; init; } = [];

    public string RootName => $"Level{Index:00}";

    private static string Num(double t) => t.ToString("0.0##", CultureInfo.InvariantCulture);

    public void Write(Output o)
    {
        var (min, max) = Extent.Of(Pieces, o);
        var root = Node.Obj(RootName).Inactive().Comment(Title + ": " + Idea)
            .With(C.Of<LevelExtent>(("min", V.Of(min.X, min.Y)), ("max", V.Of(max.X, max.Y))))
            .Kids(Pieces).Kids(Node.Include("Prefabs/FailVolume"));
        o.Json($"Levels/{RootName}.json", Node.File(root));

        var head = new List<string>
        {
            $"# Solution of level {Index}, replayed from the start screen by --verify-levels and the tests.",
            "# Game-clock seconds, then the action. The level becomes playable 2 s after the start button.",
            "0.5 tap-object Button_Start",
        };
        o.Script($"Levels/{RootName}.solution.txt", head.Concat(Solution.Select(s => $"{Num(s.Time)} tap-object {s.Name}")));
        if (Wrong.Length > 0)
            o.Script($"Levels/{RootName}.wrong.txt", new[]
            {
                $"# Plays of level {Index} that must not win it, one a line: what the play is, a colon, then its taps",
                "# (game-clock seconds and object name, separated by semicolons). The tests replay each one.",
            }.Concat(Wrong.Select(w => w.What + ": " + string.Join("; ", w.Taps.Select(t => $"{Num(t.Time)} {t.Name}")))));
    }

    /// <summary>The level manager's record of this level.</summary>
    public JsonObject Record()
    {
        var record = new JsonObject
        {
            [nameof(LevelData_Custom.string_LevelName)] = $"{Index:00} {Title}",
            [nameof(LevelData_Custom.obj_LevelParent)] = $"/GameManagerCustom/Levels/{RootName}",
            [nameof(LevelData_Custom.obj_LevelCompleteEgg)] = $"/GameManagerCustom/Levels/{RootName}/Goal/CompletionEgg",
            [nameof(LevelData_Custom.LevelEgg)] = $"/GameManagerCustom/Levels/{RootName}/Egg",
            [nameof(LevelData_Custom.camClampX)] = V.Of(Clamp.Low, Clamp.High),
            [nameof(LevelData_Custom.skyMat)] = $"Materials/{Sky}",
        };
        // The first-run hint points at the block the solution taps first.
        if (Solution.Length > 0 && PathOf(Solution[0].Name) is { } hint)
            record[nameof(LevelData_Custom.obj_HintTarget)] = $"/GameManagerCustom/Levels/{RootName}/{hint}";
        return record;
    }

    /// <summary>The path below the level root of the first piece of that name, or null.</summary>
    private string? PathOf(string name)
    {
        string? Walk(JsonObject o)
        {
            string own = (string?)o["name"] ?? "";
            if (own == name) return own;
            if (o["children"] is JsonArray kids)
                foreach (var k in kids)
                    if (k is JsonObject child && Walk(child) is { } below) return own + "/" + below;
            return null;
        }
        foreach (var piece in Pieces)
            if (Walk(piece.Json) is { } path) return path;
        return null;
    }
}
