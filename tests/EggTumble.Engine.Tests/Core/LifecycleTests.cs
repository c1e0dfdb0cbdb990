/*
 * Pins the order and timing of behaviour handlers by reading the log that Probe components write
 * to the static Probe.Calls. Tests clear the log just before the part they examine and compare
 * what follows with an exact sequence. World.Step runs a whole frame including its end, while
 * Frame followed by EndFrame splits the two, so a test can look at objects between the request to
 * destroy them and their teardown.
 */
namespace EggTumble.Engine.Tests.Core;

/// <summary>
/// xUnit does not run tests of one collection in parallel, and this class needs that because
/// Probe.Calls is shared by the whole process.
/// </summary>
[Collection(ProbeCalls.Name)]
public sealed class LifecycleTests : IDisposable
{
    private readonly TestWorld t = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so every test starts with an empty log.
    /// </summary>
    public LifecycleTests() => Probe.Calls.Clear();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Four probes on three objects: two on A, one on its child C and one on the second root B.
    /// That is enough to tell component order, parent before child and root order apart.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "name": "A", "components": [ { "type": "Probe", "label": "a1" }, { "type": "Probe", "label": "a2" } ],
            "children": [ { "name": "C", "components": [ { "type": "Probe", "label": "c" } ] } ] },
          { "name": "B", "components": [ { "type": "Probe", "label": "b" } ] }
        ] }
        """;

    /// <summary>
    /// Builds the expected log of one handler pass: Each("Start", "a1", "c") gives "a1.Start",
    /// "c.Start".
    /// </summary>
    private static string[] Each(string handler, params string[] labels) => labels.Select(l => $"{l}.{handler}").ToArray();

    [Fact]
    public void SceneRunsHandlersInLifecycleOrder()
    {
        t.WriteContent("Scenes/Small.json", Scene);
        t.World.AddScene(t.World.Content!.LoadScene("Scenes/Small"));

        // Creation: each component is woken and enabled in turn, objects in file order, parent before child.
        Assert.Equal(new[]
        {
            "a1.Awake", "a1.OnEnable", "a2.Awake", "a2.OnEnable", "c.Awake", "c.OnEnable", "b.Awake", "b.OnEnable",
        }, Probe.Calls);

        // A frame of 0.05 s takes two fixed steps of 0.02 s; Start comes before any step or frame call.
        Probe.Calls.Clear();
        t.World.Step(0.05f);
        string[] all = { "a1", "a2", "c", "b" };
        var expected = Each("Start", all)
            .Concat(Each("FixedUpdate", all)).Concat(Each("FixedUpdate", all))
            .Concat(Each("Update", all)).Concat(Each("LateUpdate", all));
        Assert.Equal(expected, Probe.Calls);

        // The leftover 0.01 s plus the next 0.01 s makes one more step; Start does not run again.
        Probe.Calls.Clear();
        t.World.Step(0.01f);
        Assert.Equal(Each("FixedUpdate", all).Concat(Each("Update", all)).Concat(Each("LateUpdate", all)), Probe.Calls);
    }

    [Fact]
    public void DestroyTakesEffectAtEndOfFrame()
    {
        t.WriteContent("Scenes/Small.json", Scene);
        t.World.AddScene(t.World.Content!.LoadScene("Scenes/Small"));
        // Gets Start out of the way, so the later logs hold only frame and teardown calls.
        t.World.Step(0.02f);
        var a = t.World.FindByPath("A")!;
        var c = t.World.FindByPath("A/C")!.GetComponent<Probe>();

        Probe.Calls.Clear();
        EngineObject.Destroy(a);
        // Runs the frame's handlers without its end, so the object and its child still get Update
        // after Destroy was called.
        t.World.Frame(0.02f);
        Assert.True(a != null);
        Assert.Contains("a1.Update", Probe.Calls);
        Assert.Contains("c.Update", Probe.Calls);

        Probe.Calls.Clear();
        t.World.EndFrame();
        // The whole subtree is disabled before any part of it is destroyed, so no OnDestroy runs
        // while a sibling or child is still enabled.
        Assert.Equal(new[]
        {
            "a1.OnDisable", "a2.OnDisable", "c.OnDisable", "a1.OnDestroy", "a2.OnDestroy", "c.OnDestroy",
        }, Probe.Calls);
        // The variable still holds the same reference; engine objects compare equal to null once
        // destroyed.
        Assert.True(a == null);
        Assert.True(c == null);
        Assert.Null(t.World.FindByPath("A"));

        Probe.Calls.Clear();
        t.World.Step(0.02f);
        Assert.Equal(new[] { "b.FixedUpdate", "b.Update", "b.LateUpdate" }, Probe.Calls);
    }

    [Fact]
    public void DelayedDestroyWaitsItsTimeThenEndsAtTheEndOfAFrame()
    {
        var go = t.Make("Later");
        var p = go.AddComponent<Probe>();
        p.label = "p";
        EngineObject.Destroy(go, 0.5f);
        t.Run(0.4, 0.1f);
        Assert.True(go != null);
        // Four frames of 0.1 s have passed, and this fifth one brings the time to the 0.5 s delay.
        // The object must still outlive the frame's handlers and go only in EndFrame.
        t.World.Frame(0.1f);
        Assert.True(go != null);
        t.World.EndFrame();
        Assert.True(go == null);
        // Looks at the last two entries only, because the frames before them logged their own
        // calls.
        Assert.Equal(new[] { "p.OnDisable", "p.OnDestroy" }, Probe.Calls.Skip(Probe.Calls.Count - 2));
    }

    [Fact]
    public void DisabledBehaviourGetsNoFrameCalls()
    {
        var go = t.Make("Solo");
        var p = go.AddComponent<Probe>();
        p.label = "p";
        t.World.Step(0.02f);
        p.enabled = false;
        Probe.Calls.Clear();
        t.Frames(3, 0.02f);
        Assert.Empty(Probe.Calls);
        p.enabled = true;
        // OnEnable is called inside the property setter, with no frame needed in between.
        Assert.Equal(new[] { "p.OnEnable" }, Probe.Calls);
    }

    [Fact]
    public void BehaviourNotYetOnAnObjectKeepsItsEnabledFlag()
    {
        var p = new Probe { label = "p" };
        // With no object to belong to, changing the flag calls no handler; it is only remembered
        // until the component is attached.
        p.enabled = false;
        Assert.False(p.enabled);
        Assert.Empty(Probe.Calls);

        // Put on an active object later, it wakes but stays disabled.
        t.Make("Late").AddComponentInstance(p);
        Assert.Equal(new[] { "p.Awake" }, Probe.Calls);
    }

    [Fact]
    public void DestroyedManagerLeavesItsSlotFree()
    {
        Probe? slot = null;
        var first = t.Make("First").AddComponent<Probe>();
        var second = t.Make("Second").AddComponent<Probe>();
        Assert.True(SingleInstance.Claim(ref slot, first));
        Assert.False(SingleInstance.Claim(ref slot, second));

        EngineObject.Destroy(first.gameObject);
        // Destroy has only been requested, so the first holder still counts as alive and keeps the
        // slot.
        Assert.False(SingleInstance.Claim(ref slot, second));
        t.World.Step(0.02f);
        // Nothing assigns null to the slot. It compares equal to null because its holder is
        // destroyed, and that is enough for the next claim to succeed.
        Assert.True(slot == null);
        Assert.True(SingleInstance.Claim(ref slot, second));
        Assert.Same(second, slot);
    }
}
