using System.Numerics;
using BenchmarkDotNet.Attributes;
using EggTumble.Engine;

namespace EggTumble.Bench.Rendering;

/// <summary>
/// The frame's draw list for a level-sized scene: a camera, a light, 300 shapes in nested objects
/// (a tenth of them transparent, sorted back to front) and a 40-piece particle burst. The list is
/// kept between frames, so it is timed as a still scene (only the burst's pieces change), with
/// every group moved before each frame (every shape taken again), and walked afresh.
/// Budget: 0.1 ms and under 1 KB allocated per kept frame (the lists are reused).
/// </summary>
[MemoryDiagnoser]
public class DrawListBench
{
    private World world = null!;
    private RenderWorld render = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = BenchScene.NewWorld();
        Rng.InitState(1);
        render = world.System<RenderWorld>();
        var cam = Make("Main Camera", null);
        cam.tag = "MainCamera";
        cam.transform.position = new Vector3(0, 5, -15);
        cam.AddComponent<Camera>();
        Make("Sun", null).AddComponent<Light>();
        var solid = new Material("Solid");
        var glass = new Material("Glass") { shader = ShaderKind.Transparent, color = new Color(1, 1, 1, 0.5f) };
        for (int g = 0; g < 30; g++)
        {
            var group = Make($"Group{g}", null);
            group.transform.position = new Vector3(g % 6 * 2f, g / 6 * 2f, g % 4);
            for (int k = 0; k < 10; k++)
            {
                var piece = Make($"Piece{g}_{k}", group.transform);
                piece.transform.localPosition = new Vector3(k * 0.3f, 0, k * 0.1f);
                var r = piece.AddComponent<MeshRenderer>();
                r.mesh = (PrimitiveMesh)(k % 6);
                r.sharedMaterial = k == 0 ? glass : solid;
            }
        }
        var burst = Make("Burst", null).AddComponent<ParticleBurst>();
        burst.count = 40;
        burst.lifetime = 1e6f;
        world.Step(1f / 60f);
    }

    private GameObject Make(string name, Transform? parent) => BenchScene.Make(world, name, parent);

    [Benchmark]
    public int BuildFrame() => render.BuildFrame().Opaque.Count;

    [Benchmark]
    public int BuildFrameWithEveryGroupMoved()
    {
        nudge = -nudge;
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].name.StartsWith("Group", StringComparison.Ordinal)) roots[i].transform.localPosition += new Vector3(0, nudge, 0);
        return render.BuildFrame().Opaque.Count;
    }

    private float nudge = 0.01f;

    [Benchmark]
    public int BuildFrameAfresh() => render.BuildFrameAfresh().Opaque.Count;
}
