using System.Numerics;
using Numbra.Engine;

namespace Numbra.App.Window;

/// <summary>
/// Where the design canvas sits in the window: uniformly scaled to fit, centred, with bars on
/// the two sides (or top and bottom) that it does not cover. The offset is whole pixels so
/// edges and text land on the pixel grid.
/// </summary>
public readonly record struct CanvasLayout(float Scale, Vector2 Offset, Vector2 CanvasSize, Vector2 WindowSize)
{
    public static CanvasLayout Fit(Vector2 window, Vector2 canvas)
    {
        if (window.X <= 0 || window.Y <= 0 || canvas.X <= 0 || canvas.Y <= 0)
            return new CanvasLayout(1, Vector2.Zero, canvas, window);
        float scale = MathF.Min(window.X / canvas.X, window.Y / canvas.Y);
        var offset = new Vector2(MathF.Floor((window.X - canvas.X * scale) / 2), MathF.Floor((window.Y - canvas.Y * scale) / 2));
        return new CanvasLayout(scale, offset, canvas, window);
    }

    /// <summary>The canvas's rectangle in window pixels.</summary>
    public RectF CanvasInWindow => new(Offset.X, Offset.Y, CanvasSize.X * Scale, CanvasSize.Y * Scale);

    /// <summary>The whole window in canvas units (y down): the canvas and the margins around it.</summary>
    public RectF View => new(-Offset.X / Scale, -Offset.Y / Scale, WindowSize.X / Scale, WindowSize.Y / Scale);

    /// <summary>
    /// The window pixels the canvas does not cover: two bands on opposite sides, or none when the
    /// window has the canvas's shape. A pixel belongs to a band when its centre lies outside the canvas.
    /// </summary>
    public int Margins(Span<RectF> bands)
    {
        var c = CanvasInWindow;
        float w = WindowSize.X, h = WindowSize.Y;
        float x0 = MathF.Ceiling(c.x - 0.5f), x1 = MathF.Ceiling(c.xMax - 0.5f);
        float y0 = MathF.Ceiling(c.y - 0.5f), y1 = MathF.Ceiling(c.yMax - 0.5f);
        int n = 0;
        if (x0 > 0) bands[n++] = new RectF(0, 0, x0, h);
        if (x1 < w) bands[n++] = new RectF(x1, 0, w - x1, h);
        if (y0 > 0) bands[n++] = new RectF(x0, 0, x1 - x0, y0);
        if (y1 < h) bands[n++] = new RectF(x0, y1, x1 - x0, h - y1);
        return n;
    }

    /// <summary>A window pixel to a canvas point (y down).</summary>
    public Vector2 ToCanvas(Vector2 windowPoint) => (windowPoint - Offset) / Scale;

    /// <summary>A canvas rectangle (y down) to window pixels.</summary>
    public RectF ToWindow(RectF canvas) =>
        new(Offset.X + canvas.x * Scale, Offset.Y + canvas.y * Scale, canvas.width * Scale, canvas.height * Scale);

    public bool ContainsCanvasPoint(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X <= CanvasSize.X && p.Y <= CanvasSize.Y;
}
