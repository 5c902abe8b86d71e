namespace Numbra.Tests.Engine;

using System.Collections;
using Numbra.Engine.Scene;
using Numbra.Engine.Timing;
using Numbra.Engine.Tweening;

/// <summary>
/// How long a host may wait before the next frame when no input comes: until the game's next
/// timer, or not at all while something runs frame by frame.
/// </summary>
public sealed class NextWakeTests
{
    private static IEnumerator Wait(object yield)
    {
        yield return yield;
    }

    [Fact]
    public void With_nothing_pending_the_game_never_needs_a_frame_by_itself()
    {
        using var h = new EngineHarness();
        Assert.Equal(double.PositiveInfinity, h.App.SecondsToNextWake());
    }

    [Fact]
    public void The_next_delayed_call_or_timed_wait_is_the_next_wake_in_real_seconds()
    {
        using var h = new EngineHarness();
        h.App.Scheduler.After(0.7, () => { });
        var owner = new object();
        h.App.Routines.Start(owner, Wait(new WaitForSeconds(0.4f)));
        Assert.Equal(0.4, h.App.SecondsToNextWake(), 3);
        h.Host.Step(0.1);
        Assert.Equal(0.3, h.App.SecondsToNextWake(), 2);
        // Game time at half speed: 0.3 s of it are 0.6 s of real time; a real-time wait is not scaled.
        h.App.Clock.TimeScale = 0.5f;
        Assert.Equal(0.6, h.App.SecondsToNextWake(), 2);
        h.App.Routines.Start(owner, Wait(new WaitForSecondsRealtime(0.5f)));
        Assert.Equal(0.5, h.App.SecondsToNextWake(), 2);
    }

    [Fact]
    public void A_routine_waiting_for_a_condition_or_a_frame_needs_every_frame()
    {
        using var h = new EngineHarness();
        h.App.Scheduler.After(5, () => { });
        h.App.Routines.Start(new object(), Wait(new WaitUntil(() => false)));
        Assert.Equal(0, h.App.SecondsToNextWake());
        using var g = new EngineHarness();
        g.App.Routines.Start(new object(), Wait(null!));
        Assert.Equal(0, g.App.SecondsToNextWake());
    }

    [Fact]
    public void A_running_tween_needs_every_frame()
    {
        using var h = new EngineHarness();
        new Node("Moving").DOAnchorPosX(100, 1).SetDelay(0.5f);
        Assert.Equal(0, h.App.SecondsToNextWake());
    }
}
