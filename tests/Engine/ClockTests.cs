/*
 * Checks how the app's clock advances under the headless host, and what follows game time or real
 * time. Each test builds its own harness, moves time by frames or seconds, then reads the clock,
 * the log or captured variables. Frames last 1/60 s, so expected frame counts are seconds times
 * 60. The two iterators at the end wait once and then report.
 */
namespace Numbra.Tests.Engine;

using System.Collections;
using Numbra.Engine.Scene;
using Numbra.Engine.Timing;
using Numbra.Engine.Tweening;

public sealed class ClockTests
{
    /// <summary>Seconds that are whole numbers of 1/60 s frames, long enough for rounding to pile up.</summary>
    public static TheoryData<float> FrameAlignedSeconds => new() { 0.5f, 1f, 2f, 7f, 30f, 100f };

    [Theory]
    [MemberData(nameof(FrameAlignedSeconds))]
    public void AfterWholeSecondsOfFrames_TheClockReadsExactlyThatTime(float seconds)
    {
        using var h = new EngineHarness();

        h.Host.Frames((int)Math.Round(seconds * 60));

        // No tolerance is given, so summing a rounded 1/60 over 6000 frames (the 100 s case) must
        // leave no error at all.
        Assert.Equal(seconds, h.App.Clock.Time);
        Assert.Equal(seconds, h.App.Clock.UnscaledTime);
    }

    /// <summary>
    /// For 0.02 s one whole frame of 0.0167 s runs, then one of 0.0033 s, hence 2 frames; 0.001 s
    /// is a single short frame.
    /// </summary>
    [Theory]
    [InlineData(1.0, 60)]
    [InlineData(0.05, 3)]
    [InlineData(0.02, 2)]
    [InlineData(2.5, 150)]
    [InlineData(0.001, 1)]
    public void Step_RunsWholeFramesAndAShortLastOne_EndingExactlyOnTime(double seconds, int frames)
    {
        using var h = new EngineHarness();
        h.Host.Step(0.3);
        int before = h.App.Clock.FrameCount;

        h.Host.Step(seconds);

        Assert.Equal(frames, h.App.Clock.FrameCount - before);
        Assert.Equal(0.3 + seconds, h.App.Clock.UnscaledTime, 12);
        Assert.Equal(0.3 + seconds, h.App.Clock.Time, 12);
    }

    [Fact]
    public void TimeScaleZero_PausesDelayedCallsTweensAndGameTimeWaits_NotRealTimeWaits()
    {
        using var h = new EngineHarness();
        var p = h.Probe(new Node("Root"), "p");
        var target = new Node("Target");
        p.Invoke("call", 1f, () => p.Note("Invoked"));
        target.DOAnchorPosX(100, 2).SetEase(Ease.Linear);
        p.StartCoroutine(Wait(p, new WaitForSeconds(1), "GameWait"));
        p.StartCoroutine(Wait(p, new WaitForSecondsRealtime(1), "RealWait"));
        h.Host.Step(0.5);

        h.App.Clock.TimeScale = 0;
        h.Host.Step(3);

        // The real wait ran out at 1 s of unscaled time, inside the pause. The filter drops the
        // probe's lifecycle entries.
        Assert.Equal(["p.RealWait"], h.Log.Where(e => e.EndsWith("Wait") || e.EndsWith("Invoked")));
        // A quarter of the way: 0.5 s of game time out of 2, times 100. The 3 paused seconds add
        // nothing.
        Assert.Equal(25, target.AnchoredX, 3);
        Assert.Equal(0.5, h.App.Clock.Time, 12);
        Assert.Equal(0f, h.App.Clock.DeltaTime);
        Assert.Equal(3.5, h.App.Clock.UnscaledTime, 12);

        h.App.Clock.TimeScale = 1;
        h.Host.Step(0.5);

        // Both fall due in the same frame; routines resume before delayed calls fire.

        Assert.Equal(["p.RealWait", "p.GameWait", "p.Invoked"], h.Log.Where(e => e.EndsWith("Wait") || e.EndsWith("Invoked")));
        Assert.Equal(50, target.AnchoredX, 3);
    }

    [Fact]
    public void HalfTimeScale_SlowsGameTimeOnly()
    {
        using var h = new EngineHarness();
        var p = h.Probe(new Node("Root"), "p");
        int gameAt = -1, realAt = -1;
        p.StartCoroutine(Mark(new WaitForSeconds(1), () => gameAt = h.App.Clock.FrameCount));
        p.StartCoroutine(Mark(new WaitForSecondsRealtime(1), () => realAt = h.App.Clock.FrameCount));
        // Set after both waits have started, so the game wait must follow the scale as it runs: 1
        // s at half speed lasts 2 real seconds, up to frame 120.
        h.App.Clock.TimeScale = 0.5f;

        h.Host.Step(3);

        Assert.Equal(60, realAt);
        Assert.Equal(120, gameAt);
        Assert.Equal(1.5, h.App.Clock.Time, 12);
    }

    [Fact]
    public void StepUntil_StopsInTheFrameTheConditionHolds_OrGivesUpAfterItsTimeout()
    {
        using var h = new EngineHarness();
        bool ready = false;
        h.Probe(new Node("Root"), "p").Invoke("ready", 0.5f, () => ready = true);

        h.Host.StepUntil(() => ready, timeout: 1);
        Assert.Equal(30, h.App.Clock.FrameCount);

        var e = Assert.Throws<TimeoutException>(() => h.Host.StepUntil(() => false, timeout: 0.25, what: "never"));
        Assert.Contains("never", e.Message);
        // Game time stood at 0.5 s, so giving up after 0.25 s lands at 0.75 s, with three frames
        // of room.
        Assert.InRange(h.App.Clock.Time, 0.75, 0.8);
    }

    private static IEnumerator Wait(Probe p, object wait, string what)
    {
        yield return wait;
        p.Note(what);
    }

    private static IEnumerator Mark(object wait, Action done)
    {
        yield return wait;
        done();
    }
}
