using System.Numerics;
using System.Runtime.InteropServices;

namespace EggTumble.Engine;

/// <summary>What one drawn copy of a mesh needs on the GPU: its matrix, its normal matrix and its colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct InstanceData
{
    /// <summary>Local-to-world matrix, row-vector convention (a row per shader attribute).</summary>
    public Matrix4x4 Model;
    /// <summary>Rows of the inverse transpose of the model's 3 × 3 part (w unused).</summary>
    public Vector4 Normal0, Normal1, Normal2;
    public Vector4 Color;

    public const int Size = 128;
}

/// <summary>
/// One draw call: <see cref="Count"/> copies of a mesh at one detail level with one surface, their
/// instance data starting at <see cref="First"/>. Everything a draw item carries apart from its
/// matrix, colour and depth is part of the surface, so two items batch together exactly when they
/// would have drawn alike one by one.
/// </summary>
public readonly record struct DrawBatch(PrimitiveMesh Mesh, int Slices, Texture2D? Texture, ShaderKind Shader, Vector2 TextureScale, int First, int Count, bool Transparent);

/// <summary>
/// Turns a frame's draw list into as few draw calls as its meshes and surfaces allow: opaque
/// shapes grouped by mesh, detail level and surface (their order does not matter under the depth
/// test), transparent ones merged only where neighbours in the back-to-front order match. Round
/// meshes get as many slices as their size on screen needs. Pure data: the window draws the
/// result, tests count it. Lists are reused, so steady frames allocate nothing.
/// </summary>
public sealed class RenderBatches
{
    private readonly record struct Key(PrimitiveMesh Mesh, int Slices, Texture2D? Texture, ShaderKind Shader, Vector2 TextureScale);

    private readonly Dictionary<Key, int> groupOf = new();
    private readonly List<Key> groupKeys = new();
    private readonly List<int> groupCounts = new();
    private int[] itemGroup = new int[64];
    private int[] itemSlices = new int[64];
    private InstanceData[] instances = new InstanceData[64];
    private readonly List<DrawBatch> batches = new();
    private float pixelsPerUnitAtDepthOne;

    /// <summary>The frame's instance data, batch by batch (valid up to <see cref="InstanceCount"/>).</summary>
    public ReadOnlySpan<InstanceData> Instances => instances.AsSpan(0, InstanceCount);

    public int InstanceCount { get; private set; }

    /// <summary>The frame's draw calls: opaque first, then transparent in drawing order.</summary>
    public IReadOnlyList<DrawBatch> Batches => batches;

    /// <summary>Triangles the batches draw.</summary>
    public long Triangles { get; private set; }

    /// <summary>Builds the batches of <paramref name="frame"/> for a viewport <paramref name="viewportHeight"/> pixels tall.</summary>
    public void Build(RenderFrame frame, int viewportHeight)
    {
        batches.Clear();
        InstanceCount = 0;
        Triangles = 0;
        float fov = frame.FieldOfView * MathUtil.Deg2Rad;
        pixelsPerUnitAtDepthOne = Math.Max(1, viewportHeight) / (2f * MathF.Tan(Math.Clamp(fov, 0.01f, 3.1f) / 2f));
        Reserve(frame.Opaque.Count + frame.Transparent.Count);
        BuildOpaque(frame.Opaque, frame.Near);
        BuildTransparent(frame.Transparent, frame.Near);
    }

    private void Reserve(int n)
    {
        if (instances.Length >= n) return;
        int size = Math.Max(n, instances.Length * 2);
        Array.Resize(ref instances, size);
        Array.Resize(ref itemGroup, size);
        Array.Resize(ref itemSlices, size);
    }

    private void BuildOpaque(List<DrawItem> items, float near)
    {
        groupOf.Clear();
        groupKeys.Clear();
        groupCounts.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var key = KeyOf(item, near);
            if (!groupOf.TryGetValue(key, out int g))
            {
                g = groupKeys.Count;
                groupOf[key] = g;
                groupKeys.Add(key);
                groupCounts.Add(0);
            }
            itemGroup[i] = g;
            groupCounts[g]++;
        }
        // Counting sort: each group's instances sit together, in the order the scene lists them.
        int start = InstanceCount;
        for (int g = 0; g < groupKeys.Count; g++)
        {
            var k = groupKeys[g];
            batches.Add(new DrawBatch(k.Mesh, k.Slices, k.Texture, k.Shader, k.TextureScale, start, groupCounts[g], false));
            Triangles += (long)groupCounts[g] * PrimitiveMeshes.Get(k.Mesh, k.Slices).Indices.Length / 3;
            groupCounts[g] = start;
            start += batches[^1].Count;
        }
        for (int i = 0; i < items.Count; i++) Write(groupCounts[itemGroup[i]]++, items[i]);
        InstanceCount = start;
    }

    private void BuildTransparent(List<DrawItem> items, float near)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var key = KeyOf(item, near);
            Write(InstanceCount, item);
            InstanceCount++;
            Triangles += PrimitiveMeshes.Get(key.Mesh, key.Slices).Indices.Length / 3;
            if (batches.Count > 0 && batches[^1] is { Transparent: true } last
                && last.Mesh == key.Mesh && last.Slices == key.Slices && ReferenceEquals(last.Texture, key.Texture)
                && last.Shader == key.Shader && last.TextureScale == key.TextureScale)
                batches[^1] = last with { Count = last.Count + 1 };
            else
                batches.Add(new DrawBatch(key.Mesh, key.Slices, key.Texture, key.Shader, key.TextureScale, InstanceCount - 1, 1, true));
        }
    }

    private Key KeyOf(in DrawItem item, float near) => new(item.Mesh, SlicesFor(item, near), item.Texture, item.Shader, item.TextureScale);

    /// <summary>Slices for a round mesh from its radius on screen (see <see cref="PrimitiveMeshes.SlicesForRadius"/>).</summary>
    private int SlicesFor(in DrawItem item, float near)
    {
        if (!PrimitiveMeshes.IsRound(item.Mesh)) return 0;
        var m = item.Model;
        // The lathe's radial axes are the mesh's x and z: their world lengths are the rows of the matrix.
        float radius = 0.5f * MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared()));
        float pixels = radius * pixelsPerUnitAtDepthOne / MathF.Max(item.Depth, MathF.Max(near, 0.01f));
        return PrimitiveMeshes.SlicesForRadius(pixels);
    }

    private void Write(int at, in DrawItem item)
    {
        ref var d = ref instances[at];
        d.Model = item.Model;
        if (!Matrix4x4.Invert(item.Model, out var inv)) inv = Matrix4x4.Identity;
        // Rows of the inverse transpose are the columns of the inverse.
        d.Normal0 = new Vector4(inv.M11, inv.M21, inv.M31, 0f);
        d.Normal1 = new Vector4(inv.M12, inv.M22, inv.M32, 0f);
        d.Normal2 = new Vector4(inv.M13, inv.M23, inv.M33, 0f);
        d.Color = new Vector4(item.Color.r, item.Color.g, item.Color.b, item.Color.a);
    }
}
