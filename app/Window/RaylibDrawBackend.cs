using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Drawing;
using Numbra.Engine.UI;
using Raylib_cs;
using Texture = Numbra.Engine.UI.Texture;

namespace Numbra.App.Window;

/// <summary>
/// Draws the engine's shapes, textures and texts with raylib, in canvas units inside a
/// Camera2D that scales the canvas into the window (so everything is rasterised at window
/// resolution and stays crisp). Allocates nothing per call: points go through stack buffers,
/// text through one reused UTF-8 buffer.
/// </summary>
internal sealed unsafe class RaylibDrawBackend : IDrawBackend
{
    private const int MaxClipDepth = 32;
    private const int MaxPolygonPoints = 256;

    private readonly WindowFonts _fonts;
    private readonly Utf8Scratch _utf8 = new();
    private readonly RectF[] _clips = new RectF[MaxClipDepth];
    private int _clipDepth;
    private RectF? _bound;
    private CanvasLayout _layout;

    public RaylibDrawBackend(WindowFonts fonts) => _fonts = fonts;

    /// <summary>
    /// Sets the canvas placement for this frame; shape detail follows the scale. With
    /// <paramref name="bound"/> (window pixels) nothing is drawn outside it, clips included.
    /// </summary>
    public void BeginFrame(CanvasLayout layout, RectF? bound = null)
    {
        _layout = layout;
        _clipDepth = 0;
        _bound = bound;
        if (bound is { } b) Scissor(b);
    }

    /// <summary>Ends any clip the scene left open (and the bound), so the bars and the next frame draw unclipped.</summary>
    public void EndFrame()
    {
        if (_clipDepth > 0 || _bound is not null) Raylib.EndScissorMode();
        _clipDepth = 0;
        _bound = null;
    }

    public void FillRect(RectF r, Numbra.Engine.Color c)
    {
        if (r.width <= 0 || r.height <= 0) return;
        Raylib.DrawRectangleRec(new Rectangle(r.x, r.y, r.width, r.height), c.ToRaylib());
    }

    public void FillRoundRect(RectF r, float radius, Numbra.Engine.Color c)
    {
        if (r.width <= 0 || r.height <= 0) return;
        float shorter = MathF.Min(r.width, r.height);
        if (radius <= 0.01f)
        {
            FillRect(r, c);
            return;
        }
        // raylib's roundness is the corner radius as a share of half the shorter side.
        float roundness = Math.Clamp(radius * 2 / shorter, 0f, 1f);
        float pixels = MathF.Min(radius, shorter / 2) * _layout.Scale;
        int segments = Math.Clamp((int)MathF.Ceiling(pixels / 2.5f) + 2, 4, 36);
        Raylib.DrawRectangleRounded(new Rectangle(r.x, r.y, r.width, r.height), roundness, segments, c.ToRaylib());
    }

    public void FillEllipse(Vector2 center, Vector2 radii, Numbra.Engine.Color c)
    {
        if (radii.X <= 0 || radii.Y <= 0) return;
        int segments = Segments(MathF.Max(radii.X, radii.Y));
        Span<Vector2> fan = stackalloc Vector2[segments + 2];
        fan[0] = center;
        // Counter-clockwise as seen on screen (y down): angle runs up while y goes up the screen.
        for (int i = 0; i <= segments; i++)
        {
            float t = MathF.Tau * i / segments;
            fan[i + 1] = new Vector2(center.X + radii.X * MathF.Cos(t), center.Y - radii.Y * MathF.Sin(t));
        }
        fixed (Vector2* p = fan) Raylib.DrawTriangleFan(p, fan.Length, c.ToRaylib());
    }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, Numbra.Engine.Color c)
    {
        if (outerRadius <= 0) return;
        if (innerRadius <= 0)
        {
            FillEllipse(center, new Vector2(outerRadius), c);
            return;
        }
        Raylib.DrawRing(center, innerRadius, outerRadius, 0, 360, Segments(outerRadius), c.ToRaylib());
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Numbra.Engine.Color c)
    {
        int n = Math.Min(points.Length, MaxPolygonPoints);
        if (n < 3) return;
        // A fan around the average of the points (so stars fill too), closed on the first point.
        Span<Vector2> fan = stackalloc Vector2[n + 2];
        var centre = Vector2.Zero;
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            centre += a;
            area += a.X * b.Y - b.X * a.Y;
        }
        fan[0] = centre / n;
        // raylib culls clockwise triangles; the shoelace sum is positive for clockwise on a y-down screen.
        bool reverse = area > 0;
        for (int i = 0; i < n; i++) fan[i + 1] = points[reverse ? n - 1 - i : i];
        fan[n + 1] = fan[1];
        fixed (Vector2* p = fan) Raylib.DrawTriangleFan(p, n + 2, c.ToRaylib());
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Numbra.Engine.Color c)
    {
        if (thickness <= 0) return;
        Raylib.DrawLineEx(a, b, thickness, c.ToRaylib());
    }

    public void DrawTexture(Texture texture, RectF r, Numbra.Engine.Color c)
    {
        if (r.width <= 0 || r.height <= 0) return;
        if (!TryTexture(texture, out var tex)) return;
        var source = new Rectangle(0, 0, tex.Width, tex.Height);
        Raylib.DrawTexturePro(tex, source, new Rectangle(r.x, r.y, r.width, r.height), Vector2.Zero, 0, c.ToRaylib());
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Numbra.Engine.Color c)
    {
        if (text.IsEmpty || size <= 0) return;
        _fonts.Check(text);
        var font = _fonts.FontFor(text, size * _layout.Scale);
        byte[] utf8 = _utf8.Encode(text);
        fixed (byte* p = utf8)
            Raylib.DrawTextEx(font, (sbyte*)p, topLeft, size, _fonts.Spacing(size), c.ToRaylib());
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty || size <= 0) return new Vector2(0, size);
        _fonts.Check(text);
        var font = _fonts.FontFor(text, size * _layout.Scale);
        byte[] utf8 = _utf8.Encode(text);
        fixed (byte* p = utf8)
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, _fonts.Spacing(size));
    }

    public void PushClip(RectF r)
    {
        var px = _layout.ToWindow(r);
        if (_clipDepth > 0) px = Intersect(px, _clips[_clipDepth - 1]);
        else if (_bound is { } b) px = Intersect(px, b);
        if (_clipDepth < MaxClipDepth) _clips[_clipDepth] = px;
        _clipDepth++;
        Scissor(px);
    }

    public void PopClip()
    {
        if (_clipDepth == 0) return;
        _clipDepth--;
        if (_clipDepth == 0 && _bound is { } b) Scissor(b);
        else if (_clipDepth == 0) Raylib.EndScissorMode();
        else Scissor(_clips[Math.Min(_clipDepth, MaxClipDepth) - 1]);
    }

    private static void Scissor(RectF px)
    {
        int x0 = (int)MathF.Floor(px.x), y0 = (int)MathF.Floor(px.y);
        int x1 = (int)MathF.Ceiling(px.xMax), y1 = (int)MathF.Ceiling(px.yMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Enough segments that a curve of this radius (canvas units) looks round in the window.</summary>
    private int Segments(float radius)
    {
        float pixels = radius * _layout.Scale;
        return Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(MathF.Max(pixels, 1f)) * 4f), 12, 128);
    }

    private static bool TryTexture(Texture texture, out Texture2D tex)
    {
        switch (texture.Handle)
        {
            case RaylibTexture t:
                return t.TryGet(out tex);
            case Texture2D t:
                tex = t;
                return t.Id != 0;
            default:
                tex = default;
                return false;
        }
    }

}
