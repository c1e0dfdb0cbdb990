/*
 * Tests what RenderWorld puts in a frame and the shapes that PrimitiveMeshes supplies. The draw
 * list tests build a small scene in a TestWorld and read the lists returned by BuildFrame: one
 * checks sorting and what is left out, the other compares the list kept between frames with one
 * from BuildFrameAfresh after a chain of scene changes. The mesh tests need no world; they read
 * positions, normals and indices straight from PrimitiveMeshes.Get and check bounds, direction and
 * proportions.
 */
using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Engine.Tests.Rendering;

public class DrawListTests
{
    [Fact]
    public void OpaqueFirstTransparentBackToFrontSkyAndHiddenLeftOut()
    {
        using var t = new TestWorld();
        var camGo = t.Make("Main Camera");
        camGo.tag = "MainCamera";
        // Ten units behind the origin, so an object's expected depth is its z plus 10.
        camGo.transform.position = new Vector3(0, 0, -10);
        camGo.AddComponent<Camera>();
        var glass = new Material("Glass") { shader = ShaderKind.Transparent, color = new Color(1, 1, 1, 0.5f) };
        var stone = new Material("Stone");
        MeshRenderer Add(string name, float z, Material m)
        {
            var go = t.Make(name);
            go.transform.position = new Vector3(0, 0, z);
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = m;
            return r;
        }
        // Added neither in depth order nor in reverse, so the expected order can come only from
        // sorting.
        Add("Near", 0, glass);
        Add("Far", 8, glass);
        Add("Middle", 4, glass);
        Add("Solid", 2, stone);
        // Neither this disabled renderer nor the Skydome below may reach the opaque list, which
        // leaves Solid as its single item.
        Add("Off", 1, stone).enabled = false;
        Add("Skydome", 1, new Material("Sky") { shader = ShaderKind.Sky });
        RenderSettings.skybox = new Material("Sky") { shader = ShaderKind.Sky };

        var frame = t.World.System<RenderWorld>().BuildFrame();
        Assert.Single(frame.Opaque);
        // The farthest comes first so that nearer glass blends over it: z of 8, 4 and 0 seen from
        // -10 give 18, 14 and 10.
        Assert.Equal(new[] { 18f, 14f, 10f }, frame.Transparent.Select(i => i.Depth).ToArray());
        Assert.Same(RenderSettings.skybox, frame.Sky);

        // The skybox is static and would outlive this world, so unloading the scene has to clear
        // it or it would leak into the next scene.
        t.World.UnloadScene();
        Assert.Null(RenderSettings.skybox);
    }

