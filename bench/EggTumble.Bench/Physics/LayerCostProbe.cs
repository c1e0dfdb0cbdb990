using System.Diagnostics;
using System.Globalization;
using EggTumble.Engine;

namespace EggTumble.Bench.Physics;

/// <summary>
/// What our layer adds to a step, measured on one world: <c>layer --bodies N [--steps S]</c> builds
/// the benchmarks' pile, lets it settle, then steps it alternately through our layer and through
/// Jitter2 alone (a bare step leaves the transforms as they are, and the next step of our layer
/// carries on from the bodies' own state), and prints the median of each and their ratio.
/// </summary>
public static class LayerCostProbe
{
    public static int Run(string[] args)
    {
        if (!PhysicsScenes.TryReadPileArgs(args, "layer", out int bodies, out int steps)) return 2;
        var physics = PhysicsScenes.Pile(bodies).System<PhysicsWorld>();
        for (int i = 0; i < PhysicsScenes.SettleSteps; i++) physics.FixedStep(PhysicsScenes.Step);
        double[] ours = new double[steps], bare = new double[steps];
        for (int i = 0; i < steps; i++)
        {
            long start = Stopwatch.GetTimestamp();
            physics.FixedStep(PhysicsScenes.Step);
            ours[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            start = Stopwatch.GetTimestamp();
            physics.Jitter.Step(PhysicsScenes.Step, false);
            bare[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(ours);
        Array.Sort(bare);
        double o = ours[steps / 2], b = bare[steps / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{bodies} bodies: our layer's step {o:0.000} ms, Jitter2's alone {b:0.000} ms (medians of {steps}): {o / b:0.000}x"));
        return 0;
    }
}
