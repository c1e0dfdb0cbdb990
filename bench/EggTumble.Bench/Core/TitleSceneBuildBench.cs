using BenchmarkDotNet.Attributes;
using EggTumble.Engine;
using EggTumble.Engine.Testing;
using EggTumble.Game;

namespace EggTumble.Bench.Core;

/// <summary>
/// Building the objects of the shipped title scene (not woken), with the setters the build generates
/// and by reflection: the scene builder's own cost once everything it touches is loaded. The cold
/// start, where reflection and compiling cost most, is measured on the whole process (docs/performance.md).
/// </summary>
[MemoryDiagnoser]
public class TitleSceneBuildBench
{
    private Prefab scene = null!;
    private World world = null!;

    [Params(false, true)]
    public bool Reflection;

    [GlobalSetup]
    public void Setup()
    {
        GameAssembly.Register();
        var content = new ContentLibrary(ContentFolder.OfRepository);
        scene = content.LoadScene(BuildList.Read(content)[0]);
        world = BenchScene.NewWorld();
        world.Content = content;
        Build(); // the assets and templates it names, loaded once
    }

    [Benchmark]
    public int Build()
    {
        using var path = Reflection ? FieldMap.UseReflection() : null;
        return scene.BuildRoots(world).Count;
    }
}
