namespace EggTumble.Engine;

/// <summary>
/// Keeps the window at its frame rate on a slow machine: when frames run long for a while the look
/// steps down (multisampling goes first, then shadows), and after a calm spell it steps back up to
/// try again. A step up that is slow at once is undone, and the next try waits twice as long, so a
/// machine that cannot afford the look settles without flickering between the two.
/// </summary>
public sealed class QualityGovernor
{
    /// <summary>Frames looked at before each decision.</summary>
    public const int Window = 30;

    /// <summary>A frame this much longer than the cap's is late.</summary>
    public const float Slack = 1.2f;

    /// <summary>Seconds of frames on time before the first step back up; doubled after each failed try, up to <see cref="LongestWait"/>.</summary>
    public const double FirstWait = 4, LongestWait = 64;

    /// <summary>2: multisampled with shadows; 1: shadows only; 0: neither.</summary>
    public int Level { get; private set; } = 2;

    public bool Multisample => Level >= 2;

    public bool Shadows => Level >= 1;

    private readonly float[] frames = new float[Window];
    private readonly float[] sorted = new float[Window];
    private int count;
    private double calm;
    private double wait = FirstWait;
    // Decisions left in which a slow spell counts against the last step up.
    private int trying;

    /// <summary>
    /// Takes one frame's length (seconds from the last frame's start to this one's) and the frame
    /// rate asked for (0: no cap, counted as 60).
    /// </summary>
    public void Observe(float seconds, int frameCap)
    {
        if (!(seconds > 0f)) return;
        float budget = 1f / (frameCap > 0 ? frameCap : 60);
        frames[count++] = seconds;
        if (count < Window) return;
        count = 0;
        Array.Copy(frames, sorted, Window);
        Array.Sort(sorted);
        float median = sorted[Window / 2];
        double spell = 0;
        for (int i = 0; i < Window; i++) spell += frames[i];

        if (median > budget * Slack)
        {
            if (Level > 0) Level--;
            // A try that did not hold: wait longer before the next.
            if (trying > 0) wait = Math.Min(wait * 2, LongestWait);
            trying = 0;
            calm = 0;
            return;
        }
        if (trying > 0) trying--;
        if (Level == 2) return;
        calm += spell;
        if (calm < wait) return;
        Level++;
        trying = 4;
        calm = 0;
    }
}
