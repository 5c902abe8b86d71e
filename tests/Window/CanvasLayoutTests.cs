/*
 * Checks the arithmetic that fits a 720 × 1280 canvas into a window of some other size. Each case
 * calls CanvasLayout.Fit with the window size first and the canvas second, then tests one use of
 * the result: scale and offset, mapping points either way, the inside test, or the margins. The
 * scale is the smaller of the two window-to-canvas ratios, and the leftover space is halved and
 * rounded down to a whole pixel. No state is shared beyond the constant canvas size, so the order
 * of the tests does not matter.
 */
using System.Numerics;
using Numbra.App.Window;
using Numbra.Engine;

namespace Numbra.Tests.Window;

public class CanvasLayoutTests
{
    /// <summary>
    /// The expected numbers in the tables are worked out for this size, so changing it means
    /// recomputing them.
    /// </summary>
    private static readonly Vector2 Canvas = new(720, 1280);

    public static TheoryData<float, float, float, float, float> Layouts => new()
    {
        // window w, h → scale, offset x, offset y
        { 720, 1280, 1f, 0, 0 },
        { 540, 960, 0.75f, 0, 0 },
        { 800, 900, 900f / 1280, 146, 0 },    // bars left and right (146.875 rounds down)
        { 720, 2000, 1f, 0, 360 },            // bars above and below
        { 1920, 1080, 1080f / 1280, 656, 0 }, // a landscape monitor, full screen
        { 361, 640, 0.5f, 0, 0 },             // offsets are whole pixels (0.5 rounds down)
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_canvas_is_scaled_to_fit_and_centred_on_whole_pixels(float w, float h, float scale, float ox, float oy)
    {
        var layout = CanvasLayout.Fit(new Vector2(w, h), Canvas);
        Assert.Equal(scale, layout.Scale, 5);
        Assert.Equal(new Vector2(ox, oy), layout.Offset);
        var c = layout.CanvasInWindow;
        // Only the far edges need a check here, as the offsets above already fix the near ones;
        // 0.01 allows for float rounding.
        Assert.True(c.xMax <= w + 0.01f && c.yMax <= h + 0.01f, $"canvas {c} spills out of {w}x{h}");
    }

    /// <summary>
    /// At 800 × 900 the scale is 900 / 1280 = 0.703125, so window x 399.125 gives (399.125 - 146) /
    /// 0.703125 = 360, the middle of the canvas.
    /// </summary>
    [Theory]
    [InlineData(800, 900, 146, 0, 0, 0)]
    [InlineData(800, 900, 652.25f, 900, 720, 1280)]
    [InlineData(800, 900, 399.125f, 450, 360, 640)]
    [InlineData(540, 960, 270, 480, 360, 640)]
    public void Window_pixels_map_to_canvas_points(float w, float h, float px, float py, float cx, float cy)
    {
        var layout = CanvasLayout.Fit(new Vector2(w, h), Canvas);
        var p = layout.ToCanvas(new Vector2(px, py));
        Assert.Equal(cx, p.X, 0.01f);
        Assert.Equal(cy, p.Y, 0.01f);
    }

    [Fact]
    public void A_canvas_rectangle_maps_to_window_pixels_and_back()
    {
        var layout = CanvasLayout.Fit(new Vector2(800, 900), Canvas);
        // Position takes scale and offset, size takes scale alone: x becomes 146 + 100 × 0.703125
        // = 216.3125, while the width is 300 × 0.703125 = 210.9375.
        var px = layout.ToWindow(new RectF(100, 200, 300, 400));
        var back = layout.ToCanvas(new Vector2(px.x, px.y));
        Assert.Equal(100, back.X, 3);
        Assert.Equal(200, back.Y, 3);
        Assert.Equal(300 * layout.Scale, px.width, 3);
        Assert.Equal(400 * layout.Scale, px.height, 3);
    }

    /// <summary>
    /// The edges count as inside, the far corner included. The points are in canvas units, which is
    /// why y = 1280 passes in a window only 900 pixels high.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(720, 1280, true)]
    [InlineData(-1, 10, false)]
    [InlineData(10, 1281, false)]
    public void Points_outside_the_canvas_are_told_apart(float x, float y, bool inside) =>
        Assert.Equal(inside, CanvasLayout.Fit(new Vector2(800, 900), Canvas).ContainsCanvasPoint(new Vector2(x, y)));

    public static TheoryData<float, float, RectF[]> MarginCases => new()
    {
        { 540, 960, [] },                                                                      // the canvas's shape
        { 1600, 900, [new(0, 0, 546, 900), new(1052, 0, 548, 900)] },                          // 506.25 px of canvas from x = 546
        { 720, 2000, [new(0, 0, 720, 360), new(0, 1640, 720, 360)] },                          // taller: above and below
        { 800, 900, [new(0, 0, 146, 900), new(652, 0, 148, 900)] },
        { 1000, 1100, [new(0, 0, 190, 1100), new(809, 0, 191, 1100)] },                      // pixel 808 is three quarters canvas
    };

    [Theory]
    [MemberData(nameof(MarginCases))]
    public void The_margins_are_the_window_pixels_whose_centres_lie_off_the_canvas(float w, float h, RectF[] expected)
    {
        var layout = CanvasLayout.Fit(new Vector2(w, h), Canvas);
        // Margins fills the caller's buffer and returns how many bands it wrote, so only the first
        // n entries are compared.
        Span<RectF> bands = stackalloc RectF[4];
        int n = layout.Margins(bands);
        Assert.Equal(expected, bands[..n].ToArray());
        // The view is the whole window in canvas units, the canvas at its place within it.
        var view = layout.View;
        // At 800 × 900 the view starts at x = -146 / 0.703125, about -207.6, because the left bar
        // lies before the canvas's zero.
        Assert.Equal(w, view.width * layout.Scale, 2);
        Assert.Equal(h, view.height * layout.Scale, 2);
        Assert.Equal(layout.ToCanvas(Vector2.Zero).X, view.x, 2);
        Assert.Equal(layout.ToCanvas(Vector2.Zero).Y, view.y, 2);
    }
}
