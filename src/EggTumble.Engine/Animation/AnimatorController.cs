using System.Numerics;
using System.Text.Json;

namespace EggTumble.Engine;

/// <summary>A keyframed vector track: linear between keys, or a smooth curve through them.</summary>
public sealed class VectorTrack
{
    private readonly (float Time, Vector3 Value)[] keys;
    private readonly AnimationCurve[]? curves;

    public VectorTrack((float Time, Vector3 Value)[] keys, bool smooth)
    {
        if (keys.Length == 0) throw new ArgumentException("a track needs at least one key", nameof(keys));
        var times = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++) times[i] = keys[i].Time;
        var order = KeyOrder.Stable(times);
        this.keys = new (float Time, Vector3 Value)[keys.Length];
        for (int i = 0; i < order.Length; i++) this.keys[i] = keys[order[i]];
        if (smooth) curves = new[] { Curve(0), Curve(1), Curve(2) };
    }

    public Vector3 Evaluate(float time)
    {
        if (curves is not null) return new Vector3(curves[0].Evaluate(time), curves[1].Evaluate(time), curves[2].Evaluate(time));
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time) continue;
            var (t0, a) = keys[i - 1];
            var (t1, b) = keys[i];
            return t1 <= t0 ? b : Vector3.Lerp(a, b, (time - t0) / (t1 - t0));
        }
        return keys[^1].Value;
    }

    // Tangents from the neighbouring keys (flat at both ends): a smooth pass through every key.
    private AnimationCurve Curve(int axis)
    {
        float V(int i) => axis == 0 ? keys[i].Value.X : axis == 1 ? keys[i].Value.Y : keys[i].Value.Z;
        var k = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            float slope = 0f;
            if (i > 0 && i < keys.Length - 1 && keys[i + 1].Time > keys[i - 1].Time)
                slope = (V(i + 1) - V(i - 1)) / (keys[i + 1].Time - keys[i - 1].Time);
            k[i] = new Keyframe(keys[i].Time, V(i), slope, slope);
        }
        return new AnimationCurve(k);
    }
}

/// <summary>A message an animation sends to its object when its time passes.</summary>
public sealed record AnimationEvent(float time, string functionName, int? intParameter = null, string? stringParameter = null)
{
    public object? Argument => stringParameter ?? (object?)intParameter;
}

public sealed class AnimatorState
{
    public required string name { get; init; }
    public float length { get; init; } = 1f;
    public bool loop { get; init; }
    public VectorTrack? position { get; init; }
    /// <summary>Euler angles in degrees.</summary>
    public VectorTrack? rotation { get; init; }
    public VectorTrack? scale { get; init; }
    public IReadOnlyList<AnimationEvent> events { get; init; } = Array.Empty<AnimationEvent>();
    /// <summary>Tracks that move the object's children (or the object itself, path "."), on top of their authored pose.</summary>
    public IReadOnlyList<PartTracks> parts { get; init; } = Array.Empty<PartTracks>();
}

/// <summary>
/// The tracks of one part of an animated object, found by <see cref="path"/> below it ("." for the object
/// itself). They add to the part's authored (rest) pose: position keys are offsets (a child's in its
/// parent's space, the object's own in its own turned and scaled frame, so a figure placed anywhere
/// jumps up and spins about itself), rotation keys turn it further (Euler degrees, on top of its rest
/// rotation), scale keys multiply its rest scale. A part the new state does not move goes back to rest.
/// </summary>
public sealed class PartTracks
{
    public required string path { get; init; }
    public VectorTrack? position { get; init; }
    public VectorTrack? rotation { get; init; }
    public VectorTrack? scale { get; init; }
}

public enum ConditionMode { Equals, NotEqual, Greater, Less }

public sealed record AnimatorCondition(string parameter, ConditionMode mode, int threshold)
{
    public bool Holds(int value) => mode switch
    {
        ConditionMode.Equals => value == threshold,
        ConditionMode.NotEqual => value != threshold,
        ConditionMode.Greater => value > threshold,
        _ => value < threshold,
    };
}

