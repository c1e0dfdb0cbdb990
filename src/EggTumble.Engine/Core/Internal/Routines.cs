/*
 * Steps iterator-based routines by hand, each held as a stack of iterators whose top one is
 * running. A new routine runs at once to its first real wait, which puts it in the frame,
 * end-of-frame or fixed-step list. Each pass takes a batch off its list, advances the routines
 * that are due and puts the others back. Timed waits and waits on another routine share the frame
 * list, so they are checked only in the frame pass. That pass needs the cutoff to be marked first
 * in the same frame.
 */
using System.Collections;

namespace EggTumble.Engine;

/// <summary>
/// Drives timed routines. A routine yields null (next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitForFixedUpdate"/>, another
/// <see cref="Coroutine"/> (resume when it ends) or a nested iterator (run it inline).
/// </summary>
internal sealed class Routines
{
    private readonly World world;
    private readonly List<Coroutine> frameList = new();
    private readonly List<Coroutine> endOfFrameList = new();
    private readonly List<Coroutine> fixedList = new();
    private readonly List<Coroutine> swap = new();

    public Routines(World world) => this.world = world;

    /// <summary>Runs a new routine up to its first yield, inside the call, as engines do.</summary>
    public void Start(Coroutine c) => Advance(c);

    private int frameCutoff;

    /// <summary>Marks the routines waiting now; those queued later this frame (by frame handlers or
    /// delayed calls) wait for the next frame.</summary>
    public void BeginFrameHandlers() => frameCutoff = frameList.Count;

    public void RunFrame()
    {
        RunList(frameList, frameCutoff);
        // Without a new mark, another frame pass resumes nothing.
        frameCutoff = 0;
    }

    public void RunEndOfFrame() => RunList(endOfFrameList, endOfFrameList.Count);

    public void RunFixed() => RunList(fixedList, fixedList.Count);

    public void Clear()
    {
        frameList.Clear();
        endOfFrameList.Clear();
        fixedList.Clear();
        frameCutoff = 0;
    }

    /// <summary>Resumes the first <paramref name="count"/> routines of the list that are due; the rest wait.</summary>
    private void RunList(List<Coroutine> list, int count)
    {
        count = Math.Min(count, list.Count);
        if (count == 0) return;
        swap.Clear();
        // The batch leaves the list before anything runs, so a routine that yields again joins the
        // list for a later pass instead of being resumed twice in this one.
        for (int i = 0; i < count; i++) swap.Add(list[i]);
        list.RemoveRange(0, count);
        double now = world.Time.Clock;
        for (int i = 0; i < swap.Count; i++)
        {
            var c = swap[i];
            if (c.finished) continue;
            // A child that queued before its waiting parent and ends in this pass lets the parent
            // resume in the same pass. The small tolerance keeps rounding in the clock from
            // costing a timed wait an extra frame.
            bool due = c.waiting switch
            {
                Coroutine.WaitKind.Seconds => now >= c.resumeAt - 1e-9,
                Coroutine.WaitKind.Routine => c.waitingFor is null || c.waitingFor.finished,
                _ => true,
            };
            if (due) Advance(c);
            else list.Add(c);
        }
        swap.Clear();
    }

    private void Advance(Coroutine c)
    {
        while (true)
        {
            // Tested on every turn, because the previous step may have disabled or destroyed the
            // owner.
            if (c.finished || !c.owner.isActiveAndEnabled)
            {
                Finish(c);
                return;
            }
            var top = c.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e) when (e is not ContentException)
            {
                Log.Error($"Exception in a routine of '{c.owner.name}' ({c.owner.GetType().Name}): {e}");
                Finish(c);
                return;
            }
            // The step may have stopped its own routine; whatever it yielded is then ignored.
            if (c.finished) { Finish(c); return; }
            if (!more)
            {
                c.stack.Pop();
                if (c.stack.Count == 0) { Finish(c); return; }
                // The outer iterator continues immediately, so the end of a nested one costs no
                // frame.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    c.waiting = Coroutine.WaitKind.NextFrame;
                    frameList.Add(c);
                    return;
                case WaitForSeconds w:
                    c.waiting = Coroutine.WaitKind.Seconds;
                    // At clock 10, a wait of 0.5 is due in the first frame pass at 10.5 or later;
                    // a wait of 0 still needs another pass.
                    c.resumeAt = world.Time.Clock + w.Seconds;
                    frameList.Add(c);
                    return;
                case WaitForEndOfFrame:
                    c.waiting = Coroutine.WaitKind.EndOfFrame;
                    endOfFrameList.Add(c);
                    return;
                case WaitForFixedUpdate:
                    c.waiting = Coroutine.WaitKind.FixedStep;
                    fixedList.Add(c);
                    return;
                case Coroutine other:
                    if (other.finished) continue;
                    c.waiting = Coroutine.WaitKind.Routine;
                    c.waitingFor = other;
                    frameList.Add(c);
                    return;
                case IEnumerator nested:
                    c.stack.Push(nested);
                    continue;
                default:
                    // Any other yielded value counts as a one-frame wait.
                    c.waiting = Coroutine.WaitKind.NextFrame;
                    frameList.Add(c);
                    return;
            }
        }
    }

    private static void Finish(Coroutine c)
    {
        // This flag releases routines waiting on this one and makes a pass drop any entry still
        // queued.
        c.finished = true;
        c.owner.routines.Remove(c);
    }
}
