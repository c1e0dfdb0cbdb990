/*
 * Runs levels through LevelScene and checks the egg's face, its motion and its reaction to named
 * trigger volumes. Motion and face tests let the physics run and sample or wait for a state, while
 * volume tests send OnTriggerEnter by hand with a box made for the purpose, so the outcome hangs
 * on the box's name. Results are read from the egg, the level manager, the sound and haptic
 * records and the user profile, whose IsGameStart tells whether play is on. Tests that depend on
 * play call StartPlaying first.
 */
using System.Numerics;
using EggTumble.Engine;
using EggTumble.Game.Tests.LevelObjects;

namespace EggTumble.Game.Tests.Level;

/// <summary>The egg: its face follows contact, and the named volumes stop, break or win it.</summary>
public sealed class EggTests
{
    /// <summary>
    /// Happy and Sad read two separate objects, so tests combine them to catch both faces showing
    /// at once, or neither.
    /// </summary>
    private static bool Happy(LevelScene s) => s.Egg.GetComponent<EggBehaviour>()!.script_EggEyeBlinkAnimation!.Obj_HappyFace!.activeSelf;
    private static bool Sad(LevelScene s) => s.Egg.GetComponent<EggBehaviour>()!.script_EggEyeBlinkAnimation!.Obj_SadFace!.activeSelf;

    [Fact]
    public void A_blink_swaps_each_open_eye_for_its_closed_image_and_back()
    {
        using var scene = new LevelScene(LevelIndex.Crate);
        var face = scene.Egg.GetComponent<EggBehaviour>()!.script_EggEyeBlinkAnimation!;
        var openLeft = scene.Part("Egg/Face/Eye_Left");
        var openRight = scene.Part("Egg/Face/Eye_Right");
        // The open eyes are objects of their own beside the closed images, so a blink has to hide
        // the one while it shows the other.
        Assert.True(openLeft.activeSelf && openRight.activeSelf && !face.Image_LeftEyeClose!.activeSelf);
        Assert.True(scene.RunUntil(() => face.Image_LeftEyeClose!.activeSelf, 5.0), "no blink within 5 s");
        Assert.True(face.Image_RightEyeClose!.activeSelf);
        Assert.False(openLeft.activeSelf || openRight.activeSelf);
        Assert.True(scene.RunUntil(() => !face.Image_LeftEyeClose!.activeSelf, 1.0));
        Assert.True(openLeft.activeSelf && openRight.activeSelf);
    }

    [Fact]
    public void The_released_egg_tumbles_in_the_level_plane_only()
    {
        using var scene = new LevelScene(LevelIndex.Crate);
        scene.StartPlaying();
        scene.Tap(scene.Part("Ice_Top"));
        float turned = 0;
        for (int i = 0; i < 300; i++)
        {
            // At frame 90, 1.5 s into the five second run, a second piece is tapped, so the check
            // covers more than the first drop.
            if (i == 90) scene.Tap(scene.Part("Crate/Crate_Left"));
            scene.Run(1 / 60.0);
            var q = scene.Egg.transform.rotation;
            // A turn about Z alone leaves the quaternion's X and Y at zero, so a tilt out of the
            // level plane shows up here.
            Assert.True(MathF.Abs(q.X) < 1e-3f && MathF.Abs(q.Y) < 1e-3f, $"turned away from the camera: {q}");
            Assert.True(MathF.Abs(scene.Egg.transform.position.Z) < 1e-3f);
            turned = MathF.Max(turned, MathF.Abs(q.Z));
        }
        // Z is the sine of half the angle, so 0.05 means a turn of about 5.7 degrees. Without this
        // check an egg that never rotated would pass the test.
        Assert.True(turned > 0.05f, "the egg never turned");
    }

    [Fact]
    public void The_face_is_happy_at_rest_sad_in_the_air_and_happy_again_after_landing()
    {
        using var scene = new LevelScene(LevelIndex.Crate);
        Assert.True(Happy(scene) && !Sad(scene));
        scene.StartPlaying();
        scene.Run(0.5);
        Assert.True(Happy(scene), "kinematic: the face stays as it was");

        scene.Tap(scene.Part("Ice_Top"));
        // Waits for a clear falling speed, then a little longer, so the face has frames in which
        // to follow the lost contact.
        Assert.True(scene.RunUntil(() => scene.Egg.velocity.Y < -1f, 1.0));
        scene.Run(0.05);
        Assert.True(Sad(scene) && !Happy(scene));

        Assert.True(scene.RunUntil(() => Happy(scene), 2.0), "lands on the crate");
        scene.Run(0.5);
        Assert.True(Happy(scene) && !Sad(scene));

        // Play is marked as over before the egg's support is taken away, so the lost contact must
        // no longer turn the face sad.
        UserProfile.Instance!.IsGameStart = false;
        scene.Tap(scene.Part("Crate/Crate_Left"));
        scene.Manager.turnOnEggPhysics();
        scene.Part("Crate").SetActive(false);
        scene.Run(0.4);
        Assert.True(Happy(scene), "after the level ends the face is left alone");
    }

