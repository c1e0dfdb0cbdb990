namespace EggTumble.Engine;

/// <summary>The runtime's clock: game time since the process started, the frame time and the fixed step.</summary>
public sealed class GameClock
{
    public const float FixedStep = 0.02f;

    /// <summary>Seconds of game time since the host started; a scene reload does not reset it.</summary>
    public double Clock { get; internal set; }

    /// <summary>
    /// Seconds the host has run, paused or not. Equal to <see cref="Clock"/> until the game is first
    /// paused; scripted input, --quit-after and screenshots follow it, so a script can pause and resume.
    /// </summary>
    public double HostClock { get; internal set; }

    /// <summary>Duration of the current frame in seconds (the fixed step while fixed handlers run).</summary>
    public float DeltaTime { get; internal set; }

    public float FrameDeltaTime { get; internal set; }

    public int FrameCount { get; internal set; }
}

/// <summary>Static view of the current world's clock, for game code.</summary>
public static class Time
{
    /// <summary>Game clock in seconds since the process started.</summary>
    public static float time => (float)World.Current.Time.Clock;

    /// <summary>Game clock in seconds, full precision.</summary>
    public static double timeAsDouble => World.Current.Time.Clock;

    /// <summary>Frame time in seconds; inside a fixed-step handler, the fixed step.</summary>
    public static float deltaTime => World.Current.Time.DeltaTime;

    public static float fixedDeltaTime => GameClock.FixedStep;

    public static int frameCount => World.Current.Time.FrameCount;
}
