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

    public bool enabled { get; set; } = true;

    /// <summary>The assigned material, shared with every renderer that uses it.</summary>
    public Material? sharedMaterial
    {
        get => assigned;
        set => assigned = value;
    }

    /// <summary>This renderer's own material: a copy of the shared one made on first read. Assigning sets the shared material.</summary>
    public Material material
    {
        get
        {
            if (own is null || !ReferenceEquals(own, assigned))
            {
                own = assigned is null ? new Material("Default-Material") : new Material(assigned) { name = assigned.name + " (Instance)" };
                assigned = own;
            }
            return own;
        }
        set => assigned = value;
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
    public PrimitiveMesh mesh { get; set; } = PrimitiveMesh.Cube;
}

/// <summary>A character's body renderer (the dress is its material's main texture). Drawn like a mesh renderer.</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
}
