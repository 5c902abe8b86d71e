/*
 * Checks delayed and repeating calls that components schedule by name. A call falls due on the
 * engine clock and fires in the frame that reaches its time. The tests drive that clock either
 * with the host's regular frames or with one long App.Frame, which makes the scheduler catch up on
 * calls it owes. Cancelling and IsInvoking go by component and name together.
 */
namespace Numbra.Tests.Engine;

using Numbra.Engine.Scene;

public sealed class SchedulerTests
{
    [Theory]
    [MemberData(nameof(ClockTests.FrameAlignedSeconds), MemberType = typeof(ClockTests))]
    public void Invoke_FiresInTheFrameWhereTheClockReachesItsTime(float delay)
    {
        using var h = new EngineHarness();
        var p = h.Probe(new Node("Root"), "p");
        int firedAt = -1;
        double firedTime = 0;
        p.Invoke("once", delay, () => { firedAt = h.App.Clock.FrameCount; firedTime = h.App.Clock.Time; });

        h.Host.Step(delay + 1);

        // The host runs 60 frames a second, so a delay of 0.5 s fires in frame 30. Rounding
        // removes the float error of the product.
        Assert.Equal((int)Math.Round(delay * 60), firedAt);
        // There is no tolerance: the clock must equal the delay, widened to double, exactly.
        Assert.Equal(delay, firedTime);
    }

    [Theory]
    [InlineData(0.02f, 50)]
    [InlineData(0.25f, 4)]
    [InlineData(1f, 1)]
    public void InvokeRepeating_CatchesUpEveryCallALongFrameOwes(float rate, int expected)
    {
        using var h = new EngineHarness();
        var p = h.Probe(new Node("Root"), "p");
        int calls = 0;
        // The first call comes after one full rate, not at once. With 0.25 the calls fall at 0.25,
        // 0.5, 0.75 and 1.0, which makes four.
        p.InvokeRepeating("tick", rate, rate, () => calls++);

        h.App.Frame(1.0);
        Assert.Equal(expected, calls);

        h.App.Frame(1.0);
        // The second long frame owes the same number again, so no call may be lost or doubled at
        // the boundary.
        Assert.Equal(2 * expected, calls);
    }

    [Fact]
    public void CallsDueInOneFrame_FireInDueTimeOrderAcrossCalls()
    {
        using var h = new EngineHarness();
        var p = h.Probe(new Node("Root"), "p");
        var order = new List<string>();
        p.InvokeRepeating("a", 0.125f, 0.25f, () => order.Add("a"));
        p.InvokeRepeating("b", 0.25f, 0.5f, () => order.Add("b"));
        p.Invoke("c", 0.5f, () => order.Add("c"));

        // a is due at 0.125, 0.375, 0.625 and 0.875, b at 0.25 and 0.75, c at 0.5. Merged by time
        // that gives a b a c a b a; running one call's whole backlog first would not.
        h.App.Frame(1.0);

        Assert.Equal(["a", "b", "a", "c", "a", "b", "a"], order);
    }

    [Fact]
    public void CancelInvoke_FromInsideTheCallback_StopsItMidCatchUp()
    {
        using var h = new EngineHarness();
        var p = h.Probe(new Node("Root"), "p");
        int calls = 0;
        p.InvokeRepeating("tick", 0.1f, 0.1f, () =>
        {
            // The third call is due at about 0.3 s of a one-second frame, so the cancel must also
            // stop the calls that frame still owes.
            if (++calls == 3) p.CancelInvoke("tick");
        });
        Assert.True(p.IsInvoking("tick"));

        h.App.Frame(1.0);
        h.App.Frame(1.0);

        Assert.Equal(3, calls);
        Assert.False(p.IsInvoking("tick"));
        // The entry must be gone from the scheduler, not just silent.
        Assert.Equal(0, h.App.Scheduler.Count);
    }

    [Fact]
    public void CancelInvoke_CancelsOnlyThatNameOfThatComponent()
    {
        using var h = new EngineHarness();
        var p = h.Probe(new Node("A"), "p");
        var q = h.Probe(new Node("B"), "q");
        var fired = new List<string>();
        p.Invoke("x", 1f, () => fired.Add("p.x"));
        p.Invoke("y", 1f, () => fired.Add("p.y"));
        q.Invoke("x", 1f, () => fired.Add("q.x"));

        p.CancelInvoke("x");
        Assert.False(p.IsInvoking("x"));
        Assert.True(p.IsInvoking("y"));
        Assert.True(q.IsInvoking("x"));
        h.Host.Step(1);

        Assert.Equal(["p.y", "q.x"], fired);
        // A one-shot call stops counting as invoking once it has fired.
        Assert.False(p.IsInvoking("y"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void InvokeRepeating_WithoutAPositiveRate_IsRefused(float rate)
    {
        using var h = new EngineHarness();
        var p = h.Probe(new Node("Root"), "p");

        // With a rate of zero or less the next due time would never pass the clock, so catching up
        // could not end. The refusal comes before anything is stored.
        Assert.Throws<ArgumentOutOfRangeException>(() => p.InvokeRepeating("tick", 1, rate, () => { }));
        Assert.False(p.IsInvoking("tick"));
    }

    [Fact]
    public void ACallScheduledWithNoDelayFromItsOwnCallback_WaitsForTheNextFrame()
    {
        using var h = new EngineHarness();
        var p = h.Probe(new Node("Root"), "p");
        var frames = new List<int>();
        void Again()
        {
            frames.Add(h.App.Clock.FrameCount);
            // Fires three times, then stops rescheduling. Running a new zero-delay call within the
            // same frame would give 1, 1, 1 instead of 1, 2, 3, and the fourth frame shows that
            // nothing is left over.
            if (frames.Count < 3) p.Invoke("again", 0, Again);
        }
        p.Invoke("again", 0, Again);

        h.Host.Frames(4);

        Assert.Equal([1, 2, 3], frames);
    }
}
