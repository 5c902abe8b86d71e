/*
 * Wraps another backend, measuring each fill before handing it on with its arguments unchanged.
 * Count weighs a shape's own area by the share of its bounding box inside the current clip, which
 * PushClip and PopClip track alongside the inner backend's. Area grows until Reset, so a caller
 * resets before a frame and reads Canvases after it. Overlapping fills each count in full, so the
 * result can exceed 1.
 */
using System.Numerics;
using Numbra.Engine.UI;

namespace Numbra.Engine.Drawing;

/// <summary>
/// Passes every call on and adds up the area it fills, inside the canvas and the clip in force,
/// so a frame's cost to a software rasteriser can be told in canvases' worth of pixels.
/// Shapes count their own area (a disc is πr², not its box); text counts its measured box.
/// </summary>
public sealed class FillMeter : IDrawBackend
{
    private readonly IDrawBackend _inner;
    /// <summary>
    /// Slot 0 holds the canvas and is not overwritten, since PushClip raises the depth before it
    /// stores.
    /// </summary>
    private readonly RectF[] _clips = new RectF[32];
    private int _depth;

    public FillMeter(IDrawBackend inner, Vector2 canvasSize)
    {
        _inner = inner;
        CanvasArea = canvasSize.X * canvasSize.Y;
        _clips[0] = new RectF(0, 0, canvasSize.X, canvasSize.Y);
    }

    public float CanvasArea { get; }

    /// <summary>Area filled since the last <see cref="Reset"/>, in canvas units².</summary>
    public double Area { get; private set; }

    public double Canvases => Area / CanvasArea;

    /// <summary>
    /// Puts the canvas back as the clip without telling the inner backend, so it belongs between
    /// frames, when no clip is open.
    /// </summary>
    public void Reset()
    {
        Area = 0;
        _depth = 0;
    }

    /// <summary>
    /// Depths past the last slot use the deepest clip stored.
    /// </summary>
    private RectF Clip => _clips[Math.Min(_depth, _clips.Length - 1)];

    // The share of a shape's bounding box that the clip lets through, times the shape's own area.
    private void Count(RectF box, double shapeArea)
    {
        // A disc of radius 10 has area 314 in a box of 400; with half the box clipped away it adds
        // 157. This is an estimate, as it takes the shape to be spread evenly over its box.
        double boxArea = (double)box.width * box.height;
        if (boxArea <= 0) return;
        double visible = Overlap(box, Clip);
        Area += shapeArea * (visible / boxArea);
    }

    private static double Overlap(RectF a, RectF b)
    {
        double w = Math.Min(a.xMax, b.xMax) - Math.Max(a.x, b.x);
        double h = Math.Min(a.yMax, b.yMax) - Math.Max(a.y, b.y);
        // Both sides are tested because two negative ones would multiply to a positive area.
        return w > 0 && h > 0 ? w * h : 0;
    }

    public void FillRect(RectF r, Color c)
    {
        Count(r, (double)r.width * r.height);
        _inner.FillRect(r, c);
    }

    public void FillRoundRect(RectF r, float radius, Color c)
    {
        // The radius is held to half the shorter side, for the area only. The corners together
        // lose (4 - π)·rad²: a 100 by 40 box with radius 10 counts about 3914 of its 4000.
        float rad = Math.Min(radius, Math.Min(r.width, r.height) / 2);
        Count(r, (double)r.width * r.height - (4 - Math.PI) * rad * rad);
        _inner.FillRoundRect(r, radius, c);
    }

    public void FillEllipse(Vector2 center, Vector2 radii, Color c)
    {
        Count(new RectF(center.X - radii.X, center.Y - radii.Y, radii.X * 2, radii.Y * 2), Math.PI * radii.X * radii.Y);
        _inner.FillEllipse(center, radii, c);
    }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, Color c)
    {
        // A negative inner radius would otherwise be squared and wrongly take area away.
        float i = Math.Max(0, innerRadius);
        Count(new RectF(center.X - outerRadius, center.Y - outerRadius, outerRadius * 2, outerRadius * 2),
            Math.PI * ((double)outerRadius * outerRadius - (double)i * i));
        _inner.FillRing(center, innerRadius, outerRadius, c);
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color c)
    {
        // Fewer than three points enclose no area, but the call is still passed on.
        if (points.Length >= 3)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            double twice = 0;
            for (int k = 0; k < points.Length; k++)
            {
                var a = points[k];
                var b = points[(k + 1) % points.Length];
                // Shoelace sum, twice the signed area; the modulo above closes the outline. A
                // square of side 10 sums to 200 and counts 100, and Math.Abs makes the winding
                // irrelevant.
                twice += (double)a.X * b.Y - (double)b.X * a.Y;
                x0 = Math.Min(x0, a.X); y0 = Math.Min(y0, a.Y); x1 = Math.Max(x1, a.X); y1 = Math.Max(y1, a.Y);
            }
            Count(new RectF(x0, y0, x1 - x0, y1 - y0), Math.Abs(twice) / 2);
        }
        _inner.FillPolygon(points, c);
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c)
    {
        float len = Vector2.Distance(a, b);
        var box = new RectF(Math.Min(a.X, b.X) - thickness / 2, Math.Min(a.Y, b.Y) - thickness / 2,
            Math.Abs(a.X - b.X) + thickness, Math.Abs(a.Y - b.Y) + thickness);
        Count(box, Math.Min((double)len * thickness, (double)box.width * box.height));
        _inner.DrawLine(a, b, thickness, c);
    }

    public void DrawTexture(Texture texture, RectF r, Color c)
    {
        Count(r, (double)r.width * r.height);
        _inner.DrawTexture(texture, r, c);
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color c)
    {
        var m = _inner.MeasureText(text, size);
        Count(new RectF(topLeft.X, topLeft.Y, m.X, m.Y), (double)m.X * m.Y);
        _inner.DrawText(text, topLeft, size, c);
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => _inner.MeasureText(text, size);

    public void PushClip(RectF r)
    {
        // Read before the depth changes, because Clip depends on it.
        var c = Clip;
        // The depth rises even when no slot is left, so that each pop still matches its push.
        _depth++;
        if (_depth < _clips.Length) _clips[_depth] = r.Intersect(c);
        _inner.PushClip(r);
    }

    public void PopClip()
    {
        if (_depth > 0) _depth--;
        _inner.PopClip();
    }
}
