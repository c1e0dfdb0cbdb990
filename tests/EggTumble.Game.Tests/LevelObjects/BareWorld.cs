using EggTumble.Engine;

namespace EggTumble.Game.Tests.LevelObjects;

/// <summary>An empty world made current for one small fixture, with a seeded generator; no scene file, no devices.</summary>
public sealed class BareWorld : IDisposable
{
    public BareWorld(int seed = 1)
    {
        World = new World { RethrowHandlerErrors = true };
        World.Current = World;
        Rng.InitState(seed);
    }

    public World World { get; }

    /// <summary>An active object in the scene, optionally under a parent.</summary>
    public GameObject Make(string name, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(name, World, null);
        if (!active) go.SetActive(false);
        World.AddToScene(go, parent);
        return go;
    }

    public void Frames(int n, float dt)
    {
        for (int i = 0; i < n; i++) World.Step(dt);
    }

    public void Dispose() => World.UnloadScene();
}
