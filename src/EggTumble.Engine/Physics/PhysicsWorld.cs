using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2;
using JWorld = Jitter2.World;

namespace EggTumble.Engine;

/// <summary>
/// The scene's physics: one Jitter2 world stepped at the fixed step, on the calling thread unless
/// the world is big (see <see cref="StepThreads"/>). Before each step it pulls kinematic bodies and moved
/// static colliders to their transforms (with the velocity of the move); after it, it writes
/// simulated bodies back to their transforms, then delivers the trigger and contact reports of the
/// step on the calling thread.
/// </summary>
public sealed partial class PhysicsWorld : WorldSystem, INarrowPhaseFilter
{
    private readonly JWorld jw;
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> statics = new();
    // The static colliders the step looks at: those that move (turned kinematic) and those whose
    // transform changed since the last step, in the order of the statics list (by id). A static
    // nobody touches costs nothing in the frame or the step.
    private readonly List<Collider> watchedStatics = new();
    private readonly Dictionary<ulong, Collider> byShape = new();
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private int nextId = 1;
    private int triggerCount;
    private int stepIndex;
    private int rayMask;

    public PhysicsWorld(World world) : base(world)
    {
        jw = CreateJitterWorld();
        rayFilter = RayAccepts;
    }

    /// <summary>The settings every physics world of the game uses (the benchmark's raw world uses them too).</summary>
    internal static JWorld CreateJitterWorld()
    {
        var w = new JWorld
        {
            // Sleeping would stop contact reports and leave bodies hanging when a support is removed.
            AllowDeactivation = false,
            SubstepCount = 1,
            SolverIterations = (8, 4),
            // Contacts solved island by island in the order of their shape ids, not in the order
            // the broad phase found them (a hash order seeded anew in every process, and a race
            // between threads in a multi-threaded step): the same scene plays the same in every run.
            SolveMode = SolveMode.Deterministic,
        };
        w.DynamicTree.Filter = BroadPhaseAccepts;
        return w;
    }

    /// <summary>
    /// The broad phase keeps no pair of two static bodies: they never touch each other, and a scene
    /// of thousands of blocks standing side by side would otherwise carry (and scan every step) a
    /// pair for every two neighbours. A static collider that starts to move turns kinematic, and
    /// kinematic bodies are never in contact with static ones either.
    /// </summary>
    internal static bool BroadPhaseAccepts(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        return ba != bb && (ba.MotionType != MotionType.Static || bb.MotionType != MotionType.Static);
    }

    /// <summary>
    /// Takes a static body out of the step: it leaves the active bodies, islands and broad-phase
    /// proxies, so that nothing is integrated, refreshed or scanned for it. Bodies touching it still
    /// collide with it; moving it (it turns kinematic) wakes it again.
    /// </summary>
    internal static void Rest(JWorld w, RigidBody staticBody) => w.ForceSleepIsland(staticBody.Island);

    /// <summary>The Jitter2 world (for tests and tools).</summary>
    internal JWorld Jitter => jw;

    public override int Order => 100;

    public int BodyCount => bodies.Count;

    public int StaticColliderCount => statics.Count;

    /// <summary>
    /// Threads a step runs on: <see cref="AutoThreads"/> (the default) steps on the calling thread
    /// below <see cref="ThreadedBodyCount"/> bodies and on <see cref="AutoThreadCount"/> threads from
    /// there on; 1 always steps on the calling thread; more use Jitter2's thread pool, which the
    /// whole process shares (the last count asked for holds for every world). A step gives the same
    /// result to the bit on any number of threads, so the choice only changes the speed (see
    /// docs/performance.md).
    /// </summary>
    public int StepThreads
    {
        get => stepThreads;
        set => stepThreads = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a step needs at least one thread (or 0 for the automatic choice)");
    }

    public const int AutoThreads = 0;

    /// <summary>From how many bodies the automatic choice steps on several threads (below it, handing work to the pool costs more than it wins).</summary>
    public const int ThreadedBodyCount = 1000;

    /// <summary>The automatic choice's thread count: half the processors, at most four (more won nothing measurable).</summary>
    public static int AutoThreadCount => Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    private int stepThreads = AutoThreads;
    private static readonly Lock poolGate = new();

