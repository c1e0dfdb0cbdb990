namespace EggTumble.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. Each frame it first takes the first
/// transition whose conditions hold (a state change starts the new state at time 0), then moves the
/// state's time on, sends the events whose time was passed (each once per pass, again on every loop),
/// and poses the local position, rotation and scale from the state's tracks.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? controllerValue;
    private readonly Dictionary<string, int> parameters = new(StringComparer.Ordinal);
    private AnimatorState? state;
    private bool freshPass;
    private int stateChanges;

    public AnimatorController? controller
    {
        get => controllerValue;
        set
        {
            controllerValue = value;
            parameters.Clear();
            state = null;
            if (value is null) return;
            foreach (var (k, v) in value.Parameters) parameters[k] = v;
            Enter(value.Find(value.DefaultState)!);
        }
    }

    /// <summary>The state playing, or null without a controller.</summary>
    public string? currentState => state?.name;

    /// <summary>Seconds into the current pass of the current state.</summary>
    public float stateTime { get; private set; }

    public void SetInteger(string parameter, int value)
    {
        if (!parameters.ContainsKey(parameter))
        {
            Log.Error($"Animator on '{name}' has no parameter '{parameter}'");
            return;
        }
        parameters[parameter] = value;
    }

    public int GetInteger(string parameter) => parameters.TryGetValue(parameter, out var v) ? v : 0;

    /// <summary>Starts a state from its beginning.</summary>
    public void Play(string stateName)
    {
        var s = controllerValue?.Find(stateName);
        if (s is null)
        {
            Log.Error($"Animator on '{name}' has no state '{stateName}'");
            return;
        }
        Enter(s);
    }

    private void Enter(AnimatorState s)
    {
        state = s;
        stateTime = 0f;
        freshPass = true;
        stateChanges++;
    }

    protected override void Update() => Advance(Time.deltaTime);

    /// <summary>One step of <paramref name="dt"/> seconds: transitions, time and events, pose.</summary>
    internal void Advance(float dt)
    {
        if (controllerValue is null || state is null) return;
        TakeTransition();
        RunTime(dt);
        Pose();
    }

    private void TakeTransition()
    {
        foreach (var t in controllerValue!.Transitions)
        {
            if (t.from is null ? t.to == state!.name : t.from != state!.name) continue;
            bool holds = true;
            foreach (var c in t.conditions)
                if (!c.Holds(GetInteger(c.parameter))) { holds = false; break; }
            if (!holds) continue;
            Enter(controllerValue.Find(t.to)!);
            return;
        }
    }

    private void RunTime(float dt)
    {
        var s = state!;
        float length = s.length;
        float t0 = stateTime, t1 = stateTime + dt;
        int changes = stateChanges;
        while (true)
        {
            float end = length > 0 ? Math.Min(t1, length) : t1;
            if (!Fire(s, t0, end, freshPass, changes)) return;
            freshPass = false;
            if (!s.loop || length <= 0 || t1 < length)
            {
                stateTime = s.loop || length <= 0 ? t1 : Math.Min(t1, length);
                return;
            }
            t1 -= length;
            t0 = 0f;
            freshPass = true;
        }
    }

    // Sends the events in (from, to] (or [from, to] at the start of a pass); false when a handler changed the state.
    private bool Fire(AnimatorState s, float from, float to, bool inclusive, int changes)
    {
        foreach (var e in s.events)
        {
            if (e.time > to) break;
            if (e.time < from || (e.time == from && !inclusive)) continue;
            gameObject.SendMessage(e.functionName, e.Argument);
            if (stateChanges != changes || destroyed) return false;
        }
        return true;
    }

    private void Pose()
    {
        var s = state!;
        float t = stateTime;
        if (s.position is { } p) transform.localPosition = p.Evaluate(t);
        if (s.rotation is { } r) transform.localRotation = MathUtil.FromEuler(r.Evaluate(t));
        if (s.scale is { } k) transform.localScale = k.Evaluate(t);
    }
}
