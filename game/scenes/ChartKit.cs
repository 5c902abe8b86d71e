using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;

/// <summary>
/// The statistics screen's charts, from the engine's own shapes: a framed card with a title,
/// axes with end labels, lines, bars, stacked bars and cell maps. Every chart is built from
/// these few pieces, so all of them look alike.
/// </summary>
public static class ChartKit
{
    public const float TitleHeight = 34;
    public const float LabelSize = 22;
    private static readonly Vector2 BottomLeft = Vector2.Zero;

    public static readonly Color AxisColor = new(1, 1, 1, 0.35f);
    public static readonly Color GridColor = new(1, 1, 1, 0.12f);
    public static readonly Color LabelColor = new(1, 1, 1, 0.7f);
    public static readonly Color EmptyCell = new(1, 1, 1, 0.06f);

    private static readonly Sprite Card = new("chartcard", ShapeOp.RoundRect(0, 0, 1, 1, 0.08f));

    /// <summary>
    /// A card at <paramref name="center"/> (from the parent's centre) with its title; returns the
    /// plot area inside it, whose children are placed from its bottom-left corner.
    /// </summary>
    public static Node Frame(Node parent, string name, Vector2 center, Vector2 size, string title, float leftGutter = 44, float bottomGutter = 26, float topGutter = 10)
    {
        var card = Ui.Box(name, parent, Ui.Center, center, size);
        Ui.Image(card, Card, new Color(1, 1, 1, 0.07f));
        var t = Ui.Box("Title", card, Ui.Top, new Vector2(0, -TitleHeight / 2 - 4), new Vector2(size.X - 24, TitleHeight));
        Ui.Label(t, title, 24, Palette.Gold, TextAnchor.MiddleLeft, bold: true);
        var plotSize = new Vector2(size.X - leftGutter - 16, size.Y - TitleHeight - bottomGutter - 14 - topGutter);
        var plot = Ui.Box("Plot", card, BottomLeft, new Vector2(leftGutter, bottomGutter + 6), plotSize, BottomLeft);
        return plot;
    }

    /// <summary>
    /// The left and bottom axes, a tick and a faint line at the top value, the value labels level
    /// with the ends of the left axis, and labels under the first and last place.
    /// </summary>
    public static void Axes(Node plot, string low, string high, string first, string last)
    {
        var axes = Ui.Fill("Axes", plot);
        float w = plot.SizeDelta.X, h = plot.SizeDelta.Y;
        float t = 2 / MathF.Min(w, h), tick = 6 / w;
        Ui.Image(axes, new Sprite("axes", ShapeOp.Line(0, 0, 0, 1, t), ShapeOp.Line(0, 1, 1, 1, t),
            ShapeOp.Line(-tick, 0, 0, 0, t), ShapeOp.Line(-tick, 1, 0, 1, t)), AxisColor);
        Ui.Image(Ui.Fill("Top", plot), new Sprite("topline", ShapeOp.Line(0, 0, 1, 0, t)), GridColor);
        Label(plot, "High", high, new Vector2(-10, h), TextAnchor.MiddleRight);
        Label(plot, "Low", low, new Vector2(-10, 0), TextAnchor.MiddleRight);
        Label(plot, "First", first, new Vector2(0, -14), TextAnchor.MiddleLeft);
        Label(plot, "Last", last, new Vector2(w, -14), TextAnchor.MiddleRight);
    }

    /// <summary>The top of a scale from 0 that holds <paramref name="v"/>: a round number at or above it.</summary>
    public static float NiceTop(float v)
    {
        if (v <= 1) return 1;
        float unit = MathF.Pow(10, MathF.Floor(MathF.Log10(v)));
        foreach (var step in NiceSteps)
            if (step * unit >= v) return step * unit;
        return 10 * unit;
    }

    private static readonly float[] NiceSteps = { 1, 1.2f, 1.5f, 2, 2.5f, 3, 4, 5, 6, 8, 10 };

    /// <summary>A small label whose anchor point is <paramref name="at"/> from the plot's bottom-left.</summary>
    public static Text Label(Node plot, string name, string text, Vector2 at, TextAnchor align, float size = LabelSize, Color? color = null, float W = 160)
    {
        const float H = 26;
        float dx = align switch
        {
            TextAnchor.MiddleLeft or TextAnchor.UpperLeft or TextAnchor.LowerLeft => W / 2,
            TextAnchor.MiddleRight or TextAnchor.UpperRight or TextAnchor.LowerRight => -W / 2,
            _ => 0,
        };
        var n = Ui.Box(name, plot, BottomLeft, new Vector2(at.X + dx, at.Y), new Vector2(W, H));
        return Ui.Label(n, text, size, color ?? LabelColor, align);
    }

    /// <summary>The x of place <paramref name="i"/> of <paramref name="count"/>, as a fraction of the plot's width.</summary>
    public static float Place(int i, int count) => count <= 1 ? 0.5f : (i + 0.5f) / count;

    /// <summary>
    /// A line through the values (NaN leaves a gap), scaled from <paramref name="min"/> at the
    /// bottom to <paramref name="max"/> at the top, with a dot at every value.
    /// </summary>
    public static Node Line(Node plot, string name, IReadOnlyList<float> values, float min, float max, Color color)
    {
        var n = Ui.Fill(name, plot);
        float w = plot.SizeDelta.X, h = plot.SizeDelta.Y;
        float t = 3 / MathF.Min(w, h);
        var ops = new List<ShapeOp>();
        Vector2? last = null;
        for (int i = 0; i < values.Count; i++)
        {
            if (float.IsNaN(values[i])) { last = null; continue; }
            var p = new Vector2(Place(i, values.Count), 1 - Scale(values[i], min, max));
            if (last is { } q) ops.Add(ShapeOp.Line(q.X, q.Y, p.X, p.Y, t));
            last = p;
            var dot = Ui.Box("Dot" + i, n, BottomLeft, new Vector2(p.X * w, (1 - p.Y) * h), new Vector2(9, 9));
            Ui.Image(dot, Art.Disc, color);
        }
        Ui.Image(n, new Sprite(name, ops.ToArray()), color);
        return n;
    }

