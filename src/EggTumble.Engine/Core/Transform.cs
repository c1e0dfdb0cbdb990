using System.Numerics;

namespace EggTumble.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the ordered list of
/// its children. World values are derived from the parent chain when first asked for and kept
/// until this transform or one above it changes, so a scene that stands still costs nothing to ask.
/// </summary>
public class Transform : Component
{
    internal Transform? parentTransform;
    internal readonly List<Transform> children = new();
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;

    // Which world values are kept. Invariant: a transform with any bit set has every ancestor with
    // some bit set (Touched at least), so a change can stop walking down at a transform with none.
    private const int HasPosition = 1, HasRotation = 2, HasScale = 4, HasMatrix = 8, Touched = 16;
    private int kept;
    private Vector3 worldPos;
    private Quaternion worldRot;
    private Vector3 worldScl;
    private Matrix4x4 worldMatrix;

    /// <summary>
    /// Changes whenever this transform's world placement may have changed (its own local values, an
    /// ancestor's, or its parent): whoever keeps a copy of the world pose compares it to know when to look again.
    /// </summary>
    internal int poseVersion;

    /// <summary>Called whenever <see cref="poseVersion"/> changes (the physics world hears this way of a standing static collider being moved).</summary>
    internal Action? poseChanged;

    /// <summary>How many renderers the object has had (they are told when the pose changes; see <see cref="Renderer.drawStale"/>).</summary>
    internal int renderers;

    /// <summary>Forgets the kept world values here and below.</summary>
    private void Changed()
    {
        poseVersion++;
        poseChanged?.Invoke();
        if (renderers != 0) MarkRenderersStale();
        // Below a transform that keeps nothing, nothing is kept either: in particular no renderer
        // has read its matrix since the last change, so each one there is stale already.
        if (kept == 0) return;
        kept = 0;
        var c = children;
        for (int i = 0; i < c.Count; i++) c[i].Changed();
    }

