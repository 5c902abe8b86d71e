using System.Numerics;
using Numbra.App.Window;
using Numbra.Engine;
using Numbra.Engine.Drawing;
using Numbra.Engine.Hosting;

namespace Numbra.Tests.Window;

/// <summary>
/// When the back buffer still holds the last picture, a frame repaints only where something
/// changed: where a moving call was and where it is. Anything that changes the picture as a
/// whole repaints the whole window.
/// </summary>
public class WindowDamageTests
{
    private static readonly Vector2 Canvas = new(720, 1280);
    private static readonly CanvasLayout Window = CanvasLayout.Fit(new Vector2(540, 960), Canvas);

    // A backdrop over the whole canvas, a still panel, and a small tile that moves.
    private sealed class Scene
    {
        public readonly DrawList List = new(new HeadlessDrawBackend(), Canvas);
        public readonly DrawList Margins = new(new HeadlessDrawBackend(), Canvas);
        public readonly LayerCache Layers = new();
        public readonly WindowDamage Damage = new();

        public (LayerPlan Plan, RectF? Repaint) Frame(float tileX, CanvasLayout? layout = null, bool plain = true, Color? margin = null, float panelY = 400)
        {
            List.Clear();
            List.FillRect(new RectF(0, 0, Canvas.X, Canvas.Y), new Color(0.1f, 0.1f, 0.2f));
            List.FillRect(new RectF(40, panelY, 640, 600), new Color(0.3f, 0.3f, 0.6f));
            List.FillRect(new RectF(tileX, 100, 80, 40), new Color(1, 1, 1));
            Margins.Clear();
            if (margin is { } m) Margins.FillRect(new RectF(-100, 0, 100, Canvas.Y), m);
            var plan = Layers.Plan(List, 1, allowed: true);
            return (plan, Damage.Next(Layers, List, plan, layout ?? Window, Margins, plain));
        }

        // Frames until the tile is drawn live over a cached picture, as in play.
        public void Settle()
        {
            Frame(10);
            Assert.Equal(LayerPlan.Render, Frame(20).Plan);
            Assert.Equal(LayerPlan.Cached, Frame(30).Plan);
        }
    }

    private static bool Covers(RectF outer, RectF inner) =>
        outer.x <= inner.x && outer.y <= inner.y && outer.xMax >= inner.xMax && outer.yMax >= inner.yMax;

    [Fact]
    public void A_moving_tile_repaints_where_it_was_and_where_it_is_and_little_else()
    {
        var s = new Scene();
        s.Settle();
        var (plan, repaint) = s.Frame(300);
        Assert.Equal(LayerPlan.Cached, plan);
        var r = Assert.NotNull(repaint);
        Assert.True(Covers(r, Window.ToWindow(new RectF(30, 100, 80, 40))), $"{r} misses where the tile was");
        Assert.True(Covers(r, Window.ToWindow(new RectF(300, 100, 80, 40))), $"{r} misses where the tile is");
        // The two places and the strip between them, a few pixels more: not the window.
        Assert.True(r.width * r.height < 0.05f * 540 * 960, $"{r} repaints far more than the tile");
    }

    [Fact]
    public void A_frame_in_which_nothing_moved_repaints_at_most_the_live_tile()
    {
        var s = new Scene();
        s.Settle();
        var r = Assert.NotNull(s.Frame(30).Repaint);
        Assert.True(r.width * r.height < 0.01f * 540 * 960, $"{r}");
    }

    public static TheoryData<string> WholeCases => new() { "first frame", "window resized", "other margins", "screen effect", "cache re-rendered" };

    [Theory]
    [MemberData(nameof(WholeCases))]
    public void A_frame_that_changes_the_picture_as_a_whole_repaints_the_whole_window(string change)
    {
        var s = new Scene();
        if (change == "first frame")
        {
            Assert.Null(s.Frame(10).Repaint);
            return;
        }
        s.Settle();
        var frame = change switch
        {
            "window resized" => s.Frame(40, layout: CanvasLayout.Fit(new Vector2(800, 960), Canvas)),
            "other margins" => s.Frame(40, margin: new Color(1, 0, 0)),
            "screen effect" => s.Frame(40, plain: false),
            // The big panel moved: the cached picture is made again.
            _ => s.Frame(40, panelY: 600),
        };
        if (change == "cache re-rendered") Assert.Equal(LayerPlan.Render, frame.Plan);
        Assert.Null(frame.Repaint);
        // And the frame after it is whole too unless it follows a picture of the same kind.
        if (change is "window resized" or "screen effect") Assert.Null(s.Frame(50).Repaint);
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("AMD Radeon RX 6600 (navi23, LLVM 15.0.6, DRM 3.49, 6.1.0)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    public void Only_a_software_renderer_is_shown_in_part(string renderer, bool software) =>
        Assert.Equal(software, PartialPresent.IsSoftware(renderer));
}