    /// <summary>One bar per value from 0 at the bottom to <paramref name="max"/> at the top.</summary>
    public static Node Bars(Node plot, string name, IReadOnlyList<float> values, float max, Color color) =>
        StackedBars(plot, name, values, null, max, color, color);

    /// <summary>Bars of two parts, <paramref name="lower"/> under <paramref name="upper"/>.</summary>
    public static Node StackedBars(Node plot, string name, IReadOnlyList<float> lower, IReadOnlyList<float>? upper, float max, Color lowerColor, Color upperColor)
    {
        var n = Ui.Fill(name, plot);
        int count = lower.Count;
        float half = count == 0 ? 0 : 0.34f / count;
        var ops = new List<ShapeOp>();
        for (int i = 0; i < count; i++)
        {
            float x = Place(i, count);
            float a = Scale(lower[i], 0, max);
            float b = upper is null ? 0 : Scale(lower[i] + upper[i], 0, max);
            if (a > 0) ops.Add(ShapeOp.Rect(x - half, 1 - a, x + half, 1, lowerColor));
            if (b > a) ops.Add(ShapeOp.Rect(x - half, 1 - b, x + half, 1 - a, upperColor));
        }
        Ui.Image(n, new Sprite(name, ops.ToArray()), Color.white);
        return n;
    }

    /// <summary>The cross on a cell that is often wrong: pale on the dark orange, and a shape in the gray and pencil looks.</summary>
    public static readonly Color CrossColor = new(1, 1, 1, 0.9f);

    /// <summary>
    /// A grid of cells, row 0 at the top; a null colour is an empty cell. Cells marked in
    /// <paramref name="crossed"/> carry a cross. Row and column headings (0 to 9) run along the
    /// top and the left.
    /// </summary>
    public static Node Cells(Node plot, string name, Color?[,] cells, bool[,] crossed)
    {
        var n = Ui.Fill(name, plot);
        int rows = cells.GetLength(0), cols = cells.GetLength(1);
        float gap = 0.1f;
        var ops = new List<ShapeOp>(rows * cols);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                float x0 = (c + gap / 2) / cols, x1 = (c + 1 - gap / 2) / cols;
                float y0 = (r + gap / 2) / rows, y1 = (r + 1 - gap / 2) / rows;
                ops.Add(ShapeOp.Rect(x0, y0, x1, y1, cells[r, c] ?? EmptyCell));
            }
        Ui.Image(n, new Sprite(name, ops.ToArray()), Color.white);
        var crosses = new List<ShapeOp>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                if (crossed[r, c]) crosses.AddRange(Cross((c + 0.5f) / cols, (r + 0.5f) / rows, 0.3f / cols, 0.3f / rows, 0.018f));
        Ui.Image(Ui.Fill("Crosses", n), new Sprite(name + "crosses", crosses.ToArray()), CrossColor);
        float w = plot.SizeDelta.X, h = plot.SizeDelta.Y;
        for (int c = 0; c < cols; c += 3)
            Label(plot, "Col" + c, Digit(c), new Vector2((c + 0.5f) * w / cols, h + 10), TextAnchor.MiddleCenter, 20);
        for (int r = 0; r < rows; r += 3)
            Label(plot, "Row" + r, Digit(r), new Vector2(-4, h - (r + 0.5f) * h / rows), TextAnchor.MiddleRight, 20);
        return n;
    }

    private static ShapeOp[] Cross(float cx, float cy, float dx, float dy, float thickness) =>
    [
        ShapeOp.Line(cx - dx, cy - dy, cx + dx, cy + dy, thickness),
        ShapeOp.Line(cx + dx, cy - dy, cx - dx, cy + dy, thickness),
    ];

    /// <summary>A heat map's swatch in a legend, crossed as its cells are; returns the x after it.</summary>
    public static float LegendEntry(Node legend, string name, float x, float size, Color color, bool crossed)
    {
        var sw = Ui.Box(name, legend, Ui.Center, new Vector2(x + size / 2, 0), new Vector2(size, size));
        Ui.Image(sw, SwatchShape, color);
        if (crossed) Ui.Image(Ui.Fill("Cross", sw), new Sprite("legendcross", Cross(0.5f, 0.5f, 0.3f, 0.3f, 0.16f)), CrossColor);
        return x + size;
    }

    private static readonly Sprite SwatchShape = new("swatch", ShapeOp.Rect(0, 0, 1, 1));

    private static string Digit(int d) => ((char)('0' + d)).ToString();

    /// <summary>A coloured square and its text, for a chart's key.</summary>
    public static void Key(Node plot, string name, string text, Color color, Vector2 at)
    {
        var sw = Ui.Box(name, plot, BottomLeft, at, new Vector2(14, 14));
        Ui.Image(sw, Art.Round, color);
        Label(plot, name + "Text", text, at + new Vector2(12, 0), TextAnchor.MiddleLeft, 20);
    }

    /// <summary>Where <paramref name="v"/> falls between min and max, clamped to 0..1.</summary>
    public static float Scale(float v, float min, float max) => max <= min ? 0.5f : Math.Clamp((v - min) / (max - min), 0, 1);
}
