using System.Numerics;
using Numbra.App.Window;

namespace Numbra.Tests.Window;

/// <summary>
/// The loop presents only frames in which something changed, and on a still screen it runs
/// frames seldom; a change or any input brings the full rate back at once.
/// </summary>
public class FrameWaiterTests
{
    private static readonly Vector2 Size = new(540, 960);
    private const int Fps = 60;

    // Frames at 60 fps from t = 0, the game changing the picture in the first `changing` seconds.
    private static FrameWaiter Run(double until, double changing, double? inputAt = null)
    {
        var w = new FrameWaiter();
        for (double t = 0; t < until; t += 1.0 / Fps)
            w.ShouldDraw(t, gameDirty: t < changing, Size, focused: true, fontVersion: 1, resized: false, force: false,
                input: inputAt is { } i && Math.Abs(t - i) < 0.5 / Fps);
        return w;
    }

    [Fact]
    public void A_screen_that_stopped_changing_runs_a_frame_every_tenth_of_a_second_after_half_a_second()
    {
        Assert.Equal(1.0 / Fps, Run(2.2, changing: 2).Period(2.2, Fps), 6);
        Assert.Equal(1.0 / Fps, Run(2.4, changing: 2).Period(2.4, Fps), 6);
        Assert.Equal(0.1, Run(2.6, changing: 2).Period(2.6, Fps), 6);
    }

    [Fact]
    public void A_still_screen_waits_no_longer_than_the_games_next_timer()
    {
        var w = Run(3.0, changing: 1);
        Assert.Equal(0.03, w.Period(3.0, Fps, nextWake: 0.03), 6);
        Assert.Equal(0.1, w.Period(3.0, Fps, nextWake: 2), 6);
        // A timer due within a frame: the frame's own length.
        Assert.Equal(1.0 / Fps, w.Period(3.0, Fps, nextWake: 0), 6);
    }

    [Fact]
    public void Input_on_a_still_screen_brings_the_full_rate_back()
    {
        var w = Run(5.0, changing: 1, inputAt: 4.9);
        Assert.Equal(1.0 / Fps, w.Period(5.0, Fps), 6);
        Assert.Equal(0.1, Run(5.0, changing: 1, inputAt: 3.0).Period(5.0, Fps), 6);
    }

    [Fact]
    public void A_still_screen_is_shown_again_once_a_second_and_only_as_a_refresh()
    {
        var w = new FrameWaiter();
        var refreshes = new List<double>();
        for (int f = 0; f < 3.5 * Fps; f++)
        {
            double t = (double)f / Fps;
            bool changed = t < 1;
            if (w.ShouldDraw(t, changed, Size, true, 1, false, false) && !changed)
            {
                Assert.True(w.OnlyRefresh, $"the frame at {t:0.000} s changed nothing yet is not a refresh");
                refreshes.Add(t);
            }
        }
        Assert.Equal(2, refreshes.Count);
        Assert.InRange(refreshes[1] - refreshes[0], 0.99, 1.02);
        Assert.True(w.ShouldDraw(3.6, gameDirty: true, Size, true, 1, false, false));
        Assert.False(w.OnlyRefresh);
    }
}