/// <summary>From a state (or from any state when <see cref="from"/> is null) to another, when every condition holds.</summary>
public sealed record AnimatorTransition(string? from, string to, IReadOnlyList<AnimatorCondition> conditions);

/// <summary>
/// An animation controller, read from a ".controller.json" content file:
/// <code>
/// { "parameters": { "AnimationState": 0 },
///   "defaultState": "Idle",
///   "states": [
///     { "name": "Idle", "length": 1, "loop": true },
///     { "name": "Bounce", "length": 0.5,
///       "position": { "interpolation": "linear", "keys": [ [0, 0,0,0], [0.25, 0,0.3,0], [0.5, 0,0,0] ] },
///       "rotation": { "interpolation": "curve", "keys": [ [0, 0,0,0], [0.5, 0,90,0] ] },
///       "events": [ { "time": 0.5, "function": "changeStateToIdle", "int": 0 } ],
///       "parts": [ { "path": "Arm_L", "rotation": { "keys": [ [0, 0,0,0], [0.25, 0,0,120] ] } } ] } ],
///   "transitions": [
///     { "from": "Idle", "to": "Bounce", "when": [ { "parameter": "AnimationState", "equals": 1 } ] },
///     { "from": "Any", "to": "Idle", "when": [ { "parameter": "AnimationState", "equals": 0 } ] } ] }
/// </code>
/// Track keys are [time, x, y, z]; rotation keys are Euler angles in degrees. A condition has one of
/// "equals", "notEqual", "greater", "less". A transition "from": "Any" never re-enters the state it leads to.
/// </summary>
public sealed class AnimatorController
{
    public AnimatorController(string name, IReadOnlyDictionary<string, int> parameters, IReadOnlyList<AnimatorState> states,
        IReadOnlyList<AnimatorTransition> transitions, string? defaultState = null)
    {
        if (states.Count == 0) throw new ArgumentException("a controller needs at least one state", nameof(states));
        this.name = name;
        Parameters = parameters;
        States = states;
        Transitions = transitions;
        DefaultState = defaultState ?? states[0].name;
        if (Find(DefaultState) is null) throw new ArgumentException($"no state '{DefaultState}'", nameof(defaultState));
        foreach (var t in transitions)
        {
            if (Find(t.to) is null) throw new ArgumentException($"transition to unknown state '{t.to}'");
            if (t.from is not null && Find(t.from) is null) throw new ArgumentException($"transition from unknown state '{t.from}'");
            foreach (var c in t.conditions)
                if (!parameters.ContainsKey(c.parameter)) throw new ArgumentException($"condition on unknown parameter '{c.parameter}'");
        }
    }

    public string name { get; }
    public IReadOnlyDictionary<string, int> Parameters { get; }
    public IReadOnlyList<AnimatorState> States { get; }
    public IReadOnlyList<AnimatorTransition> Transitions { get; }
    public string DefaultState { get; }

    public AnimatorState? Find(string stateName)
    {
        foreach (var s in States)
            if (s.name == stateName) return s;
        return null;
    }

