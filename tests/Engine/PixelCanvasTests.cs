using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Drawing;

namespace Numbra.Tests.Engine;

/// <summary>Shapes drawn into memory cover what their geometry encloses, edges shared out by area.</summary>
public sealed class PixelCanvasTests
{
    private static readonly Color Red = new(1, 0, 0);

    public static TheoryData<string, Action<PixelCanvas>, double> Shapes => new()
    {
        { "rectangle off the pixel grid", c => c.FillRect(new RectF(5.3f, 7.7f, 50.45f, 40.15f), Red), 50.45 * 40.15 },
        { "rounded rectangle", c => c.FillRoundRect(new RectF(8, 8, 40, 24), 8, Red), 40 * 24 - (4 - Math.PI) * 8 * 8 },
        { "ellipse", c => c.FillEllipse(new Vector2(32, 32), new Vector2(20, 12), Red), Math.PI * 20 * 12 },
        { "ring", c => c.FillRing(new Vector2(32, 32), 10, 20, Red), Math.PI * (20 * 20 - 10 * 10) },
        { "triangle", c => c.FillPolygon([new(4, 4), new(60, 4), new(4, 60)], Red), 56 * 56 / 2.0 },
        { "five-pointed star", c => c.FillPolygon(Star(), Red), ShoelaceArea(Star()) },
        { "thick slanted line, square ends", c => c.DrawLine(new Vector2(8, 8), new Vector2(56, 40), 6, Red), Math.Sqrt(48 * 48 + 32 * 32) * 6 },
        { "shape reaching past the canvas", c => c.FillRect(new RectF(-10, -10, 30, 30), Red), 20 * 20 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shape_covers_its_area(string shape, Action<PixelCanvas> draw, double area)
    {
        var canvas = new PixelCanvas(64, 64);
        draw(canvas);
        var rgba = canvas.ToRgba();
        double covered = 0;
        for (int p = 0; p < 64 * 64; p++)
        {
            covered += rgba[p * 4 + 3] / 255.0;
            if (rgba[p * 4 + 3] > 0) Assert.Equal((255, 0, 0), (rgba[p * 4], rgba[p * 4 + 1], rgba[p * 4 + 2]));
        }
        Assert.True(Math.Abs(covered - area) <= area * 0.015, $"the {shape} covers {covered:0.0} px², not {area:0.0}");
    }

    [Fact]
    public void Later_shapes_lie_over_earlier_ones_and_translucent_ones_let_them_through()
    {
        var canvas = new PixelCanvas(3, 1);
        canvas.FillRect(new RectF(0, 0, 2, 1), Red);
        canvas.FillRect(new RectF(1, 0, 2, 1), new Color(0, 0, 1, 0.5f));
        var p = canvas.ToRgba();
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, p[0..4]);
        Assert.Equal(new byte[] { 128, 0, 128, 255 }, p[4..8]);
        // Over nothing, a translucent colour keeps its own colour and its own alpha (PNG's straight alpha).
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, p[8..12]);
    }

    [Fact]
    public void A_clip_keeps_a_fill_inside_it_until_it_is_taken_off()
    {
        var canvas = new PixelCanvas(4, 4);
        canvas.PushClip(new RectF(1, 1, 2, 2));
        canvas.PushClip(new RectF(2, 0, 2, 4)); // clips nest: only their overlap is drawn
        canvas.FillRect(new RectF(0, 0, 4, 4), Red);
        canvas.PopClip();
        canvas.PopClip();
        canvas.FillRect(new RectF(0, 3, 1, 1), Red);
        var p = canvas.ToRgba();
        var drawn = Enumerable.Range(0, 16).Where(i => p[i * 4 + 3] > 0).Select(i => (i % 4, i / 4));
        Assert.Equal([(2, 1), (2, 2), (0, 3)], drawn);
    }

    private static Vector2[] Star()
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? 28 : 12, a = -MathF.PI / 2 + i * MathF.PI / 5;
            points[i] = new Vector2(32 + r * MathF.Cos(a), 32 + r * MathF.Sin(a));
        }
        return points;
    }

    private static double ShoelaceArea(Vector2[] p)
    {
        double sum = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return Math.Abs(sum) / 2;
    }
}
