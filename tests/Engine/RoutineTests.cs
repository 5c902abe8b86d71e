namespace Numbra.Tests.Engine;

using System.Collections;
using Numbra.Engine.Scene;
using Numbra.Engine.Timing;
using Numbra.Engine.Tweening;

public sealed class RoutineTests
{
    [Fact]
    public void FirstStepRunsAtOnce_NullResumesNextFrameBetweenUpdateAndLateUpdate_EndOfFrameAfterLateUpdate()
    {
        using var h = new EngineHarness();
        var p = h.Probe(new Node("Root"), "p");
        h.Host.Frames(1);
        h.Log.Clear();

        p.StartCoroutine(Body());
        Assert.Equal(["p.step0"], h.Log);
        h.Host.Frames(2);

        Assert.Equal(
            ["p.step0",
             "p.Update", "p.step1", "p.LateUpdate", "p.step2",
             "p.Update", "p.step3", "p.LateUpdate"],
            h.Log);

        IEnumerator Body()
        {
            p.Note("step0");
            yield return null;
            p.Note("step1");
            yield return WaitForEndOfFrame.Instance;
            p.Note("step2");
            yield return null;
            p.Note("step3");
        }
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 30)]
    [InlineData(2f, 120)]
    public void WaitForSeconds_ResumesInTheFrameItsTimeIsReached(float seconds, int frame)
    {
        using var h = new EngineHarness();
        var p = h.Probe(new Node("Root"), "p");
        int resumedAt = -1;
        p.StartCoroutine(Body());

        h.Host.Step(seconds + 1);

        Assert.Equal(frame, resumedAt);

        IEnumerator Body()
        {
            yield return new WaitForSeconds(seconds);
            resumedAt = h.App.Clock.FrameCount;
        }
    }

    /// <summary>What a routine waits on, and how the test ends the wait.</summary>
    public static TheoryData<string> Waits => new() { "tween completes", "tween killed", "condition", "routine", "routine stopped" };

    [Theory]
    [MemberData(nameof(Waits))]
    public void WaitingOnSomething_ResumesTheFrameAfterItEnds(string what)
    {
        using var h = new EngineHarness();
        var p = h.Probe(new Node("Root"), "p");
        var target = new Node("Target");
        bool flag = false;
        var tween = target.DOAnchorPosX(10, 1);
        var other = p.StartCoroutine(Forever(), "other");
        object wait = what switch
        {
            "tween completes" or "tween killed" => tween,
            "condition" => new WaitUntil(() => flag),
            _ => other,
        };
        int resumedAt = -1;
        p.StartCoroutine(Body());
        h.Host.Frames(10);
        Assert.Equal(-1, resumedAt);

        switch (what)
        {
            case "tween completes": h.Host.Frames(50); break; // its last frame: 1 s in
            case "tween killed": tween.Kill(); break;
            case "condition": flag = true; break;
            case "routine": p.StopCoroutine("other"); break;
            case "routine stopped": other.Stop(); break;
        }
        int endedBy = h.App.Clock.FrameCount;
        h.Host.Frames(2);

        Assert.Equal(endedBy + 1, resumedAt);

        IEnumerator Body()
        {
            yield return wait;
            resumedAt = h.App.Clock.FrameCount;
        }
    }

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void NestedIterator_RunsInsideTheParent_WhichGoesOnAtOnceWhenItEnds()
    {
        using var h = new EngineHarness();
        var p = h.Probe(new Node("Root"), "p");
        var steps = new List<string>();
        p.StartCoroutine(Outer());

        h.Host.Frames(3);

        Assert.Equal(["outer@0", "inner@0", "inner@1", "outer@1", "outer@2"], steps);

        IEnumerator Outer()
        {
            steps.Add("outer@" + h.App.Clock.FrameCount);
            yield return Inner();
            steps.Add("outer@" + h.App.Clock.FrameCount);
            yield return null;
            steps.Add("outer@" + h.App.Clock.FrameCount);
        }

        IEnumerator Inner()
        {
            steps.Add("inner@" + h.App.Clock.FrameCount);
            yield return null;
            steps.Add("inner@" + h.App.Clock.FrameCount);
        }
    }

    [Fact]
    public void StopCoroutineByName_StopsOnlyThatOne()
    {
        using var h = new EngineHarness();
        var p = h.Probe(new Node("Root"), "p");
        var q = h.Probe(new Node("Other"), "q");
        int a = 0, b = 0, c = 0;
        p.StartCoroutine(Count(() => a++), "count");
        p.StartCoroutine(Count(() => b++), "keep");
        q.StartCoroutine(Count(() => c++), "count");
        h.Host.Frames(2);

        p.StopCoroutine("count");
        h.Host.Frames(3);

        Assert.Equal((3, 6, 6), (a, b, c));
        Assert.False(h.App.Routines.IsRunning(p, "count"));
        Assert.True(h.App.Routines.IsRunning(q, "count"));
    }

    [Fact]
    public void ARoutineStoppingItself_EndsWithoutAnotherStep()
    {
        using var h = new EngineHarness();
        var p = h.Probe(new Node("Root"), "p");
        int steps = 0;
        p.StartCoroutine(Body(), "self");

        h.Host.Frames(3);

        Assert.Equal(2, steps);
        Assert.False(h.App.Routines.IsRunning(p, "self"));

        IEnumerator Body()
        {
            steps++;
            yield return null;
            steps++;
            p.StopCoroutine("self");
            yield return null;
            steps++;
        }
    }

    [Fact]
    public void DeactivatingTheOwnersParent_EndsItsRoutinesForGood()
    {
        using var h = new EngineHarness();
        var parent = new Node("Parent");
        var p = h.Probe(new Node("Child", parent), "p");
        int ticks = 0;
        p.StartCoroutine(Count(() => ticks++), "count");
        h.Host.Frames(2);

        parent.SetActive(false);
        h.Host.Frames(2);
        parent.SetActive(true);
        h.Host.Frames(2);

        Assert.Equal(3, ticks);
        Assert.False(h.App.Routines.IsRunning(p, "count"));
    }

    [Fact]
    public void DisablingTheOwner_LeavesItsRoutinesRunning_UntilItsNodeGoesInactive()
    {
        using var h = new EngineHarness();
        var p = h.Probe(new Node("Root"), "p");
        int ticks = 0;
        p.StartCoroutine(Count(() => ticks++), "count");
        h.Host.Frames(2);

        p.enabled = false;
        h.Host.Frames(2);
        int whileDisabled = ticks;
        p.node.SetActive(false);
        h.Host.Frames(2);

        Assert.Equal(5, whileDisabled);
        Assert.Equal(5, ticks);
        Assert.False(h.App.Routines.IsRunning(p, "count"));
    }

    private static IEnumerator Count(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }
}
