/*
 * The shape methods reduce a shape to a bounding rectangle and an inside test, and Fill turns the
 * two into blended pixels in one shared float buffer. Shapes land in call order, over what is
 * already there, so the order of calls decides the picture. PushClip and PopClip keep a stack of
 * rectangles whose top limits the fills made while it is there. ToRgba converts the buffer to
 * bytes without changing it, so drawing can go on afterwards.
 */
using System.Numerics;
using Numbra.Engine.UI;

namespace Numbra.Engine.Drawing;

/// <summary>
/// Draws shapes into memory, one canvas unit to a pixel, with smooth edges (each pixel is
/// sampled on a grid and covered by the share of samples inside the shape). It needs no window
/// and no graphics driver, so pictures such as the program's icon can be made anywhere.
/// Shapes only: pictures and text belong to a window.
/// </summary>
public sealed class PixelCanvas : IDrawBackend
{
    /// <summary>
    /// Samples per pixel side: 25 in all, so coverage moves in steps of 0.04, and the cost of a
    /// fill grows with the square of this number.
    /// </summary>
    private const int Grid = 5;

    // Premultiplied RGBA, so blending one shape over another is one multiply-add.
    private readonly float[] _pixels;
    /// <summary>
    /// An entry is already cut to the one beneath it, so Fill only has to look at the top.
    /// </summary>
    private readonly Stack<RectF> _clips = new();

    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a canvas needs pixels");
        Width = width;
        Height = height;
        // Starts as zeros, which is fully transparent; pixel (x, y) begins at (y * Width + x) * 4.
        _pixels = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels as 8-bit RGBA with straight alpha, rows top to bottom.</summary>
    public byte[] ToRgba()
    {
        var rgba = new byte[Width * Height * 4];
        for (int p = 0; p < Width * Height; p++)
        {
            // Stored colour is already multiplied by alpha, so it is divided out again: white at
            // alpha 0.5 on an empty pixel is stored as 0.5 in all four channels and comes out as
            // 255, 255, 255, 128. The test for zero alpha avoids 0 / 0.
            float a = _pixels[p * 4 + 3];
            for (int k = 0; k < 3; k++)
                rgba[p * 4 + k] = a > 0 ? Byte(_pixels[p * 4 + k] / a) : (byte)0;
            rgba[p * 4 + 3] = Byte(a);
        }
        return rgba;
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);

    public void FillRect(RectF r, Color c) =>
        Fill(r, c, (x, y) => x >= r.x && x < r.xMax && y >= r.y && y < r.yMax);

    public void FillRoundRect(RectF r, float radius, Color c)
    {
        // Half the shorter side is the limit: a 40 by 20 rectangle asked for radius 15 gets 10,
        // which makes its ends half circles.
        float rad = Math.Clamp(radius, 0, Math.Min(r.width, r.height) / 2);
        Fill(r, c, (x, y) =>
        {
            if (x < r.x || x >= r.xMax || y < r.y || y >= r.yMax) return false;
            // Inside unless in a corner square and outside its quarter circle.
            float dx = x - Math.Clamp(x, r.x + rad, r.xMax - rad), dy = y - Math.Clamp(y, r.y + rad, r.yMax - rad);
            // The offset is measured from the nearest point of the rectangle shrunk by the radius.
            // In a 20 by 20 square at the origin with radius 5, sample (1, 1) is 4 off both ways,
            // and 32 > 25 leaves it out; (2, 2) gives 18 and is in.
            return dx * dx + dy * dy <= rad * rad;
        });
    }

