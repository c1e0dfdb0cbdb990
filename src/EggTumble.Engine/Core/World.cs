namespace EggTumble.Engine;

/// <summary>
/// The running game: the scene's objects, the clock, the timers and the systems, and the one place
/// that states the order of a frame. <see cref="Frame"/> runs, in this order:
/// <list type="number">
/// <item>start handlers of every behaviour enabled since the last frame;</item>
/// <item>system frame start (input for the frame);</item>
/// <item>as many fixed steps (0.02 s) as the accumulated frame time asks for, each: fixed-step handlers,
///   routines waiting for the fixed step, then the systems' step (physics, then its trigger and contact reports);</item>
/// <item>every frame handler;</item>
/// <item>delayed calls that are due, then timed routines waiting for seconds or the next frame (a routine
///   that began waiting during this frame's handlers or delayed calls waits for the next frame);</item>
/// <item>late frame handlers, then the systems' after-late hook; the host then draws (3D, then UI);</item>
/// <item>end-of-frame routines (run by <see cref="EndFrame"/> after drawing), deferred destruction, then a pending scene load.</item>
/// </list>
/// Scene creation (every component created, then enabled, in file order) happens inside a scene load.
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? current;

    /// <summary>The world that game code on this thread talks to.</summary>
    public static World Current
    {
        get => current ?? throw new InvalidOperationException("no world is running");
        set => current = value;
    }

    public static bool HasCurrent => current is not null;

    internal readonly Activation Activation;
    internal readonly Scheduler Scheduler;
    internal readonly Routines Routines;
    public GameClock Time { get; } = new();

    private readonly List<GameObject> roots = new();
    private readonly BehaviourList updateList = new(0);
    private readonly BehaviourList fixedList = new(1);
    private readonly BehaviourList lateList = new(2);
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<Behaviour> startSwap = new();
    private readonly List<(EngineObject Target, double Due)> destroyQueue = new();
    private readonly List<WorldSystem> systems = new();
    private readonly Dictionary<Type, WorldSystem> systemsByType = new();
    private double fixedAccumulator;
    private int? pendingScene;

    private static readonly Action<Behaviour> callUpdate = static b => b.CallUpdate();
    private static readonly Action<Behaviour> callFixed = static b => b.CallFixedUpdate();
    private static readonly Action<Behaviour> callLate = static b => b.CallLateUpdate();

    public World()
    {
        Activation = new Activation(this);
        Scheduler = new Scheduler(this);
        Routines = new Routines(this);
    }

    /// <summary>Where content (scenes, templates, sprites, sounds) is read from.</summary>
    public ContentLibrary? Content { get; set; }

    /// <summary>Scene files by build index.</summary>
    public List<string> BuildList { get; } = new();

    public int ActiveSceneIndex { get; private set; } = -1;

    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Number of handler exceptions caught and logged so far.</summary>
    public int HandlerErrors { get; private set; }

    /// <summary>When set, a handler exception is rethrown after logging (tests use it).</summary>
    public bool RethrowHandlerErrors { get; set; }

    public IReadOnlyList<GameObject> Roots => roots;

    public int UpdateHandlerCount => updateList.Count;

    // ---- systems ----

    /// <summary>The system of that type, created on first use.</summary>
    public T System<T>() where T : WorldSystem
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = (T)Activator.CreateInstance(typeof(T), this)!;
        AddSystem(created);
        return created;
    }

    public bool TryGetSystem<T>(out T system) where T : WorldSystem
    {
        var ok = systemsByType.TryGetValue(typeof(T), out var s);
        system = (T)s!;
        return ok;
    }

    /// <summary>Installs a system (the host does so for devices it swaps, e.g. silent audio).</summary>
    public void AddSystem(WorldSystem system)
    {
        systemsByType[system.GetType()] = system;
        for (var t = system.GetType().BaseType; t is not null && t != typeof(WorldSystem); t = t.BaseType)
            systemsByType.TryAdd(t, system);
        systems.Add(system);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="dt"/> seconds, up to drawing. Call <see cref="EndFrame"/> after drawing.</summary>
    public void Frame(float dt)
    {
        var previous = current;
        current = this;
        try
        {
            Time.FrameDeltaTime = dt;
            Time.DeltaTime = dt;
            Time.Clock += dt;
            Time.FrameCount++;

            RunStarts();
            for (int i = 0; i < systems.Count; i++) systems[i].BeginFrame();

            fixedAccumulator += dt;
            while (fixedAccumulator >= GameClock.FixedStep - 1e-7)
            {
                fixedAccumulator -= GameClock.FixedStep;
                FixedStep();
            }

            Time.DeltaTime = dt;
            Routines.BeginFrameHandlers();
            updateList.Walk(this, callUpdate, "Update");
            Scheduler.RunDue();
            Routines.RunFrame();
            lateList.Walk(this, callLate, "LateUpdate");
            for (int i = 0; i < systems.Count; i++) systems[i].AfterLateUpdate();
        }
        finally
        {
            current = previous ?? this;
        }
    }

    private void FixedStep()
    {
        Time.DeltaTime = GameClock.FixedStep;
        fixedList.Walk(this, callFixed, "FixedUpdate");
        Routines.RunFixed();
        for (int i = 0; i < systems.Count; i++) systems[i].FixedStep(GameClock.FixedStep);
    }

    /// <summary>End of the frame, after drawing: end-of-frame routines, destruction, then a pending scene load.</summary>
    public void EndFrame()
    {
        var previous = current;
        current = this;
        try
        {
            Routines.RunEndOfFrame();
            RunDestroyQueue();
            if (pendingScene is int index)
            {
                pendingScene = null;
                LoadSceneNow(index);
            }
        }
        finally
        {
            current = previous ?? this;
        }
    }

    /// <summary>Both halves of a frame, for hosts that do not draw.</summary>
    public void Step(float dt)
    {
        Frame(dt);
        EndFrame();
    }

    private void RunStarts()
    {
        while (pendingStart.Count > 0)
        {
            startSwap.Clear();
            startSwap.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var b in startSwap)
            {
                if (b.started || b.destroyed || !b.enabledInWorld) continue;
                b.started = true;
                Guard(b, "Start", b.CallStart);
            }
        }
        startSwap.Clear();
    }

    // ---- registration (called by Activation) ----

    internal void Register(Behaviour b)
    {
        var flags = HandlerFlags.Of(b.GetType());
        if (flags.Update) updateList.Add(b);
        if (flags.FixedUpdate) fixedList.Add(b);
        if (flags.LateUpdate) lateList.Add(b);
        if (!b.started) pendingStart.Add(b);
    }

    internal void Unregister(Behaviour b)
    {
        updateList.Remove(b);
        fixedList.Remove(b);
        lateList.Remove(b);
    }

    internal void Guard(Behaviour b, string what, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            ReportHandlerError(b, what, e);
        }
    }

    internal void ReportHandlerError(Component c, string what, Exception e)
    {
        HandlerErrors++;
        string path = c.destroyed ? c.GetType().Name : c.transform.PathFromRoot();
        Log.Error($"{what} of {c.GetType().Name} on '{path}' failed: {e}");
        if (RethrowHandlerErrors) throw new HandlerException($"{what} of {c.GetType().Name} on '{path}' failed", e);
    }

    // ---- roots and lookup ----

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    /// <summary>Puts a built object (and its subtree) into the scene as a root and activates it as authored.</summary>
    public void AddToScene(GameObject go, Transform? parent = null)
    {
        if (parent is not null)
        {
            go.transform.parentTransform = parent;
            parent.children.Add(go.transform);
        }
        else roots.Add(go);
        MarkInScene(go);
        if (go.ShouldBeActive) Activation.Cascade(go, true);
    }

    private static void MarkInScene(GameObject go)
    {
        go.inScene = true;
        foreach (var c in go.transform.children) MarkInScene(c.gameObject);
    }

    /// <summary>First active object of that name, searching roots in order, depth first.</summary>
    public GameObject? FindActive(string name)
    {
        foreach (var r in roots)
        {
            var f = FindActiveIn(r, name);
            if (f is not null) return f;
        }
        return null;
    }

    private static GameObject? FindActiveIn(GameObject go, string name)
    {
        if (!go.hierarchyActive) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform.children)
        {
            var f = FindActiveIn(c.gameObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Object by slash path from a root ("ScreenContainer/Panel_Start"), active or not.</summary>
    public GameObject? FindByPath(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.name != rootName) continue;
            if (slash < 0) return r;
            var t = r.transform.Find(path[(slash + 1)..]);
            if (t is not null) return t.gameObject;
        }
        return null;
    }

    public List<GameObject> FindWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var r in roots) CollectTagged(r, tag, list);
        return list;
    }

    private static void CollectTagged(GameObject go, string tag, List<GameObject> list)
    {
        if (!go.hierarchyActive) return;
        if (go.CompareTag(tag)) list.Add(go);
        foreach (var c in go.transform.children) CollectTagged(c.gameObject, tag, list);
    }

    /// <summary>Every component of a type in the scene (active objects only unless asked).</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>Sends a message to every component on an active object; a handler that throws is reported and the rest still run.</summary>
    public void SendToAll(string message)
    {
        foreach (var c in FindAll<Component>())
        {
            if (c.destroyed || !Messages.Has(c.GetType(), message)) continue;
            try
            {
                Messages.Send(c, message);
            }
            catch (Exception e) when (e is not HandlerException)
            {
                ReportHandlerError(c, message, e);
            }
        }
    }

    // ---- destruction ----

    internal void ScheduleDestroy(EngineObject target, float delay)
    {
        foreach (var (t, _) in destroyQueue)
            if (ReferenceEquals(t, target) && delay <= 0) return;
        destroyQueue.Add((target, Time.Clock + delay));
    }

    private void RunDestroyQueue()
    {
        if (destroyQueue.Count == 0) return;
        double now = Time.Clock;
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var (target, due) = destroyQueue[i];
            if (due > now + 1e-9) continue;
            destroyQueue.RemoveAt(i--);
            DestroyNow(target);
        }
    }

    /// <summary>Destroys at once: disable handlers, then destroy handlers, then the object compares as missing.</summary>
    public void DestroyNow(EngineObject target)
    {
        if (target.destroyed) return;
        if (target is GameObject go)
        {
            if (go.hierarchyActive) Activation.Cascade(go, false);
            CallDestroyHandlers(go);
            if (go.transform.parentTransform is { } p) p.children.Remove(go.transform);
            else roots.Remove(go);
            MarkDestroyedTree(go);
        }
        else if (target is Transform t)
        {
            DestroyNow(t.gameObject);
        }
        else if (target is Component c)
        {
            if (c is Behaviour b) Activation.Disable(b);
            else if (c.gameObject.hierarchyActive) c.OnDeactivated();
            CallDestroy(c);
            c.gameObject.components.Remove(c);
            c.destroyed = true;
        }
    }

    private void CallDestroyHandlers(GameObject go)
    {
        foreach (var c in go.components.ToArray()) CallDestroy(c);
        foreach (var child in go.transform.children.ToArray()) CallDestroyHandlers(child.gameObject);
    }

    private void CallDestroy(Component c)
    {
        if (c is Behaviour b)
        {
            Scheduler.RemoveFor(b);
            b.StopAllCoroutines();
            if (b.awoken) Guard(b, "OnDestroy", b.CallOnDestroy);
        }
        c.OnDestroyed();
    }

    private static void MarkDestroyedTree(GameObject go)
    {
        go.MarkDestroyed();
        foreach (var child in go.transform.children) MarkDestroyedTree(child.gameObject);
    }

    // ---- scenes ----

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
            scene.BuildScene(this);
        }
        finally
        {
            current = previous ?? this;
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

/// <summary>A handler exception rethrown for tests.</summary>
public sealed class HandlerException : Exception
{
    public HandlerException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>Which frame handlers a behaviour type overrides, found once per type.</summary>
internal readonly record struct HandlerFlags(bool Update, bool FixedUpdate, bool LateUpdate)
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
