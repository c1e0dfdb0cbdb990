using System.Numerics;
using System.Runtime.InteropServices;

namespace EggTumble.Engine;

/// <summary>
/// Remembers what the shadow map was last drawn from: the light's box and the opaque batches with
/// their instance data. A frame whose casters and light are the same can keep the map as it is,
/// so a scene where nothing moves pays for the map once. Pure data, so tests can drive it.
/// </summary>
public sealed class ShadowCasters
{
    private readonly List<DrawBatch> batches = new();
    private InstanceData[] instances = Array.Empty<InstanceData>();
    private int instanceCount;
    private Matrix4x4 light;
    private bool known;

    /// <summary>
    /// Whether the map must be drawn again for these casters (the opaque batches, which come first,
    /// and their instances) seen through <paramref name="lightViewProjection"/>; remembers them when so.
    /// </summary>
    public bool Changed(in Matrix4x4 lightViewProjection, IReadOnlyList<DrawBatch> frameBatches, ReadOnlySpan<InstanceData> frameInstances)
    {
        int opaque = 0, casterInstances = 0;
        while (opaque < frameBatches.Count && !frameBatches[opaque].Transparent)
        {
            casterInstances = Math.Max(casterInstances, frameBatches[opaque].First + frameBatches[opaque].Count);
            opaque++;
        }
        var casters = frameInstances[..casterInstances];
        if (known && lightViewProjection == light && SameBatches(frameBatches, opaque)
            && MemoryMarshal.AsBytes(casters).SequenceEqual(MemoryMarshal.AsBytes(instances.AsSpan(0, instanceCount))))
            return false;

        light = lightViewProjection;
        batches.Clear();
        for (int i = 0; i < opaque; i++) batches.Add(frameBatches[i]);
        if (instances.Length < casterInstances) instances = new InstanceData[Math.Max(casterInstances, instances.Length * 2)];
        casters.CopyTo(instances);
        instanceCount = casterInstances;
        known = true;
        return true;
    }

    /// <summary>Forgets the casters: the next frame draws the map (after the map was made anew, or when reuse is off).</summary>
    public void Forget() => known = false;

    private bool SameBatches(IReadOnlyList<DrawBatch> frameBatches, int opaque)
    {
        if (opaque != batches.Count) return false;
        for (int i = 0; i < opaque; i++)
        {
            DrawBatch a = frameBatches[i], b = batches[i];
            // What the depth pass reads: the mesh at its detail and the instances' place in the buffer.
            if (a.Mesh != b.Mesh || a.Slices != b.Slices || a.First != b.First || a.Count != b.Count) return false;
        }
        return true;
    }
}
