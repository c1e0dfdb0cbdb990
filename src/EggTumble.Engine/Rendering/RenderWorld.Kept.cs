using System.Numerics;
using System.Runtime.InteropServices;

namespace EggTumble.Engine;

/// <summary>
/// The main camera's frame, kept from one call to the next. Each mesh renderer's item is taken
/// again only when something it is made of may have changed: its transform or one above it
/// (<see cref="Renderer.drawStale"/>, set by the transform), the renderer's own switch, mesh or
/// material, a material's settings (<see cref="Material.Edits"/>), the scene's shape
/// (<see cref="World.HierarchyVersion"/>) or the camera. An item that keeps its list is written
/// back in its place; the blended list is filled again and sorted whenever one of its items or a
/// particle burst changed. The lists come out exactly as a fresh walk would make them.
/// </summary>
public sealed partial class RenderWorld
{
    private enum Drawn : byte { Hidden, Opaque, Blended }

    /// <summary>What the main frame last took from a mesh renderer, and where it put it.</summary>
    private struct Kept
    {
        public DrawItem Item;
        public Drawn As;
        public int Index;              // in the opaque list, when drawn opaque
        public Material? Material;
        public int MaterialVersion;
    }

    private readonly List<Kept> kept = new();                // beside parts: the entries of mesh renderers are used
    private readonly List<int> blendedParts = new();         // parts whose items go to the blended list, in walk order
    private readonly List<int> burstParts = new();
    private readonly List<int> lightParts = new();
    private int keptVersion = -1, keptDrawChanges, keptEdits;
    private Camera? keptCamera;
    private Vector3 keptCamPos, keptCamFwd;
    private LayerMask keptMask;
    private bool burstsShown;

    private RenderFrame BuildKept()
    {
        var cam = Camera.main;
        Begin(frame, cam, sceneSky: true);
        var parts = KeptParts();
        bool blendedChanged;
        if (keptVersion != partsVersion || !ReferenceEquals(cam, keptCamera) || camPos != keptCamPos || camFwd != keptCamFwd || cullMask != keptMask)
        {
            Reindex(parts);
            var all = CollectionsMarshal.AsSpan(kept);
            for (int i = 0; i < parts.Count; i++)
                if (parts[i].Renderer is { } r) Take(r, ref all[i]);
            Place(parts);
            blendedChanged = true;
        }
        else blendedChanged = TakeChanged(parts);

        // Pieces of a burst move every frame; once the last burst stops, its pieces go once more.
        bool bursts = false;
        for (int i = 0; i < burstParts.Count; i++) bursts |= BurstShows(parts[burstParts[i]].Burst!);
        if (bursts || burstsShown) blendedChanged = true;
        burstsShown = bursts;
        if (blendedChanged) RefillBlended(parts);

        light = null;
        for (int i = 0; i < lightParts.Count && light is null; i++)
            if (parts[lightParts[i]].Light is { isActiveAndEnabled: true } l) light = l;
        SetLight(frame);

        keptVersion = partsVersion;
        keptCamera = cam;
        keptCamPos = camPos;
        keptCamFwd = camFwd;
        keptMask = cullMask;
        keptDrawChanges = World.DrawChanges;
        keptEdits = Material.Edits;
        return frame;
    }

    /// <summary>Takes again the renderers marked as changed; true when the blended list must be filled again.</summary>
    private bool TakeChanged(List<Part> parts)
    {
        bool edited = keptEdits != Material.Edits;
        if (!edited && keptDrawChanges == World.DrawChanges) return false;
        bool blendedChanged = false, moved = false;
        var entries = CollectionsMarshal.AsSpan(kept);
        var opaque = CollectionsMarshal.AsSpan(frame.Opaque);
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i].Renderer is not { } r) continue;
            ref var k = ref entries[i];
            if (!r.drawStale && !(edited && MaterialChanged(r, k))) continue;
            var was = k.As;
            Take(r, ref k);
            if (k.As != was) moved = true;
            else if (k.As == Drawn.Opaque) opaque[k.Index] = k.Item;
            else if (k.As == Drawn.Blended) blendedChanged = true;
        }
        if (!moved) return blendedChanged;
        Place(parts);
        return true;
    }

    private static bool MaterialChanged(MeshRenderer r, in Kept k)
        => !ReferenceEquals(r.sharedMaterial, k.Material) || (k.Material is { } m && m.version != k.MaterialVersion);

    private void Take(MeshRenderer r, ref Kept k)
    {
        r.drawStale = false;
        k.Material = r.sharedMaterial;
        k.MaterialVersion = k.Material?.version ?? 0;
        k.As = TryItem(r, out k.Item, out bool blended) ? (blended ? Drawn.Blended : Drawn.Opaque) : Drawn.Hidden;
    }

    /// <summary>Sizes the kept entries to the parts and finds the bursts and lights among them.</summary>
    private void Reindex(List<Part> parts)
    {
        CollectionsMarshal.SetCount(kept, parts.Count);
        burstParts.Clear();
        lightParts.Clear();
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i].Burst is not null) burstParts.Add(i);
            else if (parts[i].Light is not null) lightParts.Add(i);
        }
    }

    /// <summary>Lays the opaque list out again from the kept items, and notes what goes to the blended one.</summary>
    private void Place(List<Part> parts)
    {
        var opaque = frame.Opaque;
        opaque.Clear();
        blendedParts.Clear();
        var entries = CollectionsMarshal.AsSpan(kept);
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i].Burst is not null)
            {
                blendedParts.Add(i);
                continue;
            }
            if (parts[i].Renderer is null) continue;
            ref var k = ref entries[i];
            if (k.As == Drawn.Opaque)
            {
                k.Index = opaque.Count;
                opaque.Add(k.Item);
            }
            else if (k.As == Drawn.Blended) blendedParts.Add(i);
        }
    }

    /// <summary>The blended list from the kept items and the bursts' pieces, in walk order, then farthest first.</summary>
    private void RefillBlended(List<Part> parts)
    {
        var blended = frame.Transparent;
        blended.Clear();
        for (int n = 0; n < blendedParts.Count; n++)
        {
            int i = blendedParts[n];
            if (parts[i].Burst is { } burst) AddPieces(burst, blended);
            else blended.Add(kept[i].Item);
        }
        blended.Sort(farthestFirst);
    }
}
