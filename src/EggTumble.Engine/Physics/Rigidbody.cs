using System.Numerics;
using Jitter2.Dynamics;

namespace EggTumble.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next step.</summary>
    Force,
    /// <summary>An acceleration, applied over the next step whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant change of momentum: velocity changes by the vector divided by the mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// Puts its object under the physics simulation. Colliders on the object and on children (down to a
/// nearer body) make up its shape. A simulated body writes its pose to the transform after every
/// step; a kinematic body follows its transform instead, with a velocity derived from each move so
/// that bodies resting on it ride along.
/// </summary>
public sealed class Rigidbody : Component
{
    private float massValue = 1f;
    private bool kinematic;
    private bool gravity = true;
    private float dragValue;
    private float angularDragValue = 0.05f;
    private bool freeze;
    private bool planar;
    private Vector3 pendingVelocity;
    private Vector3 pendingAngular;

    internal RigidBody? body;
    internal PhysicsWorld? system;
    internal readonly List<Collider> colliders = new();
    internal Vector3 lastPos;
    internal Quaternion lastRot;
    internal MoverTrack track;
    internal bool reports;
    internal int reportStamp = -1;

    public float mass
    {
        get => massValue;
        set
        {
            massValue = MathF.Max(1e-6f, value);
            system?.UpdateMass(this);
        }
    }

    /// <summary>A kinematic body is not moved by forces or contacts. Turning it off leaves the body where it is, at rest, and lets it fall.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            system?.SetKinematic(this);
        }
    }

    public bool useGravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (body is not null) body.AffectedByGravity = value;
        }
    }

    /// <summary>Linear drag: the velocity shrinks by a factor 1 / (1 + drag·dt) each step.</summary>
    public float drag
    {
        get => dragValue;
        set { dragValue = MathF.Max(0, value); system?.ApplyDamping(this); }
    }

    public float angularDrag
    {
        get => angularDragValue;
        set { angularDragValue = MathF.Max(0, value); system?.ApplyDamping(this); }
    }

    public bool freezeRotation
    {
        get => freeze;
        set
        {
            freeze = value;
            if (body is not null) body.AllowedMotion = AllowedMotion;
        }
    }

    /// <summary>
    /// Keeps the body in the world's XY plane: it moves along X and Y only and turns about Z only,
    /// so a body seen along Z rolls and tumbles without ever turning its front away.
    /// </summary>
    public bool constrainToPlaneXY
    {
        get => planar;
        set
        {
            planar = value;
            if (body is not null) body.AllowedMotion = AllowedMotion;
        }
    }

    internal MotionAxes AllowedMotion => (freeze, planar) switch
    {
        (true, true) => MotionAxes.LinearX | MotionAxes.LinearY,
        (true, false) => MotionAxes.Linear,
        (false, true) => MotionAxes.PlaneXY,
        _ => MotionAxes.All,
    };

    public Vector3 velocity
    {
        get => body is null ? pendingVelocity : PhysicsMath.V(body.Velocity);
        set
        {
            if (body is null) pendingVelocity = value;
            else if (!kinematic) body.Velocity = PhysicsMath.J(value);
        }
    }

    public Vector3 angularVelocity
    {
        get => body is null ? pendingAngular : PhysicsMath.V(body.AngularVelocity);
        set
        {
            if (body is null) pendingAngular = value;
            else if (!kinematic) body.AngularVelocity = PhysicsMath.J(value);
        }
    }

    public Vector3 position => body is null ? transform.position : PhysicsMath.V(body.Position);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (kinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                if (body is not null) { var f = PhysicsMath.J(force); body.AddForce(f); }
                break;
            case ForceMode.Acceleration:
                if (body is not null) { var f = PhysicsMath.J(force * massValue); body.AddForce(f); }
                break;
            case ForceMode.Impulse:
                velocity += force / massValue;
                break;
            case ForceMode.VelocityChange:
                velocity += force;
                break;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || body is null) return;
        if (mode is ForceMode.Force or ForceMode.Acceleration) body.Torque += PhysicsMath.J(torque);
        else
        {
            // An angular impulse goes through the inverse inertia; a velocity change does not.
            var t = PhysicsMath.J(torque);
            var dw = mode == ForceMode.VelocityChange ? t : Jitter2.LinearMath.JVector.Transform(t, body.Data.InverseInertiaWorld);
            body.AngularVelocity += dw;
        }
    }

    public void WakeUp() => body?.SetActivationState(true);

    internal Vector3 PendingVelocity => pendingVelocity;
    internal Vector3 PendingAngular => pendingAngular;

    internal void ClearPending()
    {
        pendingVelocity = Vector3.Zero;
        pendingAngular = Vector3.Zero;
    }

    internal override void OnActivated() => gameObject.World.System<PhysicsWorld>().AddBody(this);

    internal override void OnDeactivated() => system?.RemoveBody(this);

    internal override void OnDestroyed() => system?.RemoveBody(this);
}
