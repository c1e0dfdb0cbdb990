/*
 * Takes one moving element of the title or loading panel through its life in the real scene:
 * moving, paused, then hidden. Position, scale and rotation are captured together at each stage
 * and compared, the last time with the pose recorded at the start. The size of the motion is
 * checked separately, by asking GentleMotion for its pose directly.
 */
using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Game.Tests.Screens;

/// <summary>The title and loading screens' light motion, in the real scene.</summary>
public sealed class GentleMotionTests
{
    [Theory]
    [InlineData("Panel_Start", "Image_Logo")]
    [InlineData("Panel_Start", "Image_Glow")]
    [InlineData("Panel_Loading", "Image_Logo")]
    [InlineData("Panel_Loading", "Text_Loading")]
    public void It_moves_on_the_game_clock_holds_still_while_paused_and_rests_in_its_authored_pose_when_hidden(string panel, string element)
    {
        using var h = new GameHarness();
        h.Panel(panel).SetActive(true);
        var rt = (RectTransform)h.Find($"ScreenContainer/{panel}/{element}").transform;
        var motion = rt.gameObject.GetComponent<GentleMotion>()!;
        // Recorded before the runs below move the element, because hiding the panel must bring
        // back exactly this pose.
        var authored = (rt.anchoredPosition, rt.localScale, rt.localRotation);
        (Vector2, Vector3, Quaternion) Pose() => (rt.anchoredPosition, rt.localScale, rt.localRotation);

        h.Run(0.3);
        var moving = Pose();
        h.Run(0.2);
        Assert.NotEqual(moving, Pose());

        h.World.Paused = true;
        var paused = Pose();
        h.Run(0.5);
        Assert.Equal(paused, Pose());
        h.World.Paused = false;

        // Light: a few degrees and a few per cent at the most.
        for (float t = 0; t < motion.period; t += motion.period / 16)
        {
            // Samples one period in sixteenths without running frames. The third part of the pose
            // is skipped; rock and spin are bounded through their fields below.
            var (lift, scale, _) = motion.Pose(t);
            Assert.InRange(MathF.Abs(lift), 0, 12);
            Assert.InRange(scale.X, 0.97f, 1.03f);
            Assert.InRange(scale.Y, 0.97f, 1.03f);
        }
        Assert.InRange(motion.rock, 0, 8);
        Assert.InRange(motion.spin, 0, 10);

        h.Panel(panel).SetActive(false);
        Assert.Equal(authored, Pose());
    }
}
