using System.Globalization;
using System.Numerics;
using System.Text;

namespace EggTumble.Engine;

/// <summary>
/// Writes down the input of a run as a script in the scripted-input format (<see cref="InputScript"/>),
/// on the game clock scripts are played on: a press released where it began is a tap (timed to let
/// go when the player did, as blocks and buttons act on the release), written
/// <c>tap-object NAME</c> when it landed on a named UI control or scene object that a scripted tap on
/// that name reaches again, else <c>tap X Y</c>; a press that travels is <c>down</c>, <c>move</c>s and
/// <c>up</c>; typed text is <c>type</c>, key presses are <c>key</c>. It looks at each frame's input
/// after the input system has gathered it and before the UI and the game act on it, so a tap is
/// named by what it pressed, not by what the press then changed.
/// </summary>
public sealed class InputRecorder : WorldSystem
{
    /// <summary>Window pixels a press may travel and still count as a tap (as the UI's drag threshold).</summary>
    public const float TapSlop = UiSystem.DragThreshold;

    private readonly List<string> lines = new();
    private readonly List<(double Time, Vector2 Point)> moves = new();
    private readonly StringBuilder typing = new();
    private double typingSince;
    private (double Time, Vector2 Point, string? Name, float Travel)? press;
    private Vector2 lastMove;
    private double previousFrame;

    /// <summary>The keys a script can press: every key but the modifiers, which only go with another.</summary>
    private static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>()
        .Where(k => k is not (KeyCode.None or KeyCode.Control or KeyCode.Shift or KeyCode.Alt)).ToArray();

    public InputRecorder(World world) : base(world) { }

    /// <summary>After the input system (−100), before the UI routes the press (−50).</summary>
    public override int Order => -90;

    public bool Recording { get; private set; }

    public void Start() => Recording = true;

    public override void BeginFrame()
    {
        if (!Recording) return;
        var input = World.System<InputSystem>();
        double now = World.Time.HostClock;
        if (input.TypedText.Length > 0)
        {
            if (typing.Length == 0) typingSince = now;
            typing.Append(input.TypedText);
        }
        // While a field is being edited its letters are the typed text, not key presses.
        bool editing = World.TryGetSystem<UiSystem>(out var ui) && ui.FocusedField is not null;
        foreach (var key in Keys)
            if (input.GetKeyDown(key) && !(editing && key.ToString().Length == 1))
                Add(now, "key " + Chord(key, input.Modifiers));

        var at = input.PointerPosition;
        if (input.PointerDownThisFrame)
        {
            press = (now, at, NameUnder(at), 0f);
            moves.Clear();
            lastMove = at;
        }
        else if (press is { } p && input.PointerHeld && at != lastMove)
        {
            moves.Add((now, at));
            lastMove = at;
            press = p with { Travel = MathF.Max(p.Travel, Vector2.Distance(at, p.Point)) };
        }
        if (input.PointerUpThisFrame && press is { } done)
        {
            float travel = MathF.Max(done.Travel, Vector2.Distance(at, done.Point));
            // A tap is written to let go where the player did (a scripted tap lets go one frame after
            // it presses): blocks and buttons act on the release, so a long press replays on time.
            double tapAt = Math.Max(done.Time, previousFrame);
            if (travel <= TapSlop) Add(tapAt, done.Name is { } name ? "tap-object " + name : "tap " + Fraction(done.Point));
            else
            {
                foreach (var (t, action) in Drag(done.Time, done.Point)) Add(t, action);
                Add(now, "up " + Fraction(at));
            }
            press = null;
        }
        previousFrame = now;
    }

