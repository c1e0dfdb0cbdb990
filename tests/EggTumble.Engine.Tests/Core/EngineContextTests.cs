/*
 * Checks that the data directory, stored preferences and random numbers belong to the current
 * EngineContext: a host runs on its own and restores the previous one when disposed, and two
 * threads with their own contexts do not mix.
 */
namespace EggTumble.Engine.Tests.Core;

public sealed class EngineContextTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void A_host_keeps_its_run_to_itself_and_hands_the_state_back_when_disposed()
    {
        t.WriteContent(BuildList.FileName, """{ "scenes": ["Scenes/Tiny"] }""");
        t.WriteContent("Scenes/Tiny.json", """{ "objects": [ { "name": "Stage" } ] }""");
        var mine = PlayerPrefs.Store;
        var outside = EngineContext.Current;
        // Opened outside the host's run, yet it must also receive the line logged inside it.
        using var log = Log.Capture();

        var host = new HeadlessHost(new HostOptions { ContentRoot = t.ContentDir, DataDir = Path.Combine(t.Root, "run"), EchoLog = false, Seed = 5 });
        host.Boot();
        Assert.NotSame(outside, EngineContext.Current);
        Assert.NotSame(mine, PlayerPrefs.Store);
        Assert.Equal(Path.Combine(t.Root, "run"), DataDirectory.Path);
        Log.Info("inside the run");
        host.Dispose();

        Assert.Same(outside, EngineContext.Current);
        Assert.Same(mine, PlayerPrefs.Store);
        Assert.Equal(t.DataDir, DataDirectory.Path);
        Assert.Contains("inside the run", log.Infos);
    }

    [Fact]
    public void Runs_side_by_side_on_two_threads_do_not_see_each_others_state()
    {
        // Each thread writes only its own element and both are joined before the array is read, so
        // no lock is needed.
        var seen = new (string Dir, int Draw)[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            using var installed = new EngineContext().Install();
            DataDirectory.Path = Path.Combine(t.Root, "side" + i);
            Rng.InitState(100 + i);
            // Gives the threads time to overlap between setting and reading, so that shared state
            // would show.
            Thread.Sleep(20);
            seen[i] = (DataDirectory.Path, Rng.Range(0, 1_000_000));
        })).ToList();
        threads.ForEach(th => th.Start());
        threads.ForEach(th => th.Join());

        // Repeats the draws with the same seeds, 100 and 101; each thread must have got the first
        // number of its own seed.
        Rng.InitState(100);
        int first = Rng.Range(0, 1_000_000);
        Rng.InitState(101);
        int second = Rng.Range(0, 1_000_000);
        Assert.Equal(new[] { (Path.Combine(t.Root, "side0"), first), (Path.Combine(t.Root, "side1"), second) }, seen);
        Assert.Equal(t.DataDir, DataDirectory.Path);
    }
}