    /// <summary>Reads a controller file; mistakes throw <see cref="ContentException"/> naming the field.</summary>
    public static AnimatorController Read(string path, string json)
    {
        string file = path + ".controller.json";
        string field = "";
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            var parameters = new Dictionary<string, int>(StringComparer.Ordinal);
            if (root.TryGetProperty("parameters", out var ps))
                foreach (var p in ps.EnumerateObject())
                {
                    field = "parameters." + p.Name;
                    parameters[p.Name] = p.Value.GetInt32();
                }
            var states = new List<AnimatorState>();
            field = "states";
            int si = 0;
            foreach (var s in root.GetProperty("states").EnumerateArray())
            {
                field = $"states[{si++}]";
                var events = new List<AnimationEvent>();
                if (s.TryGetProperty("events", out var evs))
                    foreach (var e in evs.EnumerateArray())
                        events.Add(new AnimationEvent(e.GetProperty("time").GetSingle(), e.GetProperty("function").GetString()!,
                            e.TryGetProperty("int", out var iv) ? iv.GetInt32() : null,
                            e.TryGetProperty("string", out var sv) ? sv.GetString() : null));
                states.Add(new AnimatorState
                {
                    name = s.GetProperty("name").GetString()!,
                    length = s.TryGetProperty("length", out var len) ? len.GetSingle() : 1f,
                    loop = s.TryGetProperty("loop", out var lp) && lp.GetBoolean(),
                    position = Track(s, "position", ref field),
                    rotation = Track(s, "rotation", ref field),
                    scale = Track(s, "scale", ref field),
                    events = InTimeOrder(events),
                    parts = Parts(s, ref field),
                });
            }
            var transitions = new List<AnimatorTransition>();
            int ti = 0;
            if (root.TryGetProperty("transitions", out var ts))
                foreach (var t in ts.EnumerateArray())
                {
                    field = $"transitions[{ti++}]";
                    string? from = t.TryGetProperty("from", out var f) ? f.GetString() : null;
                    if (from == "Any") from = null;
                    var conditions = new List<AnimatorCondition>();
                    if (t.TryGetProperty("when", out var when))
                        foreach (var c in when.EnumerateArray()) conditions.Add(Condition(c));
                    transitions.Add(new AnimatorTransition(from, t.GetProperty("to").GetString()!, conditions));
                }
            field = "";
            string? defaultState = root.TryGetProperty("defaultState", out var ds) ? ds.GetString() : null;
            return new AnimatorController(Path.GetFileName(path), parameters, states, transitions, defaultState);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException)
        {
            throw new ContentException(file, null, field.Length == 0 ? null : field, e.Message, e);
        }
    }

    private static AnimationEvent[] InTimeOrder(List<AnimationEvent> events)
    {
        var times = new float[events.Count];
        for (int i = 0; i < times.Length; i++) times[i] = events[i].time;
        var order = KeyOrder.Stable(times);
        var sorted = new AnimationEvent[order.Length];
        for (int i = 0; i < order.Length; i++) sorted[i] = events[order[i]];
        return sorted;
    }

    private static PartTracks[] Parts(JsonElement state, ref string field)
    {
        if (!state.TryGetProperty("parts", out var ps)) return Array.Empty<PartTracks>();
        var parts = new List<PartTracks>();
        string outer = field;
        int pi = 0;
        foreach (var p in ps.EnumerateArray())
        {
            field = $"{outer}.parts[{pi++}]";
            parts.Add(new PartTracks
            {
                path = p.GetProperty("path").GetString()!,
                position = Track(p, "position", ref field),
                rotation = Track(p, "rotation", ref field),
                scale = Track(p, "scale", ref field),
            });
        }
        field = outer;
        return parts.ToArray();
    }

    private static VectorTrack? Track(JsonElement state, string name, ref string field)
    {
        if (!state.TryGetProperty(name, out var t)) return null;
        field += "." + name;
        string mode = t.TryGetProperty("interpolation", out var m) ? m.GetString()! : "linear";
        if (mode is not ("linear" or "curve")) throw new FormatException($"interpolation '{mode}' is neither \"linear\" nor \"curve\"");
        var list = t.GetProperty("keys");
        var keys = new (float, Vector3)[list.GetArrayLength()];
        int n = 0;
        foreach (var k in list.EnumerateArray())
        {
            if (k.GetArrayLength() != 4) throw new FormatException("a key is [time, x, y, z]");
            keys[n++] = (k[0].GetSingle(), new Vector3(k[1].GetSingle(), k[2].GetSingle(), k[3].GetSingle()));
        }
        field = field[..field.LastIndexOf('.')];
        return new VectorTrack(keys, mode == "curve");
    }

    private static AnimatorCondition Condition(JsonElement c)
    {
        string parameter = c.GetProperty("parameter").GetString()!;
        foreach (var (key, mode) in new[] { ("equals", ConditionMode.Equals), ("notEqual", ConditionMode.NotEqual), ("greater", ConditionMode.Greater), ("less", ConditionMode.Less) })
            if (c.TryGetProperty(key, out var v)) return new AnimatorCondition(parameter, mode, v.GetInt32());
        throw new FormatException("a condition needs one of \"equals\", \"notEqual\", \"greater\", \"less\"");
    }
}
