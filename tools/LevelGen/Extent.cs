using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace EggTumble.LevelGen;

/// <summary>
/// Works out a level's extent in its plane from the pieces as written: every renderer's unit
/// shape through its object's position, turn about the view axis and scale (templates included),
/// and every way-point of a mover (an empty object with a place). The pit is left out: it spans far wider than any level.
/// </summary>
public static class Extent
{
    public static (Vector2 Min, Vector2 Max) Of(IEnumerable<Node> pieces, Output output)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Add(Vector2 p) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        foreach (var piece in pieces) Walk(piece.Json, Matrix3x2.Identity, output, Add);
        return (min, max);
    }

    private static void Walk(JsonObject node, Matrix3x2 parent, Output output, Action<Vector2> add)
    {
        var components = new List<JsonNode?>();
        var children = new List<JsonNode?>();
        JsonObject own = node;
        if ((string?)node["include"] is { } include)
        {
            var template = (JsonObject)JsonNode.Parse(output.Files[include + ".json"], documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!["objects"]![0]!;
            own = new JsonObject();
            foreach (var key in new[] { "position", "rotation", "scale" })
                own[key] = (node[key] ?? template[key])?.DeepClone();
            components.AddRange(Items(template["components"]));
            children.AddRange(Items(template["children"]));
        }
        if ((string?)node["name"] == "Pit") return;
        components.AddRange(Items(node["components"]));
        children.AddRange(Items(node["children"]));

        var world = Local(own) * parent;
        if (components.Any(c => (string?)c?["type"] == "MeshRenderer"))
            foreach (var corner in new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(-0.5f, 0.5f), new Vector2(0.5f, 0.5f) })
                add(Vector2.Transform(corner, world));
        // An empty object with a place is a mover's way-point: the mover gets there.
        if (components.Count == 0 && children.Count == 0 && own["position"] is not null && node["include"] is null)
            add(Vector2.Transform(Vector2.Zero, world));
        foreach (var child in children)
            if (child is JsonObject c) Walk(c, world, output, add);
    }

    private static IEnumerable<JsonNode?> Items(JsonNode? list) => list is JsonArray a ? a : [];

    private static Matrix3x2 Local(JsonObject o)
    {
        var scale = Vector2.One;
        if (o["scale"] is JsonArray s) scale = new Vector2(Num(s[0]), Num(s[1]));
        else if (o["scale"] is JsonValue one) scale = new Vector2(Num(one));
        float turn = o["rotation"] is JsonArray r ? Num(r[2]) * MathF.PI / 180f : 0f;
        var at = o["position"] is JsonArray p ? new Vector2(Num(p[0]), Num(p[1])) : Vector2.Zero;
        return Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(turn) * Matrix3x2.CreateTranslation(at);
    }

    private static float Num(JsonNode? n) => float.Parse(n!.ToJsonString(), CultureInfo.InvariantCulture);
}
