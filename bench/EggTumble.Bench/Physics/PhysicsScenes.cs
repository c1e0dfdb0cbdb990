using System.Numerics;
using EggTumble.Engine;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace EggTumble.Bench.Physics;

/// <summary>Scenes built in code for the physics benchmarks.</summary>
internal static class PhysicsScenes
{
    public static GameObject Make(World world, string name, Vector3 pos, Vector3 scale, Transform? parent = null)
    {
        var go = new GameObject(name, world, null);
        go.transform.position = pos;
        go.transform.localScale = scale;
        world.AddToScene(go, parent);
        return go;
    }

    public const float Step = 0.02f;

    /// <summary>Steps a pile is given to fall and settle before it is timed (two seconds).</summary>
    public const int SettleSteps = 100;

    /// <summary>
    /// Where the i-th of n bodies of a pile starts: loose square layers 0.8 apart, 6 × 6 up to 216
    /// bodies, wider for more so that a big pile stays about six layers high.
    /// </summary>
    public static Vector3 PilePosition(int i, int n)
    {
        int side = Math.Max(6, (int)MathF.Ceiling(MathF.Sqrt(n / 6f)));
        float half = (side - 1) * 0.4f;
        return new((i % side) * 0.8f - half, 0.5f + i / (side * side) * 0.9f, i / side % side * 0.8f - half);
    }

    public static bool PileIsBox(int i) => i % 2 == 0;

    public const float BoxSize = 0.5f;
    public const float SphereRadius = 0.25f;

    /// <summary>Reads <c>--bodies N [--steps S]</c> (1,000 bodies, 200 steps unless given); says how to call <paramref name="command"/> when it cannot.</summary>
    public static bool TryReadPileArgs(string[] args, string command, out int bodies, out int steps)
    {
        bodies = 1000;
        steps = 200;
        for (int i = 0; i < args.Length; i += 2)
        {
            bool known = i + 1 < args.Length && (args[i] == "--bodies" || args[i] == "--steps");
            if (!known || !int.TryParse(args[i + 1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) || n < 1)
            {
                Console.Error.WriteLine(command + " --bodies N [--steps S]");
                return false;
            }
            if (args[i] == "--bodies") bodies = n;
            else steps = n;
        }
        return true;
    }

    /// <summary>A floor and a pile of n bodies (boxes and balls) in our layer, not yet stepped, stepped on one thread (as the raw world is).</summary>
    public static World Pile(int n)
    {
        var world = BenchScene.NewWorld();
        world.System<PhysicsWorld>().StepThreads = 1;
        Make(world, "Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60)).AddComponent<BoxCollider>();
        for (int i = 0; i < n; i++)
        {
            var go = Make(world, "B" + i, PilePosition(i, n), Vector3.One);
            if (PileIsBox(i)) go.AddComponent<BoxCollider>().size = new Vector3(BoxSize);
            else go.AddComponent<SphereCollider>().radius = SphereRadius;
            go.AddComponent<Rigidbody>();
        }
        return world;
    }

    /// <summary>The same floor and pile in a bare Jitter2 world with the game's settings.</summary>
    public static JWorld RawPile(int n)
    {
        var raw = PhysicsWorld.CreateJitterWorld();
        raw.Gravity = new JVector(0, -9.81f, 0);
        var ground = raw.CreateRigidBody();
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        ground.AddShape(new BoxShape(60, 1, 60));
        ground.Friction = 0.6f;
        PhysicsWorld.Rest(raw, ground);
        for (int i = 0; i < n; i++)
        {
            var b = raw.CreateRigidBody();
            var p = PilePosition(i, n);
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.AddShape(PileIsBox(i) ? new BoxShape(BoxSize) : new SphereShape(SphereRadius), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(1f);
            b.Friction = 0.6f;
            b.Damping = (0f, 0.05f * Step / (1f + 0.05f * Step));
        }
        return raw;
    }
}

/// <summary>Moves a kinematic prop every fixed step, as the level scripts do.</summary>
public sealed class BenchMover : Behaviour
{
    public int Kind;
    private float t;

    protected override void FixedUpdate()
    {
        t += 0.02f;
        switch (Kind)
        {
            case 0: transform.position = new Vector3(MathF.Sin(t) * 2f, 1f, 0); break;
            case 1: transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(t) * 0.4f); break;
            case 2: transform.localScale = Vector3.One * (1.5f + 0.5f * MathF.Cos(t)); break;
            default: transform.position = new Vector3(6, 1f + MathF.Sin(t), 3); break;
        }
    }
}

/// <summary>Contact and trigger handlers like the egg's, so that the reports are really delivered.</summary>
public sealed class BenchEggHandlers : Behaviour
{
    public bool Touching;
    public int Entries;

    private void OnCollisionStay(Collision c) => Touching = c.contactCount > 0;
    private void OnCollisionEnter(Collision c) => Touching = true;
    private void OnTriggerEnter(Collider other) => Entries++;
}
