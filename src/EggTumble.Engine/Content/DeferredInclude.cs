using System.Text.Json;

namespace EggTumble.Engine;

/// <summary>
/// An include built when it is first needed: <c>{ "include": "Levels/Level07", "deferred": true }</c>.
/// The scene gets a stand-in object of the template root's name (or the include's "name") and
/// nothing below it; the template is built into that same object when the object is first
/// activated or <see cref="GameObject.BuildDeferred"/> asks for it, so a scene that authors many
/// inactive alternatives (the levels) builds only the ones it plays.
///
/// Rules: the template's root is a plain object authored inactive ("active": false), and the
/// include node carries nothing but "include", "name" and "deferred". References into the subtree
/// from outside it may be fields of a component or of a record (not list or array elements):
/// they stay empty until the subtree is built, then point at the built objects. A reference that
/// names nothing there fails when the subtree is built, as a content error of the file it is in.
/// </summary>
internal sealed class DeferredInclude
{
    private static readonly HashSet<string> allowedKeys = new(StringComparer.Ordinal) { "include", "name", "deferred", "comment" };

    private readonly Prefab template;
    private readonly GameObject standIn;
    private readonly List<(DeferredReference Reference, object Holder, Action<object, object?> Set)> waiting = new();

    private DeferredInclude(Prefab template, GameObject standIn)
    {
        this.template = template;
        this.standIn = standIn;
    }

    /// <summary>Whether an include node asks to be built later; checks what such a node may hold.</summary>
    public static bool IsDeferred(JsonElement node, string file, string path)
    {
        if (!node.TryGetProperty("deferred", out var flag)) return false;
        if (flag.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new ContentException(file, path, "deferred", "expected true or false");
        if (!flag.GetBoolean()) return false;
        foreach (var prop in node.EnumerateObject())
            if (!allowedKeys.Contains(prop.Name)) throw new ContentException(file, path, prop.Name, "an include built later takes only \"include\", \"name\" and \"deferred\"");
        return true;
    }

    /// <summary>The stand-in of <paramref name="template"/>: its root's name (or <paramref name="name"/>), inactive, empty.</summary>
    public static GameObject StandIn(Prefab template, World world, string name, string file, string path)
    {
        var objects = template.Objects;
        var root = objects.GetArrayLength() == 1 ? objects[0] : default;
        if (root.ValueKind != JsonValueKind.Object || root.TryGetProperty("include", out _))
            throw new ContentException(file, path, "include", $"'{template.Path}' can be built later only with one root object of its own (not an include)");
        if (!root.TryGetProperty("active", out var active) || active.ValueKind != JsonValueKind.False)
            throw new ContentException(template.FileName, null, "active", "a template built later has its root authored inactive (\"active\": false)");
        if (name.Length == 0) name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
        var go = new GameObject(name, world, null) { selfActive = false };
        go.deferred = new DeferredInclude(template, go);
        return go;
    }

    /// <summary>Builds the template into the stand-in (once), then fills the references that waited for it.</summary>
    public void Build()
    {
        if (!ReferenceEquals(standIn.deferred, this)) return;
        standIn.deferred = null;
        string name = standIn.name;
        new SceneBuilder(template, standIn.world, into: standIn).BuildAll();
        standIn.name = name;
        if (standIn.inScene) World.MarkInScene(standIn);
        ContentChecks.Run(new[] { standIn }, template.FileName);
        foreach (var (reference, holder, set) in waiting) set(holder, reference.Find(standIn));
        waiting.Clear();
    }

    /// <summary>
    /// A reference path that enters a stand-in not built yet, walked from <paramref name="roots"/>
    /// ("Root/Child/...", the first matching root whose subtree leads there); null when it does not.
    /// </summary>
    public static DeferredReference? Into(IReadOnlyList<GameObject> roots, IReadOnlyList<string>? rootNames, string path, Type type, string file, ValueSite site)
    {
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path.AsSpan() : path.AsSpan(0, slash);
        for (int i = 0; i < roots.Count; i++)
            if (rootName.SequenceEqual(rootNames is null ? roots[i].name : rootNames[i]) && Walk(roots[i].transform, slash < 0 ? "" : path[(slash + 1)..], type, file, site, path) is { } found)
                return found;
        return null;
    }

    /// <summary>The same for a path from an object ("./a/b", "../a/b").</summary>
    public static DeferredReference? IntoRelative(GameObject from, string path, Type type, string file, ValueSite site)
    {
        Transform? t = from.transform;
        int start = 0;
        while (t is not null)
        {
            int slash = path.IndexOf('/', start);
            string part = slash < 0 ? path[start..] : path[start..slash];
            if (part is not ("." or "..")) return Walk(t, path[start..], type, file, site, path);
            if (part == "..") t = t.parentTransform;
            if (slash < 0) return t is null ? null : Walk(t, "", type, file, site, path);
            start = slash + 1;
        }
        return null;
    }

    /// <summary>Follows <paramref name="rest"/> down from <paramref name="from"/> until it meets a stand-in not built yet.</summary>
    private static DeferredReference? Walk(Transform from, string rest, Type type, string file, ValueSite site, string whole)
    {
        var t = from;
        while (true)
        {
            if (t.gameObject.deferred is { } later) return new DeferredReference(later, rest, type, file, site, whole);
            if (rest.Length == 0) return null;
            int slash = rest.IndexOf('/');
            var next = t.Find(slash < 0 ? rest : rest[..slash]);
            if (next is null) return null;
            t = next;
            rest = slash < 0 ? "" : rest[(slash + 1)..];
        }
    }

    /// <summary>A reference field's value once <see cref="Build"/> has run; <paramref name="set"/> stores it in <paramref name="holder"/>.</summary>
    internal void Await(DeferredReference reference, object holder, Action<object, object?> set) => waiting.Add((reference, holder, set));
}

/// <summary>A reference into a subtree that is built later (see <see cref="DeferredInclude"/>).</summary>
internal sealed class DeferredReference(DeferredInclude target, string rest, Type type, string file, ValueSite site, string whole)
{
    /// <summary>Keeps <paramref name="holder"/>'s field empty until the subtree is built, then sets it.</summary>
    public void SetWhenBuilt(object holder, Action<object, object?> set) => target.Await(this, holder, set);

    /// <summary>The object (or its transform or component) the path names in the built subtree.</summary>
    public object Find(GameObject standIn)
    {
        var found = (rest.Length == 0 ? standIn : standIn.transform.Find(rest)?.gameObject)
            ?? throw new ContentException(file, site.Path, site.Field, $"no object at '{whole}'");
        if (type == typeof(GameObject)) return found;
        if (type == typeof(Transform)) return found.transform;
        return found.GetComponent(type) ?? throw new ContentException(file, site.Path, site.Field, $"object '{whole}' has no {type.Name}");
    }
}
