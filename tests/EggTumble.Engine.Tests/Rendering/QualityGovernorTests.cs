/*
 * Tests QualityGovernor, which is told each frame's length and the frame cap and lowers or raises
 * the picture's quality. Frames are fed in multiples of Window, so each stretch ends on a window's
 * edge. Level starts at 2 with multisampling and shadows on, falls one step for each window of
 * late frames, and climbs back after a calm wait that grows when a step up fails.
 */
using EggTumble.Engine;

namespace EggTumble.Engine.Tests.Rendering;

public class QualityGovernorTests
{
    /// <summary>
    /// About 16.7 ms and 28.6 ms, on either side of what a cap of 60 allows.
    /// </summary>
    private const float OnTime = 1f / 60f, Late = 1f / 35f;

    private static void Run(QualityGovernor g, float seconds, int frames)
    {
        for (int i = 0; i < frames; i++) g.Observe(seconds, 60);
    }

    [Fact]
    public void FramesOnTimeKeepTheWholeLook()
    {
        var g = new QualityGovernor();
        Run(g, OnTime, 600);
        Assert.Equal(2, g.Level);
        Assert.True(g.Multisample && g.Shadows);
    }

    [Fact]
    public void LongFramesDropMultisamplingFirstThenShadows()
    {
        var g = new QualityGovernor();
        Run(g, Late, QualityGovernor.Window);
        Assert.False(g.Multisample);
        Assert.True(g.Shadows);
        Run(g, Late, QualityGovernor.Window);
        Assert.Equal(0, g.Level);
        // Many more late windows must leave the level at 0, not push it below.
        Run(g, Late, 10 * QualityGovernor.Window);
        Assert.Equal(0, g.Level);
    }

    [Fact]
    public void AFewLongFramesChangeNothing()
    {
        var g = new QualityGovernor();
        for (int round = 0; round < 20; round++)
        {
            // Five very long frames and the rest on time fill exactly one window, so every window
            // holds a few and none may cause a drop.
            Run(g, 0.2f, 5);
            Run(g, OnTime, QualityGovernor.Window - 5);
        }
        Assert.Equal(2, g.Level);
    }

    [Fact]
    public void ACalmSpellStepsBackUp()
    {
        var g = new QualityGovernor();
        Run(g, Late, QualityGovernor.Window);
        Assert.Equal(1, g.Level);
        // Turns the wait in seconds into whole windows of on-time frames, rounded up, with two
        // windows to spare.
        Run(g, OnTime, ((int)Math.Ceiling(QualityGovernor.FirstWait / (OnTime * QualityGovernor.Window)) + 2) * QualityGovernor.Window);
        Assert.Equal(2, g.Level);
    }

    [Fact]
    public void AFailedStepUpWaitsLongerBeforeTheNextTry()
    {
        var g = new QualityGovernor();
        Run(g, Late, QualityGovernor.Window);
        int firstWait = ((int)Math.Ceiling(QualityGovernor.FirstWait / (OnTime * QualityGovernor.Window)) + 2) * QualityGovernor.Window;
        Run(g, OnTime, firstWait);
        Assert.Equal(2, g.Level);
        Run(g, Late, QualityGovernor.Window); // the try did not hold: its frames soon ran long again
        Assert.Equal(1, g.Level);
        // The wait that was enough the first time no longer is; a second one on top of it is.
        Run(g, OnTime, firstWait);
        Assert.Equal(1, g.Level);
        Run(g, OnTime, firstWait);
        Assert.Equal(2, g.Level);
    }

    [Fact]
    public void NoCapIsCountedAsSixty()
    {
        var g = new QualityGovernor();
        // A cap of 0 means none is set, and these frames must count as late all the same.
        for (int i = 0; i < QualityGovernor.Window; i++) g.Observe(Late, 0);
        Assert.Equal(1, g.Level);
    }
}
