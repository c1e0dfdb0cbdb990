using System.Numerics;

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
    // Rest poses of the parts the states move, taken the first time each is moved.
    private readonly Dictionary<string, Rest> rests = new(StringComparer.Ordinal);

    // A class, so the table of rests shares the framework's precompiled dictionary code.
    private sealed record Rest(Transform? Part, Vector3 Position, Quaternion Rotation, Vector3 Scale)
    {
        public static readonly Rest Missing = new(null, default, default, default);
    }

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
        foreach (var rest in rests.Values)
            if (rest.Part is { } t && !t.IsDestroyed)
            {
                t.localPosition = rest.Position;
                t.localRotation = rest.Rotation;
                t.localScale = rest.Scale;
            }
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
        // Indexed: a foreach over these read-only lists would box an enumerator every frame.
        var transitions = controllerValue!.Transitions;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.from is null ? t.to == state!.name : t.from != state!.name) continue;
            bool holds = true;
            var conditions = t.conditions;
            for (int k = 0; k < conditions.Count; k++)
                if (!conditions[k].Holds(GetInteger(conditions[k].parameter))) { holds = false; break; }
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
        var events = s.events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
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
        var parts = s.parts;
        for (int i = 0; i < parts.Count; i++) PosePart(parts[i], t);
    }

    private void PosePart(PartTracks p, float t)
    {
        if (!rests.TryGetValue(p.path, out var rest))
        {
            var found = p.path == "." ? transform : transform.Find(p.path);
            if (found is null) Log.Error($"Animator on '{name}': no part '{p.path}'");
            rest = found is null ? Rest.Missing : new Rest(found, found.localPosition, found.localRotation, found.localScale);
            rests[p.path] = rest;
        }
        if (rest.Part is not { } part || part.IsDestroyed) return;
        if (p.position is { } pos)
        {
            var offset = pos.Evaluate(t);
            part.localPosition = rest.Position + (ReferenceEquals(part, transform) ? Vector3.Transform(offset * rest.Scale, rest.Rotation) : offset);
        }
        if (p.rotation is { } rot) part.localRotation = rest.Rotation * MathUtil.FromEuler(rot.Evaluate(t));
        if (p.scale is { } scl) part.localScale = rest.Scale * scl.Evaluate(t);
    }
}