    /// <summary>
    /// The box is parked at a height of 50, away from the egg, so the entry comes from the message
    /// the test sends and not from the physics.
    /// </summary>
    private static Collider Volume(LevelScene scene, string name)
    {
        var go = new GameObject(name, scene.World, null);
        scene.World.AddToScene(go);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        go.transform.position = new Vector3(0, 50, 0);
        return box;
    }

    [Fact]
    public void Every_entry_into_a_velocity_reducer_stops_the_egg_dead()
    {
        using var scene = new LevelScene(0);
        using var log = Log.Capture();
        var reducer = Volume(scene, "Cube_VelocityReduce");
        scene.Egg.isKinematic = false;
        // The speeds are set anew in the second round, so a reducer that worked only on the first
        // entry would fail.
        for (int i = 0; i < 2; i++)
        {
            scene.Egg.velocity = new Vector3(3, -4, 0);
            scene.Egg.angularVelocity = new Vector3(1, 1, 1);
            scene.Egg.gameObject.SendMessage("OnTriggerEnter", reducer);
            Assert.Equal((Vector3.Zero, Vector3.Zero), (scene.Egg.velocity, scene.Egg.angularVelocity));
            Assert.True(scene.Egg.gameObject.activeSelf);
        }
        // The text, spelling included, must match the logged message, and it is expected once for
        // each entry.
        Assert.Equal(2, log.Count("Triggred with Velocity Reducer!!"));
    }

    [Fact]
    public void The_failure_volume_breaks_the_egg_where_it_was_and_ends_the_level()
    {
        using var scene = new LevelScene(0);
        scene.StartPlaying();
        var failed = Volume(scene, "Cube_LevelFailedTrigger");
        // The position is taken before the message, because the break effect must appear where the
        // egg was at that moment.
        var at = scene.Egg.transform.position;
        var haptics = (DesktopHaptics)Devices.Haptics;
        // Counts taken beforehand leave only what the entry itself adds to be judged.
        int sounds = scene.Sounds().Count, buzzes = haptics.Requests.Count;
        scene.Egg.gameObject.SendMessage("OnTriggerEnter", failed);
        // Only the medium buzz here; the failure sound comes with the failed screen.
        Assert.Equal(sounds, scene.Sounds().Count);
        Assert.Equal(HapticKind.Pattern, haptics.Requests.Skip(buzzes).Single().Kind);
        Assert.False(scene.Egg.gameObject.activeSelf);
        var effect = scene.World.Roots.Single(r => r.name == "EggBreak");
        Assert.Equal(at, effect.transform.position);
        Assert.False(UserProfile.Instance!.IsGameStart);
        // No time passes in this test, so the failed screen is only pending; IsInvoking finds the
        // delayed call by its method name.
        Assert.True(scene.Manager.IsInvoking(nameof(GameManagerCustom.ShowLevelFailedScreen)));
        Assert.False(scene.Level.obj_LevelCompleteEgg!.activeSelf);
    }

    [Fact]
    public void The_completion_volume_wins_with_the_positive_cue_and_other_names_do_nothing()
    {
        using var scene = new LevelScene(0);
        scene.StartPlaying();
        // A name in lower case and one with a suffix must both be ignored, so the name has to
        // match whole and in its exact case.
        scene.Egg.gameObject.SendMessage("OnTriggerEnter", Volume(scene, "cube_levelcompletetrigger"));
        scene.Egg.gameObject.SendMessage("OnTriggerEnter", Volume(scene, "Cube_LevelCompleteTrigger (1)"));
        Assert.True(scene.Egg.gameObject.activeSelf && UserProfile.Instance!.IsGameStart);

        scene.Egg.gameObject.SendMessage("OnTriggerEnter", Volume(scene, "Cube_LevelCompleteTrigger"));
        // The played egg is switched off and the level's own completion egg is shown instead.
        Assert.False(scene.Egg.gameObject.activeSelf);
        Assert.True(scene.Level.obj_LevelCompleteEgg!.activeSelf);
        Assert.Equal("Positive", scene.Sounds().Last());
    }
}
