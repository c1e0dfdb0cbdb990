using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace EggTumble.Engine;

/// <summary>Surface of a collider: how it grips and how it bounces (both 0..1).</summary>
public sealed class PhysicMaterial
{
    public float friction = 0.6f;
    public float bounciness;

    internal static readonly PhysicMaterial Default = new();
}

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest <see cref="Rigidbody"/> on its
/// object or above it; with none it is static. The object's lossy scale scales the shape.
/// A trigger overlaps without pushing and reports <c>OnTriggerEnter(Collider other)</c>.
/// </summary>
public abstract class Collider : Component
{
    private bool trigger;
    private PhysicMaterial? mat;

    // Physics bookkeeping, owned by PhysicsWorld.
    internal int id;
    internal PhysicsWorld? system;
    internal Rigidbody? owner;            // the body this shape is attached to (null: static)
    internal Jitter2.Dynamics.RigidBody? staticBody;
    internal RigidBodyShape? shape;       // what is attached to the physics body
    internal RigidBodyShape? inner;       // the primitive (same as shape unless wrapped)
    internal Vector3 lastScale;
    internal Vector3 lastRelPos;
    internal Quaternion lastRelRot;
    internal Vector3 lastPos;
    internal Quaternion lastRot;
    internal bool movedStatic;
    internal int seenPose = -1;          // the transform's pose version when a static was last looked at
    internal bool watched;               // a static in the physics world's list of statics to look at in the step
    internal Action? onPoseChanged;      // how a static hears of its transform moving
    internal MoverTrack track;
    internal bool reports;
    internal int reportStamp = -1;
    internal bool registeredTrigger;

    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            system?.Reattach(this);
        }
    }

    /// <summary>Surface material; null means the default (friction 0.6, no bounce).</summary>
    public PhysicMaterial? material
    {
        get => mat;
        set
        {
            mat = value;
            system?.ApplyMaterial(this);
        }
    }

    internal PhysicMaterial EffectiveMaterial => mat ?? PhysicMaterial.Default;

    public Rigidbody? attachedRigidbody => owner;

    private bool enabledFlag = true;

    /// <summary>A disabled collider takes no part in the simulation, reports or ray casts.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (!value) system?.RemoveCollider(this);
            else if (!destroyed && gameObject.activeInHierarchy) gameObject.World.System<PhysicsWorld>().AddCollider(this);
        }
    }

    internal override void OnActivated()
    {
        if (enabledFlag) gameObject.World.System<PhysicsWorld>().AddCollider(this);
    }

    internal override void OnDeactivated() => system?.RemoveCollider(this);

    internal override void OnDestroyed() => system?.RemoveCollider(this);

    /// <summary>Builds the primitive for the given lossy scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Resizes the primitive in place for a new scale; false when it must be rebuilt.</summary>
    internal abstract bool Resize(RigidBodyShape shape, Vector3 scale);

    /// <summary>Offset of the primitive's centre from the object's origin, unscaled.</summary>
    internal abstract Vector3 Center { get; }

    /// <summary>Extra rotation of the primitive (a capsule lying along x or z).</summary>
    internal virtual Quaternion LocalTurn => Quaternion.Identity;

    /// <summary>Call after changing the shape's fields at run time.</summary>
    protected void ShapeChanged() => system?.Reattach(this);
}

/// <summary>A box of <see cref="size"/> around <see cref="center"/> (object space).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 c;
    private Vector3 s = Vector3.One;

    public Vector3 center { get => c; set { c = value; ShapeChanged(); } }
    public Vector3 size { get => s; set { s = value; ShapeChanged(); } }

    internal override Vector3 Center => c;

    private JVector Extent(Vector3 scale)
    {
        var e = Vector3.Max(Vector3.Abs(s * scale), new Vector3(1e-4f));
        return PhysicsMath.J(e);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new BoxShape(Extent(scale));

    internal override bool Resize(RigidBodyShape shape, Vector3 scale)
    {
        ((BoxShape)shape).Size = Extent(scale);
        return true;
    }
}

