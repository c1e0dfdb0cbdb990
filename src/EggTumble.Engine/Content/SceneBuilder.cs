using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;

namespace EggTumble.Engine;

/// <summary>
/// Builds the objects of one content file in two passes: first every object and component (so
/// that references can point anywhere in the file), then every field. Included templates are
/// built by their own builder, with references resolved inside the included file. Values are
/// decoded by a <see cref="ValueReader"/>; reference paths follow <see cref="ObjectPath"/>.
/// </summary>
internal sealed class SceneBuilder
{
    private static readonly HashSet<string> nodeKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "include", "comment", "deferred",
    };

    // Node keys that give the object a transform of its own kind, whose fields the key's object sets ("rect").
    private static readonly ConcurrentDictionary<string, TransformKind> transformKinds = new(StringComparer.Ordinal);
    // The same kinds as a list, walked for every node.
    private static volatile TransformKind[] transformKindList = [];

    private sealed record TransformKind(string Key, Type Type, Func<Transform> Create);

    // A component (or a transform of its own kind) whose fields are set once the whole file is built.
    private sealed record PendingFields(SceneBuilder Builder, Component Component, JsonElement Data, GameObject Owner);

    private readonly Prefab prefab;
    private readonly World world;
    private readonly SceneBuilder? outer;
    // A stand-in this file's root is built into (a deferred include), else null.
    private readonly GameObject? into;
    private readonly ValueReader values;
    private readonly List<GameObject> roots = new();
    // Root names as written in this file: an including file may rename the root it includes.
    private readonly List<string> rootNames = new();
    private readonly List<PendingFields> pendingFields;

    public SceneBuilder(Prefab prefab, World world, SceneBuilder? outer = null, GameObject? into = null)
    {
        this.prefab = prefab;
        this.world = world;
        this.outer = outer;
        this.into = into;
        values = new ValueReader(prefab.FileName, prefab.Library, Resolve) { Later = Later };
        // Fields of included files are set once the outermost file is complete, so that paths
        // starting with '/' can reach any object of the whole scene.
        pendingFields = outer?.pendingFields ?? new();
    }

    /// <summary>Lets a subsystem give nodes with <paramref name="key"/> a transform of its own (the UI: "rect").</summary>
    public static void RegisterTransformKind<T>(string key) where T : Transform, new()
    {
        lock (transformKinds)
        {
            transformKinds[key] = new TransformKind(key, typeof(T), static () => new T());
            transformKindList = transformKinds.Values.ToArray();
        }
    }

    private string File => prefab.FileName;

    private SceneBuilder Outermost => outer?.Outermost ?? this;

    public List<GameObject> BuildAll()
    {
        foreach (var node in prefab.Objects.EnumerateArray())
        {
            var root = BuildNode(node, null, "", roots.Count == 0 ? into : null);
            roots.Add(root);
            rootNames.Add(root.name);
        }
        if (outer is null)
        {
            long start = BootTimings.Now();
            for (int i = 0; i < pendingFields.Count; i++)
            {
                var (builder, component, data, owner) = pendingFields[i];
                builder.SetFields(component, data, owner);
            }
            BootTimings.Count("fields set", start);
        }
        return roots;
    }

    private GameObject BuildNode(JsonElement node, Transform? parent, string parentPath, GameObject? into = null)
    {
        if (node.ValueKind != JsonValueKind.Object) throw new ContentException(File, parentPath, null, "an object entry must be a JSON object");
        string name = node.TryGetProperty("name", out var n) ? ReadString(n, parentPath, "name") : "";
        GameObject go;
        if (node.TryGetProperty("include", out var inc))
        {
            string incPath = ReadString(inc, parentPath, "include");
            var template = prefab.Library.Load<Prefab>(incPath) ?? throw new ContentException(File, Join(parentPath, name), "include", $"no template '{incPath}'");
            if (IncludeChain(template) is { } chain) throw new ContentException(File, Join(parentPath, name), "include", $"'{incPath}' includes itself: {chain}");
            if (into is not null) throw new ContentException(File, name, "include", "a template built later has a root object of its own, not an include");
            if (DeferredInclude.IsDeferred(node, File, Join(parentPath, name))) go = DeferredInclude.StandIn(template, world, name, File, Join(parentPath, name));
            else
            {
                var included = new SceneBuilder(template, world, this).BuildAll();
                if (included.Count != 1) throw new ContentException(template.FileName, null, null, $"an included template must have exactly one root object, found {included.Count}");
                go = included[0];
                if (name.Length > 0) go.name = name;
            }
        }
        else
        {
            if (name.Length == 0) throw new ContentException(File, parentPath, "name", "every object needs a name");
            if (into is not null && NewTransform(node) is not null) throw new ContentException(File, name, null, "a template built later has a plain root object");
            go = into ?? new GameObject(name, world, NewTransform(node));
            go.name = name;
        }
        string path = Join(parentPath, go.name);

        foreach (var prop in node.EnumerateObject())
            if (!nodeKeys.Contains(prop.Name) && !transformKinds.ContainsKey(prop.Name)) throw new ContentException(File, path, prop.Name, "unknown object key");

        if (node.TryGetProperty("tag", out var tag)) go.tag = ReadString(tag, path, "tag");
        if (node.TryGetProperty("layer", out var layer))
        {
            if (layer.ValueKind != JsonValueKind.Number || !layer.TryGetInt32(out int l) || l is < 0 or > 31)
                throw new ContentException(File, path, "layer", "a layer is a whole number from 0 to 31");
            go.layer = l;
        }
        if (node.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new ContentException(File, path, "active", "expected true or false");
            go.selfActive = active.GetBoolean();
        }
        var t = go.transform;
        if (node.TryGetProperty("position", out var pos)) t.localPosition = WithinReach(ReadVector(pos, path, "position", go), path, "position");
        if (node.TryGetProperty("rotation", out var rot)) t.localRotation = MathUtil.FromEuler(ReadVector(rot, path, "rotation", go));
        if (node.TryGetProperty("scale", out var scl))
            t.localScale = WithinReach(scl.ValueKind == JsonValueKind.Number ? new Vector3(values.ReadFloat(scl, new ValueSite(path, "scale", go))) : ReadVector(scl, path, "scale", go), path, "scale");
        foreach (var kind in transformKindList)
        {
            string key = kind.Key;
            if (!node.TryGetProperty(key, out var data)) continue;
            if (!kind.Type.IsInstanceOfType(t)) throw new ContentException(File, path, key, $"an included object without a {key} cannot be given one");
            if (data.ValueKind != JsonValueKind.Object) throw new ContentException(File, path, key, "expected an object");
            pendingFields.Add(new PendingFields(this, t, data, go));
        }

        if (parent is not null) t.AttachTo(parent);

        if (node.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw new ContentException(File, path, "components", "expected an array");
            foreach (var c in comps.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
                    throw new ContentException(File, path, "components", "each component needs a \"type\"");
                var type = ContentLibrary.ComponentType(typeName.GetString()!)
                    ?? throw new ContentException(File, path, "type", $"unknown component type '{typeName.GetString()}'");
                if (typeof(Transform).IsAssignableFrom(type))
                    throw new ContentException(File, path, "type", "the transform is set with position, rotation, scale and rect");
                var component = (Component)Activator.CreateInstance(type)!;
                go.AddComponentInstance(component, wake: false);
                pendingFields.Add(new PendingFields(this, component, c, go));
            }
        }

        if (node.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new ContentException(File, path, "children", "expected an array");
            foreach (var child in children.EnumerateArray()) BuildNode(child, go.transform, path);
        }
        return go;
    }

    /// <summary>The transform a new node asks for by its keys; null for a plain one.</summary>
    private static Transform? NewTransform(JsonElement node)
    {
        foreach (var kind in transformKindList)
            if (node.TryGetProperty(kind.Key, out _)) return kind.Create();
        return null;
    }

    /// <summary>The files from <paramref name="template"/> down to this one when this file is already inside it (an include loop); else null.</summary>
    private string? IncludeChain(Prefab template)
    {
        var files = new List<string>();
        for (var b = this; b is not null; b = b.outer)
        {
            files.Add(b.File);
            if (ReferenceEquals(b.prefab, template))
            {
                files.Reverse();
                files.Add(template.FileName);
                return string.Join(" -> ", files);
            }
        }
        return null;
    }

    private static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;

    private string ReadString(JsonElement e, string path, string field)
        => e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new ContentException(File, path, field, "expected a text value");

    /// <summary>Largest coordinate or scale factor a file may give: the physics cannot place a body much beyond it (1e20 stops it).</summary>
    public const float MaxPlacement = 100_000f;

    private Vector3 WithinReach(Vector3 v, string path, string field)
    {
        if (MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z))) <= MaxPlacement) return v;
        throw new ContentException(File, path, field, $"({v.X:G6}, {v.Y:G6}, {v.Z:G6}) is out of range: each value lies within ±{MaxPlacement:0}");
    }

    private Vector3 ReadVector(JsonElement e, string path, string field, GameObject owner)
        => (Vector3)values.Read(typeof(Vector3), e, new ValueSite(path, field, owner))!;

    private void SetFields(Component component, JsonElement data, GameObject owner)
    {
        string path = owner.transform.PathFromRoot();
        var members = FieldMap.Of(component.GetType());
        foreach (var prop in data.EnumerateObject())
        {
            if (prop.Name is "type" or "comment") continue;
            if (prop.Name == "enabled" && component is Behaviour b)
            {
                if (prop.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new ContentException(File, path, "enabled", "expected true or false");
                b.enabled = prop.Value.GetBoolean();
                continue;
            }
            string field = $"{component.GetType().Name}.{prop.Name}";
            if (!members.TryGetValue(prop.Name, out var member)) throw new ContentException(File, path, field, "unknown field");
            var at = new ValueSite(path, field, owner);
            values.Assign(member, component, values.Read(member.Type, prop.Value, at), prop.Value, at);
        }
    }

    /// <summary>The object a reference path names, seen from <paramref name="owner"/>.</summary>
    private GameObject? Resolve(string refPath, GameObject owner)
    {
        if (ObjectPath.IsRelative(refPath)) return ObjectPath.Relative(owner, refPath);
        // From the top of the whole scene; a spawned template (and whatever it includes) looks in the running scene.
        if (refPath.StartsWith('/')) return Outermost.FindInRoots(refPath[1..]) ?? world.FindByPath(refPath[1..]);
        return FindInRoots(refPath);
    }

    private GameObject? FindInRoots(string refPath) => ObjectPath.InRoots(roots, refPath, rootNames);

    /// <summary>A reference path that names nothing yet because it enters a subtree built later (see <see cref="DeferredInclude"/>).</summary>
    private DeferredReference? Later(string refPath, Type type, ValueSite at)
    {
        if (ObjectPath.IsRelative(refPath)) return DeferredInclude.IntoRelative(at.Owner!, refPath, type, File, at);
        if (refPath.StartsWith('/'))
            return DeferredInclude.Into(Outermost.roots, Outermost.rootNames, refPath[1..], type, File, at) ?? DeferredInclude.Into(world.Roots, null, refPath[1..], type, File, at);
        return DeferredInclude.Into(roots, rootNames, refPath, type, File, at);
    }
}
