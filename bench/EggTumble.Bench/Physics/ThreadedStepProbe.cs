using System.Diagnostics;
using System.Globalization;
using EggTumble.Engine;

namespace EggTumble.Bench.Physics;

/// <summary>
/// The multi-threaded step on the benchmarks' pile: <c>threads --bodies N [--steps S]</c> plays the
/// same pile on 1, 2, 4 and 8 threads, twice over in turn, and prints for each play the median step
/// and a hash of every body's final position and rotation (the same hash on every line means the
/// same result to the bit).
/// </summary>
public static class ThreadedStepProbe
{
    private static readonly int[] counts = { 1, 2, 4, 8 };

    public static int Run(string[] args)
    {
        if (!PhysicsScenes.TryReadPileArgs(args, "threads", out int bodies, out int steps)) return 2;
        for (int round = 0; round < 2; round++)
            foreach (int threads in counts)
            {
                var world = PhysicsScenes.Pile(bodies);
                var physics = world.System<PhysicsWorld>();
                physics.StepThreads = threads;
                for (int i = 0; i < PhysicsScenes.SettleSteps; i++) physics.FixedStep(PhysicsScenes.Step);
                var times = new double[steps];
                for (int i = 0; i < steps; i++)
                {
                    long start = Stopwatch.GetTimestamp();
                    physics.FixedStep(PhysicsScenes.Step);
                    times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }
                Array.Sort(times);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{bodies} bodies, {threads} thread(s): median step {times[steps / 2]:0.000} ms ({times[0]:0.000}-{times[^1]:0.000}), final state {StateHash(world):x16}"));
            }
        return 0;
    }

    private static ulong StateHash(World world)
    {
        ulong h = 14695981039346656037;
        foreach (var root in world.Roots)
        {
            if (root.GetComponent<Rigidbody>() is null) continue;
            var t = root.transform;
            var p = t.position;
            var q = t.rotation;
            foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
                h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211;
        }
        return h;
    }
}