    private void MarkRenderersStale()
    {
        var go = gameObject;
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Renderer r) r.drawStale = true;
        go.world.DrawChanges++;
    }

    /// <summary>Marks <paramref name="bit"/> as kept, and the ancestors as touched (see the invariant).</summary>
    private void Keep(int bit)
    {
        kept |= bit;
        for (var p = parentTransform; p is not null && p.kept == 0; p = p.parentTransform) p.kept = Touched;
    }

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null) t = t.parentTransform;
            return t;
        }
    }

    public Vector3 localPosition
    {
        get => localPos;
        set
        {
            localPos = value;
            Changed();
        }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set
        {
            localRot = Quaternion.Normalize(value);
            Changed();
        }
    }

    public Vector3 localScale
    {
        get => localScl;
        set
        {
            localScl = value;
            Changed();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(localRot);
        set => localRotation = MathUtil.FromEuler(value);
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 position
    {
        get
        {
            if (parentTransform is null) return localPos;
            if ((kept & HasPosition) == 0)
            {
                worldPos = parentTransform.TransformPoint(localPos);
                Keep(HasPosition);
            }
            return worldPos;
        }
        set => localPosition = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion rotation
    {
        get
        {
            if (parentTransform is null) return localRot;
            if ((kept & HasRotation) == 0)
            {
                worldRot = Quaternion.Normalize(parentTransform.rotation * localRot);
                Keep(HasRotation);
            }
            return worldRot;
        }
        set => localRotation = parentTransform is null ? value : Quaternion.Inverse(parentTransform.rotation) * value;
    }

    /// <summary>Product of the local scales up the chain (ignores skew from rotated parents).</summary>
    public Vector3 lossyScale
    {
        get
        {
            if (parentTransform is null) return localScl;
            if ((kept & HasScale) == 0)
            {
                worldScl = parentTransform.lossyScale * localScl;
                Keep(HasScale);
            }
            return worldScl;
        }
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>Local-to-world matrix (scale, then rotation, then translation, up the chain).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if ((kept & HasMatrix) == 0)
            {
                var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
                worldMatrix = parentTransform is null ? local : local * parentTransform.localToWorldMatrix;
                Keep(HasMatrix);
            }
            return worldMatrix;
        }
    }

    public Vector3 TransformPoint(Vector3 p)
    {
        var v = Vector3.Transform(p * localScl, localRot) + localPos;
        return parentTransform is null ? v : parentTransform.TransformPoint(v);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        var local = parentTransform is null ? p : parentTransform.InverseTransformPoint(p);
        var unrotated = Vector3.Transform(local - localPos, Quaternion.Inverse(localRot));
        return new Vector3(
            localScl.X == 0 ? 0 : unrotated.X / localScl.X,
            localScl.Y == 0 ? 0 : unrotated.Y / localScl.Y,
            localScl.Z == 0 ? 0 : unrotated.Z / localScl.Z);
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public void Translate(Vector3 delta) => position += delta;

    /// <summary>Rotates by Euler angles in degrees about the object's local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = localRot * MathUtil.FromEuler(eulerDegrees);

    /// <summary>Rotates about a world axis through the object's own position.</summary>
    public void RotateWorld(Vector3 axis, float degrees)
        => rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathUtil.Deg2Rad * degrees) * rotation);

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    /// <summary>Moves this object under a new parent (or to the root), keeping its world placement when asked.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parentTransform)) return;
        for (var t = newParent; t is not null; t = t.parentTransform)
            if (ReferenceEquals(t, this)) throw new InvalidOperationException($"'{name}' cannot become its own descendant");

        var worldPos = position;
        var worldRot = rotation;
        var world = gameObject.world;
        bool wasActive = gameObject.hierarchyActive;

        if (parentTransform is not null) parentTransform.children.Remove(this);
        else world.RemoveRoot(gameObject);
        world.HierarchyChanged();
        parentTransform = null;
        // A new parent means a new world placement here and below (until worldPositionStays puts it back).
        kept |= Touched;
        Changed();
        if (newParent is not null)
        {
            AttachTo(newParent);
            gameObject.inScene = newParent.gameObject.inScene;
        }
        else world.AddRoot(gameObject);

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
        }

        bool nowActive = gameObject.ShouldBeActive;
        if (nowActive != wasActive) world.Activation.Cascade(gameObject, nowActive);
    }

    /// <summary>Hangs this (parentless) transform under <paramref name="parent"/> as its last child; nothing else changes.</summary>
    internal void AttachTo(Transform parent)
    {
        parentTransform = parent;
        parent.children.Add(this);
        gameObject.world.HierarchyChanged();
        kept |= Touched;
        Changed();
    }

    /// <summary>Moves this object to the last place among its siblings (drawn last, hit first).</summary>
    public void SetAsLastSibling()
    {
        if (parentTransform is null) return;
        parentTransform.children.Remove(this);
        parentTransform.children.Add(this);
        gameObject.world.HierarchyChanged();
    }

    public void SetAsFirstSibling()
    {
        if (parentTransform is null) return;
        parentTransform.children.Remove(this);
        parentTransform.children.Insert(0, this);
        gameObject.world.HierarchyChanged();
    }

    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? 0;

    /// <summary>
    /// Finds a descendant by a slash-separated path of child names ("CoinPanel/Text_CoinCount"),
    /// or a direct child when the path has one segment. Inactive children are found too.
    /// </summary>
    public Transform? Find(string path)
    {
        var t = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var segment = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            foreach (var c in t.children)
                if (segment.SequenceEqual(c.gameObject.name)) { next = c; break; }
            if (next is null) return null;
            t = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentTransform)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Slash path from the scene root, for messages.</summary>
    public string PathFromRoot()
    {
        var parts = new Stack<string>();
        for (var t = this; t is not null; t = t.parentTransform) parts.Push(t.gameObject.name);
        return string.Join('/', parts);
    }
}
