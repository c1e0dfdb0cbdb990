using EggTumble.Engine;

namespace EggTumble.Bench;

/// <summary>Scene building shared by the benchmarks' set-ups.</summary>
internal static class BenchScene
{
    /// <summary>A new world, made current.</summary>
    public static World NewWorld()
    {
        var world = new World();
        World.Current = world;
        return world;
    }

    /// <summary>Creates an active object (with <paramref name="transform"/>, or a plain one) in the scene under <paramref name="parent"/>.</summary>
    public static GameObject Make(World world, string name, Transform? parent = null, Transform? transform = null)
    {
        var go = new GameObject(name, world, transform);
        world.AddToScene(go, parent);
        return go;
    }
}
