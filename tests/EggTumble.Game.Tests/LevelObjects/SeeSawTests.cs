/*
 * Checks the see-saw in two ways. The theory plays the level, taps the egg's piece and the stone's
 * piece in both orders, and follows the plank's flags, the sounds and the egg's greatest upward
 * speed. The fact sets both flags by hand and runs one frame to see which turn wins. Each case
 * builds its own LevelScene, so nothing carries over between them.
 */
using System.Numerics;
using EggTumble.Engine;
using EggTumble.Game.Tests.Level;

namespace EggTumble.Game.Tests.LevelObjects;

/// <summary>The see-saw level in the real scene: the order in which the egg and the stone land decides the throw.</summary>
public sealed class SeeSawTests
{
    private const int SeeSawLevel = LevelIndex.SeeSaw;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_stone_after_the_egg_arms_the_throw(bool eggFirst)
    {
        using var scene = new LevelScene(SeeSawLevel);
        scene.StartPlaying();
        var seeSaw = scene.Part("SeeSaw").GetComponent<SeeSawBehaviour>()!;
        var force = scene.Part("SeeSaw/ForceTrigger");
        string first = eggFirst ? "Wood_Egg" : "Stone_Shelf", second = eggFirst ? "Stone_Shelf" : "Wood_Egg";

        scene.Tap(scene.Part(first));
        scene.Run(2.0);
        Assert.Equal(eggFirst, seeSaw.rotate_LeftSide);
        Assert.Equal(!eggFirst, seeSaw.rotate_RightSide);

        scene.Tap(scene.Part(second));
        float highest = 0f;
        // The condition never holds, so the run lasts its whole 2.5 seconds while the lambda keeps
        // the egg's greatest upward speed; a single look at the end would miss a brief throw.
        scene.RunUntil(() => { highest = MathF.Max(highest, scene.Egg.velocity.Y); return false; }, 2.5);

        Assert.True(seeSaw.isEggAlreadyPlaced && seeSaw.isStoneAlreadyPlaced);
        Assert.True(seeSaw.rotate_RightSide);
        Assert.False(seeSaw.rotate_LeftSide);
        Assert.Equal(eggFirst, force.activeSelf);
        Assert.Equal(1, scene.Sounds().Count(s => s == "SeeSawRockHit"));
        Assert.Equal(eggFirst ? 1 : 0, scene.Sounds().Count(s => s == "SeeSawEggJump"));
        if (eggFirst) Assert.True(highest > 7f, $"thrown up at {highest}");
        else Assert.True(highest < 2f, $"thrown up at {highest}");
        // The plank has turned most of the way to the right pose.
        float angle = Quaternion.Dot(seeSaw.objToRotate!.rotation, seeSaw.rightSideRotation!.rotation);
        // A quaternion and its negative are the same pose, so the sign is dropped. The dot is the
        // cosine of half the angle between the poses, so 0.999 allows about 5 degrees.
        Assert.True(MathF.Abs(angle) > 0.999f, $"plank pose dot {angle}");
    }

    [Fact]
    public void With_both_flags_up_the_left_pose_wins_and_the_right_flag_drops()
    {
        using var scene = new LevelScene(SeeSawLevel);
        var seeSaw = scene.Part("SeeSaw").GetComponent<SeeSawBehaviour>()!;
        seeSaw.rotate_LeftSide = seeSaw.rotate_RightSide = true;
        var before = seeSaw.objToRotate!.rotation;
        scene.Game.Host.RunFrame();
        Assert.True(seeSaw.rotate_LeftSide);
        Assert.False(seeSaw.rotate_RightSide);
        var target = seeSaw.leftSideRotation!.rotation;
        Assert.True(Quaternion.Dot(seeSaw.objToRotate.rotation, target) > Quaternion.Dot(before, target));
    }
}
