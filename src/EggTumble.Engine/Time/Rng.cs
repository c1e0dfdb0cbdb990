namespace EggTumble.Engine;

/// <summary>
/// The engine's random generator. An integer draw from a to b excludes b; a float draw from a to b
/// includes both bounds. Seeded by the host so that a run can be replayed.
/// </summary>
public static class Rng
{
    // One generator per run (see EngineContext), seeded by its host.
    private static readonly EngineContext.Slot<System.Random> generatorSlot = new(() => new System.Random(Environment.TickCount), inherits: false);
    private static ref System.Random generator => ref generatorSlot.Value;

    public static void InitState(int seed) => generator = new System.Random(seed);

    /// <summary>Uniform integer with a ≤ n &lt; b; returns a when b ≤ a.</summary>
    public static int Range(int a, int b) => b <= a ? a : generator.Next(a, b);

    /// <summary>Uniform float with a ≤ x ≤ b (both bounds reachable).</summary>
    public static float Range(float a, float b)
    {
        // Draw on 0..2^24 inclusive so that both ends come out exactly.
        const int steps = 1 << 24;
        float t = generator.Next(0, steps + 1) / (float)steps;
        return a + (b - a) * t;
    }

    /// <summary>Uniform float in 0..1, both included.</summary>
    public static float value => Range(0f, 1f);
}
