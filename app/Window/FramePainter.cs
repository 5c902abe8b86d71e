using System.Numerics;
using Numbra.Engine.Drawing;
using Raylib_cs;

namespace Numbra.App.Window;

/// <summary>
/// Paints one recorded frame into the window between BeginDrawing and EndDrawing: the still
/// part copied from the cached picture where the plan allows, the rest replayed live, then the
/// frame's screen effects and the letterbox bars. The game window and the gallery draw alike.
/// </summary>
internal static class FramePainter
{
    public static readonly Raylib_cs.Color BarColor = new(12, 12, 16, 255);

    public static void Paint(DrawList list, LayerCache layers, LayerPlan plan, CanvasCache still, RaylibDrawBackend backend,
        CanvasLayout layout, EffectPasses passes, PostFrame post)
    {
        if (plan == LayerPlan.Render && !still.Render(list, layers.Live, backend, layout))
        {
            layers.Invalidate();
            plan = LayerPlan.Direct;
        }
        passes.Begin(post, layout);
        Raylib.ClearBackground(BarColor);
        if (plan != LayerPlan.Direct) still.Blit(layout);
        backend.BeginFrame(layout);
        Raylib.BeginMode2D(new Camera2D(layout.Offset + post.ShakeOffset * layout.Scale, Vector2.Zero, 0, layout.Scale));
        list.Replay(backend, plan == LayerPlan.Direct ? default : layers.Live, true);
        backend.EndFrame();
        Raylib.EndMode2D();
        passes.RunPasses(post);
        DrawBars(layout);
    }

    /// <summary>Covers the window outside the canvas (effects and shakes may have drawn there).</summary>
    private static void DrawBars(CanvasLayout layout)
    {
        var c = layout.CanvasInWindow;
        float w = layout.WindowSize.X, h = layout.WindowSize.Y;
        if (c.x > 0) Raylib.DrawRectangleRec(new Rectangle(0, 0, c.x, h), BarColor);
        if (c.xMax < w) Raylib.DrawRectangleRec(new Rectangle(c.xMax, 0, w - c.xMax, h), BarColor);
        if (c.y > 0) Raylib.DrawRectangleRec(new Rectangle(0, 0, w, c.y), BarColor);
        if (c.yMax < h) Raylib.DrawRectangleRec(new Rectangle(0, c.yMax, w, h - c.yMax), BarColor);
    }
}
