using System.Numerics;

namespace EggTumble.Engine;

/// <summary>One point of a contact: where, which way (towards the receiving object), and how deep.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider);

/// <summary>
/// A contact as seen by one of its two objects: everything here describes the other side.
/// The same instance is reused for every report of one contact, so keep the values, not the object.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[][] bySize = { Array.Empty<ContactPoint>(), new ContactPoint[1], new ContactPoint[2], new ContactPoint[3], new ContactPoint[4] };
    private ContactPoint[] points = Array.Empty<ContactPoint>();

    internal Collision(Collider self, Collider other)
    {
        thisCollider = self;
        collider = other;
    }

    internal Collider thisCollider;

    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; }

    /// <summary>The other collider's body, or null when it is static.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>The other body's object, or the other collider's own object when it has no body.</summary>
    public GameObject gameObject => rigidbody is { } rb ? rb.gameObject : collider.gameObject;

    public Transform transform => gameObject.transform;

    /// <summary>Velocity of this side relative to the other side (this minus other), after the step.</summary>
    public Vector3 relativeVelocity { get; internal set; }

    /// <summary>Contact points (up to four). The array is reused; copy it to keep it.</summary>
    public ContactPoint[] contacts => points;

    public int contactCount => points.Length;

    public ContactPoint GetContact(int i) => points[i];

    internal void SetPoints(int count)
    {
        points = bySize[Math.Clamp(count, 0, 4)];
    }

    internal void SetPoint(int i, ContactPoint p) => points[i] = p;
}

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;

    /// <summary>The body that owns the collider, or null.</summary>
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The body's transform, or the collider's own when it has no body.</summary>
    public readonly Transform transform => rigidbody is { } rb ? rb.transform : collider.transform;
}

/// <summary>Scene-wide physics queries and settings.</summary>
public static class Physics
{
    /// <summary>Every layer except <see cref="LayerMask.IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerMask.IgnoreRaycastLayer);

    public const int AllLayers = ~0;

    /// <summary>Gravity for every world, in m/s².</summary>
    public static Vector3 gravity { get => gravitySlot.Value; set => gravitySlot.Value = value; }

    // Kept per run (see EngineContext).
    private static readonly EngineContext.Slot<Vector3> gravitySlot = new(() => new Vector3(0, -9.81f, 0));

    /// <summary>
    /// The nearest collider that the ray crosses within <paramref name="maxDistance"/>, on a layer of
    /// <paramref name="layerMask"/>. Trigger volumes are never hit: taps must reach blocks, not the
    /// volumes around them.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => World.Current.System<PhysicsWorld>().Raycast(ray, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);
}
