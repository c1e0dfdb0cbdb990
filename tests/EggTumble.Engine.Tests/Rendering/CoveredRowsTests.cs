/*
 * Compares the first covered row found by CoveredRows with a slow reference, one shape per scene.
 * Each case builds the batches and the view-projection matrix, then asks FirstCovered for the row
 * from which everything down to the bottom is covered. Reference projects the same mesh with the
 * same matrix, using ClipTo to cut triangles at the near and far planes and Inside to test pixel
 * centres. Both sides work on the Width by Height grid, with row 0 at the top.
 */
using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Engine.Tests.Rendering;

/// <summary>
/// The rows the sky may leave out: checked against a plain point-in-triangle test of every pixel
/// centre (the drawn triangles, near-clipped, front faces only). The rows found must all be
/// covered there, and not many fewer than the covered block at the bottom.
/// </summary>
public class CoveredRowsTests
{
    private const int Width = 90, Height = 160;

    public static TheoryData<string> Scenes => new() { "ground", "ground cut by the near plane", "turned ground", "plane from above", "plane from below", "ground behind the camera", "ground too narrow", "ground beyond the far end" };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void RowsFoundAreCoveredAndNoneMuchAboveThemIs(string scene)
    {
        var frame = new RenderFrame { ViewPosition = new Vector3(0, 3, -8), ViewForward = Vector3.Normalize(new Vector3(0, -0.35f, 1)), Far = 60f };
        // The eye is at y = 3, z = -8. The cut box spans z = -20 to 20 with its top one unit below
        // the eye, and the default box starts at z = 70, past the far distance of 60. Turning the
        // plane by π about z shows the camera its undrawn back.
        var (mesh, model) = scene switch
        {
            "ground" => (PrimitiveMesh.Cube, Box(new Vector3(0, -2, 10), new Vector3(60, 2, 30))),
            "ground cut by the near plane" => (PrimitiveMesh.Cube, Box(new Vector3(0, 0, 0), new Vector3(60, 4, 40))),
            "turned ground" => (PrimitiveMesh.Cube, Matrix4x4.CreateScale(60, 2, 30) * Matrix4x4.CreateRotationZ(0.08f) * Matrix4x4.CreateTranslation(0, -2, 10)),
            "plane from above" => (PrimitiveMesh.Plane, Matrix4x4.CreateScale(8, 1, 3) * Matrix4x4.CreateTranslation(0, -1, 10)),
            "plane from below" => (PrimitiveMesh.Plane, Matrix4x4.CreateScale(8, 1, 3) * Matrix4x4.CreateRotationZ(MathF.PI) * Matrix4x4.CreateTranslation(0, -1, 10)),
            "ground behind the camera" => (PrimitiveMesh.Cube, Box(new Vector3(0, -2, -40), new Vector3(60, 2, 20))),
            "ground too narrow" => (PrimitiveMesh.Cube, Box(new Vector3(0, -2, 20), new Vector3(1, 2, 10))),
            _ => (PrimitiveMesh.Cube, Box(new Vector3(0, -2, 100), new Vector3(600, 2, 60))),
        };
        frame.Opaque.Add(new DrawItem(mesh, model, Color.white, null, ShaderKind.Lit, Vector2.One, 10f));
        var batches = new RenderBatches();
        batches.Build(frame, Height);
        var rows = SceneDrawer.ViewProjection(frame, (float)Width / Height);

        int first = new CoveredRows().FirstCovered(batches.Batches, batches.Instances, rows, Width, Height, mirrored: true);

        var covered = Reference(PrimitiveMeshes.Get(mesh), model, rows);
        int block = Height;
        while (block > 0 && covered[block - 1]) block--;
        for (int r = first; r < Height; r++) Assert.True(covered[r], $"row {r} is counted but not covered");
        // The answer may start up to 6 rows below the true block: for a block from row 100, 100 to
        // 106 pass. With nothing covered, block stays at Height.
        Assert.InRange(first, block, block + 6);
        bool expectSome = scene is "ground" or "ground cut by the near plane" or "turned ground" or "plane from above";
        Assert.Equal(expectSome, first < Height);
    }

    private static Matrix4x4 Box(Vector3 centre, Vector3 size) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre);

    /// <summary>Whether every pixel centre of each row lies in a drawn triangle nearer than the far end.</summary>
    private static bool[] Reference(MeshData mesh, Matrix4x4 model, Matrix4x4 rows)
    {
        var mvp = model * rows;
        var tris = new List<Vector2[]>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var poly = new List<Vector4>();
            for (int c = 0; c < 3; c++)
            {
                var p = mesh.Positions[mesh.Indices[t + c]];
                poly.Add(Vector4.Transform(new Vector4(p.X, p.Y, -p.Z, 1), mvp));
            }
            // Keeps -W ≤ Z ≤ W. Together these mean W is not negative, so the division below
            // cannot mirror a point from behind the eye.
            poly = ClipTo(ClipTo(poly, v => v.Z + v.W), v => v.W - v.Z);
            if (poly.Count < 3) continue;
            var win = poly.Select(q => new Vector2((q.X / q.W + 1) / 2 * Width, (1 - q.Y / q.W) / 2 * Height)).ToArray();
            // Sums to twice the signed area; the corners (0,0), (0,1), (1,0) give -1, so that
            // triangle is kept.
            double area = 0;
            for (int i = 0; i < win.Length; i++) area += win[i].X * win[(i + 1) % win.Length].Y - win[(i + 1) % win.Length].X * win[i].Y;
            if (area < 0) tris.Add(win); // counter-clockwise with y up: drawn
        }
        var covered = new bool[Height];
        for (int r = 0; r < Height; r++)
        {
            covered[r] = true;
            for (int x = 0; x < Width && covered[r]; x++)
                covered[r] = tris.Any(poly => Inside(poly, new Vector2(x + 0.5f, r + 0.5f)));
        }
        return covered;
    }

    private static List<Vector4> ClipTo(List<Vector4> poly, Func<Vector4, float> side)
    {
        var result = new List<Vector4>();
        for (int i = 0; i < poly.Count; i++)
        {
            Vector4 a = poly[i], b = poly[(i + 1) % poly.Count];
            float sa = side(a), sb = side(b);
            if (sa >= 0) result.Add(a);
            // Just one end is on the kept side, so sa - sb is not zero. With sa = 3 and sb = -1
            // the new corner lies 0.75 of the way from a to b.
            if (sa >= 0 != sb >= 0) result.Add(Vector4.Lerp(a, b, sa / (sa - sb)));
        }
        return result;
    }

    /// <summary>Inside a clockwise (in y-down window space) convex polygon.</summary>
    private static bool Inside(Vector2[] poly, Vector2 p)
    {
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            // Only a positive cross product rejects, so a point on an edge counts as inside and
            // the shared edge of two triangles leaves no gap.
            if ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) > 0) return false;
        }
        return true;
    }
}