/// <summary>A sphere; a non-uniform scale uses the largest axis, as usual in engines of this kind.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 c;
    private float r = 0.5f;

    public Vector3 center { get => c; set { c = value; ShapeChanged(); } }
    public float radius { get => r; set { r = value; ShapeChanged(); } }

    internal override Vector3 Center => c;

    private float Radius(Vector3 scale) => MathF.Max(1e-4f, r * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(Radius(scale));

    internal override bool Resize(RigidBodyShape shape, Vector3 scale)
    {
        ((SphereShape)shape).Radius = Radius(scale);
        return true;
    }
}

/// <summary>A capsule of total <see cref="height"/> (caps included) along axis <see cref="direction"/> (0 = x, 1 = y, 2 = z).</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 c;
    private float r = 0.5f;
    private float h = 2f;
    private int dir = 1;

    public Vector3 center { get => c; set { c = value; ShapeChanged(); } }
    public float radius { get => r; set { r = value; ShapeChanged(); } }
    public float height { get => h; set { h = value; ShapeChanged(); } }
    public int direction { get => dir; set { dir = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    internal override Vector3 Center => c;

    internal override Quaternion LocalTurn => dir switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    private (float Radius, float Length) Dims(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float along = dir switch { 0 => a.X, 2 => a.Z, _ => a.Y };
        float across = dir switch { 0 => MathF.Max(a.Y, a.Z), 2 => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float rad = MathF.Max(1e-4f, r * across);
        float len = MathF.Max(0f, h * along - 2f * rad);
        return (rad, len);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (rad, len) = Dims(scale);
        return new CapsuleShape(rad, len);
    }

    internal override bool Resize(RigidBodyShape shape, Vector3 scale)
    {
        var (rad, len) = Dims(scale);
        var cap = (CapsuleShape)shape;
        cap.Radius = rad;
        cap.Length = len;
        return true;
    }
}

/// <summary>
/// A convex egg. Its long axis is the object's local y axis; the blunt end points down (−y) and the
/// pointed end up (+y). <see cref="radius"/> is the widest half-width, <see cref="height"/> the full
/// length tip to tip. The surface is a convex hull of points on the egg profile.
/// </summary>
public sealed class EggCollider : Collider
{
    private const int Rings = 10;
    private const int Segments = 12;
    private const float Skew = 0.18f;   // how far the widest ring sits towards the blunt end

    private Vector3 c;
    private float r = 0.5f;
    private float h = 1.4f;

    public Vector3 center { get => c; set { c = value; ShapeChanged(); } }
    public float radius { get => r; set { r = value; ShapeChanged(); } }
    public float height { get => h; set { h = value; ShapeChanged(); } }

    internal override Vector3 Center => c;

    /// <summary>Half-width of the egg at t in [-1, 1] (−1 = blunt end), before normalising to <see cref="radius"/>.</summary>
    private static float Profile(float t) => MathF.Sqrt(MathF.Max(0f, 1f - t * t)) * (1f - Skew * t);

    private static readonly float ProfileMax = FindProfileMax();

    private static float FindProfileMax()
    {
        float m = 0;
        for (int i = 0; i <= 1000; i++) m = MathF.Max(m, Profile(-1f + 2f * i / 1000f));
        return m;
    }

    /// <summary>Points on the egg surface in object space (before scale).</summary>
    internal Vector3[] Points()
    {
        var pts = new Vector3[Rings * Segments + 2];
        int k = 0;
        pts[k++] = new Vector3(0, -h / 2, 0);
        pts[k++] = new Vector3(0, h / 2, 0);
        for (int i = 1; i <= Rings; i++)
        {
            float t = -1f + 2f * i / (Rings + 1);
            float w = r * Profile(t) / ProfileMax;
            for (int j = 0; j < Segments; j++)
            {
                float a = MathF.Tau * j / Segments;
                pts[k++] = new Vector3(w * MathF.Cos(a), t * h / 2, w * MathF.Sin(a));
            }
        }
        return pts;
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var pts = Points();
        var j = new JVector[pts.Length];
        for (int i = 0; i < pts.Length; i++) j[i] = PhysicsMath.J(pts[i] * scale);
        var cloud = new PointCloudShape(j);
        cloud.Shift = JVector.Zero;   // keep the object's origin as the shape's origin
        return cloud;
    }

    internal override bool Resize(RigidBodyShape shape, Vector3 scale) => false;
}
