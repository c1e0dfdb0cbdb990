using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace EggTumble.Engine;

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it stops at static and kinematic shapes and slides
/// along them. It has no rigid-body dynamics and simulated bodies do not collide with it.
/// </summary>
public sealed class CharacterController : Component
{
    private const int Iterations = 4;
    private const float Skin = 0.01f;
    private DynamicTree.SweepCastFilterPre? filter;
    private DynamicTree.SweepCastFilterPost? facing;
    private JVector sweepDir;
    private PhysicsWorld? world;

    public float radius = 0.5f;
    public float height = 2f;
    public Vector3 center;

    /// <summary>Steepest slope, in degrees, that counts as ground.</summary>
    public float slopeLimit = 45f;

    public bool isGrounded { get; private set; }

    /// <summary>Displacement of the last move divided by the frame time.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>Moves by <paramref name="motion"/>, sliding along what it meets.</summary>
    public void Move(Vector3 motion)
    {
        world ??= gameObject.World.System<PhysicsWorld>();
        filter ??= Accepts;
        facing ??= MovesInto;
        var start = transform.position;
        var pos = start + center;
        float r = MathF.Max(1e-3f, radius);
        float half = MathF.Max(0f, height / 2f - r);
        float groundCos = MathF.Cos(slopeLimit * MathF.PI / 180f);
        bool grounded = false;
        var remaining = motion;

        for (int i = 0; i < Iterations; i++)
        {
            float len = remaining.Length();
            if (len < 1e-6f) break;
            // Look a skin further than the move so that it never ends touching a surface.
            if (!Sweep(pos, remaining, 1f + 2f * Skin / len, r, half, out var normal, out float lambda))
            {
                pos += remaining;
                break;
            }
            // Stop a skin's width short of the surface, measured along its normal.
            float cos = MathF.Max(0.1f, -Vector3.Dot(normal, remaining) / len);
            float travel = Math.Clamp(lambda * len - Skin / cos, 0f, len);
            pos += remaining / len * travel;
            if (normal.Y >= groundCos) grounded = true;
            var left = remaining * (1f - travel / len);
            remaining = left - normal * Vector3.Dot(left, normal);
        }

        if (!grounded && Sweep(pos, new Vector3(0, -2f * Skin, 0), 1f, r, half, out var n2, out _))
            grounded = MathF.Abs(n2.Y) >= groundCos;

        isGrounded = grounded;
        transform.position = pos - center;
        float dt = gameObject.World.Time.DeltaTime;
        velocity = dt > 0 ? (transform.position - start) / dt : Vector3.Zero;
    }

    private bool Sweep(Vector3 pos, Vector3 motion, float maxLambda, float r, float half, out Vector3 normal, out float lambda)
    {
        var orientation = JQuaternion.Identity;
        var p = PhysicsMath.J(pos);
        var d = PhysicsMath.J(motion);
        sweepDir = d;
        bool hit = world!.Jitter.DynamicTree.SweepCastCapsule(r, half, in orientation, in p, in d, maxLambda, filter, facing,
            out _, out _, out _, out var n, out lambda);
        var nv = PhysicsMath.V(n);
        if (!hit || !float.IsFinite(lambda)) { normal = Vector3.Zero; return false; }
        // The sweep's normal points from the capsule into the obstacle; ours points back out.
        normal = nv.LengthSquared() > 1e-12f ? -Vector3.Normalize(nv) : -Vector3.Normalize(motion);
        return true;
    }

    /// <summary>Only surfaces the move goes into stop it; one merely grazed (touching, moving along it) does not.</summary>
    private bool MovesInto(DynamicTree.SweepCastResult result)
    {
        var n = result.Normal;
        float along = n.X * sweepDir.X + n.Y * sweepDir.Y + n.Z * sweepDir.Z;
        return along > 1e-4f * sweepDir.Length();
    }

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (!world!.TryGetCollider(proxy, out var c) || c.isTrigger) return false;
        return c.attachedRigidbody is not { isKinematic: false };
    }
}
