/*
 * Checks the easing curves, both by evaluating them directly and by running tweens on the virtual
 * clock and reading the node. Evaluate turns progress into a share of the way to the end value,
 * which OutBack passes for a while before settling. In a tween, Flash also takes a swing count
 * that decides how often the value goes there and back.
 */
namespace Numbra.Tests.Engine;

using Numbra.Engine.Scene;
using Numbra.Engine.Tweening;

public sealed class EaseTests
{
    /// <summary>
    /// OutQuad gives 1 - (1 - t)², so 0.25 becomes 1 - 0.5625 = 0.4375, and Default is expected to
    /// match it.
    /// </summary>
    [Theory]
    [InlineData(Ease.Default, 0.5f, 0.75f)]
    [InlineData(Ease.Default, 0.25f, 0.4375f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.Flash, 0.5f, 0.5f)]
    public void Curves_AtSomePoints(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Theory]
    [InlineData(Ease.Default)]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.Flash)]
    public void EveryCurve_StartsAtTheStartAndLandsOnTheEnd(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Progress past 1 is held at the end value.
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f), 5);
    }

    [Fact]
    public void OutBack_OvershootsThenSettles()
    {
        var values = Enumerable.Range(0, 101).Select(i => Easing.Evaluate(Ease.OutBack, i / 100f)).ToArray();
        int peak = Array.IndexOf(values, values.Max());

        Assert.InRange(values[peak], 1.09f, 1.11f);
        Assert.InRange(peak, 50, 80);
        Assert.All(values.Skip(peak).Zip(values.Skip(peak + 1)), pair => Assert.True(pair.Second <= pair.First));
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 0f)]
    [InlineData(3, 1f)]
    [InlineData(4, 0f)]
    public void Flash_SwingsAndEndsAtTheEndForOddCounts_BackAtTheStartForEven(int flashes, float end)
    {
        using var h = new EngineHarness();
        var node = new Node("Blink");
        var seen = new List<float>();
        node.DOScaleX(0, 1).SetEase(Ease.Flash, flashes);
        for (int i = 0; i < 60; i++)
        {
            h.Host.Frames(1);
            seen.Add(node.LocalScale.X);
        }

        // The scale runs from 1 to 0, so an end of 1 on the curve reads as a scale of 0.
        Assert.Equal(1 - end, node.LocalScale.X, 5);
        // Every swing reaches the far side: count the times it comes close to 0 (the end value).
        int nearEnd = seen.Zip(seen.Skip(1), (a, b) => a > 0.02f && b <= 0.02f).Count(x => x);
        // Odd swings go to 0 and even ones come back, so 3 swings arrive there twice, (3 + 1) / 2,
        // and 4 also twice, as integer division drops the half.
        Assert.Equal((flashes + 1) / 2, nearEnd);
    }

    [Fact]
    public void DefaultEase_IsWhatATweenUsesWhenGivenNone()
    {
        using var h = new EngineHarness();
        var node = new Node("Moving");
        var tween = node.DOAnchorPosX(100, 1);

        h.Host.Step(0.5);

        Assert.Equal(Ease.Default, tween.Ease);
        Assert.Equal(75, node.AnchoredX, 3);
    }
}
