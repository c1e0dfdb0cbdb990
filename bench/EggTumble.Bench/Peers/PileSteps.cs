using System.Diagnostics;
using System.Globalization;
using EggTumble.Bench.Physics;
using EggTumble.Engine;

namespace EggTumble.Bench.Peers;

/// <summary>
/// The benchmark's pile stepped as the peer engine's project steps it, so the two can be run side
/// by side in one sitting: <c>pile --bodies N [--steps S]</c>. Builds the pile in our layer and in
/// raw Jitter2 (single-threaded), lets both settle, then times S steps of each one by one, in turn, and
/// prints the median step and the range, in the format of bench/peers/godot/pile.gd.
/// </summary>
public static class PileSteps
{
    public static int Run(string[] args)
    {
        if (!PhysicsScenes.TryReadPileArgs(args, "pile", out int bodies, out int steps)) return 2;
        var ours = PhysicsScenes.Pile(bodies).System<PhysicsWorld>();
        var raw = PhysicsScenes.RawPile(bodies);
        for (int i = 0; i < PhysicsScenes.SettleSteps; i++)
        {
            ours.FixedStep(PhysicsScenes.Step);
            raw.Step(PhysicsScenes.Step, false);
        }
        // Step by step in turn, so a busy moment of the machine falls on both alike.
        double[] ourTimes = new double[steps], rawTimes = new double[steps];
        for (int i = 0; i < steps; i++)
        {
            long start = Stopwatch.GetTimestamp();
            ours.FixedStep(PhysicsScenes.Step);
            ourTimes[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            start = Stopwatch.GetTimestamp();
            raw.Step(PhysicsScenes.Step, false);
            rawTimes[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Report(bodies, "our layer", ourTimes);
        Report(bodies, "raw Jitter2", rawTimes);
        return 0;
    }

    private static void Report(int bodies, string what, double[] times)
    {
        int steps = times.Length;
        Array.Sort(times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{bodies} bodies, {what}: median step {times[steps / 2]:0.000} ms ({times[0]:0.000}-{times[^1]:0.000}), {steps} steps"));
    }
}
