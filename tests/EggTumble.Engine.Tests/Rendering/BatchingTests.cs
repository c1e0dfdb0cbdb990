/*
 * Checks how RenderBatches groups a frame into draw batches and picks the slice count of round
 * shapes. Scene sets up a world with a tagged camera, Add places renderers in it, and each test
 * passes the frame from RenderWorld.BuildFrame to RenderBatches.Build with a window height. A
 * later Build on the same object replaces its batches, so values wanted from an earlier one are
 * copied out first.
 */
using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Engine.Tests.Rendering;

/// <summary>How a frame's shapes become draw calls: one per mesh, detail level and surface.</summary>
public class BatchingTests
{
    /// <summary>
    /// The world is handed back undisposed, so each caller holds it in a using variable until its
    /// test ends.
    /// </summary>
    private static (TestWorld World, RenderWorld Render) Scene()
    {
        var t = new TestWorld();
        var cam = t.Make("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        return (t, t.World.System<RenderWorld>());
    }

    private static MeshRenderer Add(TestWorld t, string name, Vector3 at, Material m, PrimitiveMesh mesh = PrimitiveMesh.Cube, float scale = 1f)
    {
        var go = t.Make(name);
        go.transform.position = at;
        go.transform.localScale = new Vector3(scale);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = m;
        return r;
    }

    [Fact]
    public void ShapesSharingMeshAndSurfaceDrawInOneCallWhateverTheirColour()
    {
        var (t, render) = Scene();
        using var _ = t;
        var stone = new Material("Stone");
        var wood = new Material("Wood") { mainTexture = new Texture2D("Grain", 1, 1, new[] { Color.white }) };
        var glass = new Material("Glass") { shader = ShaderKind.Transparent, color = new Color(1, 1, 1, 0.5f) };
        for (int i = 0; i < 300; i++) Add(t, "Stone" + i, new Vector3(i % 20, i / 20, 5), stone);
        for (int i = 0; i < 40; i++) Add(t, "Wood" + i, new Vector3(i, -2, 5), wood);
        // A copy of the stone material recoloured: same surface, so the same draw call.
        Add(t, "Red stone", new Vector3(0, -4, 5), stone).material.color = new Color(1, 0, 0);
        // Transparent shapes keep their back-to-front order: only neighbours of one mesh and surface merge.
        Add(t, "Far glass", new Vector3(0, 0, 30), glass);
        Add(t, "Far glass 2", new Vector3(1, 0, 29), glass);
        Add(t, "Bubble", new Vector3(0, 0, 20), glass, PrimitiveMesh.Sphere, 0.5f).material.color = new Color(1, 0, 0, 0.5f);
        // Same mesh and surface as the two far cubes, but the bubble at z = 20 lies between them
        // in depth, so this cube needs a batch of its own.
        Add(t, "Near glass", new Vector3(0, 0, 10), glass);

        var batches = new RenderBatches();
        batches.Build(render.BuildFrame(), 960);

        string Name(DrawBatch b) => b.Texture is not null ? "Wood" : !b.Transparent ? "Stone" : b.Mesh == PrimitiveMesh.Sphere ? "Bubble" : "Glass";
        Assert.Equal(new[] { ("Stone", 301), ("Wood", 40), ("Glass", 2), ("Bubble", 1), ("Glass", 1) },
            batches.Batches.Select(b => (Name(b), b.Count)).ToArray());
        Assert.Equal(345, batches.InstanceCount);
        // Each copy carries its own colour; the batches cover the instances once, in order.
        var stoneColours = batches.Instances.Slice(batches.Batches[0].First, 301).ToArray().Select(d => d.Color).Distinct().ToList();
        // The 300 plain stones share one colour and the recoloured one adds the second; had
        // material returned the shared stone, all 301 would be red and the count 1.
        Assert.Equal(2, stoneColours.Count);
        int next = 0;
        foreach (var b in batches.Batches)
        {
            Assert.Equal(next, b.First);
            next += b.Count;
        }
        // A cube is 12 triangles, so stone, wood and the three glass cubes give 3612 + 480 + 36 =
        // 4128; the sphere adds a third of its index count at the slices its batch chose.
        Assert.Equal(301L * 12 + 40 * 12 + 3 * 12 + PrimitiveMeshes.Get(PrimitiveMesh.Sphere, batches.Batches[3].Slices).Indices.Length / 3, batches.Triangles);
    }

    [Fact]
    public void RoundShapesGetFewerSlicesTheSmallerTheyAreOnScreen()
    {
        var (t, render) = Scene();
        using var _ = t;
        var paint = new Material("Paint");
        // The camera is at z = -10, so the three spheres lie 3, 70 and 410 units away, and the
        // nearest also has twice the scale.
        Add(t, "Near", new Vector3(0, 0, -7), paint, PrimitiveMesh.Sphere, 2f);
        Add(t, "Middle", new Vector3(0, 0, 60), paint, PrimitiveMesh.Sphere);
        Add(t, "Far", new Vector3(0, 0, 400), paint, PrimitiveMesh.Sphere);
        var batches = new RenderBatches();

        batches.Build(render.BuildFrame(), 960);
        var slices = batches.Batches.Select(b => b.Slices).ToArray();
        Assert.Equal(3, slices.Length);
        Assert.Equal(PrimitiveMeshes.FullDetail, slices[0]);
        Assert.True(slices[0] > slices[1] && slices[1] > slices[2], string.Join(", ", slices));

        // The same scene on a window a quarter the height needs less detail still.
        batches.Build(render.BuildFrame(), 240);
        Assert.True(batches.Batches[1].Slices < slices[1]);
    }
}
