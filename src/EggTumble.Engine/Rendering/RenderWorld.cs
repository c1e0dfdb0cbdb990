using System.Numerics;

namespace EggTumble.Engine;

/// <summary>One shape to draw: mesh, local-to-world matrix and surface.</summary>
public readonly record struct DrawItem(PrimitiveMesh Mesh, Matrix4x4 Model, Color Color, Texture2D? Texture, ShaderKind Shader, Vector2 TextureScale, float Depth);

/// <summary>Everything the window draws for one frame, in drawing order.</summary>
public sealed class RenderFrame
{
    public Camera? Camera;
    /// <summary>The camera as it was when the frame was collected (so a frame can be drawn again later, unchanged).</summary>
    public Vector3 ViewPosition, ViewForward = Vector3.UnitZ, ViewUp = Vector3.UnitY;
    public float FieldOfView = 60f, Near = 0.3f, Far = 1000f;
    public Color Background = Color.black;
    public Material? Sky;
    public static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f));
    public Vector3 LightDirection = DefaultLightDirection;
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
public sealed partial class RenderWorld : WorldSystem
{
    public static readonly Color DefaultAmbient = new(0.4f, 0.4f, 0.45f);

    public RenderWorld(World world) : base(world)
    {
        world.System<InputSystem>().AddObjectLocator(InputSystem.SceneLocator, LocateObject);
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

    private readonly RenderFrame frame = new();

    /// <summary>The draw list as <see cref="BuildFrame"/> last built it (the window host draws it; the headless host only builds it).</summary>
    public RenderFrame LastFrame => frame;
    private static readonly Comparison<DrawItem> farthestFirst = static (a, b) => b.Depth.CompareTo(a.Depth);
    private readonly RenderFrame viewFrame = new();
    private Vector3 camPos, camFwd;
    private Light? light;
    private LayerMask cullMask;

    /// <summary>
    /// Collects the frame's shapes as the main camera sees them. The list is reused: it is valid until
    /// the next call. Only what changed since the last call is looked at again (see RenderWorld.Kept.cs).
    /// </summary>
    public RenderFrame BuildFrame() => BuildKept();

    /// <summary>
    /// Collects the main camera's frame as <see cref="BuildFrame"/> does, but from a fresh walk of the
    /// whole scene into a list of its own; the kept list and <see cref="LastFrame"/> are left alone.
    /// For checks that the kept list follows the scene.
    /// </summary>
    public RenderFrame BuildFrameAfresh()
    {
        var walked = new List<Part>();
        GatherParts(walked);
        return Build(new RenderFrame(), Camera.main, sceneSky: true, walked);
    }

    /// <summary>
    /// Collects the shapes another camera sees (a 3D view inside the UI, <see cref="CameraView"/>):
    /// the objects on its <see cref="Camera.cullingMask"/> layers, with its own sky if it has one and
    /// none otherwise. The list is reused: it is valid until the next call.
    /// </summary>
    public RenderFrame BuildFrame(Camera camera) => Build(viewFrame, camera, sceneSky: false, KeptParts());

    private RenderFrame Build(RenderFrame frame, Camera? cam, bool sceneSky, List<Part> parts)
    {
        Begin(frame, cam, sceneSky);
        frame.Opaque.Clear();
        frame.Transparent.Clear();
        light = null;
        for (int i = 0; i < parts.Count; i++) Collect(parts[i]);
        SetLight(frame);
        frame.Transparent.Sort(farthestFirst);
        return frame;
    }

    /// <summary>The frame's camera, view, sky and ambient; the view is kept for the shapes' depths.</summary>
    private void Begin(RenderFrame frame, Camera? cam, bool sceneSky)
    {
        frame.Camera = cam;
        frame.Ambient = Ambient;
        frame.Sky = cam?.GetComponent<Skybox>() is { isActiveAndEnabled: true, material: { } own } ? own : sceneSky ? Skybox : null;
        cullMask = cam?.cullingMask ?? LayerMask.Everything;
        building = frame;
        camPos = cam?.transform.position ?? Vector3.Zero;
        camFwd = cam?.transform.forward ?? Vector3.UnitZ;
        frame.ViewPosition = camPos;
        frame.ViewForward = camFwd;
        frame.ViewUp = cam?.transform.up ?? Vector3.UnitY;
        frame.FieldOfView = cam?.verticalFieldOfView ?? 60f;
        frame.Near = cam?.nearClipPlane ?? 0.3f;
        frame.Far = cam?.farClipPlane ?? 1000f;
        frame.Background = cam?.backgroundColor ?? Color.black;
    }

    /// <summary>The first active light met (<see cref="light"/>), or the default light.</summary>
    private void SetLight(RenderFrame frame)
    {
        if (light is not null)
        {
            frame.LightDirection = light.direction;
            frame.LightColor = new Color(light.color.r * light.intensity, light.color.g * light.intensity, light.color.b * light.intensity);
        }
        else
        {
            frame.LightDirection = RenderFrame.DefaultLightDirection;
            frame.LightColor = Color.white;
        }
    }

    private float DepthOf(Vector3 p) => Vector3.Dot(p - camPos, camFwd);

    private RenderFrame building = null!;

    /// <summary>
    /// A component that may add to a frame, as the scene walk met it: a mesh renderer, a particle
    /// burst or a light (exactly one set). Whether it draws, and what, is asked again every frame.
    /// </summary>
    private readonly record struct Part(MeshRenderer? Renderer, ParticleBurst? Burst, Light? Light);

    // Every renderer, burst and light on an active object, in the order of a depth-first walk from
    // the roots (components of an object in their order, then its children): the walk is done again
    // only when the scene's shape changed (World.HierarchyVersion), not every frame.
    private readonly List<Part> parts = new();
    private int partsVersion = -1;

    private List<Part> KeptParts()
    {
        if (partsVersion != World.HierarchyVersion)
        {
            GatherParts(parts);
            partsVersion = World.HierarchyVersion;
        }
        return parts;
    }

    private void GatherParts(List<Part> parts)
    {
        parts.Clear();
        var roots = World.Roots;
        for (int i = 0; i < roots.Count; i++) Gather(roots[i], parts);
    }

    private static void Gather(GameObject go, List<Part> parts)
    {
        if (!go.activeInHierarchy) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer r: parts.Add(new Part(r, null, null)); break;
                case ParticleBurst b: parts.Add(new Part(null, b, null)); break;
                case Light l: parts.Add(new Part(null, null, l)); break;
            }
        }
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) Gather(children[i].gameObject, parts);
    }

    private void Collect(in Part part)
    {
        var frame = building;
        if (part.Renderer is { } r)
        {
            if (TryItem(r, out var item, out bool blended)) (blended ? frame.Transparent : frame.Opaque).Add(item);
        }
        else if (part.Burst is { } burst)
        {
            AddPieces(burst, frame.Transparent);
        }
        else if (part.Light is { } l && light is null && l.isActiveAndEnabled)
        {
            light = l;
        }
    }

    /// <summary>What a mesh renderer draws as the current camera sees it; false when it draws nothing.</summary>
    private bool TryItem(MeshRenderer r, out DrawItem item, out bool blended)
    {
        if (!cullMask.Contains(r.gameObject.layer) || !r.isVisible || r.sharedMaterial!.shader == ShaderKind.Sky)
        {
            item = default;
            blended = false;
            return false;
        }
        var m = r.sharedMaterial!;
        var t = r.transform;
        item = new DrawItem(r.mesh, t.localToWorldMatrix, m.color, m.mainTexture, m.shader, m.textureScale, DepthOf(t.position));
        blended = m.IsTransparent;
        return true;
    }

    /// <summary>A burst's pieces, when it is seen and playing: small blended cubes.</summary>
    private void AddPieces(ParticleBurst burst, List<DrawItem> into)
    {
        if (!BurstShows(burst)) return;
        var c = burst.CurrentColor;
        var pieces = burst.Pieces;
        for (int k = 0; k < pieces.Count; k++)
        {
            var p = pieces[k];
            var model = Matrix4x4.CreateScale(burst.size) * Matrix4x4.CreateFromQuaternion(p.rotation) * Matrix4x4.CreateTranslation(p.position);
            into.Add(new DrawItem(PrimitiveMesh.Cube, model, c, null, ShaderKind.Transparent, Vector2.One, DepthOf(p.position)));
        }
    }

    private bool BurstShows(ParticleBurst burst) => cullMask.Contains(burst.gameObject.layer) && burst.isActiveAndEnabled;
}
