using System.Numerics;

namespace EggTumble.Engine;

/// <summary>
/// Transform of a UI element: a rectangle placed inside its parent's rectangle by anchors, a pivot,
/// an anchored position and a size, in reference-canvas units (1080 × 1920, y up, as engines do).
/// The ordinary transform still applies on top, so elements can be rotated, scaled and moved:
/// <see cref="Transform.localPosition"/> is the pivot's place in the parent's space, and
/// <see cref="anchoredPosition"/> is the same place measured from the anchor reference point, so
/// setting either moves the element. Changing anchors, pivot or size keeps the anchored positions
/// of the element and of its children, as designers expect.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 aMin = new(0.5f, 0.5f);
    private Vector2 aMax = new(0.5f, 0.5f);
    private Vector2 piv = new(0.5f, 0.5f);
    private Vector2 size = new(100, 100);

    // The parent, local position and anchored position seen at the last sync: when the object is
    // linked under a new parent without being moved (a template spawned under a panel), the anchored
    // position is what stays.
    private Transform? syncedParent;
    private Vector3 syncedLocal;
    private Vector2 syncedAnchored;

    [ThreadStatic] private static List<Vector2>? keptPositions;

    public Vector2 anchorMin { get => aMin; set => Reshape(value, aMax, piv, size); }
    public Vector2 anchorMax { get => aMax; set => Reshape(aMin, value, piv, size); }
    public Vector2 pivot { get => piv; set => Reshape(aMin, aMax, value, size); }
    public Vector2 sizeDelta { get => size; set => Reshape(aMin, aMax, piv, value); }

    /// <summary>The pivot's position relative to the anchor reference point in the parent's rectangle.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Sync();
            var lp = localPosition;
            return new Vector2(lp.X, lp.Y) - AnchorReference();
        }
        set
        {
            Sync();
            var r = AnchorReference();
            localPosition = new Vector3(value.X + r.X, value.Y + r.Y, localPosition.Z);
            Remember();
        }
    }

    /// <summary>The element's rectangle in its own space (origin at the pivot), in canvas units.</summary>
    public Rect rect
    {
        get
        {
            var s = RectSize();
            return new Rect(-piv.X * s.X, -piv.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The four corners in canvas units (bottom left, top left, top right, bottom right), after rotation, scale and movement.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        var m = CanvasMatrix();
        var r = rect;
        corners[0] = ToV3(Vector2.Transform(new Vector2(r.xMin, r.yMin), m));
        corners[1] = ToV3(Vector2.Transform(new Vector2(r.xMin, r.yMax), m));
        corners[2] = ToV3(Vector2.Transform(new Vector2(r.xMax, r.yMax), m));
        corners[3] = ToV3(Vector2.Transform(new Vector2(r.xMax, r.yMin), m));
    }

    /// <summary>The centre of the rectangle in canvas units.</summary>
    public Vector2 CanvasCenter => Vector2.Transform(rect.center, CanvasMatrix());

    /// <summary>Bounds of the element on a window of that size, in window pixels (origin top left, y down).</summary>
    public Rect GetScreenRect(int windowWidth, int windowHeight)
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            var p = Canvas.CanvasToScreen(new Vector2(c.X, c.Y), windowWidth, windowHeight);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Bounds on the current screen (<see cref="Screen"/>), in window pixels.</summary>
    public Rect GetScreenRect() => GetScreenRect(Screen.width, Screen.height);

    // ---- layout ----

    /// <summary>Size of the rectangle: the parent's size between the anchors, plus <see cref="sizeDelta"/>.</summary>
    internal Vector2 RectSize() => parentTransform is RectTransform p && !IsCanvasRoot ? SizeIn(p.RectSize()) : CanvasRootSize();

    internal Vector2 SizeIn(Vector2 parentSize) => parentSize * (aMax - aMin) + size;

    private Vector2 CanvasRootSize() => IsCanvasRoot ? Canvas.ReferenceSize : size;

    internal bool IsCanvasRoot { get; private set; }

    /// <summary>Makes this the top of a canvas: the reference size, at the canvas centre; children keep their anchored positions.</summary>
    internal void MakeCanvasRoot() => KeepingChildrenPlaced(() =>
    {
        IsCanvasRoot = true;
        size = Canvas.ReferenceSize;
        localPosition = new Vector3(Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2, 0);
        localRotation = Quaternion.Identity;
        localScale = Vector3.One;
        Remember();
    });

    /// <summary>The anchor reference point in the parent's space.</summary>
    private Vector2 AnchorReference()
    {
        if (IsCanvasRoot || parentTransform is not RectTransform p) return Vector2.Zero;
        var ps = p.RectSize();
        var pmin = -p.piv * ps;
        return pmin + ps * (aMin + (aMax - aMin) * piv);
    }

    /// <summary>Matrix from this element's space to canvas units (origin at the canvas's bottom left).</summary>
    internal Matrix3x2 CanvasMatrix()
    {
        if (IsCanvasRoot) return Canvas.RootMatrix;
        var local = LocalMatrix(this);
        return parentTransform is RectTransform p ? local * p.CanvasMatrix() : local;
    }

    internal static Matrix3x2 LocalMatrix(Transform t)
    {
        var q = t.localRotation;
        float angle = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
        var s = t.localScale;
        var p = t.localPosition;
        var m = Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(angle);
        m.M31 = p.X;
        m.M32 = p.Y;
        return m;
    }

    /// <summary>Keeps the anchored position when the object was linked under a new parent without being moved.</summary>
    internal void Sync()
    {
        if (ReferenceEquals(parentTransform, syncedParent))
        {
            if (localPosition != syncedLocal) Remember();
            return;
        }
        if (localPosition == syncedLocal)
        {
            var r = AnchorReference();
            localPosition = new Vector3(syncedAnchored.X + r.X, syncedAnchored.Y + r.Y, localPosition.Z);
        }
        Remember();
    }

    private void Remember()
    {
        syncedParent = parentTransform;
        syncedLocal = localPosition;
        var lp = localPosition;
        syncedAnchored = new Vector2(lp.X, lp.Y) - AnchorReference();
    }

    internal override void OnActivated() => Sync();

    private void Reshape(Vector2 newMin, Vector2 newMax, Vector2 newPivot, Vector2 newSize)
    {
        var own = anchoredPosition;
        KeepingChildrenPlaced(() =>
        {
            aMin = newMin;
            aMax = newMax;
            piv = newPivot;
            size = newSize;
            anchoredPosition = own;
        });
    }

    /// <summary>Runs a change of this rectangle while every descendant keeps its anchored position.</summary>
    private void KeepingChildrenPlaced(Action change)
    {
        var kept = keptPositions ??= new List<Vector2>();
        int start = kept.Count;
        Capture(this, kept);
        change();
        int index = start;
        Restore(this, kept, ref index);
        kept.RemoveRange(start, kept.Count - start);
    }

    private static void Capture(Transform t, List<Vector2> kept)
    {
        foreach (var c in t.children)
        {
            if (c is not RectTransform rt) continue;
            kept.Add(rt.anchoredPosition);
            Capture(rt, kept);
        }
    }

    private static void Restore(Transform t, List<Vector2> kept, ref int index)
    {
        foreach (var c in t.children)
        {
            if (c is not RectTransform rt) continue;
            rt.anchoredPosition = kept[index++];
            Restore(rt, kept, ref index);
        }
    }

    private static Vector3 ToV3(Vector2 v) => new(v.X, v.Y, 0);
}
