using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// Keeps the on-screen joystick in the window's bottom-left corner (the window's, not the portrait
/// column's) and clear of the puzzle: at its full size when nothing of the level's is above the
/// corner (a wide window, where the corner lies beside the puzzle), otherwise shrunk to fit below
/// the lowest piece above it and below the walking figure's feet, over the pit band. Where a piece
/// comes down so far into the corner that not even the smallest joystick fits below it, the
/// joystick moves right along the bottom edge to the first place with room. It is never larger
/// than it is in the corner with the figure alone, so that it keeps its size from level to level.
///
/// The pieces are read from the level in play: every renderer under its root but the pit (the
/// object holding the failed volume), a moving piece also at each of its way-points, and, as the
/// camera slides sideways after the egg within the level's clamp, wherever the camera's travel can
/// put them. Placed whenever the game-play panel comes up and again when the window changes shape
/// or another level is in play.
/// </summary>
public class JoystickPlacement : Behaviour
{
    /// <summary>The walking figure; the joystick stays off it as it stands when placed.</summary>
    public Transform? figure;

    /// <summary>Diameter at full size, in canvas units.</summary>
    public float preferredSize = 240f;

    /// <summary>The joystick never shrinks below this diameter, in canvas units.</summary>
    public float minimumSize = 120f;

    /// <summary>Gap to the window's left and bottom edges, in canvas units.</summary>
    public float margin = 20f;

    /// <summary>Gap kept to the pieces and the figure, in canvas units.</summary>
    public float clearance = 12f;

    private Vector2 placedFor;
    private GameObject? placedLevel;
    private float authoredSize;

    /// <summary>The joystick's diameter as last placed, in canvas units.</summary>
    public float size { get; private set; }

    protected override void Awake()
    {
        if (transform is RectTransform rt) authoredSize = rt.rect.width;
    }

    protected override void OnEnable() => Place();

    protected override void LateUpdate()
    {
        if (Screen.width != placedFor.X || Screen.height != placedFor.Y || CurrentLevel() != placedLevel) Place();
    }

    /// <summary>Sizes and moves the joystick for the window and the level as they are now.</summary>
    public void Place()
    {
        placedLevel = CurrentLevel();
        placedFor = new Vector2(Screen.width, Screen.height);
        if (transform is not RectTransform rt || authoredSize <= 0) return;
        int w = Screen.width, h = Screen.height;
        float scale = Canvas.Fit(w, h).Scale;
        if (!(scale > 0)) return;

        // Its size for this window: what fits in the corner with the figure alone, up to the preferred one.
        var cam = Camera.main;
        var figureBoxes = cam != null ? FigureBoxes(cam).ToList() : new List<Rect>();
        var obstacles = cam != null ? PieceBoxes(cam).Concat(figureBoxes).ToList() : figureBoxes;
        float gap = margin * scale, step = minimumSize * scale / 4;
        float usual = MathF.Max(minimumSize, SizeAt(gap, figureBoxes, scale, h));

        // The corner first; where a piece comes down into it, the first place to its right along the bottom edge with room.
        float left = gap, best = float.NegativeInfinity;
        for (float x = gap; x + minimumSize * scale <= w / 2f; x += step)
        {
            float fits = SizeAt(x, obstacles, scale, h);
            if (fits > best) (best, left) = (fits, x);
            if (fits >= minimumSize) break;
        }
        size = Math.Clamp(best, minimumSize, usual);

        float pixels = size * scale;
        var centre = Canvas.ScreenToCanvas(new Vector2(left + pixels / 2, h - gap - pixels / 2), w, h);
        rt.position = new Vector3(centre, rt.position.Z);
        float s = size / authoredSize;
        rt.localScale = new Vector3(s, s, 1f);
    }

    /// <summary>The largest diameter (canvas units, up to the preferred one) that fits with its left edge at <paramref name="x"/> and its bottom on the margin.</summary>
    private float SizeAt(float x, List<Rect> obstacles, float scale, int h)
    {
        float full = preferredSize * scale, gap = margin * scale, keep = clearance * scale;
        float lowest = float.NegativeInfinity;
        foreach (var box in obstacles)
        {
            // Only what stands above the joystick's columns limits its height.
            if (box.xMax + keep <= x || box.xMin - keep >= x + full) continue;
            lowest = MathF.Max(lowest, box.yMax);
        }
        return MathF.Min(preferredSize, (h - gap - (lowest + keep)) / scale);
    }

