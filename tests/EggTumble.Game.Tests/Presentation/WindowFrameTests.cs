using EggTumble.Engine;

namespace EggTumble.Game.Tests.Presentation;

/// <summary>The window's steady frame on the real game: what it allocates.</summary>
public sealed class WindowFrameTests
{
    [SkippableFact]
    public void A_steady_frame_of_level_one_in_the_window_allocates_nothing()
    {
        using var game = new WindowGame("eggtumble-window-frame-", "0.5 tap-object Button_Start\n", data => LevelReplay.SeedProgress(data, 0), realClock: true);
        var host = game.Host;
        // The whole look all along: on a loaded machine the quality governor would step down, and the
        // first frame of a new look compiles its shader variant.
        host.AdaptiveQuality = false;
        // The level is on, its texts laid out and their glyphs in the atlases, the egg at rest.
        host.RunUntil(3.5);
        Assert.True(host.SceneDrawCalls > 0, "level 1 drew no shapes");
        // Runs of 20 frames: something that allocates every frame shows in each; a one-off spoils one
        // run, not all of them (on a loaded machine, rarely, one frame's drawing allocated a little once).
        var runs = new List<long>();
        var frames = new long[20];
        for (int run = 0; run < 4 && (runs.Count == 0 || runs[^1] != 0); run++)
        {
            for (int i = 0; i < frames.Length; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.RunFrame();
                frames[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            runs.Add(frames.Sum());
        }
        var allocating = frames.Select((bytes, i) => (bytes, i)).Where(f => f.bytes != 0).Select(f => $"frame {f.i}: {f.bytes} B");
        Assert.True(runs[^1] == 0, $"every run of 20 frames allocated: {string.Join(", ", runs)} B; in the last, {string.Join(", ", allocating)}");
    }
}
