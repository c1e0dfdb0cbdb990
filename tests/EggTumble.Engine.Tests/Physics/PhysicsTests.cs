/*
 * Checks the physics world by its visible results: small scenes are built, stepped 0.02 s at a
 * time, and then positions, velocities, ray hits and logged messages are compared with values
 * worked out by hand. Box, Egg and Floor build the scenes in the world held by tw, and Steps
 * advances it. Recorder, added to an object, logs the trigger and collision messages that object
 * gets, and SlideMover moves a platform in Update. Gravity is set through the static Physics
 * class, so a test that turns it off puts it back in a finally block.
 */
using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Engine.Tests;

/// <summary>Records the physics messages its object receives.</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>
    /// One entry per message in order of arrival: a prefix for the kind, then the other object's
    /// name. "enter:" is a trigger, while "center:", "cstay:" and "cexit:" are the start, stay and
    /// end of a collision.
    /// </summary>
    public readonly List<string> Log = new();
    public readonly List<Collider> TriggerOthers = new();
    public Collision? LastCollision;
    /// <summary>
    /// Normal of the first contact point in the latest enter or stay report that had points; a
    /// report without points leaves the older value standing.
    /// </summary>
    public Vector3 LastNormal;

    /// <summary>
    /// The handlers are private, override nothing and are not called from this class: the engine
    /// finds them by name, so renaming one would silently stop its log entries.
    /// </summary>
    private void OnTriggerEnter(Collider other)
    {
        Log.Add("enter:" + other.name);
        TriggerOthers.Add(other);
    }

    private void OnCollisionEnter(Collision c) { Log.Add("center:" + c.gameObject.name); Keep(c); }
    private void OnCollisionStay(Collision c) { Log.Add("cstay:" + c.gameObject.name); Keep(c); }
    /// <summary>
    /// An exit does not go through Keep, so LastCollision still describes the last enter or stay.
    /// </summary>
    private void OnCollisionExit(Collision c) => Log.Add("cexit:" + c.gameObject.name);

    private void Keep(Collision c)
    {
        LastCollision = c;
        if (c.contactCount > 0) LastNormal = c.GetContact(0).normal;
    }

    /// <summary>
    /// Counts by the start of the entry: "cstay:" takes in all objects, and "enter:" does not match
    /// "center:". A name that begins with another name would be counted with it, as B10 with B1.
    /// </summary>
    public int Count(string prefix) => Log.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));
}

/// <summary>Moves its object at a constant speed in Update, as level movers do.</summary>
public sealed class SlideMover : Behaviour
{
    public Vector3 speed;

    /// <summary>
    /// Scaled by the frame's time, so the distance covered depends on the seconds that pass and not
    /// on the number of frames.
    /// </summary>
    protected override void Update() => transform.position += speed * World.Current.Time.DeltaTime;
}

