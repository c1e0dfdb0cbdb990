/*
 * Times two engine costs with BenchmarkDotNet: loading a large scene from JSON and stepping a
 * world full of behaviours. The load benchmark writes a generated scene to a temporary folder
 * once, checks its object count, then reads it again through a new world and content library on
 * each call. The frame benchmark builds its world in code, runs ten frames to get first-frame work
 * out of the way, and then steps that same world once per call. Both set the static World.Current
 * before they load or step.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using EggTumble.Engine;
using EggTumble.Engine.Testing;

namespace EggTumble.Bench.Core;

public class BenchLink : Behaviour
{
    public GameObject? other;
    public Transform? holder;
    public float speed;
    public Vector3 offset;
}

/// <summary>
/// Overriding Update gives each instance a frame handler whose whole work is one increment, so the
/// frame figure is mainly the engine's own cost.
/// </summary>
public class BenchSpin : Behaviour
{
    public int turns;
    public string label = "";
    protected override void Update() => turns++;
}

/// <summary>Loading a scene file of 2,000 nested objects with components, fields and references (budget 20 ms).</summary>
[MemoryDiagnoser]
public class CoreSceneLoadBenchmark
{
    /// <summary>
    /// Content root that each Load reads from again, so it has to exist until Cleanup.
    /// </summary>
    private TempDirectory dir = null!;
    private string Root => dir.Path;

    [GlobalSetup]
    public void Setup()
    {
        // The scene file names its components as strings, so their assembly is registered before
        // the first load.
        ContentLibrary.RegisterComponents(typeof(BenchLink).Assembly);
        dir = new TempDirectory("eggtumble-bench-");
        Directory.CreateDirectory(Path.Combine(Root, "Scenes"));
        File.WriteAllText(Path.Combine(Root, "Scenes", "Big.json"), Generate(80, 4, 5));
        // Sanity check: the file builds and has the expected size.
        var world = Load();
        int n = 0;
        foreach (var r in world.Roots) n += Count(r);
        if (n != 2000) throw new InvalidOperationException($"generated {n} objects");
    }

    [GlobalCleanup]
    public void Cleanup() => dir.Dispose();

    /// <summary>
    /// Counts the object and its whole subtree: a C object with five K children gives 6, a group
    /// with four of those gives 25.
    /// </summary>
    private static int Count(GameObject go)
    {
        int n = 1;
        for (int i = 0; i < go.transform.childCount; i++) n += Count(go.transform.GetChild(i).gameObject);
        return n;
    }

    /// <summary>80 groups × (1 + 4 × (1 + 5)) = 2,000 objects.</summary>
    private static string Generate(int groups, int children, int grandchildren)
    {
        var sb = new StringBuilder("{ \"objects\": [\n");
        for (int g = 0; g < groups; g++)
        {
            if (g > 0) sb.Append(",\n");
            sb.Append($"{{ \"name\": \"G{g}\", \"position\": [{g}, 0, 0], \"components\": [ {{ \"type\": \"BenchSpin\", \"label\": \"group {g}\" }} ], \"children\": [");
            for (int c = 0; c < children; c++)
            {
                if (c > 0) sb.Append(',');
                // The partner is in the next group, wrapping from G79 to G0, so most of these
                // references point further down the file. An integer followed by a literal .5
                // keeps the decimal point independent of the culture.
                sb.Append($"{{ \"name\": \"C{c}\", \"position\": [0, {c}, 0], \"rotation\": [0, {c * 10}, 0], \"components\": [ {{ \"type\": \"BenchLink\", \"other\": \"G{(g + 1) % groups}/C{c}\", \"holder\": \"G{g}\", \"speed\": {c}.5, \"offset\": [1, 2, 3] }} ], \"children\": [");
                for (int k = 0; k < grandchildren; k++)
                {
                    if (k > 0) sb.Append(',');
                    // The partner is the next K under the same parent, with K4 wrapping to K0.
                    sb.Append($"{{ \"name\": \"K{k}\", \"scale\": 0.5, \"components\": [ {{ \"type\": \"BenchLink\", \"other\": \"./../K{(k + 1) % grandchildren}\", \"holder\": \"G{g}\", \"speed\": {k} }}, {{ \"type\": \"BenchSpin\", \"turns\": {k} }} ] }}");
                }
                sb.Append("] }");
            }
            sb.Append("] }");
        }
        return sb.Append("\n] }").ToString();
    }

    [Benchmark]
    public World LoadScene2000() => Load();

    private World Load()
    {
        var world = new World { Content = new ContentLibrary(Root) };
        World.Current = world;
        world.BuildList.Add("Scenes/Big");
        world.LoadSceneNow(0);
        return world;
    }
}

/// <summary>One frame with 1,000 active behaviours that each have a frame handler (budget 0.2 ms, no allocation).</summary>
[MemoryDiagnoser]
public class CoreFrameBenchmark
{
    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = BenchScene.NewWorld();
        for (int i = 0; i < 100; i++)
        {
            var parent = BenchScene.Make(world, $"P{i}");
            for (int k = 0; k < 10; k++)
            {
                var go = new GameObject($"B{k}", world, null);
                go.AddComponent<BenchSpin>();
                world.AddToScene(go, parent.transform);
            }
        }
        // Only the B objects carry a handler: 100 parents with 10 children each make 1,000.
        if (world.UpdateHandlerCount != 1000) throw new InvalidOperationException($"{world.UpdateHandlerCount} handlers");
        // Settle: starts run on the first frame.
        for (int i = 0; i < 10; i++) world.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame1000Behaviours()
    {
        World.Current = world;
        world.Step(1f / 60f);
    }
}
