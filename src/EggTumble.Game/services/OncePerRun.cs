using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// Start-up steps that belong to the game's launch, not to every scene load: a scene reload keeps
/// its world, a new run (a new host) brings a new one.
/// </summary>
internal static class OncePerRun
{
    /// <summary>True the first time it is asked with <paramref name="slot"/> in the current run.</summary>
    public static bool First(ref World? slot)
    {
        var world = World.Current;
        if (ReferenceEquals(slot, world)) return false;
        slot = world;
        return true;
    }
}
