/*
 * Checks tweens and sequences against the engine clock. Calls such as DOAnchorPosX start a tween
 * owned by App.Tweens, which advances it as frames run, calls OnComplete and drops it at the end.
 * A sequence takes tweens, intervals and callbacks and plays them back to back. The tests reach a
 * time through many regular frames or one long one, then compare positions, callback counts and
 * frame numbers, and some check that no tween is left behind.
 */
namespace Numbra.Tests.Engine;

using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.Tweening;
using Numbra.Engine.UI;

public sealed class TweenTests
{
    /// <summary>
    /// From 40 to 120 in 2 s is 40 units a second after the 0.5 s delay. At 2.25 the tween has run
    /// 1.75 s, so the value is 40 + 70 = 110.
    /// </summary>
    [Theory]
    [InlineData(0.4, 40f)]   // still in the delay: untouched
    [InlineData(0.5, 40f)]   // the delay has passed: starts from the value it found then
    [InlineData(1.0, 60f)]
    [InlineData(1.5, 80f)]
    [InlineData(2.25, 110f)]
    [InlineData(2.5, 120f)]
    [InlineData(4.0, 120f)]
    public void LinearTween_HasTheExactValueAtEachClockTime(double at, float expected)
    {
        using var h = new EngineHarness();
        var node = new Node("Moving");
        node.DOAnchorPosX(120, 2).SetEase(Ease.Linear).SetDelay(0.5f);
        h.Host.Step(0.25);
        // The tween must read its start value when the delay ends. Reading it at creation would
        // start from 0 and give other values along the way.
        node.AnchoredX = 40; // moved by someone else while the tween waits

        // A quarter second has already passed, so this brings the clock to the given time.
        h.Host.Step(at - 0.25);

        Assert.Equal(expected, node.AnchoredX, 3);
    }

    [Fact]
    public void OneLongFrame_LandsWhereTheClockSays()
    {
        using var h = new EngineHarness();
        var node = new Node("Moving");
        node.DOAnchorPos(new Vector2(100, -200), 2).SetEase(Ease.Linear);
        h.Host.Frames(1);

        // One frame covers all the time left up to 1.5 s. That is three quarters of the 2 s, hence
        // 75 and -150.
        h.App.Frame(1.5 - h.App.Clock.Time);

        Assert.Equal(75, node.AnchoredX, 3);
        Assert.Equal(-150, node.AnchoredY, 3);
    }

    [Theory]
    [InlineData("runs out", 100f, 1)]
    [InlineData("Kill()", 50f, 0)]
    [InlineData("Kill(complete)", 100f, 1)]
    [InlineData("Kill(complete) twice, then runs out", 100f, 1)]
    [InlineData("DOKill()", 50f, 0)]
    [InlineData("DOKill(complete)", 100f, 1)]
    public void EndingATween_CallsBackExactlyOnceUnlessKilled(string how, float value, int callbacks)
    {
        using var h = new EngineHarness();
        var node = new Node("Moving");
        int calls = 0;
        var tween = node.DOAnchorPosX(100, 1).SetEase(Ease.Linear).OnComplete(() => calls++);
        h.Host.Step(0.5);

        // The case that runs out matches no branch and just plays on to its end.
        switch (how)
        {
            case "Kill()": tween.Kill(); break;
            case "Kill(complete)": tween.Kill(complete: true); break;
            case "Kill(complete) twice, then runs out": tween.Kill(true); tween.Kill(true); break;
            // DOKill returns the number of tweens it ended.
            case "DOKill()": Assert.Equal(1, node.DOKill()); break;
            case "DOKill(complete)": Assert.Equal(1, node.DOKill(complete: true)); break;
        }
        // Goes well past the normal end, so a killed tween that still moved, or a completed one
        // that called back again, would be caught.
        h.Host.Step(2);

        Assert.Equal(value, node.AnchoredX, 3);
        Assert.Equal(callbacks, calls);
        Assert.False(tween.IsActive);
        // A tween counts as complete only if it reached its end value, by time or by
        // Kill(complete); a plain kill leaves this false.
        Assert.Equal(callbacks == 1, tween.IsComplete);
        Assert.Equal(0, h.App.Tweens.Count);
    }