    /// <summary>The threads the next step runs on.</summary>
    internal int ThreadsForStep => stepThreads != AutoThreads ? stepThreads : bodies.Count >= ThreadedBodyCount ? AutoThreadCount : 1;

    // ---- bodies ----

    internal void AddBody(Rigidbody rb)
    {
        if (rb.body is not null) return;
        rb.system = this;
        var t = rb.transform;
        var b = jw.CreateRigidBody();
        b.Tag = rb;
        b.Position = PhysicsMath.J(t.position);
        b.Orientation = PhysicsMath.J(t.rotation);
        rb.lastPos = t.position;
        rb.lastRot = t.rotation;
        rb.track.Reset(rb.lastPos, rb.lastRot);
        rb.body = b;
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = rb.useGravity;
        b.AllowedMotion = rb.AllowedMotion;
        ApplyDamping(rb);
        if (!rb.isKinematic)
        {
            b.Velocity = PhysicsMath.J(rb.PendingVelocity);
            b.AngularVelocity = PhysicsMath.J(rb.PendingAngular);
        }
        rb.ClearPending();
        bodies.Add(rb);
        reportingStale = true;

        foreach (var c in rb.GetComponentsInChildren<Collider>())
        {
            if (c.destroyed || !c.enabled || !c.gameObject.activeInHierarchy || c.GetComponentInParent<Rigidbody>() != rb) continue;
            if (c.system is not null) RemoveCollider(c);
            Attach(c, rb);
        }
        ApplyBodyMaterial(rb);
        UpdateMass(rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.body is not { } b) return;
        foreach (var c in rb.colliders) Forget(c);
        rb.colliders.Clear();
        jw.Remove(b);
        bodies.Remove(rb);
        reportingStale = true;
        rb.body = null;
        rb.ClearPending();
        UpdateFilter();
    }

    internal void UpdateMass(Rigidbody rb)
    {
        if (rb.body is not { } b) return;
        b.SetMassInertia(rb.mass);
    }

