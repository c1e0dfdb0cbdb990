using System.Reflection;

namespace EggTumble.Engine;

/// <summary>
/// Authorable members of a type (public writable fields and public settable properties), found once
/// per type: from the setter table the build generated for the type when there is a complete one,
/// else by reflection. Both give the same members with the same names and types;
/// <c>EGGTUMBLE_FIELD_SETTERS=reflection</c> (or <see cref="UseReflection"/> in a test) takes the
/// reflection path for every type.
/// </summary>
internal static class FieldMap
{
    public sealed record Member(Type Type, Action<object, object?> Set);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Dictionary<string, Member>> cache = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Dictionary<string, Member>> reflected = new();
    private static readonly bool reflectionOnly = Environment.GetEnvironmentVariable("EGGTUMBLE_FIELD_SETTERS") == "reflection";

    [ThreadStatic] private static int reflectionScopes;

    public static Dictionary<string, Member> Of(Type type)
        => reflectionOnly || reflectionScopes > 0 ? reflected.GetOrAdd(type, Reflect) : cache.GetOrAdd(type, static t => Generated(t) ?? Reflect(t));

    /// <summary>The generated members of a type, or null when the build wrote no complete table for it.</summary>
    public static Dictionary<string, Member>? Generated(Type type) => FieldSetterTables.For(type) is { Complete: true } table ? table.Members : null;

    /// <summary>Until disposed, this thread finds every type's members by reflection (to compare the two paths).</summary>
    public static IDisposable UseReflection()
    {
        reflectionScopes++;
        return new Scope();
    }

    private sealed class Scope : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            reflectionScopes--;
        }
    }

    public static Dictionary<string, Member> Reflect(Type t)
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
    }
}
