using System.Collections;

namespace EggTumble.Engine;

/// <summary>
/// Base of everything attached to a <see cref="GameObject"/>. Plain components (transforms,
/// colliders, renderers) have no lifecycle of their own; game code derives from
/// <see cref="Behaviour"/>.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("component is not attached");

    public Transform transform => gameObject.transform;

    public override string name { get => gameObject.name; set => gameObject.name = value; }

    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    internal virtual void Attach(GameObject go) => owner = go;

    internal bool IsAttached => owner is not null;

    /// <summary>Called by the runtime when the component's object becomes active in the hierarchy.</summary>
    internal virtual void OnActivated() { }

    /// <summary>Called by the runtime when the component's object stops being active in the hierarchy.</summary>
    internal virtual void OnDeactivated() { }

    /// <summary>Called once when the component is destroyed.</summary>
    internal virtual void OnDestroyed() { }

    /// <summary>Whether the component takes part in the frame: enabled (for behaviours) and its object active.</summary>
    public virtual bool isActiveAndEnabled => owner is not null && owner.hierarchyActive && !destroyed;
}

/// <summary>
/// A component with the full lifecycle. The runtime calls, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component is created (or first activated, if created inactive);</item>
/// <item><see cref="OnEnable"/> each time it becomes enabled and its object active;</item>
/// <item><see cref="Start"/> once, before its first frame;</item>
/// <item><see cref="FixedUpdate"/> on every fixed step (0.02 s);</item>
/// <item><see cref="Update"/> once per frame;</item>
/// <item><see cref="LateUpdate"/> once per frame, after every frame handler;</item>
/// <item><see cref="OnDisable"/> each time it stops being enabled and active (including before destruction);</item>
/// <item><see cref="OnDestroy"/> once, when it is destroyed.</item>
/// </list>
/// A disabled behaviour, or one whose object is inactive, receives no frame or step calls.
/// Handlers are only registered when a type overrides them, so an empty behaviour costs nothing per frame.
/// Messages by name (<see cref="GameObject.SendMessage"/>), physics reports and delayed calls
/// reach any method of the right name, public or not.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledFlag = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledInWorld;
    internal readonly int[] listSlots = { -1, -1, -1, -1 };
    internal readonly List<Coroutine> routines = new();

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (destroyed || !IsAttached) return;
            if (gameObject.hierarchyActive)
            {
                if (value) gameObject.world.Activation.WakeAndEnable(this);
                else gameObject.world.Activation.Disable(this);
            }
        }
    }

    public override bool isActiveAndEnabled => enabledFlag && base.isActiveAndEnabled;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    // ---- delayed calls by name ----

    /// <summary>Runs the operation called <paramref name="methodName"/> after <paramref name="delay"/> seconds.
    /// An earlier pending call of the same name is not cancelled.</summary>
    public void Invoke(string methodName, float delay) => gameObject.world.Scheduler.Schedule(this, methodName, delay, -1f);

    /// <summary>Runs the operation after <paramref name="delay"/> seconds and then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) => gameObject.world.Scheduler.Schedule(this, methodName, delay, rate);

    /// <summary>Cancels every pending call of that name on this component.</summary>
    public void CancelInvoke(string methodName) => gameObject.world.Scheduler.Cancel(this, methodName);

    /// <summary>Cancels every pending call on this component.</summary>
    public void CancelInvoke() => gameObject.world.Scheduler.Cancel(this, null);

    public bool IsInvoking(string methodName) => gameObject.world.Scheduler.IsPending(this, methodName);

    public bool IsInvoking() => gameObject.world.Scheduler.IsPending(this, null);

    // ---- timed routines ----

    /// <summary>Starts a timed routine. It stops when this component is disabled, or its object deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var c = new Coroutine(this, routine);
        if (!isActiveAndEnabled)
        {
            Log.Error($"Coroutine couldn't be started because '{name}' is inactive");
            c.finished = true;
            return c;
        }
        routines.Add(c);
        gameObject.world.Routines.Start(c);
        return c;
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null || routine.owner != this) return;
        routine.finished = true;
        routines.Remove(routine);
    }

    public void StopAllCoroutines()
    {
        foreach (var r in routines) r.finished = true;
        routines.Clear();
    }
}
