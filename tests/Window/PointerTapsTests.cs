/*
 * Checks that PointerTaps reports a tap only when press and release hit the same target, and once
 * per press. The tests give it Hit as the lookup from position to target and a list's Add as the
 * callback, then read the list to see what was tapped.
 */
using System.Numerics;
using Numbra.App.Window;

namespace Numbra.Tests.Window;

public class PointerTapsTests
{
    // Two buttons side by side: x < 100 is "left", 100 ≤ x < 200 is "right", beyond is nothing.
    private static readonly string Left = "left", Right = "right";

    private static object? Hit(Vector2 p) => p.X < 0 ? null : p.X < 100 ? Left : p.X < 200 ? Right : null;

    /// <summary>
    /// Where a tap is expected, its x is that of the release, not of the press: 10 then 90 reports
    /// 90. Pressing and releasing on nothing gives null both times, yet that match must not count
    /// as a tap.
    /// </summary>
    public static TheoryData<string, float[], float?> Cases => new()
    {
        // steps: P x = press at x, R x = release at x; result: the tapped x or none
        { "P R on one button", [50, 60], 60 },
        { "slide within the button", [10, 90], 90 },
        { "slide to another button", [50, 150], null },
        { "press on nothing", [250, 250], null },
        { "slide off onto nothing", [150, 250], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_tap_needs_press_and_release_on_the_same_target(string name, float[] pressRelease, float? tappedAt)
    {
        var taps = new List<Vector2>();
        var pointer = new PointerTaps(Hit, taps.Add);
        pointer.Press(new Vector2(pressRelease[0], 10));
        pointer.Release(new Vector2(pressRelease[1], 10));
        Assert.True(tappedAt is null ? taps.Count == 0 : taps.Count == 1 && taps[0].X == tappedAt, name);
    }

    [Fact]
    public void A_release_without_a_press_taps_nothing_and_one_press_taps_once()
    {
        var taps = new List<Vector2>();
        var pointer = new PointerTaps(Hit, taps.Add);
        pointer.Release(new Vector2(50, 10));
        Assert.Empty(taps);
        pointer.Press(new Vector2(50, 10));
        pointer.Release(new Vector2(50, 10));
        // The second release has no press of its own, so the count must stay at one.
        pointer.Release(new Vector2(50, 10));
        Assert.Single(taps);
    }
}
