using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// Beside the camera follow on the main camera: sets the camera's height and distance so that the
/// level in play fills the window whatever its shape. The whole of the level's extent stays in
/// view wherever the follow can slide the camera within the level's clamp, below the HUD's band at
/// the top of the window, and the view's lower edge shows the pit along the bottom, so the ground
/// the figure walks on lies between the two. A wide window is framed by the level's height (more
/// scenery shows at the sides), a narrow one by its width (more sky shows above).
///
/// The camera looks straight along +Z at the level's plane (z = 0). The framing is set when another
/// level comes into play and when the window changes shape; between those the follow alone moves
/// the camera (sideways after the egg, and by its offset).
/// </summary>
public class LevelFraming : Behaviour
{
    /// <summary>World height, in the level's plane, of the view's lower edge: the pit shows above it.</summary>
    public float floor = -7.9f;

    /// <summary>Room kept around the level's extent, in world units.</summary>
    public float margin = 0.5f;

    /// <summary>The HUD over the level (badge, buttons): the level's extent stays clear of each.</summary>
    public List<RectTransform?> hud = new();

    private CamFollowCustom? follow;
    private Camera? cam;
    private Transform? framedTarget;
    private LevelExtent? extent;
    private Vector2 framedFor;
    private readonly List<Rect> hudShares = new();

    protected override void Awake()
    {
        follow = GetComponent<CamFollowCustom>();
        cam = GetComponent<Camera>();
    }

    protected override void Update()
    {
        var target = follow != null ? follow.player : null;
        if (target == null || cam == null) return;
        var size = new Vector2(Screen.width, Screen.height);
        if (target == framedTarget && size == framedFor) return;
        framedTarget = target;
        framedFor = size;
        extent = target.GetComponentInParent<LevelExtent>();
        Frame();
    }

    /// <summary>Places the camera for the level in play and the window as they are now.</summary>
    public void Frame()
    {
        if (extent == null || follow == null || cam == null) return;
        var root = extent.transform;
        var min = root.TransformPoint(new Vector3(extent.min, 0f));
        var max = root.TransformPoint(new Vector3(extent.max, 0f));
        var travel = new Vector2(follow.myCamClampX.X, follow.myCamClampX.Y) + new Vector2(follow.offset.X);
        int w = Screen.width, h = Screen.height;
        hudShares.Clear();
        foreach (var element in hud)
            if (element != null)
            {
                var r = element.GetScreenRect(w, h);
                hudShares.Add(new Rect(r.xMin / w, r.yMin / h, r.width / w, r.height / h));
            }
        float tanHalf = MathF.Tan(cam.verticalFieldOfView * MathUtil.Deg2Rad / 2f);
        var (y, distance) = Fit(new Vector2(min.X, min.Y) - new Vector2(margin), new Vector2(max.X, max.Y) + new Vector2(margin),
            travel, floor, hudShares, tanHalf, cam.aspect);
        var p = transform.position;
        transform.position = new Vector3(p.X, y, min.Z - distance);
    }

    /// <summary>
    /// The camera's height and its distance from the level's plane that show the plane's rectangle
    /// <paramref name="min"/>..<paramref name="max"/> whole from every camera X in <paramref name="travelX"/> (low, high),
    /// with the view's lower edge at <paramref name="floor"/> (or lower, to take the rectangle in) and the rectangle clear
    /// of every one of <paramref name="hud"/> (shares of the window, y down). <paramref name="tanHalf"/>: tangent of half
    /// the vertical field of view; <paramref name="aspect"/>: width over height.
    /// </summary>
    public static (float Y, float Distance) Fit(Vector2 min, Vector2 max, Vector2 travelX, float floor, IReadOnlyList<Rect> hud, float tanHalf, float aspect)
    {
        float lowX = MathF.Min(travelX.X, travelX.Y), highX = MathF.Max(travelX.X, travelX.Y);
        float bottom = MathF.Min(floor, min.Y), tall = max.Y - bottom;
        // Half the view's height: enough for the rectangle's width from either end of the travel, and for its height.
        float half = MathF.Max(tall / 2f, MathF.Max(max.X - lowX, highX - min.X) / aspect);
        // Each HUD element is cleared when the rectangle stays below it, or wholly to one side of it;
        // each of those only asks the view to grow, so the least growth that clears it is the one taken.
        foreach (var r in hud)
        {
            float below = r.yMax < 1f ? tall / 2f / (1f - r.yMax) : float.PositiveInfinity;
            float leftOf = r.xMin > 0.5f ? (max.X - lowX) / aspect / (2f * r.xMin - 1f) : float.PositiveInfinity;
            float rightOf = r.xMax < 0.5f ? (highX - min.X) / aspect / (1f - 2f * r.xMax) : float.PositiveInfinity;
            float clears = MathF.Min(below, MathF.Min(leftOf, rightOf));
            if (float.IsFinite(clears)) half = MathF.Max(half, clears);
        }
        return (bottom + half, half / tanHalf);
    }
}
