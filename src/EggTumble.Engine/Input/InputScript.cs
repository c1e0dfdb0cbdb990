using System.Globalization;
using System.Numerics;

namespace EggTumble.Engine;

/// <summary>
/// Scripted input: one event per line, '#' starts a comment, first the game-clock time in seconds,
/// then one of <c>tap X Y</c>, <c>down X Y</c>, <c>move X Y</c>, <c>up X Y</c> (X and Y as fractions
/// 0..1 of the window, origin top left), <c>tap-object NAME</c>, <c>type TEXT</c>, <c>key NAME</c>.
/// A tap is a press followed by a release one frame later.
/// </summary>
public sealed class InputScript
{
    public enum Action { Tap, Down, Move, Up, TapObject, Type, Key }

    public readonly record struct Event(double Time, Action Action, Vector2 Point, string Text, int Line);

    public InputScript(IEnumerable<Event> events) => Events = events.OrderBy(e => e.Time).ThenBy(e => e.Line).ToList();

    public IReadOnlyList<Event> Events { get; }

    /// <summary>A script holds one short line per event; anything bigger is not a script.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Reads a script file: at most <see cref="MaxFileBytes"/>, else a <see cref="FormatException"/> that says why (also for a directory).</summary>
    public static InputScript Load(string file)
    {
        string text;
        try
        {
            text = StoredText.ReadAllText(file, MaxFileBytes);
        }
        catch (IOException e) when (e.Message.StartsWith(file, StringComparison.Ordinal))
        {
            throw new FormatException(e.Message);
        }
        return Parse(text, file);
    }

    public static InputScript Parse(string text, string source = "script")
    {
        var events = new List<Event>();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2 || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double time))
                throw new FormatException($"{source}:{lineNo}: expected '<seconds> <action> ...'");
            // NaN would sort before everything and never come due, holding back every later event.
            if (!double.IsFinite(time) || time < 0)
                throw new FormatException($"{source}:{lineNo}: the time must be a finite number of seconds, 0 or more");
            string rest = parts.Length > 2 ? parts[2] : "";
            Event e = parts[1] switch
            {
                "tap" => new Event(time, Action.Tap, Point(rest, source, lineNo), "", lineNo),
                "down" => new Event(time, Action.Down, Point(rest, source, lineNo), "", lineNo),
                "move" => new Event(time, Action.Move, Point(rest, source, lineNo), "", lineNo),
                "up" => new Event(time, Action.Up, Point(rest, source, lineNo), "", lineNo),
                "tap-object" when rest.Length > 0 => new Event(time, Action.TapObject, default, rest.Trim(), lineNo),
                "type" => new Event(time, Action.Type, default, rest, lineNo),
                "key" when KeyChord.TryParse(rest.Trim(), out _, out _) => new Event(time, Action.Key, default, rest.Trim(), lineNo),
                _ => throw new FormatException($"{source}:{lineNo}: unknown or incomplete action '{parts[1]} {rest}'"),
            };
            events.Add(e);
        }
        return new InputScript(events);
    }

    private static Vector2 Point(string s, string source, int line)
    {
        var xy = s.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (xy.Length != 2
            || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            || !(x >= 0 && x <= 1 && y >= 0 && y <= 1))
            throw new FormatException($"{source}:{line}: expected X Y as fractions 0..1");
        return new Vector2(x, y);
    }
}

/// <summary>Plays an input script into the input system as the game clock passes each event's time.</summary>
public sealed class ScriptPlayer : WorldSystem
{
    private InputScript? script;
    private int next;
    private Vector2? releaseNextFrame;
    private bool announced;

    public ScriptPlayer(World world) : base(world) { }

    public override int Order => -200;

    public bool Finished => script is null || next >= script.Events.Count && releaseNextFrame is null;

    public void Play(InputScript s)
    {
        script = s;
        next = 0;
        announced = false;
    }

    public override void BeginFrame()
    {
        var input = World.System<InputSystem>();
        var screen = World.System<ScreenSystem>();
        if (releaseNextFrame is { } r)
        {
            input.PointerUp(r);
            releaseNextFrame = null;
        }
        if (script is null) return;
        double now = World.Time.HostClock;
        while (next < script.Events.Count && script.Events[next].Time <= now + 1e-9)
        {
            var e = script.Events[next];
            var px = new Vector2(e.Point.X * screen.Width, e.Point.Y * screen.Height);
            switch (e.Action)
            {
                case InputScript.Action.Tap:
                    if (releaseNextFrame is not null) return;
                    input.PointerDown(px);
                    releaseNextFrame = px;
                    break;
                case InputScript.Action.TapObject:
                    if (releaseNextFrame is not null) return;
                    var at = input.Locate(e.Text);
                    if (at is null) Log.Error($"script line {e.Line}: no active object '{e.Text}' to tap");
                    else
                    {
                        input.PointerDown(at.Value);
                        releaseNextFrame = at.Value;
                    }
                    break;
                case InputScript.Action.Down: input.PointerDown(px); break;
                case InputScript.Action.Move: input.PointerMove(px); break;
                case InputScript.Action.Up: input.PointerUp(px); break;
                case InputScript.Action.Type: input.TypeText(e.Text); break;
                case InputScript.Action.Key:
                    KeyChord.TryParse(e.Text, out var key, out var modifiers);
                    input.KeyPress(key, modifiers);
                    break;
            }
            next++;
        }
        if (next == script.Events.Count && !announced)
        {
            // Tools that drive the game from outside wait for this line.
            announced = true;
            Log.Info($"script: all {next} events played");
        }
    }
}
