using BenchmarkDotNet.Attributes;
using EggTumble.Engine;
using EggTumble.Engine.Testing;
using EggTumble.Game;

namespace EggTumble.Bench.Frames;

/// <summary>
/// One steady frame of the real game scene in the headless host (simulation, the 3D and UI draw
/// lists, the end of the frame, the saves), a level started and played for six game seconds
/// first. Budget: no managed allocation per frame (the memory column reads 0 B); level 8 at 500
/// times real time or more (a frame of 1/60 s in 33 µs or less).
/// </summary>
[MemoryDiagnoser]
public class SteadyFrameBench
{
    private TempDirectory data = null!;
    private HeadlessHost host = null!;

    [Params(1, 8)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameAssembly.Register();
        GameStatics.Reset();
        data = new TempDirectory("eggtumble-steady-");
        LevelReplay.SeedProgress(data.Path, Level - 1);
        string content = BuildList.FindContentFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder found");
        host = new HeadlessHost(new HostOptions
        {
            ContentRoot = content,
            DataDir = data.Path,
            Seed = 1,
            EchoLog = false,
            Script = InputScript.Parse("0.5 tap-object Button_Start\n"),
        });
        host.Boot();
        PlayerOptions.FrameCap = 0;
        while (host.World.Time.Clock < 6) host.RunFrame();
    }

    [Benchmark]
    public void Frame() => host.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        host.World.UnloadScene();
        host.Dispose();
        GameStatics.Reset();
        data.Dispose();
    }
}
