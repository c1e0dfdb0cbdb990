namespace EggTumble.Engine;

/// <summary>
/// Base of everything the runtime owns (scene objects and components). A destroyed object
/// compares equal to null, so "a reference to a destroyed component counts as empty" needs no
/// special handling in game code: <c>if (Instance == null)</c> is enough.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;

    /// <summary>True once the object has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed => destroyed;

    public abstract string name { get; set; }

    public static bool IsAlive(EngineObject? o) => o is not null && !o.destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aMissing = a is null || a.destroyed;
        bool bMissing = b is null || b.destroyed;
        if (aMissing || bMissing) return aMissing && bMissing;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys an object or component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? o, float delay = 0f)
    {
        if (!IsAlive(o)) return;
        World.Current.ScheduleDestroy(o!, delay);
    }

    /// <summary>Spawns a copy of a template at its own placement.</summary>
    public static GameObject Instantiate(Prefab template) => World.Current.Spawn(template, null, null, null);

    /// <summary>Spawns a copy of a template at a world position and rotation.</summary>
    public static GameObject Instantiate(Prefab template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
        => World.Current.Spawn(template, null, position, rotation);

    /// <summary>Spawns a copy of a template under a parent, at the template's own local placement.</summary>
    public static GameObject Instantiate(Prefab template, Transform? parent)
        => World.Current.Spawn(template, parent, null, null);

    /// <summary>Spawns a copy of a template under a parent at a world position and rotation.</summary>
    public static GameObject Instantiate(Prefab template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent)
        => World.Current.Spawn(template, parent, position, rotation);
}
