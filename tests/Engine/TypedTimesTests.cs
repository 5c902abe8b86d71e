/*
 * Runs a headless engine on its virtual clock and checks on which frame timed work ends, at 60
 * frames a second. One theory starts six kinds of wait together, lets each write the frame count
 * of its end into one dictionary, and compares that dictionary in one go. The other counts the
 * ticks of a repeating call over a longer run. The waits must be started before the first step, or
 * they would not count from the same frame.
 */
namespace Numbra.Tests.Engine;

using System.Collections;
using Numbra.Engine.Scene;
using Numbra.Engine.Timing;
using Numbra.Engine.Tweening;

/// <summary>
/// Times are written as floats (0.1f is a hair above 0.1), yet a wait of 0.3 s must end in the
/// 18th frame of 1/60 s, just as a wait of 1 s ends in the 60th.
/// </summary>
public sealed class TypedTimesTests
{
    public static TheoryData<float> Seconds => new() { 0.1f, 0.3f, 0.7f, 1.1f, 2.3f, 12.9f };

    /// <summary>
    /// Rounds so that a product a hair off a whole number still gives that frame: 0.3 s is frame 18
    /// and 12.9 s is frame 774.
    /// </summary>
    private static int Frame(float seconds) => (int)Math.Round(seconds * 60);

    [Theory]
    [MemberData(nameof(Seconds))]
    public void EveryKindOfWait_EndsInTheFrameItsTimeIsReached(float seconds)
    {
        using var h = new EngineHarness();
        var p = h.Probe(new Node("Root"), "p");
        var ended = new Dictionary<string, int>();
        void Mark(string what) => ended[what] = h.App.Clock.FrameCount;
        p.Invoke("call", seconds, () => Mark("invoke"));
        p.StartCoroutine(After(new WaitForSeconds(seconds), () => Mark("wait")));
        p.StartCoroutine(After(new WaitForSecondsRealtime(seconds), () => Mark("realtime")));
        h.App.Tweens.Sequence().AppendInterval(seconds).AppendCallback(() => Mark("interval"));
        new Node("A").DOAnchorPosX(1, seconds).OnComplete(() => Mark("tween"));
        new Node("B").DOAnchorPosX(1, 0.5f).SetDelay(seconds).OnComplete(() => Mark("delayed tween"));

        // The extra second leaves room for the delayed tween, which ends 30 frames after the rest:
        // for 0.1 s that is frame 36 of the 66 run.
        h.Host.Step(seconds + 1);

        int f = Frame(seconds);
        Assert.Equal(
            new Dictionary<string, int>
            {
                ["invoke"] = f, ["wait"] = f, ["realtime"] = f, ["interval"] = f, ["tween"] = f, ["delayed tween"] = f + 30,
            },
            ended);
    }

    [Theory]
    [InlineData(0.1f, 10f, 100)]
    [InlineData(0.3f, 9f, 30)]
    [InlineData(0.02f, 1f, 50)]
    public void RepeatingCalls_KeepTheirCountOverManySeconds(float rate, float seconds, int calls)
    {
        using var h = new EngineHarness();
        var p = h.Probe(new Node("Root"), "p");
        int n = 0;
        // The first tick comes after one full rate, so the tick due at the very end of the run
        // must count as well. At 0.02 s a period is 1.2 frames, and lateness carried from tick to
        // tick would lose some of the 50.
        p.InvokeRepeating("tick", rate, rate, () => n++);

        h.Host.Step(seconds);

        Assert.Equal(calls, n);
    }

    private static IEnumerator After(object wait, Action done)
    {
        yield return wait;
        done();
    }
}
