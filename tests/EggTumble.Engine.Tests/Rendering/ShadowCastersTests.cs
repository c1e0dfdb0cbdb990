/*
 * Tests ShadowCasters, which remembers the light and the casting shapes of the last frame and
 * tells whether the shadow map must be drawn again. Each case builds a scene of opaque blocks, a
 * ball and a pane of glass, lets one unchanged frame pass, makes a named change and checks the
 * answer. RenderWorld supplies the frame, RenderBatches groups it, and Changed compares the result
 * and remembers it for the next call.
 */
using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Engine.Tests.Rendering;

/// <summary>When the shadow map can be kept from the frame before: only while nothing that casts and no light moved.</summary>
public class ShadowCastersTests
{
    [Theory]
    [InlineData("nothing", false)]
    [InlineData("a block moves", true)]
    [InlineData("a block is added", true)]
    [InlineData("a block is hidden", true)]
    [InlineData("the camera zooms in and the ball gets more slices", true)]
    [InlineData("the glass moves", false)]
    [InlineData("the light turns", true)]
    public void TheMapIsDrawnAgainExactlyWhenACasterOrTheLightMoved(string change, bool redraw)
    {
        using var t = new TestWorld();
        var cam = t.Make("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        var stone = new Material("Stone");
        // Transparent, so the pane casts no shadow: it is there to show that moving something
        // drawn can still keep the map.
        var glass = new Material("Glass") { shader = ShaderKind.Transparent, color = new Color(1, 1, 1, 0.5f) };
        GameObject Add(string name, Vector3 at, Material m, PrimitiveMesh mesh = PrimitiveMesh.Cube)
        {
            var go = t.Make(name);
            go.transform.position = at;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.sharedMaterial = m;
            return go;
        }
        var blocks = Enumerable.Range(0, 20).Select(i => Add("Block" + i, new Vector3(i % 5, i / 5, 5), stone)).ToList();
        // Far enough away to be drawn with few slices at first, so that zooming in changes its
        // mesh although nothing in the scene moves.
        Add("Ball", new Vector3(-3, 0, 40), stone, PrimitiveMesh.Sphere);
        var pane = Add("Glass", new Vector3(0, 0, 2), glass);

        var render = t.World.System<RenderWorld>();
        var batches = new RenderBatches();
        var casters = new ShadowCasters();
        var light = Matrix4x4.CreateLookAt(Vector3.Zero, new Vector3(0.3f, -1, 0.2f), Vector3.UnitY);
        batches.Build(render.BuildFrame(), 960);
        Assert.True(casters.Changed(light, batches.Batches, batches.Instances), "the first frame draws the map");
        // Built anew, not reused, so the check shows that two separate builds of the same scene
        // compare as equal.
        batches.Build(render.BuildFrame(), 960);
        Assert.False(casters.Changed(light, batches.Batches, batches.Instances), "an unchanged frame keeps it");

        switch (change)
        {
            // A shift of a hundredth of a unit already counts, so a slowly moving caster never
            // leaves its shadow behind.
            case "a block moves": blocks[7].transform.position += new Vector3(0, 0.01f, 0); break;
            case "a block is added": Add("Another", new Vector3(9, 9, 5), stone); break;
            // Hiding a caster must redraw the map too, or its shadow would stay on the ground.
            case "a block is hidden": blocks[19].SetActive(false); break;
            // The ball's outline in the map depends on its slices, so a finer mesh needs a new
            // map.
            case "the camera zooms in and the ball gets more slices": camera.fieldOfView = 10; break;
            case "the glass moves": pane.transform.position += new Vector3(1, 0, 0); break;
            case "the light turns": light *= Matrix4x4.CreateRotationY(0.01f); break;
        }
        // The 960 is the same in every call, so the ball's detail can change here only through the
        // field of view.
        batches.Build(render.BuildFrame(), 960);
        Assert.Equal(redraw, casters.Changed(light, batches.Batches, batches.Instances));
        // Once drawn again, the new picture is kept; forgetting it draws it once more.
        batches.Build(render.BuildFrame(), 960);
        Assert.False(casters.Changed(light, batches.Batches, batches.Instances));
        casters.Forget();
        // Asks again about the batches that were just reported as unchanged, so the answer turns
        // true because of Forget and nothing else.
        Assert.True(casters.Changed(light, batches.Batches, batches.Instances));
    }
}
