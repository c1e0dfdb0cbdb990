namespace EggTumble.Engine;

/// <summary>Which frame handlers a behaviour type overrides, found once per type.</summary>
// A class, so the cache of flags shares the framework's precompiled dictionary code.
internal sealed record HandlerFlags(bool Update, bool FixedUpdate, bool LateUpdate)
{
    private static readonly global::System.Collections.Concurrent.ConcurrentDictionary<Type, HandlerFlags> cache = new();

    public static HandlerFlags Of(Type t) => cache.GetOrAdd(t, static type => new HandlerFlags(
        Overrides(type, "Update"), Overrides(type, "FixedUpdate"), Overrides(type, "LateUpdate")));

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, global::System.Reflection.BindingFlags.Instance | global::System.Reflection.BindingFlags.NonPublic | global::System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