    internal void ApplyDamping(Rigidbody rb)
    {
        if (rb.body is not { } b) return;
        const float dt = GameClock.FixedStep;
        float lin = rb.drag * dt / (1f + rb.drag * dt);
        float ang = rb.angularDrag * dt / (1f + rb.angularDrag * dt);
        b.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    internal void SetKinematic(Rigidbody rb)
    {
        if (rb.body is not { } b) return;
        if (rb.isKinematic)
        {
            b.MotionType = MotionType.Kinematic;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            rb.track.Reset(rb.transform.position, rb.transform.rotation);
        }
        else
        {
            // Released where it stands, at rest; gravity takes it from there.
            var t = rb.transform;
            b.Position = PhysicsMath.J(t.position);
            b.Orientation = PhysicsMath.J(t.rotation);
            rb.lastPos = t.position;
            rb.lastRot = t.rotation;
            b.MotionType = MotionType.Dynamic;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            UpdateMass(rb);
            b.SetActivationState(true);
        }
    }

    private static void ApplyBodyMaterial(Rigidbody rb)
    {
        if (rb.body is not { } b) return;
        PhysicMaterial m = PhysicMaterial.Default;
        foreach (var c in rb.colliders)
            if (!c.isTrigger) { m = c.EffectiveMaterial; break; }
        SetMaterial(b, m);
    }

    internal void ApplyMaterial(Collider c)
    {
        if (c.owner is { } rb) ApplyBodyMaterial(rb);
        else if (c.staticBody is { } b) SetMaterial(b, c.EffectiveMaterial);
    }

    private static void SetMaterial(RigidBody b, PhysicMaterial m)
    {
        b.Friction = Math.Clamp(m.friction, 0f, 1f);
        b.Restitution = Math.Clamp(m.bounciness, 0f, 1f);
    }

    // ---- colliders ----

    internal void AddCollider(Collider c)
    {
        if (c.system is not null || c.destroyed || !c.enabled) return;
        var rb = c.GetComponentInParent<Rigidbody>();
        if (rb is not null)
        {
            // A body not yet active picks up its colliders when it activates.
            if (rb.body is null) return;
            Attach(c, rb);
            ApplyBodyMaterial(rb);
            UpdateMass(rb);
        }
        else AttachStatic(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.system is null) return;
        if (c.staticBody is { } sb)
        {
            c.transform.poseChanged -= c.onPoseChanged;
            if (c.watched) watchedStatics.Remove(c);
            c.watched = false;
            Forget(c);
            jw.Remove(sb);
            c.staticBody = null;
            statics.Remove(c);
        }
        else if (c.owner is { } rb)
        {
            if (rb.body is { } b && c.shape is not null) b.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
            Forget(c);
            rb.colliders.Remove(c);
            ApplyBodyMaterial(rb);
            UpdateMass(rb);
        }
        UpdateFilter();
    }

    /// <summary>Takes a collider out and puts it back (after its kind or shape changed).</summary>
    internal void Reattach(Collider c)
    {
        if (c.system is null) return;
        RemoveCollider(c);
        AddCollider(c);
    }

    /// <summary>Drops our records of a collider (the physics body is handled by the caller).</summary>
    private void Forget(Collider c)
    {
        reportingStale = true;
        PurgePairs(c);
        if (c.shape is not null) byShape.Remove(c.shape.ShapeId);
        if (c.registeredTrigger) triggerCount--;
        c.registeredTrigger = false;
        c.shape = null;
        c.inner = null;
        c.owner = null;
        c.system = null;
    }

    private void Attach(Collider c, Rigidbody rb)
    {
        c.system = this;
        c.owner = rb;
        c.id = nextId++;
        rb.colliders.Add(c);
        BuildShape(c, rb.transform.position, rb.transform.rotation);
        rb.body!.AddShape(c.shape!, MassInertiaUpdateMode.Preserve);
        Register(c);
    }

    private void AttachStatic(Collider c)
    {
        c.system = this;
        c.owner = null;
        c.id = nextId++;
        var t = c.transform;
        var b = jw.CreateRigidBody();
        b.Tag = c;
        b.Position = PhysicsMath.J(t.position);
        b.Orientation = PhysicsMath.J(t.rotation);
        b.MotionType = MotionType.Static;
        c.staticBody = b;
        c.lastPos = t.position;
        c.lastRot = t.rotation;
        c.track.Reset(c.lastPos, c.lastRot);
        c.movedStatic = false;
        c.seenPose = t.poseVersion;
        c.watched = false;
        c.onPoseChanged ??= () => c.system?.StaticPoseChanged(c);
        t.poseChanged += c.onPoseChanged;
        BuildShape(c, t.position, t.rotation);
        b.AddShape(c.shape!, MassInertiaUpdateMode.Preserve);
        SetMaterial(b, c.EffectiveMaterial);
        Rest(jw, b);
        statics.Add(c);
        Register(c);
    }

    private void Register(Collider c)
    {
        reportingStale = true;
        byShape[c.shape!.ShapeId] = c;
        c.registeredTrigger = c.isTrigger;
        if (c.isTrigger) triggerCount++;
        UpdateFilter();
    }

    private void UpdateFilter() => jw.NarrowPhaseFilter = triggerCount > 0 ? this : null;

    /// <summary>Pose of the collider's primitive relative to the physics body it sits on.</summary>
    private static void RelativePose(Collider c, Vector3 framePos, Quaternion frameRot, out Vector3 scale, out Vector3 relPos, out Quaternion relRot)
    {
        var t = c.transform;
        scale = t.lossyScale;
        var inv = Quaternion.Inverse(frameRot);
        relPos = Vector3.Transform(t.TransformPoint(c.Center) - framePos, inv);
        relRot = Quaternion.Normalize(inv * t.rotation * c.LocalTurn);
    }

    private static bool IsIdentity(Vector3 p, Quaternion q)
        => p.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(q.W) - 1f) < 1e-7f;

    private static void BuildShape(Collider c, Vector3 framePos, Quaternion frameRot)
    {
        RelativePose(c, framePos, frameRot, out var scale, out var relPos, out var relRot);
        c.inner = c.CreateShape(scale);
        c.shape = IsIdentity(relPos, relRot)
            ? c.inner
            : new TransformedShape(c.inner, PhysicsMath.J(relPos), JMatrix.CreateFromQuaternion(PhysicsMath.J(relRot)));
        c.lastScale = scale;
        c.lastRelPos = relPos;
        c.lastRelRot = relRot;
    }

