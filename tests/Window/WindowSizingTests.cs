using Numbra.App.Window;

namespace Numbra.Tests.Window;

public class WindowSizingTests
{
    [Theory]
    [InlineData(1920, 1080, 516, 918)]   // a common monitor: 85 % of the height
    [InlineData(2560, 1440, 540, 960)]   // room enough for the preferred size
    [InlineData(1280, 1400, 540, 960)]   // the test display
    [InlineData(1366, 768, 367, 652)]
    [InlineData(400, 1400, 360, 640)]    // a narrow screen limits the width to 90 %
    [InlineData(0, 0, 540, 960)]         // an unknown monitor
    public void The_default_window_is_portrait_and_fits_the_monitor(int mw, int mh, int w, int h)
    {
        var (width, height) = WindowSizing.Default(mw, mh);
        Assert.Equal((w, h), (width, height));
        if (mw > 0)
            Assert.True(width <= mw && height <= mh);
    }

    [Theory]
    [InlineData(1920, 1080, 360, 640)]
    [InlineData(3840, 1080, 360, 640)]   // a wide monitor
    [InlineData(0, 0, 360, 640)]         // an unknown monitor
    [InlineData(1024, 600, 360, 600)]    // a monitor lower than the readable minimum: all of it
    public void The_smallest_window_shows_the_canvas_at_half_its_size_unless_the_monitor_is_smaller(int mw, int mh, int w, int h)
    {
        var (width, height) = WindowSizing.Minimum(mw, mh);
        Assert.Equal((w, h), (width, height));
        if (mh is 0 or >= 640)
        {
            var canvas = new System.Numerics.Vector2(720, 1280);
            Assert.Equal(0.5f, CanvasLayout.Fit(new(width, height), canvas).Scale);
            // Not larger than it must be: one pixel less either way shows the canvas smaller.
            Assert.True(CanvasLayout.Fit(new(width - 1, height), canvas).Scale < 0.5f);
            Assert.True(CanvasLayout.Fit(new(width, height - 1), canvas).Scale < 0.5f);
        }
    }
}
