using BenchmarkDotNet.Running;
using EggTumble.Bench.Frames;

// Run all benchmarks: dotnet run -c Release --project bench/EggTumble.Bench -- --filter '*'
// Whole frames of the real hosts: dotnet run -c Release --project bench/EggTumble.Bench -- frames --help
// Screenshots of every level on a fixed frame time, and two folders of them compared: ... -- shots --help
if (args.Length > 0 && args[0] == "frames") return FrameProbe.Run(args[1..]);
if (args.Length > 0 && args[0] == "shots") return LevelShots.Run(args[1..]);
// The pile of the physics benchmarks timed step by step, as the peer engine's project times it: ... -- pile --bodies 1000
if (args.Length > 0 && args[0] == "threads") return EggTumble.Bench.Physics.ThreadedStepProbe.Run(args[1..]);
if (args.Length > 0 && args[0] == "layer") return EggTumble.Bench.Physics.LayerCostProbe.Run(args[1..]);
if (args.Length > 0 && args[0] == "pile") return EggTumble.Bench.Peers.PileSteps.Run(args[1..]);
// A bare Raylib window, the floor under the window's start and memory: ... -- window-floor
if (args.Length > 0 && args[0] == "window-floor") return WindowFloor.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program { }
