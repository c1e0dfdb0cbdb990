using System.Runtime.InteropServices;

namespace EggTumble.Engine;

/// <summary>
/// Remembers what a picture was last drawn from: a state of the caller's (the camera's or the
/// light's matrices, the colours), the batches with their textures' versions, and the instance
/// data. A frame drawn from the same can keep the picture as it is, so a scene where nothing moves
/// pays for it once. With <c>casters</c> only the opaque batches count (what a shadow map shows).
/// Pure data, so tests can drive it.
/// </summary>
public sealed class FrameSnapshot<TState> where TState : struct, IEquatable<TState>
{
    private readonly bool casters;
    private readonly List<DrawBatch> batches = new();
    private readonly List<int> versions = new();
    private InstanceData[] instances = Array.Empty<InstanceData>(), previous = Array.Empty<InstanceData>();
    private int instanceCount, previousCount;
    private TState state;
    private bool known;

    /// <param name="casters">Whether only the opaque batches (which come first) and their instances count.</param>
    public FrameSnapshot(bool casters = false) => this.casters = casters;

    /// <summary>
    /// Whether the last frame found changed had the same state and batches as the one before it, so
    /// that only instance data differed (<see cref="Previous"/> holds that frame's, index for index).
    /// </summary>
    public bool OnlyInstancesChanged { get; private set; }

    /// <summary>The instance data of the frame remembered before the last one found changed.</summary>
    public ReadOnlySpan<InstanceData> Previous => previous.AsSpan(0, previousCount);

    /// <summary>Whether the picture must be drawn again for this frame; remembers the frame when so.</summary>
    public bool Changed(in TState frameState, IReadOnlyList<DrawBatch> frameBatches, ReadOnlySpan<InstanceData> frameInstances)
    {
        int count = 0, used = 0;
        while (count < frameBatches.Count && !(casters && frameBatches[count].Transparent))
        {
            used = Math.Max(used, frameBatches[count].First + frameBatches[count].Count);
            count++;
        }
        var drawn = frameInstances[..used];
        bool same = known && frameState.Equals(state) && SameBatches(frameBatches, count);
        if (same && MemoryMarshal.AsBytes(drawn).SequenceEqual(MemoryMarshal.AsBytes(instances.AsSpan(0, instanceCount))))
            return false;
        OnlyInstancesChanged = same;
        (previous, instances) = (instances, previous);
        previousCount = instanceCount;

        state = frameState;
        batches.Clear();
        versions.Clear();
        for (int i = 0; i < count; i++)
        {
            batches.Add(frameBatches[i]);
            versions.Add(frameBatches[i].Texture?.Version ?? 0);
        }
        if (instances.Length < used) instances = new InstanceData[Math.Max(used, instances.Length * 2)];
        drawn.CopyTo(instances);
        instanceCount = used;
        known = true;
        return true;
    }

    /// <summary>Forgets the frame: the next one draws the picture (after it was made anew, or when keeping it is off).</summary>
    public void Forget()
    {
        known = false;
        OnlyInstancesChanged = false;
    }

    private bool SameBatches(IReadOnlyList<DrawBatch> frameBatches, int count)
    {
        if (count != batches.Count) return false;
        for (int i = 0; i < count; i++)
        {
            var b = frameBatches[i];
            // A texture's pixels can change in place: its version tells.
            if (b != batches[i] || (b.Texture?.Version ?? 0) != versions[i]) return false;
        }
        return true;
    }
}
