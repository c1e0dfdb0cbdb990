/*
 * Times two engine-layer operations with BenchmarkDotNet: stepping a populated world, and casting
 * one ray through a grid of colliders. Each class builds its own world in its setup, through the
 * shared scene helpers, and steps it before anything is timed. The step benchmark advances its
 * world on every call, so each call starts from the state the last one left. The ray benchmark
 * leaves its world unstepped after setup and repeats the same query.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using EggTumble.Engine;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace EggTumble.Bench.Physics;

/// <summary>One frame with one fixed step of a typical level: static blocks, movers, triggers and the egg.</summary>
[MemoryDiagnoser]
public class PhysicsLevelStep
{
    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = BenchScene.NewWorld();
        PhysicsScenes.Make(world, "Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60)).AddComponent<BoxCollider>();
        for (int i = 0; i < 28; i++)
        {
            // Four rows of seven, 1.01 apart in height, so unit blocks keep a 0.01 gap; i = 27
            // lands at x = 4, y = 3.53.
            var b = PhysicsScenes.Make(world, "Block" + i, new Vector3((i % 7) * 1.5f - 5, 0.5f + (i / 7) * 1.01f, 4), Vector3.One);
            b.AddComponent<BoxCollider>();
        }
        // A block made of primitive children, as the game builds some of its blocks.
        var composed = PhysicsScenes.Make(world, "Composed", new Vector3(-6, 0.5f, -3), Vector3.One);
        PhysicsScenes.Make(world, "Part0", new Vector3(-6, 0.5f, -3), Vector3.One, composed.transform).AddComponent<BoxCollider>();
        PhysicsScenes.Make(world, "Part1", new Vector3(-6, 1.25f, -3), new Vector3(0.5f, 0.5f, 0.5f), composed.transform).AddComponent<SphereCollider>();

        for (int k = 0; k < 4; k++)
        {
            var m = PhysicsScenes.Make(world, "Mover" + k, new Vector3(k * 3 - 4, 1, 0), new Vector3(2, 0.3f, 2));
            m.AddComponent<BoxCollider>();
            // Kind 2, the mover that changes its scale, gets no Rigidbody, so a collider without a
            // body is also altered at every fixed step.
            if (k != 2) m.AddComponent<Rigidbody>().isKinematic = true;
            // Kind picks the motion in BenchMover.FixedUpdate, which overwrites part of the pose
            // given above: kind 0 swings x between -2 and 2 whatever its start.
            m.AddComponent<BenchMover>().Kind = k;
        }
        for (int k = 0; k < 3; k++)
        {
            var t = PhysicsScenes.Make(world, "Trigger" + k, new Vector3(k * 4 - 4, 1, -4), new Vector3(2, 2, 2));
            t.AddComponent<BoxCollider>().isTrigger = true;
        }
        var egg = PhysicsScenes.Make(world, "Egg", new Vector3(-4, 2, 0), Vector3.One);
        egg.AddComponent<EggCollider>();
        egg.AddComponent<Rigidbody>();
        egg.AddComponent<BenchEggHandlers>();
        for (int k = 0; k < 2; k++)
        {
            var s = PhysicsScenes.Make(world, "Stone" + k, new Vector3(k * 2, 3, 0.5f), new Vector3(0.5f, 0.5f, 0.5f));
            s.AddComponent<SphereCollider>();
            s.AddComponent<Rigidbody>();
        }
        // Runs 1.2 s of world time, so the loose bodies have begun to fall before timing starts.
        for (int i = 0; i < 60; i++) world.Step(0.02f);
    }

    [Benchmark]
    public void LevelFrame() => world.Step(0.02f);
}

/// <summary>A tap's ray cast through a scene of 300 colliders.</summary>
[MemoryDiagnoser]
public class PhysicsRaycast
{
    private World world = null!;
    private PhysicsWorld physics = null!;
    private Ray ray;

    [GlobalSetup]
    public void Setup()
    {
        world = BenchScene.NewWorld();
        for (int i = 0; i < 300; i++)
        {
            // Fifteen columns, five rows and four layers in depth: i = 299 gives column 14, row 4,
            // layer 3, at (7.8, 4.8, 9).
            var pos = new Vector3((i % 15) * 1.2f - 9, (i / 15 % 5) * 1.2f, (i / 75) * 3f);
            var go = PhysicsScenes.Make(world, "C" + i, pos, Vector3.One);
            switch (i % 3)
            {
                case 0: go.AddComponent<BoxCollider>(); break;
                case 1: go.AddComponent<SphereCollider>(); break;
                default: go.AddComponent<CapsuleCollider>().height = 1f; break;
            }
            // Thirty of the 300 get a kinematic body, ten of each shape, since 10 and 3 share no
            // factor.
            if (i % 10 == 0) go.AddComponent<Rigidbody>().isKinematic = true;
        }
        physics = world.System<PhysicsWorld>();
        world.Step(0.02f);
        // Starts in front of the grid and reaches the first layer, z = 0, at about x = 1.3, y =
        // 2.2.
        ray = new Ray(new Vector3(0.3f, 2.6f, -20f), Vector3.Normalize(new Vector3(0.05f, -0.02f, 1f)));
        // A miss would time a different query, so setup fails if a changed grid or ray no longer
        // gives a hit.
        if (!physics.Raycast(ray, out _, float.PositiveInfinity, EggTumble.Engine.Physics.DefaultRaycastLayers))
            throw new InvalidOperationException("the benchmark ray must hit");
    }

    [Benchmark]
    public bool Raycast() => physics.Raycast(ray, out _, float.PositiveInfinity, EggTumble.Engine.Physics.DefaultRaycastLayers);
}
