using BenchmarkDotNet.Attributes;
using EggTumble.Engine;
using JWorld = Jitter2.World;

namespace EggTumble.Bench.Physics;

/// <summary>
/// One step of a settled pile of bodies (boxes and balls on a floor): our layer against Jitter2
/// stepping the same bodies with the same settings, and against Jitter2 with its own default
/// solve order (hash order, which differs from process to process). Budget: our step at most
/// 1.05 × Jitter2's with the same settings.
/// </summary>
[MemoryDiagnoser]
public class PhysicsPileStep
{
    [Params(200, 1000, 2000)]
    public int Count;

    private PhysicsWorld physics = null!;
    private JWorld raw = null!;
    private JWorld rawHashOrder = null!;

    [GlobalSetup]
    public void Setup()
    {
        physics = PhysicsScenes.Pile(Count).System<PhysicsWorld>();
        raw = PhysicsScenes.RawPile(Count);
        rawHashOrder = PhysicsScenes.RawPile(Count);
        rawHashOrder.SolveMode = Jitter2.SolveMode.Regular;
        for (int i = 0; i < PhysicsScenes.SettleSteps; i++)
        {
            physics.FixedStep(PhysicsScenes.Step);
            raw.Step(PhysicsScenes.Step, false);
            rawHashOrder.Step(PhysicsScenes.Step, false);
        }
    }

    [Benchmark(Baseline = true)]
    public void RawJitterStep() => raw.Step(PhysicsScenes.Step, false);

    [Benchmark]
    public void RawJitterHashOrderStep() => rawHashOrder.Step(PhysicsScenes.Step, false);

    [Benchmark]
    public void OurLayerStep() => physics.FixedStep(PhysicsScenes.Step);
}

/// <summary>
/// The same piles stepped on 1, 2, 4 and 8 threads (Jitter2's thread pool), ours beside Jitter2's.
/// The step gives the same result on every thread count (a test checks it), so this is only about
/// speed.
/// </summary>
[MemoryDiagnoser]
public class PhysicsThreadedPileStep
{
    [Params(1000, 2000)]
    public int Count;

    [Params(1, 2, 4, 8)]
    public int Threads;

    private PhysicsWorld physics = null!;
    private JWorld raw = null!;

    [GlobalSetup]
    public void Setup()
    {
        physics = PhysicsScenes.Pile(Count).System<PhysicsWorld>();
        physics.StepThreads = Threads;
        raw = PhysicsScenes.RawPile(Count);
        for (int i = 0; i < PhysicsScenes.SettleSteps; i++)
        {
            physics.FixedStep(PhysicsScenes.Step);
            RawJitterStep();
        }
    }

    [Benchmark(Baseline = true)]
    public void RawJitterStep()
    {
        if (Threads > 1) Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(Threads);
        raw.Step(PhysicsScenes.Step, Threads > 1);
    }

    [Benchmark]
    public void OurLayerStep() => physics.FixedStep(PhysicsScenes.Step);
}
