/*
 * Tests FrameSnapshot, which compares a frame's batches and instances with those it saw last and
 * says whether a picture must be drawn again. Two snapshots watch the same scene: one limited to
 * shadow casters, one for everything drawn. Each case settles both on an unchanged scene, makes
 * one named change, then checks both answers, whether the casters' change was confined to instance
 * data, and that the next frame is quiet again. Changed also remembers what it was given, so the
 * number and order of calls matter.
 */
using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Engine.Tests.Rendering;

/// <summary>
/// When a picture can be kept from the frame before: the shadow map while nothing that casts and no
/// light moved, the whole scene's picture while nothing drawn and no camera or light moved.
/// </summary>
public class FrameSnapshotTests
{
    /// <summary>
    /// The three flags are: the shadow map is redrawn, the scene's picture is redrawn, and the
    /// casters differ in instance data alone. The last is checked only when the first is true, so
    /// its false for "nothing" and for the glass asserts nothing.
    /// </summary>
    [Theory]
    [InlineData("nothing", false, false, false)]
    [InlineData("a block moves", true, true, true)]
    [InlineData("a block is added", true, true, false)]
    [InlineData("a block is hidden", true, true, false)]
    [InlineData("the camera zooms in and the ball gets more slices", true, true, false)]
    [InlineData("a block is recoloured", true, true, true)]
    [InlineData("the crate's texture is painted over", true, true, false)]
    [InlineData("the glass moves", false, true, false)]
    [InlineData("the light turns", true, true, false)]
    public void ThePictureIsDrawnAgainExactlyWhenWhatItShowsChanged(string change, bool shadowMap, bool picture, bool onlyInstances)
    {
        using var t = new TestWorld();
        var cam = t.Make("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        var stone = new Material("Stone");
        var glass = new Material("Glass") { shader = ShaderKind.Transparent, color = new Color(1, 1, 1, 0.5f) };
        var paint = new Texture2D("Paint", 1, 1, new[] { Color.white });
        GameObject Add(string name, Vector3 at, Material m, PrimitiveMesh mesh = PrimitiveMesh.Cube)
        {
            var go = t.Make(name);
            go.transform.position = at;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.sharedMaterial = m;
            return go;
        }
        // Five columns and four rows: block 7 stands at (2, 1, 5) and block 19, the last, at (4,
        // 3, 5).
        var blocks = Enumerable.Range(0, 20).Select(i => Add("Block" + i, new Vector3(i % 5, i / 5, 5), stone)).ToList();
        // Fifty units in front of the camera, so the ball looks small until the field of view
        // narrows and calls for a finer mesh.
        Add("Ball", new Vector3(-3, 0, 40), stone, PrimitiveMesh.Sphere);
        Add("Crate", new Vector3(3, -2, 5), new Material("Crate") { mainTexture = paint });
        var pane = Add("Glass", new Vector3(0, 0, 2), glass);

        var render = t.World.System<RenderWorld>();
        var batches = new RenderBatches();
        var casters = new FrameSnapshot<Matrix4x4>(casters: true);
        var scene = new FrameSnapshot<Matrix4x4>();
        var light = Matrix4x4.CreateLookAt(Vector3.Zero, new Vector3(0.3f, -1, 0.2f), Vector3.UnitY);
        (bool ShadowMap, bool Picture) Next()
        {
            batches.Build(render.BuildFrame(), 960);
            return (casters.Changed(light, batches.Batches, batches.Instances), scene.Changed(light, batches.Batches, batches.Instances));
        }
        // The first call has nothing to compare with, so both pictures are drawn; the second sees
        // the same scene and keeps both.
        Assert.Equal((true, true), Next());
        Assert.Equal((false, false), Next());

        // "nothing" has no case here, so the scene stays as it was.
        switch (change)
        {
            case "a block moves": blocks[7].transform.position += new Vector3(0, 0.01f, 0); break;
            case "a block is added": Add("Another", new Vector3(9, 9, 5), stone); break;
            case "a block is hidden": blocks[19].SetActive(false); break;
            case "the camera zooms in and the ball gets more slices": camera.fieldOfView = 10; break;
            // Reading material gives this block its own copy, so the other blocks keep the plain
            // stone.
            case "a block is recoloured": blocks[3].GetComponent<MeshRenderer>()!.material.color = new Color(1, 0, 0); break;
            case "the crate's texture is painted over": paint.SetPixels(new[] { Color.black }); break;
            case "the glass moves": pane.transform.position += new Vector3(1, 0, 0); break;
            case "the light turns": light *= Matrix4x4.CreateRotationY(0.01f); break;
        }
        // Copied because Next builds into the same batches, and the data from before the change is
        // needed afterwards.
        var before = batches.Instances.ToArray();
        Assert.Equal((shadowMap, picture), Next());
        if (shadowMap)
        {
            // Told apart: only the shapes' data changed (the map can be mended where they were and are), or more.
            Assert.Equal(onlyInstances, casters.OnlyInstancesChanged);
            // Previous must hold the casters' old instances, which are compared with the front of
            // the old list, so casters have to come before the other instances there.
            if (onlyInstances) Assert.True(casters.Previous.SequenceEqual(before.AsSpan(0, casters.Previous.Length)));
        }
        // Once drawn again, the new picture is kept; forgetting it draws it once more.
        Assert.Equal((false, false), Next());
        // The batches are not rebuilt here, so the true that follows comes from Forget alone.
        casters.Forget();
        Assert.True(casters.Changed(light, batches.Batches, batches.Instances));
    }
}