    /// <summary>The script recorded so far, ending with text still being typed and a press still held (its down and moves).</summary>
    public string Script()
    {
        var screen = World.System<ScreenSystem>();
        var text = new StringBuilder();
        text.Append("# Recorded with --record: game-clock seconds, then the action (README, Scripted input).\n");
        text.Append(CultureInfo.InvariantCulture, $"# X and Y are fractions of the window, {screen.Width}x{screen.Height} when recorded.\n");
        foreach (var line in lines) text.Append(line).Append('\n');
        if (TypingLine() is { } typed) text.Append(typed).Append('\n');
        if (press is { } held)
            foreach (var (t, action) in Drag(held.Time, held.Point)) text.Append(Seconds(t)).Append(' ').Append(action).Append('\n');
        return text.ToString();
    }

    /// <summary>Writes the script whole (a temporary file renamed over the old one); false, logged, when it cannot.</summary>
    public bool WriteTo(string path)
    {
        try
        {
            AtomicFile.WriteAllText(path, Script());
            Log.Info($"record: {path} written");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"record: {path} could not be written: {e.Message}");
            return false;
        }
    }

    private void Add(double time, string action)
    {
        // Typing ends at the next other event, so a name typed in a field is one line.
        if (TypingLine() is { } typed)
        {
            lines.Add(typed);
            typing.Clear();
        }
        lines.Add(Seconds(time) + " " + action);
    }

    private string? TypingLine()
    {
        if (typing.Length == 0) return null;
        // '#' would start a comment, and a line's ends are trimmed: a script cannot carry those.
        string text = typing.ToString().Replace("#", "", StringComparison.Ordinal).Trim();
        return text.Length == 0 ? null : Seconds(typingSince) + " type " + text;
    }

    private IEnumerable<(double Time, string Action)> Drag(double time, Vector2 from)
    {
        yield return (time, "down " + Fraction(from));
        foreach (var (t, p) in moves) yield return (t, "move " + Fraction(p));
    }

    /// <summary>
    /// The name a scripted tap-object can use for what a press at <paramref name="at"/> reaches: the UI
    /// control there, else the scene object the camera's ray hits (or the nearest of its parents with
    /// a name that leads back to it). Null when no such name leads a scripted tap to the same place.
    /// </summary>
    private string? NameUnder(Vector2 at)
    {
        var input = World.System<InputSystem>();
        var ui = World.TryGetSystem<UiSystem>(out var u) ? u : null;
        if (ui?.HandlerAt(at, layOut: true) is { } control)
        {
            string name = control.gameObject.name;
            return input.Locate(name) is { } p && ReferenceEquals(ui.HandlerAt(p, layOut: false), control) ? name : null;
        }
        var cam = Camera.main;
        if (cam is null || !Physics.Raycast(cam.ScreenPointToRay(at), out var hit)) return null;
        for (var t = hit.collider.transform; t is not null; t = t.parent)
        {
            if (input.Locate(t.gameObject.name) is not { } p || ui?.HandlerAt(p, layOut: false) is not null) continue;
            if (Physics.Raycast(cam.ScreenPointToRay(p), out var again)
                && again.collider.transform.IsChildOf(t) && ReferenceEquals(again.transform, hit.transform))
                return t.gameObject.name;
        }
        return null;
    }

    private string Fraction(Vector2 p)
    {
        var screen = World.System<ScreenSystem>();
        float x = MathUtil.Clamp01(p.X / screen.Width), y = MathUtil.Clamp01(p.Y / screen.Height);
        return string.Create(CultureInfo.InvariantCulture, $"{x:0.####} {y:0.####}");
    }

    private static string Seconds(double t) => t.ToString("0.0##", CultureInfo.InvariantCulture);

    private static string Chord(KeyCode key, KeyModifiers modifiers)
    {
        var s = new StringBuilder();
        if (modifiers.HasFlag(KeyModifiers.Control)) s.Append("Ctrl+");
        if (modifiers.HasFlag(KeyModifiers.Shift)) s.Append("Shift+");
        if (modifiers.HasFlag(KeyModifiers.Alt)) s.Append("Alt+");
        return s.Append(key).ToString();
    }
}
