using System.Collections.Concurrent;
using System.ComponentModel;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace EggTumble.Engine;

/// <summary>
/// The authorable members of one type with compiled setters, written at build time by the field
/// setter generator (src/EggTumble.Generators) for every component and record of the engine and the
/// game. Not for hand-written code: the scene builder finds the tables through <see cref="FieldSetterTables"/>.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public sealed class FieldSetterTable
{
    internal readonly Dictionary<string, FieldMap.Member> Members = new(StringComparer.Ordinal);

    /// <param name="complete">false when the type has a member the generated code cannot set: the loader then reads the type by reflection</param>
    public FieldSetterTable(bool complete) => Complete = complete;

    public bool Complete { get; }

    public FieldSetterTable Add(string name, Type type, Action<object, object?> set)
    {
        Members[name] = new FieldMap.Member(type, set);
        return this;
    }
}

/// <summary>Where the generated setter tables of each assembly are found; each assembly registers its own when it loads.</summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class FieldSetterTables
{
    private static readonly ConcurrentDictionary<Assembly, Func<Type, FieldSetterTable?>> lookups = new();

    public static void Register(Assembly assembly, Func<Type, FieldSetterTable?> lookup) => lookups[assembly] = lookup;

    /// <summary>The generated table of a type, or null when its assembly has none for it.</summary>
    internal static FieldSetterTable? For(Type type)
    {
        if (!lookups.TryGetValue(type.Assembly, out var lookup))
        {
            // The table registers when its assembly's code first runs; a type reached before that (by name) wakes it here.
            RuntimeHelpers.RunModuleConstructor(type.Module.ModuleHandle);
            if (!lookups.TryGetValue(type.Assembly, out lookup)) return null;
        }
        return lookup(type);
    }
}
