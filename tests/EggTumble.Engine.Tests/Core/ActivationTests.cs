/*
 * Checks which lifecycle handlers run, and in what order, when objects in a small tree are
 * switched on and off. Each object carries a Probe that adds "label.Handler" to the static
 * Probe.Calls. xUnit constructs the class anew for each test, so each begins with a fresh tree
 * whose active objects are awake but have not had Start, which waits for the first step.
 */
namespace EggTumble.Engine.Tests.Core;

/// <summary>
/// Probe.Calls is static, so classes that use it share a collection to keep them from running at
/// the same time.
/// </summary>
[Collection(ProbeCalls.Name)]
public sealed class ActivationTests : IDisposable
{
    private readonly TestWorld t = new();
    private readonly GameObject parent, child, grandchild, sleeper;

    public ActivationTests()
    {
        Probe.Calls.Clear();
        // Parent → [Child → [Grandchild], Sleeper (inactive)]
        parent = Build("Parent", null, "p");
        child = Build("Child", parent, "c");
        grandchild = Build("Grandchild", child, "g");
        sleeper = Build("Sleeper", parent, "s", active: false);
        // Drops the Awake and OnEnable calls made while building, so a test sees only what it
        // causes itself.
        Probe.Calls.Clear();
    }

    private GameObject Build(string name, GameObject? under, string label, bool active = true)
    {
        var go = new GameObject(name, t.World, null);
        // The active flag and the label are set before the object enters the scene: an inactive
        // object must not be woken there, and the handlers need the label.
        go.SetActive(active);
        go.AddComponent<Probe>().label = label;
        t.World.AddToScene(go, under?.transform);
        return go;
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void DeactivatingRunsDisableHandlersInsideTheCallInHierarchyOrder()
    {
        parent.SetActive(false);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "g.OnDisable" }, Probe.Calls);
        Assert.False(grandchild.activeInHierarchy);
        // activeSelf is the object's own switch, while activeInHierarchy also needs its ancestors
        // to be on.
        Assert.True(grandchild.activeSelf);

        Probe.Calls.Clear();
        t.Frames(2);
        Assert.Empty(Probe.Calls);

        parent.SetActive(true);
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable", "g.OnEnable" }, Probe.Calls);
        Assert.True(grandchild.activeInHierarchy);
        Assert.False(sleeper.activeInHierarchy);
    }

    [Fact]
    public void InactiveChildIsWokenOnlyWhenActivated()
    {
        Assert.DoesNotContain(Probe.Calls, c => c.StartsWith("s.", StringComparison.Ordinal));
        sleeper.SetActive(true);
        Assert.Equal(new[] { "s.Awake", "s.OnEnable" }, Probe.Calls);

        Probe.Calls.Clear();
        t.World.Step(0.02f);
        // Awake and OnEnable ran inside SetActive, but Start waits for the step. No step has run
        // before, so the whole tree starts here, with the sleeper last.
        Assert.Equal(new[] { "p", "c", "g", "s" }.Select(l => l + ".Start"), Probe.Calls.Where(c => c.EndsWith(".Start", StringComparison.Ordinal)));
    }

    [Fact]
    public void ActivatingAChildUnderAnInactiveParentRunsNothing()
    {
        parent.SetActive(false);
        child.SetActive(false);
        Probe.Calls.Clear();
        // Only the child's own switch changes while the parent is off; it takes effect when the
        // parent comes back.
        child.SetActive(true);
        Assert.Empty(Probe.Calls);
        parent.SetActive(true);
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable", "g.OnEnable" }, Probe.Calls);
    }

    [Fact]
    public void ReactivationDoesNotWakeOrStartAgain()
    {
        // Gets the first Start out of the way, so one seen later would be a repeat.
        t.World.Step(0.02f);
        child.SetActive(false);
        child.SetActive(true);
        Probe.Calls.Clear();
        t.World.Step(0.02f);
        Assert.DoesNotContain(Probe.Calls, c => c.EndsWith(".Awake", StringComparison.Ordinal) || c.EndsWith(".Start", StringComparison.Ordinal));
        Assert.Contains("c.Update", Probe.Calls);
    }
}
