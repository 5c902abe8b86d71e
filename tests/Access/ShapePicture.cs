using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Drawing;
using Numbra.Engine.UI;

namespace Numbra.Tests.Access;

/// <summary>
/// A screen's shapes drawn into memory (texts left out: the pixel canvas draws shapes only), so a
/// test can read the colours as the player sees them and run the looks over them.
/// </summary>
public sealed class ShapePicture : IDrawBackend
{
    private readonly PixelCanvas _canvas;
    private readonly float _scale;
    private byte[]? _rgba;

    /// <param name="scale">Pixels to a canvas unit: a smaller picture is quicker to make.</param>
    public ShapePicture(int width, int height, float scale = 1)
    {
        _scale = scale;
        _canvas = new PixelCanvas(Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }

    public int Width => _canvas.Width;
    public int Height => _canvas.Height;

    /// <summary>The screen's nodes as drawn (without the keyboard's ring).</summary>
    public static ShapePicture Of(Numbra.Engine.App app, float scale = 1)
    {
        var picture = new ShapePicture((int)app.CanvasSize.X, (int)app.CanvasSize.Y, scale);
        new DrawContext(picture, app.CanvasSize).DrawScene(app.Scenes);
        return picture;
    }

    /// <summary>The colour at a point of the canvas (y down).</summary>
    public Color At(Vector2 canvasPoint) => Pixel((int)(canvasPoint.X * _scale), (int)(canvasPoint.Y * _scale));

    public static ShapePicture Of(Sprite sprite, int size)
    {
        var picture = new ShapePicture(size, size);
        new DrawContext(picture, new Vector2(size, size)).DrawShapes(sprite, new RectF(0, 0, size, size), Color.white);
        return picture;
    }

    public Color Pixel(int x, int y)
    {
        _rgba ??= _canvas.ToRgba();
        int p = (Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)) * 4;
        return Color.From8(_rgba[p], _rgba[p + 1], _rgba[p + 2], _rgba[p + 3]);
    }

    /// <summary>The colour most pixels of the rectangle have.</summary>
    public Color Commonest(RectF r)
    {
        var counts = new Dictionary<Color, int>();
        for (int y = (int)r.y; y < (int)r.yMax; y++)
            for (int x = (int)r.x; x < (int)r.xMax; x++)
                counts[Pixel(x, y)] = counts.GetValueOrDefault(Pixel(x, y)) + 1;
        return counts.MaxBy(kv => kv.Value).Key;
    }

    private float Luma(float x, float y)
    {
        // Sampled between pixels as the shader's texture read is (bilinear).
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float L(int px, int py) { var c = Pixel(px, py); return 0.299f * c.r + 0.587f * c.g + 0.114f * c.b; }
        return (L(x0, y0) * (1 - fx) + L(x0 + 1, y0) * fx) * (1 - fy) + (L(x0, y0 + 1) * (1 - fx) + L(x0 + 1, y0 + 1) * fx) * fy;
    }

    /// <summary>The pencil look's stroke at a pixel (0 paper, 1 lead): the Sobel edge of its brightness, as the look's shader draws it.</summary>
    public float PencilStroke(int px, int py)
    {
        const float t = 1.5f;
        float x = px + 0.5f, y = py + 0.5f;
        float tl = Luma(x - t, y - t), tc = Luma(x, y - t), tr = Luma(x + t, y - t);
        float ml = Luma(x - t, y), mr = Luma(x + t, y);
        float bl = Luma(x - t, y + t), bc = Luma(x, y + t), br = Luma(x + t, y + t);
        float gx = (tr + 2 * mr + br) - (tl + 2 * ml + bl);
        float gy = (tl + 2 * tc + tr) - (bl + 2 * bc + br);
        return Math.Clamp(MathF.Sqrt(gx * gx + gy * gy) * 1.6f, 0, 1);
    }

    /// <summary>How many pixels of the rectangle the pencil look draws a visible stroke on.</summary>
    public int PencilStrokes(RectF r)
    {
        int n = 0;
        for (int y = (int)r.y; y < (int)r.yMax; y++)
            for (int x = (int)r.x; x < (int)r.xMax; x++)
                if (PencilStroke(x, y) > 0.25f) n++;
        return n;
    }

    private RectF S(RectF r) => new(r.x * _scale, r.y * _scale, r.width * _scale, r.height * _scale);

    public void FillRect(RectF r, Color c) { _rgba = null; _canvas.FillRect(S(r), c); }
    public void FillRoundRect(RectF r, float radius, Color c) { _rgba = null; _canvas.FillRoundRect(S(r), radius * _scale, c); }
    public void FillEllipse(Vector2 center, Vector2 radii, Color c) { _rgba = null; _canvas.FillEllipse(center * _scale, radii * _scale, c); }
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, Color c) { _rgba = null; _canvas.FillRing(center * _scale, innerRadius * _scale, outerRadius * _scale, c); }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color c)
    {
        _rgba = null;
        Span<Vector2> scaled = stackalloc Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) scaled[i] = points[i] * _scale;
        _canvas.FillPolygon(scaled, c);
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) { _rgba = null; _canvas.DrawLine(a * _scale, b * _scale, thickness * _scale, c); }
    public void DrawTexture(Texture texture, RectF r, Color c) { }
    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color c) { }
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.5f, size);
    public void PushClip(RectF r) => _canvas.PushClip(S(r));
    public void PopClip() => _canvas.PopClip();
}
