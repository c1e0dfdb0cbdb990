using System.Numerics;

namespace EggTumble.Engine;

/// <summary>One shape to draw: mesh, local-to-world matrix and surface.</summary>
public readonly record struct DrawItem(PrimitiveMesh Mesh, Matrix4x4 Model, Color Color, Texture2D? Texture, ShaderKind Shader, Vector2 TextureScale, float Depth);

/// <summary>Everything the window draws for one frame, in drawing order.</summary>
public sealed class RenderFrame
{
    public Camera? Camera;
    public Material? Sky;
    public Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f));
    public Color LightColor = Color.white;
    public Color Ambient;
    public readonly List<DrawItem> Opaque = new();
    /// <summary>Blended shapes and particles, farthest first.</summary>
    public readonly List<DrawItem> Transparent = new();
}

/// <summary>
/// The drawing side of the world: the scene's render settings, the 3D object locator for scripted
/// taps, and the frame's draw list. Pure data; the window host turns it into GPU calls.
/// </summary>
public sealed class RenderWorld : WorldSystem
{
    public static readonly Color DefaultAmbient = new(0.4f, 0.4f, 0.45f);

    public RenderWorld(World world) : base(world)
    {
        world.System<InputSystem>().ObjectLocators.Add(LocateObject);
    }

    public Material? Skybox { get; set; }

    public Color Ambient { get; set; } = DefaultAmbient;

    public override void SceneUnloaded()
    {
        Skybox = null;
        Ambient = DefaultAmbient;
    }

    /// <summary>Screen point of the first active object of that name that has a visible renderer, seen by the main camera.</summary>
    public Vector2? LocateObject(string name)
    {
        var cam = Camera.main;
        if (cam is null) return null;
        foreach (var r in World.Roots)
        {
            var go = FindRendered(r, name);
            if (go is null) continue;
            var p = cam.WorldToScreenPoint(go.transform.position);
            return p.Z > 0f ? new Vector2(p.X, p.Y) : null;
        }
        return null;
    }

    private static GameObject? FindRendered(GameObject go, string name)
    {
        if (!go.activeInHierarchy) return null;
        if (go.name == name && go.GetComponent<Renderer>() is { enabled: true }) return go;
        foreach (var c in go.transform.Children)
            if (FindRendered(c.gameObject, name) is { } f) return f;
        return null;
    }

    /// <summary>Collects the frame's shapes as the main camera sees them.</summary>
    public RenderFrame BuildFrame()
    {
        var frame = new RenderFrame { Camera = Camera.main, Ambient = Ambient };
        var cam = frame.Camera;
        frame.Sky = cam?.GetComponent<Skybox>() is { isActiveAndEnabled: true, material: { } own } ? own : Skybox;
        if (Light.FirstActive(World) is { } light)
        {
            frame.LightDirection = light.direction;
            frame.LightColor = new Color(light.color.r * light.intensity, light.color.g * light.intensity, light.color.b * light.intensity);
        }
        var camPos = cam?.transform.position ?? Vector3.Zero;
        var camFwd = cam?.transform.forward ?? Vector3.UnitZ;
        float DepthOf(Vector3 p) => Vector3.Dot(p - camPos, camFwd);

        foreach (var r in World.FindAll<MeshRenderer>())
        {
            if (!r.isVisible) continue;
            var m = r.sharedMaterial!;
            if (m.shader == ShaderKind.Sky) continue;
            var item = new DrawItem(r.mesh, r.transform.localToWorldMatrix, m.color, m.mainTexture, m.shader, m.textureScale, DepthOf(r.transform.position));
            (m.IsTransparent ? frame.Transparent : frame.Opaque).Add(item);
        }
        foreach (var burst in World.FindAll<ParticleBurst>())
        {
            if (!burst.isActiveAndEnabled) continue;
            var c = burst.CurrentColor;
            foreach (var p in burst.Pieces)
            {
                var model = Matrix4x4.CreateScale(burst.size) * Matrix4x4.CreateFromQuaternion(p.rotation) * Matrix4x4.CreateTranslation(p.position);
                frame.Transparent.Add(new DrawItem(PrimitiveMesh.Cube, model, c, null, ShaderKind.Transparent, Vector2.One, DepthOf(p.position)));
            }
        }
        frame.Transparent.Sort((a, b) => b.Depth.CompareTo(a.Depth));
        return frame;
    }
}
