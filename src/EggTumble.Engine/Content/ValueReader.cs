using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;

namespace EggTumble.Engine;

/// <summary>Where a value stands in a content file: the object's path, the field, and the object that owns it.</summary>
internal readonly record struct ValueSite(string Path, string Field, GameObject? Owner)
{
    /// <summary>The same place, one level down ("field[2]", "field.x").</summary>
    public ValueSite Part(string suffix) => this with { Field = Field + suffix };
}

/// <summary>
/// Decodes one content file's authored values into the types of the fields they set. Numbers,
/// text, switches, enums, vectors, colours, layer masks and bound calls are known here; arrays,
/// lists and plain records are read element by element; engine objects are references (an object
/// path, or a template's content path) and asset types are content paths. Other subsystems teach
/// it their kinds with <see cref="Register"/>, as asset loaders register with the content library.
/// </summary>
internal sealed class ValueReader
{
    /// <summary>Reads a value of one kind; throw <see cref="Fail"/> for a value that does not fit.</summary>
    public delegate object? Kind(ValueReader reader, JsonElement value, ValueSite at);

    private static readonly ConcurrentDictionary<Type, Kind> kinds = new();

    private readonly ContentLibrary library;
    private readonly Func<string, GameObject, GameObject?> resolve;

    /// <param name="resolve">finds the object a reference path names, seen from the owning object</param>
    public ValueReader(string file, ContentLibrary library, Func<string, GameObject, GameObject?> resolve)
    {
        File = file;
        this.library = library;
        this.resolve = resolve;
    }

    /// <summary>The file's name for messages.</summary>
    public string File { get; }

    /// <summary>For a reference path that names nothing: the reference into a subtree built later it may be (see <see cref="DeferredInclude"/>).</summary>
    public Func<string, Type, ValueSite, DeferredReference?>? Later { get; init; }