    [Fact]
    public void DOKill_KillsOnlyTheTweensOfThatTarget()
    {
        using var h = new EngineHarness();
        var a = new Node("A");
        var b = new Node("B");
        var image = new Node("Img").AddComponent<Image>();
        a.DOAnchorPosX(100, 1).SetEase(Ease.Linear);
        a.DOScale(2, 1).SetEase(Ease.Linear);
        b.DOAnchorPosX(100, 1).SetEase(Ease.Linear);
        image.DOFade(0, 1).SetEase(Ease.Linear);
        h.Host.Step(0.5);

        // Both tweens of a stop halfway: the position at 50 and the scale, going from 1 to 2, at
        // 1.5. Those of b and the image run on to their ends.
        Assert.Equal(2, a.DOKill());
        Assert.False(h.App.Tweens.IsTweening(a));
        h.Host.Step(0.5);

        Assert.Equal(50, a.AnchoredX, 3);
        Assert.Equal(1.5f, a.LocalScale.X, 3);
        Assert.Equal(100, b.AnchoredX, 3);
        Assert.Equal(0, image.alpha, 3);
    }

    [Fact]
    public void DOKillWithComplete_LeavesATweenItsCallbackStarts()
    {
        using var h = new EngineHarness();
        var node = new Node("Panel");
        node.DOAnchorPosY(100, 1).SetEase(Ease.Linear)
            .OnComplete(() => node.DOAnchorPosY(0, 1).SetEase(Ease.Linear));
        h.Host.Step(0.5);

        // The count is 1 and the new tween survives, so DOKill must not reach tweens added while
        // it works. Half a second later that tween has gone from 100 to 50.
        Assert.Equal(1, node.DOKill(complete: true));
        Assert.Equal(100, node.AnchoredY, 3);
        Assert.True(h.App.Tweens.IsTweening(node));
        h.Host.Step(0.5);

        Assert.Equal(50, node.AnchoredY, 3);
    }

