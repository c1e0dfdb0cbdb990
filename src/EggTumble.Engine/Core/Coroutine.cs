using System.Collections;

namespace EggTumble.Engine;

/// <summary>A running timed routine, as returned by <see cref="Behaviour.StartCoroutine"/>.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal bool finished;
    internal double resumeAt;
    internal WaitKind waiting;
    internal Coroutine? waitingFor;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    public bool IsFinished => finished;

    internal enum WaitKind { NextFrame, Seconds, EndOfFrame, FixedStep, Routine }
}

/// <summary>
/// Yield from a routine to wait that many seconds of game time. The time is read when the routine
/// yields it, so a routine that waits again and again can keep one and yield <see cref="For"/>.
/// </summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; private set; }

    /// <summary>The same wait, for a new time (nothing allocated).</summary>
    public WaitForSeconds For(float seconds)
    {
        Seconds = seconds;
        return this;
    }
}

/// <summary>Yield from a routine to resume after drawing, at the end of the frame.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield from a routine to resume after the next fixed step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}
