using System.Numerics;
using EggTumble.Engine;
using EggTumble.Engine.Testing;

namespace EggTumble.Engine.Tests;

/// <summary>
/// What a step is made of: static colliders left out of it while they stand, and a result that
/// depends neither on the order in which the broad phase finds its pairs nor on the thread count.
/// The threaded cases change Jitter2's thread pool, which the whole process shares.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class PhysicsStepTests
{
    private const float Step = 0.02f;

    private static GameObject Block(TestWorld t, string name, Vector3 pos, Vector3 size, bool body = false)
    {
        var go = t.Make(name);
        go.transform.position = pos;
        go.transform.localScale = size;
        go.AddComponent<BoxCollider>();
        if (body) go.AddComponent<Rigidbody>();
        return go;
    }

    /// <summary>
    /// A tumbling pile: 90 boxes and eggs dropped in a heap onto a floor and a ramp, so that many
    /// contacts start in the same step. <paramref name="padding"/> far-away blocks are made before
    /// the pile: they never touch anything, but they shift every broad-phase node of the pile and so
    /// the hash order in which its pairs are found.
    /// </summary>
    private static (Vector3[] Positions, Quaternion[] Rotations, string Entries) PlayPile(int threads, int padding)
    {
        using var t = new TestWorld();
        for (int i = 0; i < padding; i++) Block(t, "Far" + i, new Vector3(500 + i * 3, 0, 0), Vector3.One);
        Block(t, "Floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        var ramp = Block(t, "Ramp", new Vector3(2, 0.5f, 0), new Vector3(4, 0.3f, 4));
        ramp.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
        // A volume the tumbling bodies pass through: its reports come from the step's threads.
        var zone = Block(t, "Zone", new Vector3(1.5f, 0.4f, 1.5f), new Vector3(3, 0.8f, 3));
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var entries = zone.AddComponent<Recorder>();
        var pile = new List<Transform>();
        for (int i = 0; i < 90; i++)
        {
            var go = t.Make("B" + i);
            go.transform.position = new Vector3(i % 5 * 0.7f, 1.5f + i / 25 * 0.8f, i / 5 % 5 * 0.7f);
            go.transform.rotation = Quaternion.CreateFromYawPitchRoll(i * 0.37f, i * 0.21f, 0);
            go.transform.localScale = new Vector3(0.5f);
            if (i % 3 == 0) go.AddComponent<EggCollider>(); else go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
            pile.Add(go.transform);
        }
        var physics = t.World.System<PhysicsWorld>();
        physics.StepThreads = threads;
        try
        {
            for (int i = 0; i < 120; i++) t.World.Step(Step);
        }
        finally
        {
            physics.StepThreads = PhysicsWorld.AutoThreads;
        }
        return (pile.Select(p => p.position).ToArray(), pile.Select(p => p.rotation).ToArray(), string.Join(",", entries.Log));
    }

    [Fact]
    public void A_pile_ends_bit_for_bit_the_same_whatever_order_the_broad_phase_finds_its_pairs_in()
    {
        var plain = PlayPile(threads: 1, padding: 0);
        foreach (int padding in new[] { 1, 37, 300 })
        {
            var shifted = PlayPile(threads: 1, padding);
            Assert.Equal(plain.Positions, shifted.Positions);
            Assert.Equal(plain.Rotations, shifted.Rotations);
            Assert.Equal(plain.Entries, shifted.Entries);
        }
        Assert.Contains("enter:B", plain.Entries);
        // The pile really tumbled (the comparison is not between bodies that never met).
        Assert.Contains(plain.Positions, p => p.Y < 0.5f);
        Assert.Contains(plain.Positions, p => p.X > 3.5f || p.Z > 3.5f);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void A_threaded_step_repeats_itself_and_matches_the_single_threaded_one(int threads)
    {
        var single = PlayPile(threads: 1, padding: 0);
        var first = PlayPile(threads, padding: 0);
        var second = PlayPile(threads, padding: 0);
        Assert.Equal(first.Positions, second.Positions);
        Assert.Equal(first.Rotations, second.Rotations);
        Assert.Equal(first.Entries, second.Entries);
        Assert.Equal(single.Positions, first.Positions);
        Assert.Equal(single.Rotations, first.Rotations);
        Assert.Equal(single.Entries, first.Entries);
    }

    [Fact]
    public void Triggers_entered_in_the_same_step_are_told_in_the_order_of_their_colliders()
    {
        foreach (int padding in new[] { 0, 1, 37, 300 })
        {
            using var t = new TestWorld();
            for (int i = 0; i < padding; i++) Block(t, "Far" + i, new Vector3(500 + i * 3, 0, 0), Vector3.One);
            // Four volumes whose tops lie level: a ball falling onto them enters all four in one step.
            for (int i = 0; i < 4; i++)
            {
                var zone = Block(t, "Zone" + i, new Vector3(i * 0.1f - 0.15f, 0, 0), new Vector3(2, 2, 2));
                zone.GetComponent<BoxCollider>()!.isTrigger = true;
            }
            var ball = t.Make("Ball");
            ball.transform.position = new Vector3(0, 2f, 0);
            ball.AddComponent<SphereCollider>().radius = 0.25f;
            ball.AddComponent<Rigidbody>();
            var log = ball.AddComponent<Recorder>();
            for (int i = 0; i < 40; i++) t.World.Step(Step);
            Assert.Equal(new[] { "enter:Zone0", "enter:Zone1", "enter:Zone2", "enter:Zone3" }, log.Log);
        }
    }

    [Fact]
    public void Contact_handlers_added_or_removed_while_a_pair_rests_start_and_stop_its_reports()
    {
        using var t = new TestWorld();
        var floor = Block(t, "Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var crate = Block(t, "Crate", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
        // A second collider on a child of the crate, switched on only later.
        var lid = t.Make("Lid", crate.transform);
        lid.transform.localPosition = new Vector3(0, 0.6f, 0);
        lid.transform.localScale = new Vector3(1, 0.2f, 1);
        var lidBox = lid.AddComponent<BoxCollider>();
        lidBox.enabled = false;
        var lidLog = lid.AddComponent<Recorder>();
        var roof = Block(t, "Roof", new Vector3(0, 1.27f, 0), new Vector3(4, 0.2f, 4));
        for (int i = 0; i < 20; i++) t.World.Step(Step);

        var floorLog = floor.AddComponent<Recorder>();
        t.World.Step(Step);
        Assert.Equal(new[] { "center:Crate" }, floorLog.Log);
        t.World.Step(Step);
        Assert.Equal(1, floorLog.Count("cstay:Crate"));

        EngineObject.Destroy(floorLog);
        t.World.Step(Step);
        int told = floorLog.Log.Count;
        for (int i = 0; i < 3; i++) t.World.Step(Step);
        Assert.Equal(told, floorLog.Log.Count);

        // The lid's handler counts once its collider is part of the crate and touches the roof.
        Assert.Empty(lidLog.Log);
        lidBox.enabled = true;
        for (int i = 0; i < 3; i++) t.World.Step(Step);
        Assert.Contains("center:" + roof.name, lidLog.Log);
    }

    [Fact]
    public void The_automatic_thread_count_steps_big_worlds_on_several_threads_and_negative_counts_are_refused()
    {
        using var t = new TestWorld();
        var physics = t.World.System<PhysicsWorld>();
        Assert.Equal(PhysicsWorld.AutoThreads, physics.StepThreads);
        Block(t, "Floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
        for (int i = 0; i < PhysicsWorld.ThreadedBodyCount - 1; i++)
            Block(t, "B" + i, new Vector3(i % 40 - 20, 0.5f + i / 1600 * 1.1f, i / 40 % 40 - 20), new Vector3(0.5f), body: true);
        Assert.Equal(1, physics.ThreadsForStep);
        Block(t, "Last", new Vector3(0, 3, 0), new Vector3(0.5f), body: true);
        Assert.Equal(PhysicsWorld.AutoThreadCount, physics.ThreadsForStep);
        physics.StepThreads = 1;
        Assert.Equal(1, physics.ThreadsForStep);
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.StepThreads = -1);
    }

    [Fact]
    public void Standing_static_colliders_rest_outside_the_step_and_one_that_moves_wakes_and_carries()
    {
        using var t = new TestWorld();
        for (int i = 0; i < 40; i++) Block(t, "Block" + i, new Vector3(i % 8 - 4, 0, i / 8 - 2), Vector3.One);
        var lift = Block(t, "Lift", new Vector3(0, 2, 6), new Vector3(2, 0.5f, 2));
        var crate = Block(t, "Crate", new Vector3(0, 3, 6), new Vector3(0.5f, 0.5f, 0.5f), body: true);
        var ball = t.Make("Ball");
        ball.transform.position = new Vector3(-3.5f, 1.5f, 0);
        ball.AddComponent<SphereCollider>().radius = 0.25f;
        ball.AddComponent<Rigidbody>().velocity = new Vector3(2, 0, 0);
        var jitter = t.World.System<PhysicsWorld>().Jitter;
        for (int i = 0; i < 50; i++) t.World.Step(Step);

        // Only the two bodies are stepped; the blocks still hold them up.
        Assert.Equal(2, jitter.RigidBodies.ActiveCount - 1);
        Assert.Equal(0.75f, ball.transform.position.Y, 0.02f);
        Assert.Equal(2.5f, crate.transform.position.Y, 0.02f);

        for (int i = 0; i < 25; i++)
        {
            lift.transform.position += new Vector3(0, 0.02f, 0);
            t.World.Step(Step);
        }
        for (int i = 0; i < 10; i++) t.World.Step(Step);
        Assert.Equal(3, jitter.RigidBodies.ActiveCount - 1);
        Assert.Equal(3f, crate.transform.position.Y, 0.03f);
    }
}
