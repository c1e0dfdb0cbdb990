using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace EggTumble.Engine;

/// <summary>
/// Builds the objects of one content file in two passes: first every object and component (so
/// that references can point anywhere in the file), then every field. Included templates are
/// built by their own builder, with references resolved inside the included file.
/// </summary>
internal sealed class SceneBuilder
{
    private static readonly HashSet<string> nodeKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "position", "rotation", "scale", "rect", "components", "children", "include", "comment",
    };

    private readonly Prefab prefab;
    private readonly World world;
    private readonly SceneBuilder? outer;
    private readonly List<GameObject> roots = new();
    // Root names as written in this file: an including file may rename the root it includes.
    private readonly List<string> rootNames = new();
    private readonly List<(SceneBuilder Builder, Component Component, JsonElement Data, GameObject Owner)> pendingFields;

    public SceneBuilder(Prefab prefab, World world, SceneBuilder? outer = null)
    {
        this.prefab = prefab;
        this.world = world;
        this.outer = outer;
        // Fields of included files are set once the outermost file is complete, so that paths
        // starting with '/' can reach any object of the whole scene.
        pendingFields = outer?.pendingFields ?? new();
    }

    private string File => prefab.FileName;

    private SceneBuilder Outermost => outer?.Outermost ?? this;

    public List<GameObject> BuildAll()
    {
        foreach (var node in prefab.Objects.EnumerateArray())
        {
            var root = BuildNode(node, null, "");
            roots.Add(root);
            rootNames.Add(root.name);
        }
        if (outer is null)
            for (int i = 0; i < pendingFields.Count; i++)
            {
                var (builder, component, data, owner) = pendingFields[i];
                builder.SetFields(component, data, owner);
            }
        return roots;
    }

    private GameObject BuildNode(JsonElement node, Transform? parent, string parentPath)
    {
        if (node.ValueKind != JsonValueKind.Object) throw new ContentException(File, parentPath, null, "an object entry must be a JSON object");
        string name = node.TryGetProperty("name", out var n) ? ReadString(n, parentPath, "name") : "";
        GameObject go;
        if (node.TryGetProperty("include", out var inc))
        {
            string incPath = ReadString(inc, parentPath, "include");
            var template = prefab.Library.Load<Prefab>(incPath) ?? throw new ContentException(File, Join(parentPath, name), "include", $"no template '{incPath}'");
            if (IncludeChain(template) is { } chain) throw new ContentException(File, Join(parentPath, name), "include", $"'{incPath}' includes itself: {chain}");
            var included = new SceneBuilder(template, world, this).BuildAll();
            if (included.Count != 1) throw new ContentException(template.FileName, null, null, $"an included template must have exactly one root object, found {included.Count}");
            go = included[0];
            if (name.Length > 0) go.name = name;
        }
        else
        {
            if (name.Length == 0) throw new ContentException(File, parentPath, "name", "every object needs a name");
            go = new GameObject(name, world, node.TryGetProperty("rect", out _) ? new RectTransform() : null);
        }
        string path = Join(parentPath, go.name);

        foreach (var prop in node.EnumerateObject())
            if (!nodeKeys.Contains(prop.Name)) throw new ContentException(File, path, prop.Name, "unknown object key");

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
        if (node.TryGetProperty("position", out var pos)) t.localPosition = (Vector3)Read(typeof(Vector3), pos, path, "position", go)!;
        if (node.TryGetProperty("rotation", out var rot)) t.localRotation = MathUtil.FromEuler((Vector3)Read(typeof(Vector3), rot, path, "rotation", go)!);
        if (node.TryGetProperty("scale", out var scl))
            t.localScale = scl.ValueKind == JsonValueKind.Number ? new Vector3(ReadFloat(scl, path, "scale")) : (Vector3)Read(typeof(Vector3), scl, path, "scale", go)!;
        if (node.TryGetProperty("rect", out var rect))
        {
            if (t is not RectTransform rt) throw new ContentException(File, path, "rect", "an included object without a rect cannot be given one");
            if (rect.ValueKind != JsonValueKind.Object) throw new ContentException(File, path, "rect", "expected an object");
            pendingFields.Add((this, rt, rect, go));
        }

        if (parent is not null)
        {
            go.transform.parentTransform = parent;
            parent.children.Add(go.transform);
        }

        if (node.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw new ContentException(File, path, "components", "expected an array");
            foreach (var c in comps.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
                    throw new ContentException(File, path, "components", "each component needs a \"type\"");
                var type = ContentLibrary.ComponentType(typeName.GetString()!)
                    ?? throw new ContentException(File, path, "type", $"unknown component type '{typeName.GetString()}'");
                if (type == typeof(Transform) || type == typeof(RectTransform))
                    throw new ContentException(File, path, "type", "the transform is set with position, rotation, scale and rect");
                var component = (Component)Activator.CreateInstance(type)!;
                go.AddComponentInstance(component, wake: false);
                pendingFields.Add((this, component, c, go));
            }
        }

        if (node.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new ContentException(File, path, "children", "expected an array");
            foreach (var child in children.EnumerateArray()) BuildNode(child, go.transform, path);
        }
        return go;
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
            if (!members.TryGetValue(prop.Name, out var member))
                throw new ContentException(File, path, $"{component.GetType().Name}.{prop.Name}", "unknown field");
            object? value = Read(member.Type, prop.Value, path, $"{component.GetType().Name}.{prop.Name}", owner);
            member.Set(component, value);
        }
    }

    // ---- values ----

    public object? Read(Type type, JsonElement v, string path, string field, GameObject owner)
    {
        try
        {
            return ReadValue(type, v, path, field, owner);
        }
        catch (ContentException)
        {
            throw;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or JsonException)
        {
            throw new ContentException(File, path, field, $"bad value for {Describe(type)}: {e.Message}", e);
        }
    }

    private ContentException Bad(string path, string field, Type type, JsonElement v)
        => new(File, path, field, $"bad value {Short(v)} for {Describe(type)}");

    private static string Short(JsonElement v)
    {
        var raw = v.GetRawText();
        return raw.Length > 60 ? raw[..60] + "..." : raw;
    }

    private static string Describe(Type t) => t.IsGenericType ? $"{t.Name.Split('`')[0]}<{string.Join(",", t.GetGenericArguments().Select(a => a.Name))}>" : t.Name;

    private object? ReadValue(Type type, JsonElement v, string path, string field, GameObject owner)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null) return v.ValueKind == JsonValueKind.Null ? null : ReadValue(nullable, v, path, field, owner);

        if (type == typeof(int)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw Bad(path, field, type, v);
        if (type == typeof(float)) return ReadFloat(v, path, field);
        if (type == typeof(double)) return v.ValueKind == JsonValueKind.Number && double.IsFinite(v.GetDouble()) ? v.GetDouble() : throw Bad(path, field, type, v);
        if (type == typeof(long)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long l) ? l : throw Bad(path, field, type, v);
        if (type == typeof(bool)) return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Bad(path, field, type, v);
        if (type == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : v.ValueKind == JsonValueKind.Null ? null : throw Bad(path, field, type, v);
        if (type.IsEnum)
        {
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse(type, v.GetString(), false, out var e) && Enum.IsDefined(type, e!)) return e;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int ev)) return Enum.ToObject(type, ev);
            throw new ContentException(File, path, field, $"bad value {Short(v)} for {type.Name}; one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (type == typeof(Vector2)) return ReadFloats(v, 2, path, field, type) is { } f2 ? new Vector2(f2[0], f2[1]) : null;
        if (type == typeof(Vector3)) return ReadFloats(v, 3, path, field, type) is { } f3 ? new Vector3(f3[0], f3[1], f3[2]) : null;
        if (type == typeof(Vector4)) return ReadFloats(v, 4, path, field, type) is { } f4 ? new Vector4(f4[0], f4[1], f4[2], f4[3]) : null;
        if (type == typeof(Quaternion)) return ReadFloats(v, 3, path, field, type) is { } e3 ? MathUtil.FromEuler(e3[0], e3[1], e3[2]) : null;
        if (type == typeof(Color)) return ReadColor(v, path, field);
        if (type == typeof(LayerMask)) return ReadMask(v, path, field);
        if (type == typeof(AnimationCurve)) return ReadCurve(v, path, field);
        if (type == typeof(EventList)) return ReadEvents(v, path, field, owner);

        if (typeof(EngineObject).IsAssignableFrom(type)) return ReadReference(type, v, path, field, owner);
        if (ContentLibrary.IsAssetType(type))
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.String) throw Bad(path, field, type, v);
            var asset = prefab.Library.Load(type, v.GetString()!);
            return asset ?? throw new ContentException(File, path, field, $"no {type.Name} asset '{v.GetString()}'");
        }

        if (type.IsArray)
        {
            if (v.ValueKind != JsonValueKind.Array) throw Bad(path, field, type, v);
            var elementType = type.GetElementType()!;
            var arr = Array.CreateInstance(elementType, v.GetArrayLength());
            int k = 0;
            foreach (var item in v.EnumerateArray()) arr.SetValue(ReadValue(elementType, item, path, $"{field}[{k}]", owner), k++);
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (v.ValueKind != JsonValueKind.Array) throw Bad(path, field, type, v);
            var elementType = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            int k = 0;
            foreach (var item in v.EnumerateArray()) list.Add(ReadValue(elementType, item, path, $"{field}[{k++}]", owner));
            return list;
        }
        if ((type.IsClass || type.IsValueType) && !type.IsPrimitive && type.GetConstructor(Type.EmptyTypes) is not null || type.IsValueType)
        {
            // A plain record of authored fields (a level record, a power entry, ...).
            if (v.ValueKind != JsonValueKind.Object) throw Bad(path, field, type, v);
            object record = Activator.CreateInstance(type)!;
            var members = FieldMap.Of(type);
            foreach (var prop in v.EnumerateObject())
            {
                if (prop.Name == "comment") continue;
                if (!members.TryGetValue(prop.Name, out var m)) throw new ContentException(File, path, $"{field}.{prop.Name}", "unknown field");
                m.Set(record, ReadValue(m.Type, prop.Value, path, $"{field}.{prop.Name}", owner));
            }
            return record;
        }
        throw new ContentException(File, path, field, $"fields of type {Describe(type)} cannot be authored");
    }

    private float[]? ReadFloats(JsonElement v, int n, string path, string field, Type type)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n) throw new ContentException(File, path, field, $"expected {n} numbers for {type.Name}, got {Short(v)}");
        var f = new float[n];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) throw new ContentException(File, path, field, $"expected {n} numbers for {type.Name}, got {Short(v)}");
            f[i++] = ReadFloat(e, path, field);
        }
        return f;
    }

    /// <summary>A number that fits a float: 1e39 or -1e39 would reach the physics as an infinity.</summary>
    private float ReadFloat(JsonElement v, string path, string field)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Bad(path, field, typeof(float), v);
        float f = v.GetSingle();
        return float.IsFinite(f) ? f : throw new ContentException(File, path, field, $"{Short(v)} is out of range for a number here (at most about 3.4e38)");
    }

    private Color ReadColor(JsonElement v, string path, string field)
    {
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out var c)) return c;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            var f = v.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Number ? e.GetSingle() : float.NaN).ToArray();
            if (f.All(x => x is >= 0 and <= 1)) return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        throw new ContentException(File, path, field, $"bad colour {Short(v)}: use \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] in 0..1");
    }

    private LayerMask ReadMask(JsonElement v, string path, string field)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int bits)) return new LayerMask(bits);
        if (v.ValueKind == JsonValueKind.Array)
        {
            int mask = 0;
            foreach (var e in v.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int layer) || layer is < 0 or > 31)
                    throw new ContentException(File, path, field, "a layer mask is a bit value or a list of layers 0..31");
                mask |= 1 << layer;
            }
            return new LayerMask(mask);
        }
        throw new ContentException(File, path, field, "a layer mask is a bit value or a list of layers 0..31");
    }

    private AnimationCurve ReadCurve(JsonElement v, string path, string field)
    {
        JsonElement keys = v;
        WrapMode pre = WrapMode.Clamp, post = WrapMode.Clamp;
        if (v.ValueKind == JsonValueKind.Object)
        {
            if (!v.TryGetProperty("keys", out keys)) throw new ContentException(File, path, field, "a curve needs \"keys\"");
            if (v.TryGetProperty("preWrap", out var pw)) pre = (WrapMode)ReadValue(typeof(WrapMode), pw, path, field + ".preWrap", null!)!;
            if (v.TryGetProperty("postWrap", out var po)) post = (WrapMode)ReadValue(typeof(WrapMode), po, path, field + ".postWrap", null!)!;
        }
        if (keys.ValueKind != JsonValueKind.Array) throw new ContentException(File, path, field, "curve keys are a list of [time, value, inTangent, outTangent]");
        var list = new List<Keyframe>();
        foreach (var k in keys.EnumerateArray())
        {
            var f = k.ValueKind == JsonValueKind.Array ? k.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Number ? e.GetSingle() : float.NaN).ToArray() : Array.Empty<float>();
            if (f.Length is not (2 or 4) || !f.All(float.IsFinite)) throw new ContentException(File, path, field, $"bad curve key {Short(k)}: [time, value] or [time, value, inTangent, outTangent]");
            list.Add(f.Length == 2 ? new Keyframe(f[0], f[1]) : new Keyframe(f[0], f[1], f[2], f[3]));
        }
        return new AnimationCurve(list.ToArray()) { preWrapMode = pre, postWrapMode = post };
    }

    private EventList ReadEvents(JsonElement v, string path, string field, GameObject owner)
    {
        var events = new EventList();
        if (v.ValueKind != JsonValueKind.Array) throw new ContentException(File, path, field, "bound calls are a list of {target, component, method, arg}");
        foreach (var b in v.EnumerateArray())
        {
            if (b.ValueKind != JsonValueKind.Object || !b.TryGetProperty("target", out var target) || !b.TryGetProperty("component", out var comp) || !b.TryGetProperty("method", out var method))
                throw new ContentException(File, path, field, "each bound call needs target, component and method");
            var type = comp.ValueKind == JsonValueKind.String ? ContentLibrary.ComponentType(comp.GetString()!) : null;
            if (type is null) throw new ContentException(File, path, field, $"unknown component type {Short(comp)}");
            var component = (Component?)ReadReference(type, target, path, field, owner)
                ?? throw new ContentException(File, path, field, "a bound call needs a target");
            string m = method.ValueKind == JsonValueKind.String ? method.GetString()! : throw new ContentException(File, path, field, "method must be a name");
            if (!Messages.Has(type, m)) throw new ContentException(File, path, field, $"{type.Name} has no operation '{m}'");
            if (b.TryGetProperty("arg", out var arg))
            {
                var pt = Messages.ParameterOf(type, m) ?? throw new ContentException(File, path, field, $"{type.Name}.{m} takes no argument");
                events.Bind(component, m, ReadValue(pt, arg, path, field + ".arg", owner), true);
            }
            else events.Bind(component, m);
        }
        return events;
    }

    private object? ReadReference(Type type, JsonElement v, string path, string field, GameObject owner)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (type == typeof(Prefab) || type.IsAssignableFrom(typeof(Prefab)))
            return v.ValueKind == JsonValueKind.String ? prefab.Library.Load<Prefab>(v.GetString()!) ?? throw new ContentException(File, path, field, $"no template '{v.GetString()}'") : throw Bad(path, field, type, v);
        if (v.ValueKind != JsonValueKind.String) throw new ContentException(File, path, field, $"a reference is an object path, got {Short(v)}");
        string refPath = v.GetString()!;
        var target = Resolve(refPath, owner) ?? throw new ContentException(File, path, field, $"no object at '{refPath}'");
        if (type == typeof(GameObject)) return target;
        if (type == typeof(Transform)) return target.transform;
        var c = target.GetComponent(type);
        return c ?? throw new ContentException(File, path, field, $"object '{refPath}' has no {type.Name}");
    }

    private GameObject? Resolve(string refPath, GameObject owner)
    {
        if (refPath == ".") return owner;
        if (refPath.StartsWith("./", StringComparison.Ordinal) || refPath.StartsWith("../", StringComparison.Ordinal))
        {
            Transform? t = owner.transform;
            foreach (var part in refPath.Split('/'))
            {
                if (t is null) return null;
                if (part == ".") continue;
                t = part == ".." ? t.parentTransform : t.Find(part);
            }
            return t?.gameObject;
        }
        if (refPath.StartsWith('/'))
        {
            // From the top of the whole scene; a spawned template (and whatever it includes) looks in the running scene.
            return Outermost.FindInRoots(refPath[1..]) ?? world.FindByPath(refPath[1..]);
        }
        return FindInRoots(refPath);
    }

    private GameObject? FindInRoots(string refPath)
    {
        int slash = refPath.IndexOf('/');
        string rootName = slash < 0 ? refPath : refPath[..slash];
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (rootNames[i] != rootName) continue;
            if (slash < 0) return r;
            var f = r.transform.Find(refPath[(slash + 1)..]);
            if (f is not null) return f.gameObject;
        }
        return null;
    }
}

/// <summary>Authorable members of a type (public fields and public settable properties), found once per type.</summary>
internal static class FieldMap
{
    public sealed record Member(Type Type, Action<object, object?> Set);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Dictionary<string, Member>> cache = new();

    public static Dictionary<string, Member> Of(Type type) => cache.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, Member>(StringComparer.Ordinal);
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (!f.IsInitOnly) map[f.Name] = new Member(f.FieldType, f.SetValue);
        foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (p.SetMethod is not { IsPublic: true } || p.GetIndexParameters().Length > 0) continue;
            if (p.DeclaringType == typeof(EngineObject) || p.DeclaringType == typeof(Component)) continue;
            map.TryAdd(p.Name, new Member(p.PropertyType, p.SetValue));
        }
        return map;
    });
}