    /// <summary>
    /// With no duration there is no progress to divide out, so the tween must land on its end value
    /// whatever the ease.
    /// </summary>
    [Theory]
    [InlineData(Ease.Default)]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.Flash)]
    public void ZeroDuration_CompletesInTheFrameItStarts(Ease ease)
    {
        using var h = new EngineHarness();
        var p = h.Probe(new Node("Root"), "p");
        var image = new Node("Img").AddComponent<Image>();
        int calls = 0;
        // Starts at -1, which is no alpha, so the check fails if the hook never stores a value.
        float seenInLateUpdate = -1;
        p.OnUpdateHook = _ =>
        {
            if (h.App.Clock.FrameCount == 2) image.DOColor(new Color(1, 0, 0, 0.25f), 0).SetEase(ease).OnComplete(() => calls++);
        };
        p.OnLateUpdateHook = _ =>
        {
            // The tween is created in Update of frame 2 and its result is already visible in
            // LateUpdate, so tweens have to advance between the two.
            if (h.App.Clock.FrameCount == 2) seenInLateUpdate = image.alpha;
        };

        // The third frame shows that the callback is not repeated.
        h.Host.Frames(3);

        Assert.Equal(0.25f, seenInLateUpdate, 5);
        Assert.Equal(new Color(1, 0, 0, 0.25f), image.color);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Sequence_PlaysIntervalsTweensAndCallbacksBackToBack_OnTheClock()
    {
        using var h = new EngineHarness();
        var node = new Node("Moving");
        var fired = new List<(string, int)>();
        int done = 0;
        // The first move runs from 0.5 to 1.5 s. The interval and the delay then add 0.25 s each,
        // so the move back runs from 2.0 to 2.5 s. At 60 frames a second the callbacks fall in
        // frames 90 and 150.
        h.App.Tweens.Sequence(node)
            .AppendInterval(0.5f)
            .Append(node.DOAnchorPosX(100, 1).SetEase(Ease.Linear))
            .AppendCallback(() => fired.Add(("moved", h.App.Clock.FrameCount)))
            .AppendInterval(0.25f)
            .Append(node.DOAnchorPosX(0, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f))
            .AppendCallback(() => fired.Add(("back", h.App.Clock.FrameCount)))
            .OnComplete(() => done++);

        var samples = new List<float>();
        foreach (double t in new[] { 0.5, 1.0, 1.5, 1.75, 2.0, 2.25, 2.5, 3.0 })
        {
            // The list holds absolute times, so each step covers just the difference from the
            // clock.
            h.Host.Step(t - h.App.Clock.Time);
            samples.Add(node.AnchoredX);
        }

        Assert.Equal([0f, 50f, 100f, 100f, 100f, 50f, 0f, 0f], samples.Select(v => MathF.Round(v, 3)));
        Assert.Equal([("moved", 90), ("back", 150)], fired);
        Assert.Equal(1, done);
        Assert.Equal(0, h.App.Tweens.Count);
    }

    [Fact]
    public void Sequence_InOneLongFrame_StillRunsEveryStepInOrder()
    {
        using var h = new EngineHarness();
        var node = new Node("Moving");
        var order = new List<string>();
        h.App.Tweens.Sequence()
            .AppendCallback(() => order.Add("a"))
            .Append(node.DOAnchorPosX(100, 1).OnComplete(() => order.Add("tween")))
            .AppendInterval(1)
            .AppendCallback(() => order.Add("b"))
            .OnComplete(() => order.Add("done"));

        // Five seconds cover the whole 2 s sequence in one frame. Steps must still run one after
        // another, with the appended tween's own OnComplete between a and b.
        h.App.Frame(5);

        Assert.Equal(["a", "tween", "b", "done"], order);
        // Compared without tolerance: a finished tween is exactly on its target.
        Assert.Equal(100, node.AnchoredX);
    }

    [Fact]
    public void ASequenceInsideASequence_TakesItsWholeLength()
    {
        using var h = new EngineHarness();
        var node = new Node("Moving");
        var fired = new List<(string, int)>();
        // Lasts 1 s: half a second of waiting and half of moving.
        var inner = h.App.Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(node.DOAnchorPosX(100, 0.5f))
            .AppendCallback(() => fired.Add(("inner", h.App.Clock.FrameCount)));
        h.App.Tweens.Sequence()
            .Append(inner)
            .AppendInterval(1)
            .AppendCallback(() => fired.Add(("outer", h.App.Clock.FrameCount)));

        h.Host.Step(3);

        Assert.Equal([("inner", 60), ("outer", 120)], fired);
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 30)]
    [InlineData(3f, 180)]
    public void IntervalThenCallback_FiresOnceAfterExactlyTheInterval(float seconds, int frame)
    {
        using var h = new EngineHarness();
        var frames = new List<int>();
        h.App.Tweens.Sequence().AppendInterval(seconds).AppendCallback(() => frames.Add(h.App.Clock.FrameCount));

        // Runs more than twice the interval, so a callback that fired again would add a second
        // frame to the list.
        h.Host.Step(seconds * 2 + 1);

        Assert.Equal([frame], frames);
    }

    [Fact]
    public void SequenceKilledWithComplete_PutsItsTweensAtTheirEnds()
    {
        using var h = new EngineHarness();
        var node = new Node("Moving");
        int done = 0, inner = 0;
        var seq = h.App.Tweens.Sequence(node)
            .Append(node.DOAnchorPosX(100, 1))
            .Append(node.DOAnchorPosY(-50, 1))
            .AppendCallback(() => inner++)
            .Append(node.DOScale(2, 1));
        seq.OnComplete(() => done++);
        h.Host.Step(0.5);

        // Only the first tween has started by now. The two later ones must still be put at their
        // ends, so Y becomes -50 and the scale 2.
        seq.Kill(complete: true);
        h.Host.Step(3);

        Assert.Equal(new Vector2(100, -50), node.AnchoredPosition);
        Assert.Equal(new Vector2(2, 2), node.LocalScale);
        // OnComplete of the sequence itself still fires, once, and the three further seconds add
        // nothing.
        Assert.Equal(1, done);
        Assert.Equal(0, inner); // callbacks inside are skipped, as a jump to the end skips them
        Assert.Equal(0, h.App.Tweens.Count);
    }

    [Fact]
    public void SequenceKilled_StopsWhereItIs()
    {
        using var h = new EngineHarness();
        var node = new Node("Moving");
        int calls = 0;
        h.App.Tweens.Sequence(node)
            .Append(node.DOAnchorPosX(100, 1).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .OnComplete(() => calls++);
        h.Host.Step(0.5);

        // Finds the sequence by the target it was given. The result is 1 although the appended
        // tween moves the same node, so tweens inside a sequence are not counted separately.
        Assert.Equal(1, h.App.Tweens.Kill(node));
        h.Host.Step(2);

        Assert.Equal(50, node.AnchoredX, 3);
        // Neither the step callback nor OnComplete runs after a plain kill.
        Assert.Equal(0, calls);
    }
}
