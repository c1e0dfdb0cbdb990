using System.Numerics;
using EggTumble.Engine;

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

    /// <summary>Where the i-th body of the pile starts: a loose 6 × 6 column of layers.</summary>
    public static Vector3 PilePosition(int i) => new((i % 6) * 0.8f - 2f, 0.5f + (i / 36) * 0.9f, ((i / 6) % 6) * 0.8f - 2f);

    public static bool PileIsBox(int i) => i % 2 == 0;

    public const float BoxSize = 0.5f;
    public const float SphereRadius = 0.25f;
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
