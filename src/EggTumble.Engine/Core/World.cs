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
public sealed partial class World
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

    /// <summary>The game's own pause (its pause menu). See <see cref="IsStill"/>.</summary>
    public bool Paused { get; set; }

    /// <summary>The host's hold: the window has lost the focus or is minimised. See <see cref="IsStill"/>.</summary>
    public bool Held { get; set; }

    /// <summary>
    /// Paused or held: frames still gather input and run every handler, but with a frame time of zero,
    /// so the game clock, physics, delayed calls and routines stand still (the audio system holds its sounds).
    /// </summary>
    public bool IsStill => Paused || Held;

    /// <summary>Runs one frame of <paramref name="dt"/> seconds, up to drawing. Call <see cref="EndFrame"/> after drawing.</summary>
    public void Frame(float dt)
    {
        var previous = current;
        current = this;
        try
        {
            Time.HostClock += dt;
            if (IsStill) dt = 0f; // input and the UI run on; game time, physics and timers stand still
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
                Guard(b, "Start", callStart);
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

    // Handlers called through these cached delegates, so that enabling, disabling or starting an object allocates nothing.
    internal static readonly Action<Behaviour> callAwake = static b => b.CallAwake();
    internal static readonly Action<Behaviour> callOnEnable = static b => b.CallOnEnable();
    internal static readonly Action<Behaviour> callOnDisable = static b => b.CallOnDisable();
    internal static readonly Action<Behaviour> callOnDestroy = static b => b.CallOnDestroy();
    private static readonly Action<Behaviour> callStart = static b => b.CallStart();

    internal void Guard(Behaviour b, string what, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            ReportHandlerError(b, what, e);
        }
    }

    internal void ReportHandlerError(Component c, string what, Exception e)
    {
        // A broken content file met while playing (a template spawned late) stops the game just as
        // a broken scene does at start: the host reports it and exits, rather than play on without it.
        if (e is ContentException) global::System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
        HandlerErrors++;
        string path = c.destroyed ? c.GetType().Name : c.transform.PathFromRoot();
        Log.Error($"{what} of {c.GetType().Name} on '{path}' failed: {e}");
        if (RethrowHandlerErrors) throw new HandlerException($"{what} of {c.GetType().Name} on '{path}' failed", e);
    }
}
