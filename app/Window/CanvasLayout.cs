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

    /// <summary>A window pixel to a canvas point (y down).</summary>
    public Vector2 ToCanvas(Vector2 windowPoint) => (windowPoint - Offset) / Scale;

    /// <summary>A canvas rectangle (y down) to window pixels.</summary>
    public RectF ToWindow(RectF canvas) =>
        new(Offset.X + canvas.x * Scale, Offset.Y + canvas.y * Scale, canvas.width * Scale, canvas.height * Scale);

    public bool ContainsCanvasPoint(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X <= CanvasSize.X && p.Y <= CanvasSize.Y;
}