    public void FillEllipse(Vector2 center, Vector2 radii, Color c)
    {
        // Keeps the divisions by the radii below from dividing by zero.
        if (radii.X <= 0 || radii.Y <= 0) return;
        Fill(new RectF(center.X - radii.X, center.Y - radii.Y, radii.X * 2, radii.Y * 2), c, (x, y) =>
        {
            float u = (x - center.X) / radii.X, v = (y - center.Y) / radii.Y;
            return u * u + v * v <= 1;
        });
    }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, Color c)
    {
        if (outerRadius <= 0) return;
        // An inner radius of zero or less gives a full disc.
        float inner = Math.Max(0, innerRadius);
        Fill(new RectF(center.X - outerRadius, center.Y - outerRadius, outerRadius * 2, outerRadius * 2), c, (x, y) =>
        {
            float d = (x - center.X) * (x - center.X) + (y - center.Y) * (y - center.Y);
            return d <= outerRadius * outerRadius && d >= inner * inner;
        });
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color c)
    {
        if (points.Length < 3) return;
        // A lambda cannot capture a span, so the points are copied to an array.
        var p = points.ToArray();
        var centre = Vector2.Zero;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var q in p)
        {
            centre += q;
            x0 = Math.Min(x0, q.X); y0 = Math.Min(y0, q.Y);
            x1 = Math.Max(x1, q.X); y1 = Math.Max(y1, q.Y);
        }
        centre /= p.Length;
        // The fan around the average of the points, as the window fills it.
        Fill(new RectF(x0, y0, x1 - x0, y1 - y0), c, (x, y) =>
        {
            var at = new Vector2(x, y);
            // The first triangle that holds the sample ends the search, so where triangles share
            // an edge or overlap, a translucent colour is still blended once.
            for (int i = 0; i < p.Length; i++)
                if (InTriangle(at, centre, p[i], p[(i + 1) % p.Length])) return true;
            return false;
        });
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c)
    {
        float length = Vector2.Distance(a, b);
        // A line without length has no direction, and normalising it would divide by zero.
        if (thickness <= 0 || length <= 0) return;
        var along = (b - a) / length;
        float half = thickness / 2;
        // Square ends, flush with the end points.
        Fill(new RectF(Math.Min(a.X, b.X) - half, Math.Min(a.Y, b.Y) - half, Math.Abs(b.X - a.X) + thickness, Math.Abs(b.Y - a.Y) + thickness), c, (x, y) =>
        {
            var d = new Vector2(x, y) - a;
            // Splits the offset from a into distance along the line and signed distance to its
            // side. From (0, 0) to (10, 0) with thickness 2, (3, 0.5) gives 3 and 0.5 and is in;
            // (11, 0) lies past the end.
            float t = Vector2.Dot(d, along), across = along.X * d.Y - along.Y * d.X;
            return t >= 0 && t <= length && Math.Abs(across) <= half;
        });
    }

    public void DrawTexture(Texture texture, RectF r, Color c) => throw new NotSupportedException("A pixel canvas draws shapes only.");

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color c) => throw new NotSupportedException("A pixel canvas draws shapes only.");

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => throw new NotSupportedException("A pixel canvas draws shapes only.");

    /// <summary>
    /// A nested clip can only narrow the one around it.
    /// </summary>
    public void PushClip(RectF r) => _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(r) : r);

    public void PopClip()
    {
        if (_clips.Count > 0) _clips.Pop();
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Three signs that do not conflict mean inside, so either winding works and a point on an
        // edge counts as in.
        float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>Blends <paramref name="c"/> over every pixel of <paramref name="bounds"/> by the share of its samples inside.</summary>
    private void Fill(RectF bounds, Color c, Func<float, float, bool> inside)
    {
        if (c.a <= 0) return;
        if (_clips.Count > 0) bounds = bounds.Intersect(_clips.Peek());
        // Rounds outwards so partly covered edge pixels are visited, then stays within the buffer:
        // 2.3 to 4.1 visits pixels 2, 3 and 4.
        int x0 = Math.Max(0, (int)MathF.Floor(bounds.x)), y0 = Math.Max(0, (int)MathF.Floor(bounds.y));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(bounds.xMax)), y1 = Math.Min(Height, (int)MathF.Ceiling(bounds.yMax));
        RectF? clip = _clips.Count > 0 ? _clips.Peek() : null;
        for (int py = y0; py < y1; py++)
            for (int px = x0; px < x1; px++)
            {
                int hits = 0;
                for (int j = 0; j < Grid; j++)
                    for (int i = 0; i < Grid; i++)
                    {
                        float x = px + (i + 0.5f) / Grid, y = py + (j + 0.5f) / Grid;
                        // Whole pixels were chosen above, so a clip edge that cuts through one has
                        // to be tested again for its samples.
                        if (clip is { } k && (x < k.x || x >= k.xMax || y < k.y || y >= k.yMax)) continue;
                        if (inside(x, y)) hits++;
                    }
                if (hits == 0) continue;
                // Coverage scales the alpha: an opaque colour with 10 of 25 hits blends at 0.4.
                float a = c.a * hits / (Grid * Grid);
                int at = (py * Width + px) * 4;
                _pixels[at] = c.r * a + _pixels[at] * (1 - a);
                _pixels[at + 1] = c.g * a + _pixels[at + 1] * (1 - a);
                _pixels[at + 2] = c.b * a + _pixels[at + 2] * (1 - a);
                _pixels[at + 3] = a + _pixels[at + 3] * (1 - a);
            }
    }
}