    static ValueReader()
    {
        Register(typeof(int), static (r, v, at) => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw r.Bad(at, typeof(int), v));
        Register(typeof(float), static (r, v, at) => r.ReadFloat(v, at));
        Register(typeof(double), static (r, v, at) => v.ValueKind == JsonValueKind.Number && double.IsFinite(v.GetDouble()) ? v.GetDouble() : throw r.Bad(at, typeof(double), v));
        Register(typeof(long), static (r, v, at) => v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long l) ? l : throw r.Bad(at, typeof(long), v));
        Register(typeof(bool), static (r, v, at) => v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw r.Bad(at, typeof(bool), v));
        Register(typeof(string), static (r, v, at) => v.ValueKind == JsonValueKind.String ? v.GetString() : v.ValueKind == JsonValueKind.Null ? null : throw r.Bad(at, typeof(string), v));
        Register(typeof(Vector2), static (r, v, at) => r.ReadFloats(v, 2, at, typeof(Vector2)) is { } f ? new Vector2(f[0], f[1]) : null);
        Register(typeof(Vector3), static (r, v, at) => r.ReadFloats(v, 3, at, typeof(Vector3)) is { } f ? new Vector3(f[0], f[1], f[2]) : null);
        Register(typeof(Vector4), static (r, v, at) => r.ReadFloats(v, 4, at, typeof(Vector4)) is { } f ? new Vector4(f[0], f[1], f[2], f[3]) : null);
        Register(typeof(Quaternion), static (r, v, at) => r.ReadFloats(v, 3, at, typeof(Quaternion)) is { } e ? MathUtil.FromEuler(e[0], e[1], e[2]) : null);
        Register(typeof(Color), static (r, v, at) => r.ReadColor(v, at));
        Register(typeof(LayerMask), static (r, v, at) => r.ReadMask(v, at));
        Register(typeof(EventList), static (r, v, at) => r.ReadEvents(v, at));
    }

    /// <summary>Teaches every reader how fields of <paramref name="type"/> are authored.</summary>
    public static void Register(Type type, Kind read)
    {
        kinds[type] = read;
        ForgetResolved();
    }

    /// <summary>A field's value, with any decoding failure reported as a content error at <paramref name="at"/>.</summary>
    public object? Read(Type type, JsonElement v, ValueSite at)
    {
        try
        {
            return ReadPart(type, v, at);
        }
        catch (ContentException)
        {
            throw;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or JsonException)
        {
            throw new ContentException(File, at.Path, at.Field, $"bad value for {Describe(type)}: {e.Message}", e);
        }
    }

    /// <summary>A value inside another (an element, a record's field); kinds call this for what they hold.</summary>
    public object? ReadPart(Type type, JsonElement v, ValueSite at) => resolved.GetOrAdd(type, ResolveKind)(this, v, at);

    // How each field type is read, worked out once per type from the registered kinds and the type's shape.
    private static readonly ConcurrentDictionary<Type, Kind> resolved = new();

    /// <summary>Forgets the worked-out readers, after a kind or an asset loader is registered.</summary>
    internal static void ForgetResolved() => resolved.Clear();

    private static Kind ResolveKind(Type type)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null) return (r, v, at) => v.ValueKind == JsonValueKind.Null ? null : r.ReadPart(nullable, v, at);
        if (kinds.TryGetValue(type, out var kind)) return kind;
        if (type.IsEnum)
        {
            var names = new Dictionary<string, object>(StringComparer.Ordinal);
            var all = Enum.GetNames(type);
            // The names and values come in the same order; the values as numbers, so the native build can list them too.
            var values = Enum.GetValuesAsUnderlyingType(type);
            for (int i = 0; i < all.Length; i++) names[all[i]] = Enum.ToObject(type, values.GetValue(i)!);
            return (r, v, at) => r.ReadEnum(type, names, v, at);
        }
        if (typeof(EngineObject).IsAssignableFrom(type)) return (r, v, at) => r.Reference(type, v, at);
        if (ContentLibrary.IsAssetType(type)) return (r, v, at) => r.ReadAsset(type, v, at);
        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            return (r, v, at) => r.ReadArray(type, elementType, v, at);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            return (r, v, at) => r.ReadList(type, elementType, v, at);
        }
        if ((type.IsClass || type.IsValueType) && !type.IsPrimitive && type.GetConstructor(Type.EmptyTypes) is not null || type.IsValueType)
            return (r, v, at) => r.ReadRecord(type, v, at); // a plain record of authored fields (a level record, a power entry, ...)
        return (r, v, at) => throw r.Fail(at, $"fields of type {Describe(type)} cannot be authored");
    }

    private object ReadEnum(Type type, Dictionary<string, object> names, JsonElement v, ValueSite at)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var text = v.GetString()!;
            if (names.TryGetValue(text, out var named)) return named;
            if (Enum.TryParse(type, text, false, out var e) && Enum.IsDefined(type, e!)) return e!;
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int ev)) return Enum.ToObject(type, ev);
        throw Fail(at, $"bad value {Short(v)} for {type.Name}; one of {string.Join(", ", Enum.GetNames(type))}");
    }

    private object? ReadAsset(Type type, JsonElement v, ValueSite at)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw Bad(at, type, v);
        var asset = library.Load(type, v.GetString()!);
        return asset ?? throw Fail(at, $"no {type.Name} asset '{v.GetString()}'");
    }

    private Array ReadArray(Type type, Type elementType, JsonElement v, ValueSite at)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Bad(at, type, v);
        var arr = Array.CreateInstance(elementType, v.GetArrayLength());
        int k = 0;
        foreach (var item in v.EnumerateArray()) arr.SetValue(Element(elementType, item, at.Part($"[{k}]")), k++);
        return arr;
    }

    private IList ReadList(Type type, Type elementType, JsonElement v, ValueSite at)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Bad(at, type, v);
        var list = (IList)Activator.CreateInstance(type)!;
        int k = 0;
        foreach (var item in v.EnumerateArray()) list.Add(Element(elementType, item, at.Part($"[{k++}]")));
        return list;
    }

    private object ReadRecord(Type type, JsonElement v, ValueSite at)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Bad(at, type, v);
        object record = Activator.CreateInstance(type)!;
        var members = FieldMap.Of(type);
        foreach (var prop in v.EnumerateObject())
        {
            if (prop.Name == "comment") continue;
            if (!members.TryGetValue(prop.Name, out var m)) throw Fail(at.Part("." + prop.Name), "unknown field");
            Assign(m, record, ReadPart(m.Type, prop.Value, at.Part("." + prop.Name)), prop.Value, at.Part("." + prop.Name));
        }
        return record;
    }

    /// <summary>An element of a list or array, which has to name what is there now.</summary>
    private object? Element(Type type, JsonElement v, ValueSite at)
    {
        var value = ReadPart(type, v, at);
        return value is DeferredReference ? throw Fail(at, $"a list cannot hold a reference into a template built later ('{v.GetString()}')") : value;
    }

    /// <summary>
    /// Sets a member found by <see cref="FieldMap"/>. A property setter that refuses the value fails as
    /// a content error at this place, the same on the generated path and by reflection.
    /// </summary>
    public void Assign(FieldMap.Member member, object target, object? value, JsonElement written, ValueSite at)
    {
        // A reference into a template built later is set when it is built.
        if (value is DeferredReference later)
        {
            later.SetWhenBuilt(target, member.Set);
            return;
        }
        try
        {
            member.Set(target, value);
        }
        catch (Exception e) when (e is not ContentException)
        {
            var cause = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
            if (cause is ContentException content) throw content;
            throw Fail(at, $"the value {Short(written)} is refused: {cause.Message}");
        }
    }

    /// <summary>A content error at this place.</summary>
    public ContentException Fail(ValueSite at, string problem) => new(File, at.Path, at.Field, problem);

    public ContentException Bad(ValueSite at, Type type, JsonElement v) => Fail(at, $"bad value {Short(v)} for {Describe(type)}");

    /// <summary>The value as written, cut to a length that fits a message.</summary>
    public static string Short(JsonElement v)
    {
        var raw = v.GetRawText();
        return raw.Length > 60 ? raw[..60] + "..." : raw;
    }

    private static string Describe(Type t) => t.IsGenericType ? $"{t.Name.Split('`')[0]}<{string.Join(",", t.GetGenericArguments().Select(a => a.Name))}>" : t.Name;

    /// <summary>A number that fits a float: 1e39 or -1e39 would reach the physics as an infinity.</summary>
    public float ReadFloat(JsonElement v, ValueSite at)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Bad(at, typeof(float), v);
        float f = v.GetSingle();
        return float.IsFinite(f) ? f : throw Fail(at, $"{Short(v)} is out of range for a number here (at most about 3.4e38)");
    }

    private float[]? ReadFloats(JsonElement v, int n, ValueSite at, Type type)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n) throw Fail(at, $"expected {n} numbers for {type.Name}, got {Short(v)}");
        var f = new float[n];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) throw Fail(at, $"expected {n} numbers for {type.Name}, got {Short(v)}");
            f[i++] = ReadFloat(e, at);
        }
        return f;
    }

    private Color ReadColor(JsonElement v, ValueSite at)
    {
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out var c)) return c;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            int n = v.GetArrayLength();
            Span<float> f = stackalloc float[4];
            bool inRange = true;
            for (int i = 0; i < n && inRange; i++)
            {
                var e = v[i];
                f[i] = e.ValueKind == JsonValueKind.Number ? e.GetSingle() : float.NaN;
                inRange = f[i] is >= 0 and <= 1;
            }
            if (inRange) return new Color(f[0], f[1], f[2], n == 4 ? f[3] : 1f);
        }
        throw Fail(at, $"bad colour {Short(v)}: use \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] in 0..1");
    }

    private LayerMask ReadMask(JsonElement v, ValueSite at)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int bits)) return new LayerMask(bits);
        if (v.ValueKind == JsonValueKind.Array)
        {
            int mask = 0;
            foreach (var e in v.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int layer) || layer is < 0 or > 31)
                    throw Fail(at, "a layer mask is a bit value or a list of layers 0..31");
                mask |= 1 << layer;
            }
            return new LayerMask(mask);
        }
        throw Fail(at, "a layer mask is a bit value or a list of layers 0..31");
    }

    private EventList ReadEvents(JsonElement v, ValueSite at)
    {
        var events = new EventList();
        if (v.ValueKind != JsonValueKind.Array) throw Fail(at, "bound calls are a list of {target, component, method, arg}");
        foreach (var b in v.EnumerateArray())
        {
            if (b.ValueKind != JsonValueKind.Object || !b.TryGetProperty("target", out var target) || !b.TryGetProperty("component", out var comp) || !b.TryGetProperty("method", out var method))
                throw Fail(at, "each bound call needs target, component and method");
            var type = comp.ValueKind == JsonValueKind.String ? ContentLibrary.ComponentType(comp.GetString()!) : null;
            if (type is null) throw Fail(at, $"unknown component type {Short(comp)}");
            var component = Reference(type, target, at) switch
            {
                null => throw Fail(at, "a bound call needs a target"),
                DeferredReference => throw Fail(at, "a bound call cannot target an object of a template built later"),
                var c => (Component)c,
            };
            string m = method.ValueKind == JsonValueKind.String ? method.GetString()! : throw Fail(at, "method must be a name");
            if (!Messages.Has(type, m)) throw Fail(at, $"{type.Name} has no operation '{m}'");
            if (b.TryGetProperty("arg", out var arg))
            {
                var pt = Messages.ParameterOf(type, m) ?? throw Fail(at, $"{type.Name}.{m} takes no argument");
                events.Bind(component, m, ReadPart(pt, arg, at.Part(".arg")), true);
            }
            else events.Bind(component, m);
        }
        return events;
    }

    /// <summary>A template (by content path), an object, its transform or one of its components (by object path).</summary>
    private object? Reference(Type type, JsonElement v, ValueSite at)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (type == typeof(Prefab) || type.IsAssignableFrom(typeof(Prefab)))
            return v.ValueKind == JsonValueKind.String ? library.Load<Prefab>(v.GetString()!) ?? throw Fail(at, $"no template '{v.GetString()}'") : throw Bad(at, type, v);
        if (v.ValueKind != JsonValueKind.String) throw Fail(at, $"a reference is an object path, got {Short(v)}");
        string refPath = v.GetString()!;
        var target = resolve(refPath, at.Owner!);
        // Nothing there yet, or a component of an object whose content is built later.
        if ((target is null || target.IsDeferred && type != typeof(GameObject) && type != typeof(Transform)) && Later?.Invoke(refPath, type, at) is { } later) return later;
        if (target is null) throw Fail(at, $"no object at '{refPath}'");
        if (type == typeof(GameObject)) return target;
        if (type == typeof(Transform)) return target.transform;
        var c = target.GetComponent(type);
        return c ?? throw Fail(at, $"object '{refPath}' has no {type.Name}");
    }
}
