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
}
