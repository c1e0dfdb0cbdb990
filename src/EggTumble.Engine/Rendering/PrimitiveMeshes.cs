using System.Numerics;

namespace EggTumble.Engine;

/// <summary>Triangles of a shape in its own space: positions, outward normals, texture coordinates, indices.</summary>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public ushort[] Indices { get; }
}

/// <summary>
/// Builds the built-in shapes. Round shapes are turned about Y from a profile of (height, radius)
/// pairs, at a few detail levels: <see cref="DetailLevels"/> slices around, three rings for every
/// four slices.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>The slice counts round meshes are built with; the last is the full detail.</summary>
    public static readonly int[] DetailLevels = { 8, 12, 16, 24, 32 };

    public const int FullDetail = 32;

    private static readonly Dictionary<(PrimitiveMesh, int), MeshData> cache = new();

    /// <summary>Whether the shape is turned about an axis (and so has detail levels).</summary>
    public static bool IsRound(PrimitiveMesh kind) => kind is PrimitiveMesh.Sphere or PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder or PrimitiveMesh.Egg;

    /// <summary>
    /// The fewest slices whose outline misses a circle of <paramref name="pixels"/> radius by at most
    /// an eighth of a pixel: an n-gon's chord misses its circle by about r·π²/(2n²), so n ≈ 2π·√r.
    /// </summary>
    public static int SlicesForRadius(float pixels)
    {
        float wanted = 2f * MathF.PI * MathF.Sqrt(MathF.Max(0f, pixels));
        return LevelAtLeast(wanted >= FullDetail ? FullDetail : (int)MathF.Ceiling(wanted));
    }

    private static int LevelAtLeast(int slices)
    {
        foreach (int n in DetailLevels)
            if (n >= slices) return n;
        return FullDetail;
    }

    /// <summary>The shape at full detail.</summary>
    public static MeshData Get(PrimitiveMesh kind) => Get(kind, FullDetail);

    /// <summary>The shape with <paramref name="slices"/> slices (rounded up to a detail level; ignored by flat shapes).</summary>
    public static MeshData Get(PrimitiveMesh kind, int slices)
    {
        slices = IsRound(kind) ? LevelAtLeast(slices) : 0;
        lock (cache)
        {
            if (!cache.TryGetValue((kind, slices), out var data)) cache[(kind, slices)] = data = Build(kind, slices);
            return data;
        }
    }

    private static MeshData Build(PrimitiveMesh kind, int slices)
    {
        int rings = slices * 3 / 4;
        return kind switch
        {
            PrimitiveMesh.Cube => Cube(),
            PrimitiveMesh.Sphere => Lathe(Arc(0f, 0.5f, -90f, 90f, rings), slices),
            PrimitiveMesh.Capsule => Lathe(Arc(-0.5f, 0.5f, -90f, 0f, rings / 2).Concat(Arc(0.5f, 0.5f, 0f, 90f, rings / 2)).ToList(), slices),
            PrimitiveMesh.Cylinder => Merge(Lathe(new() { new(-1f, 0.5f), new(1f, 0.5f) }, slices), Disc(1f, 0.5f, true, slices), Disc(-1f, 0.5f, false, slices)),
            PrimitiveMesh.Plane => Plane(),
            PrimitiveMesh.Egg => Lathe(EggProfile(rings), slices),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    /// <summary>
    /// Height 1, widest half-width 0.5 (below the middle): r ∝ cos φ·(1 − k·sin φ), y = 0.5·sin φ, the
    /// same profile as <c>EggCollider</c>, so a collider of radius r and height h fits an egg mesh scaled (2r, h, 2r).
    /// </summary>
    private static List<Vector2> EggProfile(int rings)
    {
        const float k = 0.18f;
        float Width(float phi) => MathF.Cos(phi) * (1f - k * MathF.Sin(phi));
        float widest = 0f;
        for (int i = 0; i <= 1000; i++) widest = MathF.Max(widest, Width((-90f + 180f * i / 1000f) * MathF.PI / 180f));
        var p = new List<Vector2>();
        for (int i = 0; i <= rings; i++)
        {
            float phi = (-90f + 180f * i / rings) * MathF.PI / 180f;
            p.Add(new Vector2(0.5f * MathF.Sin(phi), MathF.Max(0f, 0.5f * Width(phi) / widest)));
        }
        return p;
    }

    /// <summary>(y, r) points of a circle arc of <paramref name="radius"/> centred at height <paramref name="centreY"/>.</summary>
    private static List<Vector2> Arc(float centreY, float radius, float fromDeg, float toDeg, int steps)
    {
        var p = new List<Vector2>();
        for (int i = 0; i <= steps; i++)
        {
            float phi = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            p.Add(new Vector2(centreY + radius * MathF.Sin(phi), MathF.Max(0f, radius * MathF.Cos(phi))));
        }
        return p;
    }

    /// <summary>Turns a bottom-to-top profile of (y, r) points about the Y axis.</summary>
    private static MeshData Lathe(List<Vector2> profile, int slices)
    {
        int rows = profile.Count, cols = slices + 1;
        var pos = new Vector3[rows * cols];
        var nrm = new Vector3[rows * cols];
        var uv = new Vector2[rows * cols];
        float yMin = profile[0].X, yMax = profile[^1].X;
        for (int i = 0; i < rows; i++)
        {
            var prev = profile[Math.Max(0, i - 1)];
            var next = profile[Math.Min(rows - 1, i + 1)];
            if (prev == next) next = prev + new Vector2(1f, 0f);
            // Tangent (dy, dr) along the profile; the outward normal in the (r, y) plane is (dy, -dr).
            float dy = next.X - prev.X, dr = next.Y - prev.Y;
            var n2 = Vector2.Normalize(new Vector2(dy, -dr));
            if (profile[i].Y < 1e-5f) n2 = new Vector2(0f, i == 0 ? -1f : 1f);
            for (int j = 0; j < cols; j++)
            {
                float theta = 2f * MathF.PI * j / slices;
                float c = MathF.Cos(theta), s = MathF.Sin(theta);
                int k = i * cols + j;
                pos[k] = new Vector3(profile[i].Y * c, profile[i].X, profile[i].Y * s);
                nrm[k] = new Vector3(n2.X * c, n2.Y, n2.X * s);
                uv[k] = new Vector2((float)j / slices, (yMax - profile[i].X) / (yMax - yMin));
            }
        }
        var idx = new List<ushort>();
        for (int i = 0; i < rows - 1; i++)
            for (int j = 0; j < slices; j++)
            {
                int a = i * cols + j, b = a + 1, c = a + cols, d = c + 1;
                idx.AddRange(new[] { (ushort)a, (ushort)c, (ushort)b, (ushort)b, (ushort)c, (ushort)d });
            }
        return new MeshData(pos, nrm, uv, idx.ToArray());
    }

    private static MeshData Disc(float y, float radius, bool up, int slices)
    {
        var pos = new List<Vector3> { new(0, y, 0) };
        var uv = new List<Vector2> { new(0.5f, 0.5f) };
        for (int j = 0; j <= slices; j++)
        {
            float theta = 2f * MathF.PI * j / slices;
            pos.Add(new Vector3(radius * MathF.Cos(theta), y, radius * MathF.Sin(theta)));
            uv.Add(new Vector2(0.5f + 0.5f * MathF.Cos(theta), 0.5f + 0.5f * MathF.Sin(theta)));
        }
        var idx = new List<ushort>();
        for (int j = 1; j <= slices; j++) idx.AddRange(up ? new[] { (ushort)0, (ushort)(j + 1), (ushort)j } : new[] { (ushort)0, (ushort)j, (ushort)(j + 1) });
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        return new MeshData(pos.ToArray(), pos.Select(_ => n).ToArray(), uv.ToArray(), idx.ToArray());
    }

    private static MeshData Cube()
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<ushort>();
        Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            // Two axes across the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n));
            var v = Vector3.Cross(n, u);
            ushort b = (ushort)pos.Count;
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                pos.Add(n * 0.5f + u * (0.5f * su) + v * (0.5f * sv));
                nrm.Add(n);
                uv.Add(new Vector2((su + 1f) / 2f, 1f - (sv + 1f) / 2f));
            }
            idx.AddRange(new[] { b, (ushort)(b + 1), (ushort)(b + 2), b, (ushort)(b + 2), (ushort)(b + 3) });
        }
        return new MeshData(pos.ToArray(), nrm.ToArray(), uv.ToArray(), idx.ToArray());
    }

    private static MeshData Plane()
    {
        var pos = new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 0, 5), new Vector3(-5, 0, 5) };
        var uv = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) };
        return new MeshData(pos, pos.Select(_ => Vector3.UnitY).ToArray(), uv, new ushort[] { 0, 2, 1, 0, 3, 2 });
    }

    private static MeshData Merge(params MeshData[] parts)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<ushort>();
        foreach (var p in parts)
        {
            int b = pos.Count;
            pos.AddRange(p.Positions);
            nrm.AddRange(p.Normals);
            uv.AddRange(p.Uvs);
            idx.AddRange(p.Indices.Select(i => (ushort)(i + b)));
        }
        return new MeshData(pos.ToArray(), nrm.ToArray(), uv.ToArray(), idx.ToArray());
    }
}