public sealed class PhysicsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with an empty
    /// world of its own.
    /// </summary>
    private readonly TestWorld tw = new();

    public void Dispose() => tw.Dispose();

    private const float Step = 0.02f;

    /// <summary>
    /// Without a body the box is a static collider and mass is ignored. The position is in world
    /// space even under a parent, but the size is a local scale, which equals the real size only
    /// while the parents are unscaled.
    /// </summary>
    private GameObject Box(string name, Vector3 pos, Vector3 size, bool body = false, float mass = 1f, Transform? parent = null)
    {
        var go = tw.Make(name, parent);
        go.transform.position = pos;
        go.transform.localScale = size;
        go.AddComponent<BoxCollider>();
        if (body) go.AddComponent<Rigidbody>().mass = mass;
        return go;
    }

    /// <summary>An egg-shaped body named "Egg".</summary>
    private GameObject Egg(Vector3 at)
    {
        var egg = tw.Make("Egg");
        egg.transform.position = at;
        egg.AddComponent<EggCollider>();
        egg.AddComponent<Rigidbody>();
        return egg;
    }

    /// <summary>
    /// One unit thick and centred at -0.5, so its top lies at y = 0 and a resting body's height is
    /// simply half its own size.
    /// </summary>
    private GameObject Floor() => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));

    /// <summary>
    /// One world step per count; tests that expect one stay report per step rely on this.
    /// </summary>
    private void Steps(int n)
    {
        for (int i = 0; i < n; i++) tw.World.Step(Step);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 3f)]
    [InlineData(2f, 0f, 5f, 0f)]
    [InlineData(0.25f, 1f, 0f, -2f)]
    public void Impulse_changes_velocity_by_impulse_over_mass(float mass, float jx, float jy, float jz)
    {
        Physics.gravity = Vector3.Zero;
        try
        {
            var go = tw.Make("Ball");
            go.AddComponent<SphereCollider>();
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = mass;
            rb.angularDrag = 0;
            var j = new Vector3(jx, jy, jz);
            rb.AddForce(j, ForceMode.Impulse);
            // The velocity must change at the call, before any step. For example, mass 0.25 with
            // impulse (1, 0, -2) gives (4, 0, -8).
            Assert.Equal(j / mass, rb.velocity);
            var start = go.transform.position;
            Steps(10);
            var moved = go.transform.position - start;
            // Ten steps of 0.02 s make 0.2 s of free flight at constant speed.
            Assert.True(Vector3.Distance(moved, j / mass * 0.2f) < 1e-3f, $"moved {moved}");
        }
        finally
        {
            Physics.gravity = new Vector3(0, -9.81f, 0);
        }
    }

    [Fact]
    public void Body_falls_onto_static_box_rests_reports_stay_every_step_and_exit_after_lifting()
    {
        Floor();
        var box = Box("Crate", new Vector3(0, 2, 0), Vector3.One, body: true);
        var rec = box.AddComponent<Recorder>();
        // Recorders sit on both objects, since each side of a contact is to be told about the
        // other.
        var floorRec = tw.World.FindActive("Floor")!.AddComponent<Recorder>();
        Steps(150);

        Assert.Equal(0.5f, box.transform.position.Y, 0.03f);
        Assert.True(box.GetComponent<Rigidbody>()!.velocity.Length() < 0.05f);
        // Just one enter: the contact must not be lost and found again while the crate settles.
        Assert.Equal(1, rec.Count("center:Floor"));
        Assert.Equal(1, floorRec.Count("center:Crate"));
        // The normal points from the other object towards the one that gets the message, so the
        // crate sees the floor's as up.
        Assert.Equal(Vector3.UnitY, rec.LastNormal, new ToleranceComparer(0.05f));
        Assert.Same(tw.World.FindActive("Floor"), rec.LastCollision!.gameObject);
        // The floor is a collider without a Rigidbody, hence no body to report.
        Assert.Null(rec.LastCollision.rigidbody);

        // Once resting, every step reports the contact.
        int before = rec.Count("cstay:");
        Steps(25);
        Assert.Equal(before + 25, rec.Count("cstay:"));
        Assert.Equal(0, rec.Count("cexit:"));

        // Lift it away: one exit, no more stays.
        var rb = box.GetComponent<Rigidbody>()!;
        // Kinematic first, so that gravity does not bring the crate back down to the floor while
        // the exit and the silence after it are checked.
        rb.isKinematic = true;
        box.transform.position = new Vector3(0, 5, 0);
        Steps(3);
        Assert.Equal(1, rec.Count("cexit:Floor"));
        int stays = rec.Count("cstay:");
        Steps(5);
        Assert.Equal(stays, rec.Count("cstay:"));
    }

    [Fact]
    public void Trigger_reports_one_entry_per_entry_and_again_on_reentry()
    {
        Physics.gravity = Vector3.Zero;
        try
        {
            var volume = Box("Goal", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
            volume.GetComponent<BoxCollider>()!.isTrigger = true;
            var volRec = volume.AddComponent<Recorder>();
            var egg = Egg(new Vector3(-4, 0, 0));
            var rb = egg.GetComponent<Rigidbody>()!;
            var eggRec = egg.AddComponent<Recorder>();

            // 80 steps are 1.6 s, so at 5 units a second the egg goes about 8 units, from x = -4
            // to near 4, through a volume that spans -1 to 1.
            rb.velocity = new Vector3(5, 0, 0);
            Steps(80);   // through the volume and out
            Assert.True(egg.transform.position.X > 3, "passed straight through (no response)");
            Assert.Equal(1, volRec.Count("enter:Egg"));
            Assert.Equal(1, eggRec.Count("enter:Goal"));
            // The message carries the collider that entered, not the body or the object.
            Assert.Same(egg.GetComponent<EggCollider>(), volRec.TriggerOthers[0]);

            // Sent back the same way: having left the volume, the egg must be counted a second
            // time.
            rb.velocity = new Vector3(-5, 0, 0);
            Steps(80);
            Assert.Equal(2, volRec.Count("enter:Egg"));
            Assert.Equal(0, volRec.Count("center:"));
        }
        finally
        {
            Physics.gravity = new Vector3(0, -9.81f, 0);
        }
    }

    [Fact]
    public void Activating_a_trigger_over_a_resting_body_counts_as_an_entry_at_the_next_step()
    {
        Floor();
        var egg = Egg(new Vector3(0, 0.8f, 0));
        var eggRec = egg.AddComponent<Recorder>();
        var force = Box("Force", new Vector3(0, 0.5f, 0), new Vector3(2, 2, 2));
        force.GetComponent<BoxCollider>()!.isTrigger = true;
        // Switched off before the first step, so the egg comes to rest there without an entry.
        force.SetActive(false);
        Steps(60);
        Assert.Equal(0, eggRec.Count("enter:"));

        force.SetActive(true);
        // Activation alone reports nothing; the message comes with the next step, and only once
        // while the egg stays inside.
        Assert.Equal(0, eggRec.Count("enter:"));
        Steps(1);
        Assert.Equal(1, eggRec.Count("enter:Force"));
        Steps(10);
        Assert.Equal(1, eggRec.Count("enter:Force"));

        // Again after the volume goes away and comes back.
        force.SetActive(false);
        // Steps must run while the volume is off, so that the overlap ends before it can start
        // anew.
        Steps(2);
        force.SetActive(true);
        Steps(2);
        Assert.Equal(2, eggRec.Count("enter:Force"));
    }

    [Fact]
    public void Kinematic_body_ignores_gravity_and_contacts_then_falls_from_where_it_is_when_released()
    {
        Floor();
        var egg = tw.Make("Egg");
        egg.transform.position = new Vector3(0, 3, 0);
        egg.AddComponent<SphereCollider>();
        var rb = egg.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        // Something falls onto it and does not push it.
        Box("Crate", new Vector3(0, 5, 0), Vector3.One, body: true, mass: 50f);
        Steps(100);
        // Exact equality: 50 units of mass landing on it must not shift it at all.
        Assert.Equal(new Vector3(0, 3, 0), egg.transform.position);
        Assert.Equal(Vector3.Zero, rb.velocity);

        egg.transform.position = new Vector3(1, 3, 0);
        // This step takes up the move of one unit in x. The jump must not be kept as speed, which
        // would be 1 / 0.02 = 50 units a second on release.
        Steps(1);
        rb.isKinematic = false;
        Assert.Equal(new Vector3(1, 3, 0), egg.transform.position);
        Assert.Equal(Vector3.Zero, rb.velocity);
        Steps(2);
        Assert.True(rb.velocity.Y < 0, "falls once released");
        // Still at x = 1, so it falls straight down.
        Assert.Equal(1f, egg.transform.position.X, 3);
    }

    [Fact]
    public void Raycast_honours_layers_and_the_ignore_raycast_default_and_reports_the_body_of_a_child_collider()
    {
        var block = tw.Make("Block");
        block.transform.position = new Vector3(0, 0, 5);
        var rb = block.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        // The block has the body but no collider of its own; the shape that gets hit belongs to
        // this child.
        var part = Box("Part", new Vector3(0, 0, 5), Vector3.One, parent: block.transform);
        part.tag = "PremitiveCollider";
        var wall = Box("Wall", new Vector3(0, 0, 10), new Vector3(4, 4, 1));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(part.GetComponent<BoxCollider>(), hit.collider);
        Assert.Same(rb, hit.rigidbody);
        // With a body present, the hit's transform is that of the body, not of the child that was
        // struck; the collider still names the child.
        Assert.Same(block.transform, hit.transform);
        // The part is centred at z = 5 and 1 deep, so its near face is at 4.5.
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.point, new ToleranceComparer(1e-3f));
        Assert.Equal(-Vector3.UnitZ, hit.normal, new ToleranceComparer(1e-3f));

        // A mask without the part's layer goes on to the wall, which has no body.
        part.layer = 8;
        Assert.True(Physics.Raycast(ray, out hit, 100f, ~(1 << 8)));
        Assert.Same(wall.transform, hit.transform);
        Assert.Null(hit.rigidbody);
        // Neither object is in layer 9, so this mask finds nothing.
        Assert.False(Physics.Raycast(ray, out _, 100f, 1 << 9));
        // The right layer, but a reach of 4 ends short of the face at 4.5.
        Assert.False(Physics.Raycast(ray, out _, 4f, 1 << 8));

        // The ignore-ray-cast layer is skipped unless asked for.
        part.layer = LayerMask.IgnoreRaycastLayer;
        wall.layer = LayerMask.IgnoreRaycastLayer;
        Assert.False(Physics.Raycast(ray, out _));
        Assert.True(Physics.Raycast(ray, out hit, 100f, Physics.AllLayers));
        Assert.Same(block.transform, hit.transform);
    }

    [Fact]
    public void Disabled_collider_is_not_hit_until_enabled_again()
    {
        var block = Box("Block", new Vector3(0, 0, 6), Vector3.One);
        var col = block.GetComponent<BoxCollider>()!;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        // No step is run in this test: switching a collider off or on must show in the very next
        // ray.
        col.enabled = false;
        Assert.False(Physics.Raycast(ray, out _));
        col.enabled = true;
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(col, hit.collider);
    }

    [Fact]
    public void Raycast_passes_through_trigger_volumes()
    {
        var goal = Box("Goal", new Vector3(0, 0, 3), Vector3.One);
        // The goal lies nearer on the ray than the block, so it would be the hit if triggers
        // counted.
        goal.GetComponent<BoxCollider>()!.isTrigger = true;
        var block = Box("Block", new Vector3(0, 0, 6), Vector3.One);
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Same(block.transform, hit.transform);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void Kinematic_platform_moved_every_frame_carries_a_resting_box(float frame)
    {
        var platform = Box("Platform", new Vector3(0, 0, 0), new Vector3(6, 0.5f, 6), body: true);
        platform.GetComponent<Rigidbody>()!.isKinematic = true;
        // The platform's top is at 0.25, so a crate of height 1 rests with its centre at 0.75.
        var box = Box("Crate", new Vector3(0, 0.75f, 0), Vector3.One, body: true);
        Steps(30);   // settle
        var before = box.transform.position;
        var mover = platform.AddComponent<SlideMover>();
        mover.speed = new Vector3(1, 0, 0);
        // The frame lengths are equal to, shorter than and longer than the 0.02 s step used
        // elsewhere here; the crate has to be carried alike in all three.
        tw.Run(2.0, frame);
        mover.enabled = false;
        // With the mover off, both get a moment to come to rest before their distances are
        // compared.
        tw.Run(0.2, frame);
        var carried = platform.transform.position.X;
        var moved = box.transform.position - before;
        // One unit a second for 2 s makes about 2. This makes sure the platform moved, as
        // otherwise a crate standing still would pass.
        Assert.True(carried > 1.9f, $"platform moved {carried}");
        Assert.True(MathF.Abs(moved.X - carried) < 0.15f, $"box moved {moved}, platform {carried}");
        Assert.True(MathF.Abs(box.transform.position.Y - 0.75f) < 0.05f, "still on top");
    }

    [Fact]
    public void Turning_kinematic_plank_tips_a_ball_off()
    {
        var plank = Box("Plank", Vector3.Zero, new Vector3(8, 0.3f, 2), body: true);
        plank.GetComponent<Rigidbody>()!.isKinematic = true;
        var ball = tw.Make("Stone");
        // Half the plank's thickness, 0.15, plus the ball's radius of 0.5 puts it right on the
        // surface.
        ball.transform.position = new Vector3(2, 0.65f, 0);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        Steps(20);
        for (int i = 0; i < 50; i++)
        {
            // Tilts evenly over 25 steps and then holds: -0.2 rad at i = 10, -0.5 from i = 25 on.
            // A negative turn about Z lowers the +x end, where the ball lies.
            plank.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f * MathF.Min(1f, i / 25f));
            Steps(1);
        }
        Steps(50);
        // The plank reaches 4 units from its centre, so the ball has gone past its end.
        Assert.True(ball.transform.position.X > 4f, $"rolled down to {ball.transform.position}");
    }

    [Fact]
    public void A_static_ball_shrunk_at_run_time_lets_a_falling_box_past_where_it_was()
    {
        var ball = tw.Make("Ball");
        // Scale 2.4 makes the ball's radius 1.2, right under the box, which spans x from 0.3 to
        // 0.7. At scale 0.2 the radius is 0.1 and the box has a free way down.
        ball.transform.localScale = new Vector3(2.4f);
        ball.AddComponent<SphereCollider>();
        var box = Box("Box", new Vector3(0.5f, 3, 0), new Vector3(0.4f, 0.4f, 0.4f), body: true);
        // Lets the physics take up the large ball first, while the box is still well above it.
        Steps(5);
        ball.transform.localScale = new Vector3(0.2f);
        Steps(60);
        Assert.True(box.transform.position.Y < 0, $"stopped at {box.transform.position} on the ball's old size");
    }

    [Fact]
    public void An_egg_kept_to_the_XY_plane_tumbles_down_a_skewed_ramp_turning_about_Z_only()
    {
        // The ramp falls away to the right and also towards +z: a free egg would drift and roll in z.
        var ramp = Box("Ramp", new Vector3(0, 0, 0), new Vector3(10, 0.4f, 4));
        ramp.transform.rotation = Quaternion.CreateFromYawPitchRoll(0, 0.3f, -0.5f);
        var egg = Egg(new Vector3(-2, 2.2f, 0));
        egg.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        egg.GetComponent<Rigidbody>()!.constrainToPlaneXY = true;
        var turned = 0f;
        for (int i = 0; i < 60; i++)
        {
            Steps(1);
            var q = egg.transform.rotation;
            // A turn about Z alone has no X or Y part in its quaternion, so these two show any
            // tilt out of the plane.
            Assert.True(MathF.Abs(q.X) < 1e-3f && MathF.Abs(q.Y) < 1e-3f, $"turned out of the plane: {q}");
            Assert.True(MathF.Abs(egg.transform.position.Z) < 1e-3f, $"left the plane: {egg.transform.position}");
            // For a turn about Z, q.Z is the sine of half the angle, so twice its arcsine gives
            // the angle back. The starting 0.3 is taken off, and the largest change is kept
            // because the egg may roll back.
            turned = MathF.Max(turned, MathF.Abs(2 * MathF.Asin(q.Z) - 0.3f));
        }
        Assert.True(egg.transform.position.X > -1f, $"did not move down the ramp: {egg.transform.position}");
        Assert.True(turned > 0.3f, $"did not tumble ({turned} rad)");
    }

    [Fact]
    public void Shrinking_static_cube_lets_the_box_on_it_sink()
    {
        var cube = Box("Shrink", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        var box = Box("Crate", new Vector3(0, 1.5f, 0), Vector3.One, body: true);
        Steps(30);
        Assert.Equal(1.5f, box.transform.position.Y, 0.03f);
        for (int i = 0; i < 50; i++)
        {
            // After 50 steps the cube has 0.99^50, about 0.605, of its size, so its top sinks from
            // 1 to about 0.605 and the crate's centre from 1.5 to about 1.1.
            cube.transform.localScale *= 0.99f;
            Steps(1);
        }
        // The cube is centred at y = 0, so its top is half its height.
        float top = cube.transform.localScale.Y / 2;
        Assert.Equal(top + 0.5f, box.transform.position.Y, 0.05f);
    }

    [Fact]
    public void A_static_collider_moved_through_its_parent_after_standing_still_is_followed()
    {
        var stand = tw.Make("Stand");
        Box("Shelf", new Vector3(0, 0, 0), new Vector3(4, 1, 4), parent: stand.transform);
        var crate = Box("Crate", new Vector3(0, 1.5f, 0), Vector3.One, body: true);
        // The shelf has to stand still for a while first; the test is about a static collider that
        // starts to move after that.
        Steps(30);
        Assert.Equal(1f, crate.transform.position.Y, 0.03f);
        // Only the parent moves: the shelf's own transform is never touched.
        for (int i = 0; i < 25; i++)
        {
            stand.transform.localPosition += new Vector3(0, 0.02f, 0);
            Steps(1);
        }
        Steps(10);
        // 25 moves of 0.02 raise the shelf by 0.5, and the crate with it from 1 to 1.5.
        Assert.Equal(1.5f, crate.transform.position.Y, 0.05f);
    }

    [Fact]
    public void Child_primitives_make_one_compound_body()
    {
        Floor();
        var block = tw.Make("Block");
        block.transform.position = new Vector3(0, 3, 0);
        block.AddComponent<Rigidbody>();
        Box("Left", new Vector3(-0.5f, 3, 0), Vector3.One, parent: block.transform);
        Box("Right", new Vector3(0.5f, 3, 0), Vector3.One, parent: block.transform);
        var physics = tw.World.System<PhysicsWorld>();
        // The two halves join the body of their parent, and the floor, being static, is not
        // counted.
        Assert.Equal(1, physics.BodyCount);
        Steps(150);
        // Rests flat on both halves: 2 m wide, 1 m tall, centre half a metre up.
        Assert.Equal(0.5f, block.transform.position.Y, 0.03f);
        var left = block.transform.GetChild(0).position;
        var right = block.transform.GetChild(1).position;
        // The halves must keep their distance as parts of one rigid body, and the level check
        // below shows that it lies flat.
        Assert.Equal(1f, Vector3.Distance(left, right), 3);
        Assert.Equal(left.Y, right.Y, 0.02f);
    }

    [Theory]
    [InlineData(-0.3f, 0.3f)]
    [InlineData(-0.15f, 0.45f)]
    public void Egg_is_blunt_towards_minus_y(float low, float high)
    {
        var egg = tw.Make("Egg");
        var col = egg.AddComponent<EggCollider>();
        col.radius = 0.5f;
        col.height = 1.4f;
        // Measures the egg from outside: the ray starts 5 units to the left, so what it lacks of 5
        // when it hits is the half width at that height.
        float HalfWidthAt(float y)
        {
            Assert.True(Physics.Raycast(new Ray(new Vector3(-5, y, 0), Vector3.UnitX), out var hit));
            return 5f - hit.distance;
        }
        Assert.True(HalfWidthAt(low) > HalfWidthAt(high) + 0.02f);
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, -5, 0), Vector3.UnitY), out var bottom));
        // The egg is centred on its origin, so with height 1.4 its lower end is at -0.7.
        Assert.Equal(5f - 0.7f, bottom.distance, 2);
        Assert.True(HalfWidthAt(-0.1f) <= 0.5f + 1e-3f);
    }

    [Fact]
    public void Gravity_switch_and_drag()
    {
        // Set explicitly so that there is a real pull for useGravity = false to switch off.
        Physics.gravity = new Vector3(0, -9.81f, 0);
        var floating = tw.Make("Floating");
        floating.transform.position = new Vector3(0, 5, 0);
        floating.AddComponent<SphereCollider>();
        var a = floating.AddComponent<Rigidbody>();
        a.useGravity = false;
        var dragged = tw.Make("Dragged");
        dragged.transform.position = new Vector3(10, 5, 0);
        dragged.AddComponent<SphereCollider>();
        var b = dragged.AddComponent<Rigidbody>();
        b.useGravity = false;
        b.drag = 2f;
        b.velocity = new Vector3(1, 0, 0);
        Steps(50);
        Assert.Equal(new Vector3(0, 5, 0), floating.transform.position);
        // Drag divides the speed by 1 + drag * step in each step: 1 / 1.04^50 is about 0.14 after
        // 50 steps.
        float expected = MathF.Pow(1f / (1f + 2f * Step), 50);
        Assert.Equal(expected, b.velocity.X, 2);
    }

    [Fact]
    public void Deactivating_removes_a_body_and_activating_puts_it_back()
    {
        Floor();
        var box = Box("Crate", new Vector3(0, 3, 0), Vector3.One, body: true);
        var physics = tw.World.System<PhysicsWorld>();
        Assert.Equal(1, physics.BodyCount);
        box.SetActive(false);
        // The body leaves as soon as the object is switched off, without waiting for a step, and
        // comes back just as promptly below.
        Assert.Equal(0, physics.BodyCount);
        Steps(20);
        // Exact: an inactive object is not moved by the steps.
        Assert.Equal(3f, box.transform.position.Y);
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), out var hit, 6.5f));

        box.SetActive(true);
        Assert.Equal(1, physics.BodyCount);
        Steps(20);
        Assert.True(box.transform.position.Y < 3f);

        EngineObject.Destroy(box);
        // The frame is ended before the count is read, so removal is not expected at the call to
        // Destroy itself.
        tw.World.EndFrame();
        Assert.Equal(0, physics.BodyCount);
    }

    [Fact]
    public void Deactivating_a_supporting_block_lets_the_body_on_it_fall()
    {
        Floor();
        var block = Box("Block", new Vector3(0, 1, 0), new Vector3(1, 2, 1));
        var egg = Egg(new Vector3(0, 2.8f, 0));
        Steps(100);
        Assert.True(egg.transform.position.Y > 2.3f, "rests on the block");
        // Nothing touches the resting egg itself, so losing its support alone must set it falling.
        block.SetActive(false);
        Steps(100);
        Assert.True(egg.transform.position.Y < 1f, $"fell to {egg.transform.position}");
    }

    [Fact]
    public void Scene_unload_clears_the_world()
    {
        Floor();
        Box("Crate", new Vector3(0, 3, 0), Vector3.One, body: true);
        var physics = tw.World.System<PhysicsWorld>();
        tw.World.UnloadScene();
        Assert.Equal(0, physics.BodyCount);
        // Static colliders are counted apart from bodies, so both counts have to reach 0.
        Assert.Equal(0, physics.StaticColliderCount);
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), out _));
    }

    /// <summary>
    /// Plays a pile of boxes and eggs in a world of its own and returns the end positions in order
    /// of creation, so two runs can be compared entry by entry.
    /// </summary>
    private static Vector3[] RunPile()
    {
        using var t = new TestWorld();
        var list = new List<GameObject>();
        var floor = t.Make("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.transform.localScale = new Vector3(20, 1, 20);
        floor.AddComponent<BoxCollider>();
        for (int i = 0; i < 12; i++)
        {
            var go = t.Make("B" + i);
            go.transform.position = new Vector3((i % 3) * 0.4f, 1 + i * 1.1f, (i % 2) * 0.3f);
            go.transform.rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.2f, 0);
            if (i % 2 == 0) go.AddComponent<BoxCollider>(); else go.AddComponent<EggCollider>();
            go.AddComponent<Rigidbody>();
            list.Add(go);
        }
        t.Run(3);
        // ToArray reads the positions before the using statement disposes of the world.
        return list.Select(g => g.transform.position).ToArray();
    }

    [Fact]
    public void Same_scene_twice_gives_the_same_positions_bit_for_bit()
    {
        var a = RunPile();
        var b = RunPile();
        // Compared without a tolerance: a difference in the last bit of one coordinate fails the
        // test.
        Assert.Equal(a, b);
        Assert.Contains(a, p => p.Y < 5f);
    }

    [Fact]
    public void Character_controller_slides_along_a_wall_and_stands_on_the_floor()
    {
        Floor();
        Box("Wall", new Vector3(0, 1, 2), new Vector3(10, 2, 1));
        var man = tw.Make("Man");
        // Half the height of 2 is 1, so the feet start 0.01 above the floor.
        man.transform.position = new Vector3(0, 1.01f, 0);
        var cc = man.AddComponent<CharacterController>();
        cc.radius = 0.5f;
        cc.height = 2f;

        // Walk diagonally into the wall: stopped in z at the wall face, keeps going in x.
        for (int i = 0; i < 60; i++) cc.Move(new Vector3(0.05f, -0.05f, 0.05f));
        var p = man.transform.position;
        // The wall's near face is at z = 1.5, and the radius of 0.5 stops the centre at 1.0. Along
        // x, 60 moves of 0.05 ask for 3 units, most of which must remain.
        Assert.True(p.Z <= 1.0f + 1e-3f && p.Z > 0.9f, $"z {p.Z}");
        Assert.True(p.X > 2.5f, $"x {p.X}");
        Assert.Equal(1f, p.Y, 0.05f);
        // Each move also presses down by 0.05, which keeps the controller in touch with the floor.
        Assert.True(cc.isGrounded);
    }
}

/// <summary>
/// Lets Assert.Equal accept vectors whose distance is at most the tolerance, limit included.
/// </summary>
internal sealed class ToleranceComparer : IEqualityComparer<Vector3>
{
    private readonly float tol;
    public ToleranceComparer(float tol) => this.tol = tol;
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tol;
    /// <summary>
    /// Vectors that count as equal need the same hash, and nearby values offer none in common but a
    /// constant.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