    [Fact]
    public void TheKeptListMatchesAFreshWalkAfterEveryKindOfChange()
    {
        using var t = new TestWorld();
        var camGo = t.Make("Main Camera");
        camGo.tag = "MainCamera";
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        var render = t.World.System<RenderWorld>();
        var glass = new Material("Glass") { shader = ShaderKind.Transparent, color = new Color(1, 1, 1, 0.5f) };
        var shared = new Material("Shared");
        // Each shape gets its own place along the diagonal, so a stale position or a swapped order
        // shows up in the comparison. Without a given material it gets one of its own.
        GameObject Shape(string name, float z, Transform? parent = null, Material? m = null)
        {
            var go = t.Make(name, parent);
            go.transform.position = new Vector3(z, 0, z);
            go.AddComponent<MeshRenderer>().sharedMaterial = m ?? new Material(name);
            return go;
        }
        // A and C share one material and C and D are children of A, so one change to the material
        // or to A must reach several kept items.
        var a = Shape("A", 1, null, shared);
        var b = Shape("B", 2, null, glass);
        var c = Shape("C", 3, a.transform, shared);
        var d = Shape("D", 4, a.transform);
        MeshRenderer R(GameObject go) => go.GetComponent<MeshRenderer>()!;
        // The steps run in order on one scene and build on each other: the parent moves while D is
        // still off, and B becomes a root again before A is destroyed, so B is still there to take
        // the light. The mask ~(1 << 5) has every bit set except that of layer 5, so B drops out
        // when moved there and returns with layer 0. Inserting or reordering steps changes what
        // the later ones test.
        var changes = new (string What, Action Change)[]
        {
            ("a child moved last among its siblings", () => c.transform.SetAsLastSibling()),
            ("a child moved first among its siblings", () => c.transform.SetAsFirstSibling()),
            ("a parent moved", () => a.transform.position += new Vector3(0, 1, 0)),
            ("a child turned", () => c.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0)),
            ("a renderer switched off", () => R(d).enabled = false),
            ("its parent moved while it was off", () => a.transform.position += new Vector3(0, 1, 0)),
            ("the renderer switched on again", () => R(d).enabled = true),
            ("a shared material turned see-through", () => shared.color = new Color(1, 0, 0, 0.5f)),
            ("the shared material turned solid again", () => shared.color = Color.white),
            ("a shared material given a texture scale", () => shared.textureScale = new Vector2(2, 2)),
            ("a renderer recoloured through its own copy", () => R(c).material.color = Color.black),
            ("a mesh changed", () => R(d).mesh = PrimitiveMesh.Sphere),
            ("a material made the sky", () => R(d).sharedMaterial = new Material("Sky") { shader = ShaderKind.Sky }),
            ("a material given back", () => R(d).sharedMaterial = shared),
            ("the camera moved", () => camGo.transform.position += new Vector3(1, 0, 0)),
            ("the camera stopped seeing a layer", () => cam.cullingMask = new LayerMask(~(1 << 5))),
            ("an object moved to that layer", () => b.layer = 5),
            ("an object moved out of it", () => b.layer = 0),
            ("an object deactivated", () => a.SetActive(false)),
            ("an object activated", () => a.SetActive(true)),
            ("an object moved under another parent", () => b.transform.SetParent(d.transform)),
            ("an object made a root again", () => b.transform.SetParent(null)),
            ("a renderer added", () => c.AddComponent<MeshRenderer>().sharedMaterial = glass),
            ("a renderer destroyed", () => t.World.DestroyNow(c.GetComponent<MeshRenderer>()!)),
            ("an object added to the scene", () => Shape("E", 5, b.transform)),
            ("an object destroyed", () => t.World.DestroyNow(a)),
            ("a light added", () => b.AddComponent<Light>()),
            ("nothing", () => { }),
        };
        foreach (var (what, change) in changes)
        {
            // Brings the kept list up to date before the change, so the next build has to notice
            // this one change by itself.
            render.BuildFrame();
            change();
            var kept = render.BuildFrame();
            var fresh = render.BuildFrameAfresh();
            // SequenceEqual compares the order as well as the items, so a sibling move that leaves
            // the same items in another order still counts. The step's text is the failure
            // message.
            Assert.True(fresh.Opaque.SequenceEqual(kept.Opaque) && fresh.Transparent.SequenceEqual(kept.Transparent), what);
            Assert.Equal(fresh.LightColor, kept.LightColor);
        }
    }

    /// <summary>
    /// Supplies the theory below: the cube once with 0 slices, and each round shape once for every
    /// entry in DetailLevels, so a new level is tested without a change here.
    /// </summary>
    public static TheoryData<PrimitiveMesh, int> ShapesAtEveryDetail()
    {
        var data = new TheoryData<PrimitiveMesh, int> { { PrimitiveMesh.Cube, 0 } };
        foreach (var kind in new[] { PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder, PrimitiveMesh.Egg })
            foreach (int n in PrimitiveMeshes.DetailLevels) data.Add(kind, n);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShapesAtEveryDetail))]
    public void ShapesAreClosedAroundTheOriginWithOutwardUnitNormals(PrimitiveMesh kind, int slices)
    {
        var m = PrimitiveMeshes.Get(kind, slices);
        var full = PrimitiveMeshes.Get(kind);
        // Indices come in threes, one triangle each, and each must point at an existing vertex.
        Assert.Equal(0, m.Indices.Length % 3);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Positions.Length - 1));
        // Every detail level has the full shape's height, with no more triangles.
        Assert.Equal(full.Positions.Max(p => p.Y), m.Positions.Max(p => p.Y), 3);
        Assert.Equal(full.Positions.Min(p => p.Y), m.Positions.Min(p => p.Y), 3);
        Assert.True(m.Indices.Length <= full.Indices.Length);
        for (int i = 0; i < m.Positions.Length; i++)
        {
            Assert.Equal(1f, m.Normals[i].Length(), 3);
            // With the shape centred on the origin, an outward normal never points against its
            // vertex's position. The small negative allowance absorbs rounding where the two are
            // nearly at right angles.
            Assert.True(Vector3.Dot(m.Normals[i], m.Positions[i]) >= -1e-4f, $"{kind}/{slices} normal {i} points inwards");
        }
    }

    [Fact]
    public void TheEggIsOneTallWithItsBluntEndDown()
    {
        var egg = PrimitiveMeshes.Get(PrimitiveMesh.Egg).Positions;
        Assert.Equal(-0.5f, egg.Min(p => p.Y), 3);
        Assert.Equal(0.5f, egg.Max(p => p.Y), 3);
        var widest = egg.MaxBy(p => p.X * p.X + p.Z * p.Z);
        // The egg spans y from -0.5 to 0.5, so a widest ring clearly below zero means the blunt
        // end is down.
        Assert.True(widest.Y < -0.02f, $"widest ring at y = {widest.Y}");
        Assert.Equal(0.5f, MathF.Sqrt(widest.X * widest.X + widest.Z * widest.Z), 2);
        // Takes the greatest distance from the y axis among vertices within 0.03 of the height.
        // Max throws on an empty sequence, so a mesh with no ring near that height fails here too.
        float RadiusAt(float y) => egg.Where(p => MathF.Abs(p.Y - y) < 0.03f).Max(p => MathF.Sqrt(p.X * p.X + p.Z * p.Z));
        Assert.True(RadiusAt(-0.35f) > RadiusAt(0.35f));
    }
}
