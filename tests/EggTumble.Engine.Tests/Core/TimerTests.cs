/*
 * Checks delayed calls by name and coroutines on a Timers component while the tests advance the
 * world by hand. The constructor adds the component and runs one step of 0.02 seconds, so each
 * test begins after its first frame. The two mechanisms end differently: a delayed call survives
 * deactivation of its object and ends with destruction, while a routine stops for either and also
 * when its component is disabled. The last tests compare event lists to fix the order of work
 * within a frame.
 */
namespace EggTumble.Engine.Tests.Core;

public sealed class TimerTests : IDisposable
{
    private readonly TestWorld t = new();
    private readonly Timers timers;

    public TimerTests()
    {
        timers = t.Make("Timers").AddComponent<Timers>();
        t.World.Step(0.02f);
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void TwoPendingCallsOfOneNameBothRun()
    {
        timers.Invoke("Ping", 0.1f);
        timers.Invoke("Ping", 0.2f);
        // At 0.15 seconds only the call due at 0.1 has run, so the name is still pending. A
        // further 0.1 seconds passes 0.2 and runs the second.
        t.Run(0.15);
        Assert.Equal(1, timers.pings);
        Assert.True(timers.IsInvoking("Ping"));
        t.Run(0.1);
        Assert.Equal(2, timers.pings);
        Assert.False(timers.IsInvoking("Ping"));
    }

    [Fact]
    public void CancelByNameLeavesOtherNames()
    {
        timers.Invoke("Ping", 0.1f);
        timers.Invoke("Ping", 0.3f);
        timers.Invoke("Pong", 0.1f);
        // Cancelling takes away both pending Pings but not the Pong that is due at the same time
        // as the first of them.
        timers.CancelInvoke("Ping");
        Assert.False(timers.IsInvoking("Ping"));
        Assert.True(timers.IsInvoking("Pong"));
        t.Run(0.5);
        Assert.Equal((0, 1), (timers.pings, timers.pongs));
    }

    [Fact]
    public void DeactivationDoesNotCancelDelayedCalls()
    {
        timers.Invoke("Ping", 0.1f);
        timers.gameObject.SetActive(false);
        t.Run(0.2);
        Assert.Equal(1, timers.pings);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DelayedCallsDieWithTheirComponent(bool destroyObject)
    {
        timers.Invoke("Ping", 0.1f);
        // Destroying the whole object or only the component must have the same effect. IsInvoking
        // can still be asked afterwards and reports nothing pending.
        EngineObject.Destroy(destroyObject ? timers.gameObject : timers);
        t.Run(0.3);
        Assert.Equal(0, timers.pings);
        Assert.False(timers.IsInvoking());
    }

    public enum Stop { Deactivate, DeactivateParent, DisableComponent, DestroyObject, DestroyComponent }

    [Theory]
    [InlineData(Stop.Deactivate)]
    [InlineData(Stop.DeactivateParent)]
    [InlineData(Stop.DisableComponent)]
    [InlineData(Stop.DestroyObject)]
    [InlineData(Stop.DestroyComponent)]
    public void RoutinesStopWhenTheirOwnerGoesAway(Stop how)
    {
        var holder = t.Make("Holder");
        timers.transform.SetParent(holder.transform);
        // Starting a routine runs it at once up to its first yield, so there is one tick before
        // any frame and four after three frames.
        var routine = timers.StartCoroutine(timers.Tick());
        Assert.Equal(1, timers.ticks);
        t.Frames(3);
        Assert.Equal(4, timers.ticks);

        switch (how)
        {
            case Stop.Deactivate: timers.gameObject.SetActive(false); break;
            case Stop.DeactivateParent: holder.SetActive(false); break;
            case Stop.DisableComponent: timers.enabled = false; break;
            case Stop.DestroyObject: EngineObject.Destroy(timers.gameObject); break;
            case Stop.DestroyComponent: EngineObject.Destroy(timers); break;
        }
        t.Frames(3);
        // There were four ticks before the change, and one more is tolerated. The count is kept so
        // that the last check can show that it never moves again.
        int after = timers.ticks;
        Assert.True(after <= 5, $"routine kept running: {after} ticks");
        Assert.True(routine.IsFinished);

        // Coming back does not revive a stopped routine.
        if (how is Stop.Deactivate) timers.gameObject.SetActive(true);
        if (how is Stop.DeactivateParent) holder.SetActive(true);
        if (how is Stop.DisableComponent) timers.enabled = true;
        // In the two destroy cases there is nothing to switch back on, and these frames only
        // confirm that the count stays still.
        t.Frames(3);
        Assert.Equal(after, timers.ticks);
    }

    [Fact]
    public void WaitForSecondsResumesOnTheFirstFrameAtOrAfterTheDelay()
    {
        double start = t.World.Time.Clock;
        timers.StartCoroutine(timers.WaitThenNote(0.5f));
        // Four steps reach 0.4 seconds, short of the delay, so nothing may resume yet. The fifth
        // reaches 0.5, and rounding the clock to three decimals hides float error in the sum.
        for (int i = 0; i < 4; i++) t.World.Step(0.1f);
        Assert.Single(timers.events, e => e.StartsWith("begin", StringComparison.Ordinal));
        Assert.DoesNotContain(timers.events, e => e.StartsWith("resume", StringComparison.Ordinal));
        t.World.Step(0.1f);
        Assert.Contains($"resume {start + 0.5:0.000}", timers.events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RoutineStartedDuringTheFrameWaitsForTheNextFrame(bool fromUpdate)
    {
        var starter = t.Make("Starter").AddComponent<Starter>();
        t.World.Step(0.02f);
        starter.events.Clear();
        // This is the number of the next frame, in which the routine will be started either from
        // Update or by a delayed call of zero seconds.
        int frame = t.World.Time.FrameCount + 1;
        if (fromUpdate) starter.startInUpdate = true;
        else starter.Invoke("Begin", 0f);
        t.Frames(3, 0.02f);
        // Step 1 belongs to the starting frame and step 2 to the one after it. A routine resumed
        // again in its starting frame would put both steps under the same number.
        Assert.Equal(new[]
        {
            $"update {frame}", $"step 1 in frame {frame}",
            $"update {frame + 1}", $"step 2 in frame {frame + 1}",
            $"update {frame + 2}", $"step 3 in frame {frame + 2}",
        }, starter.events);
    }

    [Fact]
    public void EndOfFrameRoutineResumesAfterDrawingNotBefore()
    {
        timers.StartCoroutine(timers.EndOfFrame());
        // Whatever the routine noted while running up to its first yield is dropped, so the list
        // holds only what the frame itself adds.
        timers.events.Clear();
        // Frame alone must not resume the routine. The separate EndFrame call does that, which
        // leaves the host room to draw between the two.
        t.World.Frame(0.02f);
        Assert.Equal(new[] { "late" }, timers.events);
        t.World.EndFrame();
        Assert.Equal(new[] { "late", "end of frame" }, timers.events);
    }
}