    private static GameObject? CurrentLevel()
    {
        var manager = GameManagerCustom.Instance;
        if (manager == null) return null;
        int i = manager.currentLevelLoaded;
        return i >= 0 && i < manager.list_LevelData_Custom.Count ? manager.list_LevelData_Custom[i].obj_LevelParent : null;
    }

    /// <summary>Window rectangles (pixels, y down) of the puzzle's pieces, which the joystick must not cover.</summary>
    private static IEnumerable<Rect> PieceBoxes(Camera cam)
    {
        var level = CurrentLevel();
        if (level == null) yield break;
        var travel = CameraTravel(cam);
        var pit = level.GetComponentsInChildren<Transform>().FirstOrDefault(t => t.gameObject.name == EggBehaviour.FailedTriggerName)?.parent;
        if (pit == level.transform) pit = null;
        foreach (var r in level.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled || (pit != null && r.transform.IsChildOf(pit))) continue;
            foreach (var shift in Shifts(r.transform))
                if (ScreenBox(cam, r, shift, travel) is { } box) yield return box;
        }
    }

    /// <summary>Window rectangles of the figure as it stands, which the joystick must not cover either.</summary>
    private IEnumerable<Rect> FigureBoxes(Camera cam)
    {
        if (figure == null) yield break;
        foreach (var r in figure.GetComponentsInChildren<MeshRenderer>())
            if (r.enabled && ScreenBox(cam, r, Vector3.Zero, (0f, 0f)) is { } box) yield return box;
        // Its feet stand a little above the ground it walks on: keep off that too.
        var ground = cam.WorldToScreenPoint(figure.position);
        if (ground.Z > 0) yield return new Rect(ground.X, ground.Y, 0, 0);
    }

    /// <summary>How far the camera may still slide left and right of where it is (world X), within the level's clamp.</summary>
    private static (float Left, float Right) CameraTravel(Camera cam)
    {
        if (cam.GetComponent<CamFollowCustom>() is not { } follow) return (0f, 0f);
        float x = cam.transform.position.X - follow.offset.X;
        return (MathF.Min(0f, follow.myCamClampX.X - x), MathF.Max(0f, follow.myCamClampX.Y - x));
    }

    /// <summary>Where a piece can be: where it is, and for a moving piece at each of its way-points.</summary>
    private static IEnumerable<Vector3> Shifts(Transform piece)
    {
        yield return Vector3.Zero;
        for (var t = piece; t != null; t = t.parent)
        {
            var points = t.GetComponent<MovableObject>()?.WayPaths ?? t.GetComponent<HandLoopMovement>()?.WayPaths;
            if (points is null) continue;
            foreach (var p in points)
                if (p != null) yield return p.transform.position - t.position;
            yield break;
        }
    }

    /// <summary>The window rectangle a renderer's shape covers, moved by <paramref name="shift"/>, over the camera's travel; null when behind the camera.</summary>
    private static Rect? ScreenBox(Camera cam, MeshRenderer r, Vector3 shift, (float Left, float Right) travel)
    {
        var m = r.transform.localToWorldMatrix;
        float xMin = float.PositiveInfinity, yMin = float.PositiveInfinity, xMax = float.NegativeInfinity, yMax = float.NegativeInfinity;
        foreach (var v in PrimitiveMeshes.Get(r.mesh, PrimitiveMeshes.DetailLevels[0]).Positions)
        {
            var world = Vector3.Transform(v, m) + shift;
            // The camera sliding right moves the scene left on screen, and the other way round.
            foreach (float dx in (ReadOnlySpan<float>)[-travel.Left, -travel.Right])
            {
                var p = cam.WorldToScreenPoint(world + new Vector3(dx, 0, 0));
                if (p.Z <= 0) return null;
                xMin = MathF.Min(xMin, p.X);
                xMax = MathF.Max(xMax, p.X);
                yMin = MathF.Min(yMin, p.Y);
                yMax = MathF.Max(yMax, p.Y);
            }
        }
        return float.IsFinite(xMin) ? new Rect(xMin, yMin, xMax - xMin, yMax - yMin) : null;
    }
}
