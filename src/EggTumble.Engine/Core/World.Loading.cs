namespace EggTumble.Engine;

/// <summary>Loading and unloading scenes, and spawning templates into the running scene.</summary>
public sealed partial class World
{
    /// <summary>Asks for a scene to be loaded at the end of the current frame.</summary>
    public void RequestSceneLoad(int index)
    {
        if (index < 0 || index >= BuildList.Count) throw new ArgumentOutOfRangeException(nameof(index), $"no scene {index} in the build list");
        pendingScene = index;
    }

    /// <summary>Tears down the current scene and builds the scene of that build index now.</summary>
    public void LoadSceneNow(int index)
    {
        var previous = current;
        current = this;
        try
        {
            UnloadScene();
            var content = Content ?? throw new InvalidOperationException("the world has no content library");
            string file = BuildList[index];
            var scene = content.LoadScene(file);
            ActiveSceneIndex = index;
            ActiveSceneName = file;
            AddScene(scene);
        }
        finally
        {
            current = previous ?? this;
        }
    }

    /// <summary>Builds a scene file's roots and puts them into the scene beside what is there, in file order.</summary>
    public void AddScene(Prefab scene)
    {
        var built = scene.BuildRoots(this);
        BootTimings.Mark("scene objects built");
        foreach (var r in built) AddToScene(r);
        BootTimings.Mark("scene woken (Awake, OnEnable)");
        try
        {
            ContentChecks.Run(built, scene.FileName);
        }
        catch (ContentException)
        {
            foreach (var r in built) DestroyNow(r); // a scene whose data does not fit is not left half in place
            throw;
        }
    }

    /// <summary>Deactivates and destroys every object of the current scene; static state is left alone.</summary>
    public void UnloadScene()
    {
        foreach (var r in roots.ToArray())
            if (r.hierarchyActive) Activation.Cascade(r, false);
        foreach (var r in roots.ToArray())
        {
            CallDestroyHandlers(r);
            MarkDestroyedTree(r);
        }
        roots.Clear();
        HierarchyChanged();
        destroyQueue.Clear();
        pendingStart.Clear();
        updateList.Clear();
        fixedList.Clear();
        lateList.Clear();
        Scheduler.Clear();
        Routines.Clear();
        foreach (var s in systems) s.SceneUnloaded();
    }

    /// <summary>Spawns a copy of a template; see <see cref="EngineObject.Instantiate(Prefab)"/>.</summary>
    internal GameObject Spawn(Prefab template, Transform? parent, global::System.Numerics.Vector3? position, global::System.Numerics.Quaternion? rotation)
    {
        var go = template.Build(this);
        if (position is { } p) go.transform.localPosition = parent is null ? p : parent.InverseTransformPoint(p);
        if (rotation is { } r) go.transform.localRotation = parent is null ? r : global::System.Numerics.Quaternion.Inverse(parent.rotation) * r;
        AddToScene(go, parent);
        return go;
    }
}
