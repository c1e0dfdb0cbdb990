using System.Numerics;

namespace EggTumble.Engine;

/// <summary>
/// A perspective camera looking along its object's forward (+Z), with +X to the right and +Y up on
/// screen. Screen points are window pixels, origin top-left, y down; the screen size is the one the
/// host reports to <see cref="InputSystem"/>, so the maths works with or without a window.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Cleared to when there is no sky material.</summary>
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    /// <summary>
    /// The narrowest screen shape (width over height) the field of view is authored for, portrait
    /// 9:16 by default. On a narrower, taller screen the view widens so that as much of the scene
    /// shows across as at that shape; wider screens keep the authored height and show more at the sides.
    /// </summary>
    public float minimumAspect = 9f / 16f;
    /// <summary>The layers this camera draws (all by default); a view camera and the main one can keep to their own.</summary>
    public LayerMask cullingMask = LayerMask.Everything;

    /// <summary>The first active, enabled camera on an object tagged "MainCamera"; null when there is none.</summary>
    public static Camera? main
    {
        get
        {
            if (!World.HasCurrent) return null;
            // Asked every drawn frame: walk the active tree in order without building lists.
            var roots = World.Current.Roots;
            for (int i = 0; i < roots.Count; i++)
                if (FindMain(roots[i]) is { } c) return c;
            return null;
        }
    }

    private static Camera? FindMain(GameObject go)
    {
        if (!go.activeInHierarchy) return null;
        if (go.CompareTag("MainCamera"))
        {
            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Camera c && c.isActiveAndEnabled) return c;
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
            if (FindMain(t.GetChild(i).gameObject) is { } c) return c;
        return null;
    }

    protected override void Awake() => gameObject.World.System<RenderWorld>();

    private Vector2 ScreenSize => gameObject.World.System<ScreenSystem>().Size;

    /// <summary>Width over height of the screen.</summary>
    public float aspect => ScreenSize.X / ScreenSize.Y;

    /// <summary>The vertical field of view in use on this screen, in degrees (see <see cref="minimumAspect"/>).</summary>
    public float verticalFieldOfView
    {
        get
        {
            float a = aspect;
            if (!(minimumAspect > 0) || !(a > 0) || a >= minimumAspect) return fieldOfView;
            float t = MathF.Tan(fieldOfView * MathF.PI / 360f) * minimumAspect / a;
            return MathF.Min(170f, MathF.Atan(t) * 360f / MathF.PI);
        }
    }

    private float TanHalfFov => MathF.Tan(verticalFieldOfView * MathF.PI / 360f);

    /// <summary>A ray from the camera through a screen point (pixels, origin top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = ScreenSize;
        float ndcX = screen.X / size.X * 2f - 1f;
        float ndcY = 1f - screen.Y / size.Y * 2f;
        float t = TanHalfFov;
        var local = new Vector3(ndcX * t * (size.X / size.Y), ndcY * t, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, transform.rotation));
        return new Ray(transform.position, dir);
    }

    /// <summary>The same ray; the z of <paramref name="screen"/> is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>Screen pixels of a world point (origin top-left); z is the depth along the camera's forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var size = ScreenSize;
        var local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        float t = TanHalfFov;
        float depth = local.Z;
        float w = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcX = local.X / (w * t * (size.X / size.Y));
        float ndcY = local.Y / (w * t);
        return new Vector3((ndcX + 1f) * 0.5f * size.X, (1f - ndcY) * 0.5f * size.Y, depth);
    }
}

/// <summary>On a camera: a sky material drawn by that camera instead of <see cref="RenderSettings.skybox"/>.</summary>
public sealed class Skybox : Behaviour
{
    public Material? material;
}
