using System.Reflection;
using System.Text.Json.Nodes;
using EggTumble.Engine;

namespace EggTumble.LevelGen;

/// <summary>
/// One object of a content file as the generator builds it: a name, a pose, components and
/// children, or an include of a template. <see cref="Json"/> is what gets written.
/// </summary>
public sealed class Node
{
    public JsonObject Json { get; } = new();

    private Node() { }

    public static Node Obj(string name)
    {
        var n = new Node();
        n.Json["name"] = name;
        return n;
    }

    /// <summary>An include of a template, optionally renamed.</summary>
    public static Node Include(string template, string? name = null)
    {
        var n = new Node();
        n.Json["include"] = template;
        if (name is not null) n.Json["name"] = name;
        return n;
    }

    /// <summary>An include built when its object is first activated rather than with the scene.</summary>
    public Node Deferred() { Json["deferred"] = true; return this; }

    public string Name => (string?)Json["name"] ?? "";

    public Node At(double x, double y, double z = 0) { Json["position"] = V.Of(x, y, z); return this; }

    public Node At((double X, double Y) p) => At(p.X, p.Y);

    public Node Scale(double x, double y, double z = 1) { Json["scale"] = V.Of(x, y, z); return this; }

    public Node Scale(double s) { Json["scale"] = V.Round(s); return this; }

    /// <summary>Euler angles in degrees.</summary>
    public Node Rot(double x, double y, double z) { Json["rotation"] = V.Of(x, y, z); return this; }

    /// <summary>A turn about the view axis, in degrees (positive turns anticlockwise as seen by the camera... see README).</summary>
    public Node Tilt(double degrees) => Rot(0, 0, degrees);

    public Node Tag(string tag) { Json["tag"] = tag; return this; }

    public Node Inactive() { Json["active"] = false; return this; }

    public Node Comment(string text) { Json["comment"] = text; return this; }

    public Node With(params JsonObject[] components)
    {
        var list = Json["components"] as JsonArray ?? new JsonArray();
        foreach (var c in components) list.Add(c);
        Json["components"] = list;
        return this;
    }

    public Node Kids(params Node[] children) => Kids((IEnumerable<Node>)children);

    public Node Kids(IEnumerable<Node> children)
    {
        var list = Json["children"] as JsonArray ?? new JsonArray();
        foreach (var c in children) list.Add(c.Json);
        Json["children"] = list;
        return this;
    }

    /// <summary>
    /// A copy mirrored left to right across x = 0: positions, turns about the view axis and
    /// impulses change side, so the copy plays as the original does, the other way round.
    /// </summary>
    public Node Mirrored()
    {
        var copy = new Node();
        foreach (var (k, v) in Json) copy.Json[k] = v?.DeepClone();
        Mirror(copy.Json);
        return copy;
    }

    private static double Num(JsonNode? n) => double.Parse(n!.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture);

    private static void Mirror(JsonObject o)
    {
        if (o["position"] is JsonArray p) p[0] = V.Round(-Num(p[0]));
        if (o["rotation"] is JsonArray r) { r[1] = V.Round(-Num(r[1])); r[2] = V.Round(-Num(r[2])); }
        if (o["forceDirection"] is JsonArray f) f[0] = V.Round(-Num(f[0]));
        foreach (var key in new[] { "components", "children" })
            if (o[key] is JsonArray list)
                foreach (var item in list)
                    if (item is JsonObject child) Mirror(child);
    }

    /// <summary>A file of one or more root objects.</summary>
    public static JsonObject File(params Node[] roots)
    {
        var arr = new JsonArray();
        foreach (var r in roots) arr.Add(r.Json);
        return new JsonObject { ["objects"] = arr };
    }
}

/// <summary>
/// Components by their real type: the type name comes from the game's or the runtime's class, and
/// every field is checked against that class while generating, so a misspelt field stops the
/// generator instead of the game.
/// </summary>
public static class C
{
    public static JsonObject Of<T>(params (string Field, object? Value)[] fields) where T : Component
    {
        var type = typeof(T);
        var o = new JsonObject { ["type"] = type.Name };
        foreach (var (field, value) in fields)
        {
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
            if (type.GetField(field, flags) is null && type.GetProperty(field, flags) is not { CanWrite: true })
                throw new InvalidOperationException($"{type.Name} has no authored field '{field}'");
            o[field] = V.Node(value);
        }
        return o;
    }

    public static JsonObject Renderer(string mesh, string material) =>
        Of<MeshRenderer>(("mesh", mesh), ("sharedMaterial", material));

    public static JsonObject Box(bool trigger = false, JsonObject? material = null)
    {
        var fields = new List<(string, object?)> { ("size", V.Of(1, 1, 1)) };
        if (trigger) fields.Add(("isTrigger", true));
        if (material is not null) fields.Add(("material", material));
        return Of<BoxCollider>(fields.ToArray());
    }

    public static JsonObject Surface(double friction, double bounciness) =>
        new() { ["friction"] = V.Round(friction), ["bounciness"] = V.Round(bounciness) };
}

/// <summary>Numbers as the files hold them: rounded to four decimals, whole numbers without a fraction.</summary>
public static class V
{
    public static JsonNode Round(double v)
    {
        double r = Math.Round(v, 4);
        if (r == Math.Floor(r) && Math.Abs(r) < 1e9) return JsonValue.Create((long)r);
        return JsonValue.Create(r);
    }

    public static JsonArray Of(params double[] values)
    {
        var a = new JsonArray();
        foreach (var v in values) a.Add(Round(v));
        return a;
    }

    public static JsonNode? Node(object? value) => value switch
    {
        null => null,
        JsonNode n => n.DeepClone(),
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        double d => Round(d),
        float f => Round(f),
        double[] ds => Of(ds),
        IEnumerable<string> ss => new JsonArray(ss.Select(s => (JsonNode?)JsonValue.Create(s)).ToArray()),
        _ => throw new InvalidOperationException($"no JSON form for {value.GetType().Name}"),
    };
}
