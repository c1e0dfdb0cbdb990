namespace EggTumble.Engine;

/// <summary>
/// Draws a surface with a material. <see cref="material"/> gives this renderer its own copy of the
/// material on first read, so recolouring one object leaves the others alone;
/// <see cref="sharedMaterial"/> is the material as assigned, possibly shared by many renderers.
/// </summary>
public abstract class Renderer : Component
{
    private Material? assigned;
    private Material? own;
    private bool on = true;

    /// <summary>
    /// Set when what the draw list takes from this renderer may have changed (its transform or one
    /// above it, its switch, mesh or material); the render world clears it when it takes it again.
    /// </summary>
    internal bool drawStale = true;

    internal void MarkDrawStale()
    {
        drawStale = true;
        if (IsAttached) gameObject.world.DrawChanges++;
    }

    internal override void Attach(GameObject go)
    {
        base.Attach(go);
        go.transform.renderers++;
    }

    public bool enabled
    {
        get => on;
        set
        {
            on = value;
            MarkDrawStale();
        }
    }

    /// <summary>The assigned material, shared with every renderer that uses it.</summary>
    public Material? sharedMaterial
    {
        get => assigned;
        set
        {
            assigned = value;
            MarkDrawStale();
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one made on first read. Assigning sets the shared material.</summary>
    public Material material
    {
        get
        {
            if (own is null || !ReferenceEquals(own, assigned))
            {
                own = assigned is null ? new Material("Default-Material") : new Material(assigned) { name = assigned.name + " (Instance)" };
                sharedMaterial = own;
            }
            return own;
        }
        set => sharedMaterial = value;
    }

    /// <summary>Whether the renderer draws this frame.</summary>
    public bool isVisible => enabled && isActiveAndEnabled && assigned is not null;
}

/// <summary>The built-in shapes. Sizes: cube 1, sphere 1 across, capsule and cylinder 1 across and 2 tall,
/// plane 10 × 10 facing up, egg 1 tall and 1 across with the blunt end down (an <c>EggCollider</c> of radius r and
/// height h fits an egg scaled (2r, h, 2r)).</summary>
public enum PrimitiveMesh { Cube, Sphere, Capsule, Cylinder, Plane, Egg }

/// <summary>Draws one of the built-in shapes with its object's transform.</summary>
public class MeshRenderer : Renderer
{
    private PrimitiveMesh shape = PrimitiveMesh.Cube;

    public PrimitiveMesh mesh
    {
        get => shape;
        set
        {
            shape = value;
            MarkDrawStale();
        }
    }
}

/// <summary>A character's body renderer (the dress is its material's main texture). Drawn like a mesh renderer.</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
}
