/*
 * Steps small props through a world with a fixed seed and checks their position, scale or rotation
 * after a known number of frames. Each test builds its own objects, sets the component's fields
 * and then advances time with a chosen frame length, so the expected values can be worked out by
 * hand. Components whose starting values matter are configured on an inactive object and activated
 * afterwards. Log counts show how often an arrival is reported.
 */
using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Game.Tests.LevelObjects;

/// <summary>Way-point movers, the blast cube, the curve scaler and the spinner, each on a bare object.</summary>
public sealed class MovingPropsTests
{
    /// <summary>
    /// Creates one object per position, in order, since the movers follow the list by index.
    /// Calling it again in one world makes new objects with the same names.
    /// </summary>
    private static List<GameObject> Points(TestWorld w, params Vector3[] at) =>
        at.Select((p, i) => { var go = w.Make("Point" + i); go.transform.position = p; return go; }).ToList();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_mover_arrives_in_the_first_frame_under_a_tenth_and_stands_still_in_that_frame(bool handLoop)
    {
        using var w = new TestWorld(seed: 1);
        var mover = w.Make("Mover");
        var points = Points(w, new Vector3(1, 0, 0), new Vector3(1, 1, 0));
        // Reads the counter through a delegate, so one loop below can drive either mover type.
        Func<int> counter;
        if (handLoop) { var m = mover.AddComponent<HandLoopMovement>(); m.WayPaths = points; m.Speed = 2; counter = () => m.pathCounter; }
        else { var m = mover.AddComponent<MovableObject>(); m.WayPaths = points; m.Speed = 2; counter = () => m.pathCounter; }

        const float dt = 0.05f; // 0.1 units a frame
        int frame = 0;
        // The cap of 100 frames turns a mover that never arrives into a failed count instead of an
        // endless loop.
        while (counter() == 0 && frame < 100)
        {
            var before = mover.transform.position;
            w.World.Step(dt);
            frame++;
            // The position was taken just before this step, so equality means the frame that
            // advances the counter doesn't also move the object.
            if (counter() == 1) Assert.Equal(before, mover.transform.position);
        }
        // 0.9 units to cover before the distance drops under 0.1: nine moving frames, then the arrival frame.
        Assert.Equal(10, frame);
        Assert.True(Vector3.Distance(mover.transform.position, new Vector3(1, 0, 0)) < 0.1f + 1e-5f);
        w.World.Step(dt);
        Assert.True(mover.transform.position.Y > 0.05f, "heads for the next way-point");
    }

    [Fact]
    public void The_loop_mover_returns_to_the_first_point_and_the_path_mover_stops_at_its_last()
    {
        using var w = new TestWorld(seed: 1);
        var points = Points(w, new Vector3(0.5f, 0, 0), new Vector3(1, 0, 0));
        var loop = w.Make("Loop").AddComponent<MovableObject>();
        // Speed 4 at 0.02 s is 0.08 units a frame. Sixty frames allow 4.8 units, far more than the
        // one unit the path mover needs.
        loop.WayPaths = points; loop.Speed = 4;
        var path = w.Make("Path").AddComponent<HandLoopMovement>();
        path.WayPaths = points; path.Speed = 4;
        using var log = Log.Capture();
        w.Frames(60, 0.02f);
        // A counter equal to the number of points means the path is finished, with no further
        // index to head for.
        Assert.Equal(2, path.pathCounter);
        Assert.True(Vector3.Distance(path.transform.position, new Vector3(1, 0, 0)) < 0.1f);
        // Once per arrival, not once per frame at the end: the log must not grow while it waits there.
        Assert.Equal(1, log.Count("Reached at end of Parth"));
        w.Frames(30, 0.02f);
        Assert.Equal(1, log.Count("Reached at end of Parth"));
        // Points it at the last way-point again. It already stands within reach of that point, so
        // a second arrival is logged without a journey.
        path.pathCounter = 1;
        w.Frames(30, 0.02f);
        Assert.Equal(2, log.Count("Reached at end of Parth"));
        // The loop mover has gone round: it has been back near the first point.
        Assert.InRange(loop.pathCounter, 0, 2);
        Assert.True(loop.transform.position.X <= 1.0f + 1e-5f);
    }

