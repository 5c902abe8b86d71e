using System.Numerics;
using Numbra.Engine.Drawing;
using Raylib_cs;

namespace Numbra.App.Window;

/// <summary>
/// Paints one recorded frame into the window between BeginDrawing and EndDrawing: the still
/// part copied from the cached picture where the plan allows, the rest replayed live, the
/// backdrop in the margins a window of another shape leaves around the canvas, then the
/// frame's screen effects. The game window and the gallery draw alike.
/// </summary>
internal static class FramePainter
{
    public static readonly Raylib_cs.Color BarColor = new(12, 12, 16, 255);

    /// <param name="margins">The backdrop past the canvas, recorded by the app's DrawMargins; <paramref name="covered"/> when it is opaque.</param>
    /// <param name="damage">Window pixels to repaint when the rest of the window still shows this
    /// frame's picture (only a cached frame with no screen effect); null repaints everything.</param>
    public static void Paint(DrawList list, LayerCache layers, LayerPlan plan, CanvasCache still, RaylibDrawBackend backend,
        CanvasLayout layout, EffectPasses passes, PostFrame post, DrawList margins, bool covered, Numbra.Engine.RectF? damage = null)
    {
        if (plan == LayerPlan.Render && !still.Render(list, layers.Live, backend, layout))
        {
            layers.Invalidate();
            plan = LayerPlan.Direct;
        }
        passes.Begin(post, layout);
        if (damage is { } d)
        {
            if (d.width <= 0 || d.height <= 0) return;
            // The clear, the copy and the live calls all stay inside the damaged pixels.
            Raylib.BeginScissorMode((int)d.x, (int)d.y, (int)d.width, (int)d.height);
            Raylib.ClearBackground(BarColor);
            still.Blit(layout);
            backend.BeginFrame(layout, d);
            Raylib.BeginMode2D(new Camera2D(layout.Offset, Vector2.Zero, 0, layout.Scale));
            list.Replay(backend, layers.Live, true);
            backend.EndFrame();
            Raylib.EndMode2D();
            return;
        }
        Raylib.ClearBackground(BarColor);
        if (plan != LayerPlan.Direct) still.Blit(layout);
        backend.BeginFrame(layout);
        Raylib.BeginMode2D(new Camera2D(layout.Offset + post.ShakeOffset * layout.Scale, Vector2.Zero, 0, layout.Scale));
        list.Replay(backend, plan == LayerPlan.Direct ? default : layers.Live, true);
        backend.EndFrame();
        Raylib.EndMode2D();
        PaintMargins(margins, covered, backend, layout);
        passes.RunPasses(post);
    }

    /// <summary>
    /// Paints the margins over whatever ran past the canvas (effects, a shake, parked buttons),
    /// before the screen effects so a look covers the whole window.
    /// </summary>
    private static void PaintMargins(DrawList margins, bool covered, RaylibDrawBackend backend, CanvasLayout layout)
    {
        Span<Numbra.Engine.RectF> bands = stackalloc Numbra.Engine.RectF[4];
        int n = layout.Margins(bands);
        for (int i = 0; i < n; i++)
        {
            var b = bands[i];
            Raylib.BeginScissorMode((int)b.x, (int)b.y, (int)b.width, (int)b.height);
            if (!covered) Raylib.DrawRectangleRec(new Rectangle(b.x, b.y, b.width, b.height), BarColor);
            backend.BeginFrame(layout);
            Raylib.BeginMode2D(new Camera2D(layout.Offset, Vector2.Zero, 0, layout.Scale));
            margins.Replay(backend, default, true);
            backend.EndFrame();
            Raylib.EndMode2D();
            Raylib.EndScissorMode();
        }
    }
}
