using System.Numerics;

namespace EggTumble.Engine;

/// <summary>
/// Finds the rows at the bottom of a picture that flat opaque faces (of boxes and planes) cover
/// from edge to edge, so that whatever is drawn only where no shape is (the sky) can leave them
/// out. Conservative: a row counts only when every pixel centre in it lies at least
/// <see cref="Margin"/> pixels inside one front-facing face, nearer than the far end of the depth
/// range; anything in doubt is left uncovered.
/// </summary>
internal sealed class CoveredRows
{
    /// <summary>How far inside a face (in pixels) a pixel centre must lie to count as covered.</summary>
    public const double Margin = 2.0;

    // Faces are clipped this far short of the far plane: a shape at the very far end has the
    // depth of the cleared picture, and the sky would still be drawn over it.
    private const double FarShare = 0.999;

    private readonly List<(int From, int To)> spans = new();
    private readonly Vector4[] clipped = new Vector4[8], scratch = new Vector4[8];

    /// <summary>
    /// The first row (from the top) of the block of rows, reaching down to the bottom of a
    /// <paramref name="width"/> × <paramref name="height"/> picture, that the faces of
    /// <paramref name="batches"/> cover; <paramref name="height"/> when the bottom row is not covered.
    /// </summary>
    /// <param name="viewProjection">game space to clip space, row-vector convention (as <see cref="SceneDrawer.ViewProjection"/>)</param>
    /// <param name="mirrored">whether meshes are drawn mirrored in Z before their model matrix (as the window's drawer does)</param>
    public int FirstCovered(IReadOnlyList<DrawBatch> batches, ReadOnlySpan<InstanceData> instances, in Matrix4x4 viewProjection, int width, int height, bool mirrored)
    {
        spans.Clear();
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Transparent || b.Mesh is not (PrimitiveMesh.Cube or PrimitiveMesh.Plane)) continue;
            var mesh = PrimitiveMeshes.Get(b.Mesh, b.Slices);
            for (int k = b.First; k < b.First + b.Count; k++)
                AddShape(mesh, instances[k].Model * viewProjection, width, height, mirrored);
        }
        // Grow the block upwards from the bottom row while a span reaches it.
        int first = height;
        for (bool grew = true; grew;)
        {
            grew = false;
            foreach (var (from, to) in spans)
                if (from < first && to >= first - 1)
                {
                    first = from;
                    grew = true;
                }
        }
        return Math.Max(0, first);
    }

    /// <summary>
    /// A box wholly in front of the near plane is a convex solid: its front faces tile its outline
    /// without a gap (they share their edges), so the rows its outline covers are covered, and the
    /// margin is needed only at the outline. A box the near plane cuts (or a plane) counts face by face.
    /// </summary>
    private void AddShape(MeshData mesh, in Matrix4x4 mvp, int width, int height, bool mirrored)
    {
        var p = mesh.Positions;
        bool whole = p.Length > 4;
        for (int v = 0; v < p.Length && whole; v++)
        {
            var q = Vector4.Transform(new Vector4(Mirrored(p[v], mirrored), 1f), mvp);
            whole = q.Z + q.W > 1e-4f * MathF.Abs(q.W) && q.W > 0;
        }
        var outline = Reach.None;
        for (int f = 0; f + 3 < p.Length; f += 4)
        {
            var face = FaceReach(mesh, f, mvp, width, height, mirrored);
            if (whole) outline = outline.With(face);
            else AddSpan(face);
        }
        if (whole) AddSpan(outline);
    }

    private static Vector3 Mirrored(Vector3 v, bool mirrored) => mirrored ? new Vector3(v.X, v.Y, -v.Z) : v;

    /// <summary>Where the picture's left and right edges, widened by the margin, run through a shape: the y ranges on each.</summary>
    private readonly record struct Reach(double TopL, double BottomL, double TopR, double BottomR)
    {
        public static readonly Reach None = new(double.MaxValue, double.MinValue, double.MaxValue, double.MinValue);

        public Reach With(Reach o) => new(Math.Min(TopL, o.TopL), Math.Max(BottomL, o.BottomL), Math.Min(TopR, o.TopR), Math.Max(BottomR, o.BottomR));
    }

    private void AddSpan(Reach r)
    {
        double top = Math.Max(r.TopL, r.TopR) + Margin, bottom = Math.Min(r.BottomL, r.BottomR) - Margin;
        if (r.BottomL < r.TopL || r.BottomR < r.TopR) return;
        // Row r's centre is at r + 0.5.
        int from = (int)Math.Ceiling(top - 0.5), to = (int)Math.Floor(bottom - 0.5);
        if (to >= from) spans.Add((from, to));
    }

    /// <summary>The reach of one face if it is drawn (faces the camera), else none.</summary>
    private Reach FaceReach(MeshData mesh, int f, in Matrix4x4 mvp, int width, int height, bool mirrored)
    {
        int n = 0;
        for (int c = 0; c < 4; c++)
            clipped[n++] = Vector4.Transform(new Vector4(Mirrored(mesh.Positions[f + c], mirrored), 1f), mvp);
        // Near plane (z ≥ −w), then short of the far one (z ≤ FarShare · w).
        n = Clip(clipped, n, scratch, near: true);
        n = Clip(scratch, n, clipped, near: false);
        if (n < 3) return Reach.None;

        // Window coordinates, y down from the top row; and the face's winding there.
        Span<Vector2> points = stackalloc Vector2[8];
        for (int i = 0; i < n; i++)
        {
            var q = clipped[i];
            points[i] = new Vector2((float)((q.X / (double)q.W + 1) * 0.5 * width), (float)((1 - q.Y / (double)q.W) * 0.5 * height));
        }
        double area = 0;
        for (int i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            area += (double)a.X * b.Y - (double)b.X * a.Y;
        }
        // Drawn (front) faces wind counter-clockwise in OpenGL's window space (y up), so clockwise
        // here (y down); a face whose triangles run against its corners counts the other way.
        if (area * FaceWinding(mesh, f) >= 0) return Reach.None;
        var polygon = points[..n];
        Crossing(polygon, -Margin, out double topL, out double bottomL);
        Crossing(polygon, width + Margin, out double topR, out double bottomR);
        return new Reach(topL, bottomL, topR, bottomR);
    }

    /// <summary>+1 when the face's first triangle winds as its corners run (0, 1, 2, 3), −1 when the other way.</summary>
    private static int FaceWinding(MeshData mesh, int f)
    {
        var p = mesh.Positions;
        var corners = Vector3.Cross(p[f + 1] - p[f], p[f + 2] - p[f]);
        // The index list holds each face's two triangles in order; the face's first one starts at 6 · (f / 4).
        var idx = mesh.Indices;
        int t = f / 4 * 6;
        var triangle = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
        return Vector3.Dot(corners, triangle) >= 0 ? 1 : -1;
    }

    /// <summary>The lowest and highest y at which the vertical line x = <paramref name="x"/> meets the convex polygon.</summary>
    private static void Crossing(ReadOnlySpan<Vector2> polygon, double x, out double top, out double bottom)
    {
        top = double.MaxValue;
        bottom = double.MinValue;
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            double ax = a.X - x, bx = b.X - x;
            if (ax * bx > 0 || a.X == b.X) continue;
            double y = a.Y + (x - a.X) * (b.Y - a.Y) / (b.X - a.X);
            top = Math.Min(top, y);
            bottom = Math.Max(bottom, y);
        }
    }

    /// <summary>Sutherland–Hodgman against one plane of clip space.</summary>
    private static int Clip(Vector4[] from, int count, Vector4[] into, bool near)
    {
        static double Side(Vector4 v, bool near) => near ? v.Z + (double)v.W : FarShare * v.W - v.Z;
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var a = from[i];
            var b = from[(i + 1) % count];
            double sa = Side(a, near), sb = Side(b, near);
            if (sa >= 0) into[n++] = a;
            if (sa >= 0 != sb >= 0) into[n++] = Vector4.Lerp(a, b, (float)(sa / (sa - sb)));
        }
        return n;
    }
}
