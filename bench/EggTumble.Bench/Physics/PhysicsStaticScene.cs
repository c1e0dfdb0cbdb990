using System.Numerics;
using BenchmarkDotNet.Attributes;
using EggTumble.Engine;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace EggTumble.Bench.Physics;

/// <summary>
/// One fixed step of a scene that stands still: N static blocks in a level-like hierarchy and one
/// ball rolling on them, our layer against Jitter2 stepping the same bodies: as a plain Jitter2
/// world does (static bodies awake, every pair of neighbours in the broad phase), and with the
/// static bodies put to rest and their pairs left out, as our layer does. Budget: our step at most
/// 1.05 × the resting Jitter2's, however many blocks stand still.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStaticScene
{
    [Params(1000, 5000)]
    public int Blocks;

    private World world = null!;
    private JWorld raw = null!;
    private JWorld rawResting = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = BenchScene.NewWorld();
        raw = PhysicsWorld.CreateJitterWorld();
        raw.DynamicTree.Filter = JWorld.DefaultDynamicTreeFilter;
        rawResting = PhysicsWorld.CreateJitterWorld();
        int side = (int)MathF.Ceiling(MathF.Sqrt(Blocks));
        var level = PhysicsScenes.Make(world, "Level", Vector3.Zero, Vector3.One);
        for (int i = 0; i < Blocks; i++)
        {
            var at = new Vector3(i % side - side / 2f, 0, i / side - side / 2f);
            PhysicsScenes.Make(world, "Block" + i, at, Vector3.One, level.transform).AddComponent<BoxCollider>();
            RawBlock(raw, at, rest: false);
            RawBlock(rawResting, at, rest: true);
        }
        var ball = PhysicsScenes.Make(world, "Ball", new Vector3(0, 1.5f, 0), Vector3.One);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>().velocity = new Vector3(1, 0, 0.5f);
        foreach (var w in new[] { raw, rawResting })
        {
            w.Gravity = new JVector(0, -9.81f, 0);
            var rawBall = w.CreateRigidBody();
            rawBall.Position = new JVector(0, 1.5f, 0);
            rawBall.AddShape(new SphereShape(0.5f), MassInertiaUpdateMode.Preserve);
            rawBall.SetMassInertia(1f);
            rawBall.Velocity = new JVector(1, 0, 0.5f);
        }
        for (int i = 0; i < 30; i++)
        {
            world.System<PhysicsWorld>().FixedStep(0.02f);
            raw.Step(0.02f, false);
            rawResting.Step(0.02f, false);
        }
    }

    private static void RawBlock(JWorld w, Vector3 at, bool rest)
    {
        var b = w.CreateRigidBody();
        b.Position = new JVector(at.X, at.Y, at.Z);
        b.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
        b.MotionType = MotionType.Static;
        if (rest) PhysicsWorld.Rest(w, b);
    }

    [Benchmark]
    public void RawJitterStep() => raw.Step(0.02f, false);

    [Benchmark(Baseline = true)]
    public void RawJitterRestingStep() => rawResting.Step(0.02f, false);

    [Benchmark]
    public void OurLayerStep() => world.System<PhysicsWorld>().FixedStep(0.02f);
}
