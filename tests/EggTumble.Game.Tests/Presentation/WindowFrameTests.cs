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
        // Runs of 20 frames: something that allocates every frame shows in each; a one-off (a cache of
        // the process filled by earlier tests making room) spoils one run, not all of them.
        var runs = new List<long>();
        for (int run = 0; run < 4 && (runs.Count == 0 || runs[^1] != 0); run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) host.RunFrame();
            runs.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(runs[^1] == 0, $"every run of 20 frames allocated: {string.Join(", ", runs)} B");
    }
}
