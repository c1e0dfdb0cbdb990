using System.Reflection;

namespace EggTumble.Engine;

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