    /// <summary>Follows a change of scale or of the collider's place on its body.</summary>
    private void SyncShape(Collider c, RigidBody body, Vector3 framePos, Quaternion frameRot)
    {
        RelativePose(c, framePos, frameRot, out var scale, out var relPos, out var relRot);
        if (scale == c.lastScale && relPos == c.lastRelPos && relRot == c.lastRelRot) return;
        bool wrapped = c.shape is TransformedShape;
        bool resized = scale == c.lastScale || c.Resize(c.inner!, scale);
        if (resized && (wrapped || IsIdentity(relPos, relRot)))
        {
            if (c.shape is TransformedShape ts)
            {
                ts.Translation = PhysicsMath.J(relPos);
                ts.Transformation = JMatrix.CreateFromQuaternion(PhysicsMath.J(relRot));
            }
            c.lastScale = scale;
            c.lastRelPos = relPos;
            c.lastRelRot = relRot;
            return;
        }
        // Rare: the primitive cannot change in place (an egg rescaled) or needs a new wrapper.
        byShape.Remove(c.shape!.ShapeId);
        body.RemoveShape(c.shape!, MassInertiaUpdateMode.Preserve);
        BuildShape(c, framePos, frameRot);
        body.AddShape(c.shape!, MassInertiaUpdateMode.Preserve);
        byShape[c.shape!.ShapeId] = c;
        if (c.owner is { } rb) UpdateMass(rb);
    }

    /// <summary>A standing static collider's transform changed: the next frame and step look at it.</summary>
    private void StaticPoseChanged(Collider c)
    {
        if (c.watched || c.staticBody is null) return;
        c.watched = true;
        // Kept in the order of the statics list (ids grow along it), so that moved statics are
        // handled in the same order as when every static was looked at.
        int at = watchedStatics.Count;
        while (at > 0 && watchedStatics[at - 1].id > c.id) at--;
        watchedStatics.Insert(at, c);
    }

    // ---- the step ----

    private float previousFrame;