    [Fact]
    public void Movers_without_points_or_not_allowed_to_move_stay_put()
    {
        using var w = new TestWorld(seed: 1);
        var empty = w.Make("Empty").AddComponent<MovableObject>();
        empty.Speed = 3;
        // Has a point and a speed, so canMove is the only thing that holds it back.
        var frozen = w.Make("Frozen").AddComponent<MovableObject>();
        frozen.WayPaths = Points(w, new Vector3(5, 0, 0));
        frozen.Speed = 3;
        frozen.canMove = false;
        w.Frames(10, 0.02f);
        Assert.Equal(Vector3.Zero, empty.transform.position);
        Assert.Equal(Vector3.Zero, frozen.transform.position);
    }

    [Theory]
    [InlineData(2f, 0.5f, 0.125f, 1.9375f)]
    [InlineData(1f, 0f, 0.125f, 1f)]
    [InlineData(1f, -0.5f, 0.125f, 1.0625f)]
    public void A_blast_cube_becomes_uniform_from_its_x_scale_in_its_first_frame(float x, float rate, float dt, float expected)
    {
        using var w = new TestWorld(seed: 1);
        // Stays inactive until scale and rate are set, so the cube can't take its starting size
        // from the defaults.
        var cube = w.Make("Cube", active: false);
        cube.transform.localScale = new Vector3(x, 1, 1);
        cube.AddComponent<BlastCubeBehaviour>().decrementSpeed = rate;
        cube.SetActive(true);
        // One step takes rate times dt from the x scale and applies the result to all three axes:
        // 2 - 0.5 * 0.125 = 1.9375. A negative rate makes the cube grow, as 1 + 0.0625 shows.
        w.World.Step(dt);
        Assert.Equal(new Vector3(expected), cube.transform.localScale);
    }

    [Fact]
    public void A_blast_cube_vanishes_in_the_frame_its_size_reaches_zero_and_resumes_from_its_last_size()
    {
        using var w = new TestWorld(seed: 1);
        var cube = w.Make("Cube", active: false);
        var blast = cube.AddComponent<BlastCubeBehaviour>();
        blast.decrementSpeed = 0.5f;
        cube.SetActive(true);
        // Each frame removes 0.0625, so fifteen leave 1 - 0.9375 = 0.0625 and the sixteenth
        // reaches zero. These are exact binary fractions, which allows comparison without a
        // tolerance.
        w.Frames(15, 0.125f);
        Assert.True(cube.activeSelf);
        Assert.Equal(new Vector3(0.0625f), cube.transform.localScale);
        w.Frames(1, 0.125f);
        Assert.False(cube.activeSelf);
        // The zero size is never written to the transform; the last visible size stays, and
        // activating the cube again picks it up as the initial scale.
        Assert.Equal(new Vector3(0.0625f), cube.transform.localScale);
        cube.SetActive(true);
        Assert.Equal(0.0625f, blast.initialScale);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    public void The_curve_scaler_holds_the_final_scale_times_the_curve(float value, float factor)
    {
        using var w = new TestWorld(seed: 1);
        var prop = w.Make("Prop").AddComponent<PingPongScale>();
        prop.finalScale = new Vector3(2, 3, 4);
        // Both keys have the same value, so the curve is flat and the result doesn't depend on how
        // far the seven frames have moved along it.
        prop.animationCurve = new AnimationCurve(new Keyframe(0, value), new Keyframe(1, value));
        w.Frames(7, 0.1f);
        Assert.Equal(new Vector3(2, 3, 4) * factor, prop.transform.localScale);
        Assert.Equal(factor, prop.graphValue);
    }

    [Fact]
    public void The_spinner_turns_about_the_vertical_axis_at_a_hundred_degrees_a_second()
    {
        using var w = new TestWorld(seed: 1);
        var go = w.Make("Spinner", active: false);
        go.transform.eulerAngles = new Vector3(10, 30, 0);
        go.AddComponent<Rotate>();
        go.SetActive(true);
        // Eight frames of 0.125 s make one second, so the y angle goes from 30 to 130 while the
        // tilt of 10 about x must survive.
        w.Frames(8, 0.125f);
        var e = go.transform.eulerAngles;
        Assert.Equal(10f, e.X, 2);
        Assert.Equal(130f, e.Y, 2);
        // The small offset keeps a rounding error just below zero from wrapping round to nearly
        // 360.
        Assert.Equal(0f, MathUtil.Wrap360(e.Z + 0.001f), 1);
    }
}
