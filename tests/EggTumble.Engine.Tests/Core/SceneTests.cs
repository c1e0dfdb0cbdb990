/*
 * Covers finding the content folder, reloading a scene and sending messages to an object's
 * components. The constructor resets the static records of ReloadProbe and registers one scene,
 * which the reload test loads by index 0. That test separates Frame from EndFrame to show that a
 * requested load waits for the end of the frame.
 */
namespace EggTumble.Engine.Tests.Core;

/// <summary>
/// Shares the collection with the other lifecycle tests, so that none of them runs in parallel with
/// this class while it reads and resets static records.
/// </summary>
[Collection(ProbeCalls.Name)]
public sealed class SceneTests : IDisposable
{
    private readonly TestWorld t = new();

    public SceneTests()
    {
        ReloadProbe.Calls.Clear();
        ReloadProbe.Enables = 0;
        t.WriteContent("Scenes/Main.json", """
            { "objects": [ { "name": "Keeper", "components": [ { "type": "ReloadProbe" } ],
                             "children": [ { "name": "Inner", "components": [ { "type": "ReloadProbe" } ] } ] } ] }
            """);
        t.World.BuildList.Add("Scenes/Main");
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void ContentFolderIsFoundFromBelowOnlyWhenItHasABuildList()
    {
        var below = Path.Combine(t.Root, "bin", "Debug");
        Directory.CreateDirectory(below);
        // The content folder exists above this path but has no build list yet, so the upward
        // search must not accept it.
        Assert.Null(BuildList.FindContentFolder(below));

        t.WriteContent(BuildList.FileName, """{ "scenes": ["Scenes/Main"] }""");
        Assert.Equal(t.ContentDir, BuildList.FindContentFolder(below));
        Assert.Equal(t.ContentDir, BuildList.FindContentFolder(t.Root));
    }

    [Fact]
    public void ReloadAtEndOfFrameTearsDownAndRebuildsWhileStaticsAndClockLiveOn()
    {
        // Loads at once, unlike SceneManager.LoadScene below, which only leaves a request for the
        // end of the frame.
        t.World.LoadSceneNow(0);
        t.Run(1.0, 0.1f);
        var old = t.World.FindByPath("Keeper")!;
        double clock = t.World.Time.Clock;
        ReloadProbe.Calls.Clear();

        SceneManager.LoadScene(0);
        t.World.Frame(0.1f);
        Assert.True(old != null);
        Assert.Empty(ReloadProbe.Calls);
        t.World.EndFrame();

        // The old scene is taken down completely before the first object of the new one is
        // enabled.
        Assert.Equal(new[]
        {
            "Keeper.OnDisable", "Inner.OnDisable", "Keeper.OnDestroy", "Inner.OnDestroy", "Keeper.OnEnable", "Inner.OnEnable",
        }, ReloadProbe.Calls);
        Assert.True(old == null);
        var fresh = t.World.FindByPath("Keeper");
        Assert.NotNull(fresh);
        Assert.NotSame(old, fresh);
        Assert.Single(t.World.Roots);
        // Two probes enabled in each of two loads; the count is static, so the first load's share
        // is still in it.
        Assert.Equal(4, ReloadProbe.Enables);
        // Only the one frame of 0.1 s was added: the reload neither resets nor advances the clock.
        // Six decimals allow for 0.1f not being exactly 0.1.
        Assert.Equal(clock + 0.1, t.World.Time.Clock, 6);
        Assert.Equal(0, t.World.ActiveSceneIndex);
    }

    [Fact]
    public void SendMessageReachesEveryComponentWithTheHandler()
    {
        var go = t.Make("Target");
        var a = go.AddComponent<Hittable>();
        var b = go.AddComponent<HitCounter>();
        var c = go.AddComponent<DerivedHittable>();
        go.AddComponent<Numbers>();
        var other = t.Make("Other").AddComponent<Hittable>();

        go.SendMessage("Hit", 3);
        go.SendMessage("Hit", 4);
        // A name that no component handles is ignored without an error, as is the Numbers
        // component, which has no Hit.
        go.SendMessage("NoSuchHandler", 1);

        Assert.Equal(new[] { 3, 4 }, a.hits);
        Assert.Equal(2, b.count);
        Assert.Equal(new[] { 3, 4 }, c.hits);
        Assert.Empty(other.hits);
        other.gameObject.SendMessage("Hit");
        // Sent without an argument, the message still reaches the handler that wants an int, which
        // then gets 0.
        Assert.Equal(new[] { 0 }, other.hits);
    }
}
