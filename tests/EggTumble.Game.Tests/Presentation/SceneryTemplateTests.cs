/*
 * Loads the scenery prefab of levels 1 to 10, instantiates it in a fresh game and checks that the
 * copy has no colliders, holds at least ten mesh shapes and keeps them beyond z = 2. Levels feeds
 * the theory its level numbers. Corners gives the box corners of a mesh in its own space, and the
 * renderer's transform then carries them into the world.
 */
using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Game.Tests.Presentation;

/// <summary>The shipped level scenery: one template per level number, shapes only, all behind the puzzle.</summary>
public sealed class SceneryTemplateTests
{
    /// <summary>The puzzle a level places in front of the camera reaches z = 1 at most.</summary>
    private const float PuzzleBackZ = 1f;

    public static TheoryData<int> Levels => new(Enumerable.Range(1, 10));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_template_is_scenery_without_colliders_standing_behind_the_puzzle(int level)
    {
        using var game = new GameHarness();
        var copy = EngineObject.Instantiate(Resources.Load<Prefab>($"LevelPrefab/Level_{level}")!);
        Assert.Equal($"Level_{level}", copy.name);
        Assert.Empty(copy.GetComponentsInChildren<Collider>(true));

        var renderers = copy.GetComponentsInChildren<MeshRenderer>(true);
        Assert.True(renderers.Count >= 10, $"level {level} has only {renderers.Count} shapes");
        foreach (var r in renderers)
        {
            Assert.NotNull(r.sharedMaterial);
            // The corners go through the transform before the minimum is taken, because rotation
            // and scale decide which corner ends up nearest.
            float nearest = Corners(r.mesh).Min(c => r.transform.TransformPoint(c).Z);
            Assert.True(nearest > PuzzleBackZ + 1, $"{r.gameObject.name} of level {level} reaches z = {nearest}");
        }
    }

    /// <summary>
    /// Half sizes times the eight sign combinations: a cylinder's (0.5, 1, 0.5) with signs (-1, 1,
    /// -1) gives (-0.5, 1, -0.5). For round meshes the box can reach nearer than the surface, which
    /// only makes the check stricter.
    /// </summary>
    private static IEnumerable<Vector3> Corners(PrimitiveMesh mesh)
    {
        var half = mesh switch
        {
            PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder => new Vector3(0.5f, 1f, 0.5f),
            PrimitiveMesh.Plane => new Vector3(5f, 0f, 5f),
            _ => new Vector3(0.5f),
        };
        foreach (int x in new[] { -1, 1 })
        foreach (int y in new[] { -1, 1 })
        foreach (int z in new[] { -1, 1 })
            yield return half * new Vector3(x, y, z);
    }
}