    public override void BeginFrame()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.isKinematic) continue;
            var t = rb.transform;
            rb.track.OnFrame(t.position, t.rotation, previousFrame);
        }
        for (int i = 0; i < watchedStatics.Count; i++)
        {
            var c = watchedStatics[i];
            var t = c.transform;
            // A static collider nobody moved has nothing to measure.
            if (!c.movedStatic && t.poseVersion == c.seenPose) continue;
            c.track.OnFrame(t.position, t.rotation, previousFrame);
        }
        previousFrame = World.Time.FrameDeltaTime;
    }

    public override void FixedStep(float dt)
    {
        jw.Gravity = PhysicsMath.J(Physics.gravity);
        PullFromTransforms(dt);
        stepIndex++;
        int threads = ThreadsForStep;
        if (threads <= 1) jw.Step(dt, false);
        else
        {
            // The pool is the process's: worlds on other threads take turns, and none resizes it
            // while another's step runs on it (Jitter2 takes turns for the step alone).
            lock (poolGate)
            {
                var pool = Jitter2.Parallelization.ThreadPool.Instance;
                if (pool.ThreadCount != threads) pool.ChangeThreadCount(threads);
                jw.Step(dt, true);
            }
        }
        PushToTransforms();
        ReportTriggers();
        ReportContacts();
    }

    private void PullFromTransforms(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            var t = rb.transform;
            var pos = t.position;
            var rot = t.rotation;
            if (rb.isKinematic)
            {
                rb.track.OnStep(pos, rot, dt, out var v, out var w);
                b.Velocity = PhysicsMath.J(v);
                b.AngularVelocity = PhysicsMath.J(w);
                rb.lastPos = pos;
                rb.lastRot = rot;
                var cs = rb.colliders;
                for (int k = 0; k < cs.Count; k++) SyncShape(cs[k], b, pos, rot);
            }
            else if (pos != rb.lastPos || rot != rb.lastRot)
            {
                // Game code placed the body: take the new pose, keep the velocity.
                b.Position = PhysicsMath.J(pos);
                b.Orientation = PhysicsMath.J(rot);
                rb.lastPos = pos;
                rb.lastRot = rot;
            }
        }

        for (int i = 0; i < watchedStatics.Count; i++)
        {
            var c = watchedStatics[i];
            var t = c.transform;
            if (!c.movedStatic && t.poseVersion == c.seenPose) continue;
            var b = c.staticBody!;
            var pos = t.position;
            var rot = t.rotation;
            c.seenPose = t.poseVersion;
            bool moved = pos != c.lastPos || rot != c.lastRot;
            if (moved && !c.movedStatic)
            {
                // A static collider that moves becomes a kinematic mover so that it carries what rests on it.
                b.MotionType = MotionType.Kinematic;
                c.movedStatic = true;
            }
            c.track.OnStep(pos, rot, dt, out var v, out var w);
            if (c.movedStatic)
            {
                b.Velocity = PhysicsMath.J(v);
                b.AngularVelocity = PhysicsMath.J(w);
                c.lastPos = pos;
                c.lastRot = rot;
            }
            if (t.lossyScale != c.lastScale)
            {
                if (!c.movedStatic)
                {
                    b.MotionType = MotionType.Kinematic;
                    c.movedStatic = true;
                }
                SyncShape(c, b, PhysicsMath.V(b.Position), PhysicsMath.Q(b.Orientation));
            }
        }

        // Statics that were touched but did not move are left alone again until their next change.
        int kept = 0;
        for (int i = 0; i < watchedStatics.Count; i++)
        {
            var c = watchedStatics[i];
            if (c.movedStatic) watchedStatics[kept++] = c;
            else c.watched = false;
        }
        watchedStatics.RemoveRange(kept, watchedStatics.Count - kept);
    }

    private void PushToTransforms()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            if (rb.isKinematic)
            {
                // Land exactly on the pose the game asked for.
                b.Position = PhysicsMath.J(rb.lastPos);
                b.Orientation = PhysicsMath.J(rb.lastRot);
                continue;
            }
            var t = rb.transform;
            t.SetPositionAndRotation(PhysicsMath.V(b.Position), PhysicsMath.Q(b.Orientation));
            rb.lastPos = t.position;
            rb.lastRot = t.rotation;
        }
        for (int i = 0; i < watchedStatics.Count; i++)
        {
            var c = watchedStatics[i];
            c.staticBody!.Position = PhysicsMath.J(c.lastPos);
            c.staticBody!.Orientation = PhysicsMath.J(c.lastRot);
        }
    }

    public override void SceneUnloaded()
    {
        foreach (var rb in bodies.ToArray()) RemoveBody(rb);
        foreach (var c in statics.ToArray()) RemoveCollider(c);
        jw.Clear();
        bodies.Clear();
        statics.Clear();
        watchedStatics.Clear();
        byShape.Clear();
        triggerCount = 0;
        UpdateFilter();
        ClearPairs();
    }

    // ---- queries ----

    internal bool TryGetCollider(IDynamicTreeProxy proxy, out Collider c)
    {
        if (proxy is RigidBodyShape s && byShape.TryGetValue(s.ShapeId, out var found))
        {
            c = found;
            return true;
        }
        c = null!;
        return false;
    }

    private bool RayAccepts(IDynamicTreeProxy proxy)
    {
        if (!TryGetCollider(proxy, out var c) || c.isTrigger) return false;
        int layer = c.gameObject.layer;
        return layer is >= 0 and < 32 && (rayMask & (1 << layer)) != 0;
    }

    internal bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        float len = ray.direction.Length();
        if (len < 1e-12f || !(maxDistance > 0)) return false;
        var dir = ray.direction / len;
        rayMask = layerMask;
        if (!jw.DynamicTree.RayCast(PhysicsMath.J(ray.origin), PhysicsMath.J(dir), maxDistance, rayFilter, null,
                out var proxy, out var normal, out var lambda))
            return false;
        if (!TryGetCollider(proxy!, out var c)) return false;
        hit.collider = c;
        hit.distance = lambda;
        hit.point = ray.origin + dir * lambda;
        hit.normal = Vector3.Normalize(PhysicsMath.V(normal));
        return true;
    }
}
