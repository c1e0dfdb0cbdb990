/*
 * Small behaviours that the engine tests attach in code or name in scene files by their class
 * name. Each one makes some engine action visible by writing to public counters or lists, or
 * offers fields of a certain type for the content reader to fill. Probe and ReloadProbe record
 * into static members, which outlive a world and must be reset by the tests that read them; the
 * others keep their records per instance.
 */
using System.Collections;

namespace EggTumble.Engine.Tests.Core;

/// <summary>Records every lifecycle call as "label.Handler" into a shared list.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// One list for all probes, so the order of calls between different objects can be read from
    /// it.
    /// </summary>
    public static readonly List<string> Calls = new();

    /// <summary>
    /// Content fields are filled before Awake runs, which is why a scene's probes already log Awake
    /// under their own label.
    /// </summary>
    public string label = "";

    private void Note(string what) => Calls.Add($"{label}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>Counts delayed calls and drives routines for the timer tests.</summary>
public class Timers : Behaviour
{
    public int pings;
    public int pongs;
    public int ticks;
    public readonly List<string> events = new();

    private void Ping() => pings++;
    private void Pong() => pongs++;

    /// <summary>
    /// Never finishes by itself. The count goes up before each yield, so it equals the number of
    /// times the routine has been advanced, the first included.
    /// </summary>
    public IEnumerator Tick()
    {
        while (true)
        {
            ticks++;
            yield return null;
        }
    }

    /// <summary>
    /// Notes the engine clock on both sides of the wait, rounded to three decimals so the text does
    /// not show tiny floating-point differences.
    /// </summary>
    public IEnumerator WaitThenNote(float seconds)
    {
        events.Add($"begin {Time.timeAsDouble:0.000}");
        yield return new WaitForSeconds(seconds);
        events.Add($"resume {Time.timeAsDouble:0.000}");
    }

    /// <summary>
    /// Writes to the same list as LateUpdate, so the entries show which of the two came first in a
    /// frame.
    /// </summary>
    public IEnumerator EndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        events.Add("end of frame");
    }

    protected override void LateUpdate() => events.Add("late");
}

/// <summary>Starts a routine from its frame handler, or from a delayed call, on request.</summary>
public class Starter : Behaviour
{
    public bool startInUpdate;
    public readonly List<string> events = new();

    protected override void Update()
    {
        events.Add($"update {Time.frameCount}");
        // The flag is cleared before the routine starts, so one request starts one routine. The
        // update entry is already written, so it stands before the routine's first step.
        if (startInUpdate) { startInUpdate = false; Begin(); }
    }

    private void Begin() => StartCoroutine(Steps());

    /// <summary>
    /// Each step notes its frame number, which shows how many frames a null yield and a wait of
    /// zero seconds take.
    /// </summary>
    private System.Collections.IEnumerator Steps()
    {
        events.Add($"step 1 in frame {Time.frameCount}");
        yield return null;
        events.Add($"step 2 in frame {Time.frameCount}");
        yield return new WaitForSeconds(0f);
        events.Add($"step 3 in frame {Time.frameCount}");
    }
}

/// <summary>Holds references set from content files.</summary>
public class Linker : Behaviour
{
    public GameObject? target;
    public Transform? scene;
    /// <summary>
    /// Set from a path to an object, like target, but that object must carry a Linker; otherwise
    /// loading fails with "has no Linker".
    /// </summary>
    public Linker? peer;
}

/// <summary>
/// One integer and one float field for the reader's number checks: count refuses 1.5 and text,
/// speed refuses an array and 1e39.
/// </summary>
public class Numbers : Behaviour
{
    public int count;
    public float speed;
}

/// <summary>A value kind of its own, written "2d6" in a scene file.</summary>
public readonly record struct DiceRoll(int Count, int Sides);

/// <summary>
/// Can be read from content only after a reader for DiceRoll is registered with ValueReader. The
/// same reader then serves the single field and each item of the list.
/// </summary>
public class DiceTable : Behaviour
{
    public DiceRoll roll;
    public List<DiceRoll> more = new();
}

/// <summary>Message handlers of different shapes.</summary>
public class Hittable : Behaviour
{
    public readonly List<int> hits = new();
    /// <summary>
    /// Private and taking an int: SendMessage must find it all the same, and passes 0 when the
    /// message carries no argument.
    /// </summary>
    private void Hit(int damage) => hits.Add(damage);
}

public class HitCounter : Behaviour
{
    public int count;
    /// <summary>
    /// Takes no parameter, so it also answers a message sent with an argument and drops the value.
    /// </summary>
    protected void Hit() => count++;
}

/// <summary>
/// Inherits a handler that is private to its base class, so a message arrives only if the search
/// for handlers goes up the class chain.
/// </summary>
public class DerivedHittable : Hittable { }

/// <summary>Survives scene reloads through static state.</summary>
public class ReloadProbe : Behaviour
{
    public static int Enables;
    public static readonly List<string> Calls = new();

    /// <summary>
    /// Entries carry the object's name, which tells the parent's calls from the child's in the
    /// reload test.
    /// </summary>
    protected override void OnEnable() { Enables++; Calls.Add($"{name}.OnEnable"); }
    protected override void OnDisable() => Calls.Add($"{name}.OnDisable");
    protected override void OnDestroy() => Calls.Add($"{name}.OnDestroy");
}

/// <summary>Wants as many labels as its list has children.</summary>
public class LabelsPerChild : Behaviour, IContentCheck
{
    public List<string> labels = new();
    public Transform? list;

    /// <summary>
    /// Reports a problem only when there are fewer labels than children, such as 1 label for 2
    /// children. Equal or surplus labels pass, and so does an unset list.
    /// </summary>
    public IEnumerable<ContentProblem> CheckContent()
    {
        if (list is not null && labels.Count < list.childCount)
            yield return new ContentProblem(nameof(labels), $"{labels.Count} labels for {list.childCount} children");
    }
}
