using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.UI;

/// <summary>Every picture of the game, drawn from shapes.</summary>
public static class Art
{
    public static readonly Sprite Round = new("round", ShapeOp.RoundRect(0, 0, 1, 1, 0.22f));
    public static readonly Sprite Pill = new("pill", ShapeOp.RoundRect(0, 0, 1, 1, 0.5f));
    public static readonly Sprite Disc = new("disc", ShapeOp.Circle(0.5f, 0.5f, 0.5f));

    /// <summary>A key: a darker base under a lighter cap, so it reads as pressable.</summary>
    public static Sprite KeyCap(Color cap, Color shade) => new("key",
        ShapeOp.RoundRect(0, 0.06f, 1, 1, 0.24f, shade),
        ShapeOp.RoundRect(0, 0, 1, 0.92f, 0.24f, cap),
        ShapeOp.RoundRect(0.08f, 0.06f, 0.92f, 0.36f, 0.5f, new Color(1, 1, 1, 0.10f)));

    /// <summary>A row card with a soft shadow.</summary>
    public static readonly Sprite Card = new("card",
        ShapeOp.RoundRect(0.01f, 0.08f, 0.99f, 1, 0.3f, new Color(0, 0, 0, 0.22f)),
        ShapeOp.RoundRect(0, 0, 1, 0.92f, 0.3f));

    public static readonly Sprite Plus = new("plus",
        ShapeOp.Line(0.5f, 0.18f, 0.5f, 0.82f, 0.16f),
        ShapeOp.Line(0.18f, 0.5f, 0.82f, 0.5f, 0.16f));

    public static readonly Sprite Minus = new("minus", ShapeOp.Line(0.18f, 0.5f, 0.82f, 0.5f, 0.16f));

    public static readonly Sprite Times = new("times",
        ShapeOp.Line(0.24f, 0.24f, 0.76f, 0.76f, 0.16f),
        ShapeOp.Line(0.76f, 0.24f, 0.24f, 0.76f, 0.16f));

    public static readonly Sprite Divide = new("divide",
        ShapeOp.Line(0.18f, 0.5f, 0.82f, 0.5f, 0.14f),
        ShapeOp.Circle(0.5f, 0.22f, 0.09f),
        ShapeOp.Circle(0.5f, 0.78f, 0.09f));

    public static readonly Sprite EqualsSign = new("equals",
        ShapeOp.Line(0.2f, 0.38f, 0.8f, 0.38f, 0.12f),
        ShapeOp.Line(0.2f, 0.62f, 0.8f, 0.62f, 0.12f));

    /// <summary>Operator pictures by index: plus, minus, times, divide.</summary>
    public static readonly Sprite[] Operators = { Plus, Minus, Times, Divide };

    public static readonly Sprite Tick = new("tick",
        ShapeOp.Circle(0.5f, 0.5f, 0.5f, Palette.RightMark),
        ShapeOp.Line(0.26f, 0.52f, 0.44f, 0.7f, 0.12f, Color.white),
        ShapeOp.Line(0.42f, 0.7f, 0.76f, 0.32f, 0.12f, Color.white));

    public static readonly Sprite Cross = new("cross",
        ShapeOp.Circle(0.5f, 0.5f, 0.5f, Palette.WrongMark),
        ShapeOp.Line(0.3f, 0.3f, 0.7f, 0.7f, 0.13f, Color.white),
        ShapeOp.Line(0.7f, 0.3f, 0.3f, 0.7f, 0.13f, Color.white));

    public static readonly Sprite Star = new("star", StarShape(null));

    public static readonly Sprite Coin = new("coin",
        ShapeOp.Circle(0.5f, 0.5f, 0.5f, Palette.GoldDeep),
        ShapeOp.Circle(0.5f, 0.46f, 0.42f, Palette.Gold),
        ShapeOp.Ring(0.5f, 0.46f, 0.3f, 0.06f, Palette.GoldDeep));

    /// <summary>The erase key's arrow-shaped label.</summary>
    public static readonly Sprite Erase = new("erase",
        ShapeOp.Polygon(null, new(0.08f, 0.5f), new(0.34f, 0.2f), new(0.92f, 0.2f), new(0.92f, 0.8f), new(0.34f, 0.8f)),
        ShapeOp.Line(0.48f, 0.36f, 0.74f, 0.64f, 0.09f, Palette.KeyErase),
        ShapeOp.Line(0.74f, 0.36f, 0.48f, 0.64f, 0.09f, Palette.KeyErase));

    public static readonly Sprite Spark = new("spark", StarShape(null, inner: 0.18f, points: 4));

    /// <summary>
    /// The program's icon: four keypad keys, one for each operation, on the night panel. Bold
    /// colours and thick signs, so it still reads at 16 pixels.
    /// </summary>
    public static readonly Sprite Icon = new("icon", IconShapes());

    private static ShapeOp[] IconShapes()
    {
        var ops = new List<ShapeOp> { ShapeOp.RoundRect(0.02f, 0.02f, 0.98f, 0.98f, 0.2f, Palette.Night) };
        var keys = new[] { (Palette.Operator, Plus), (Palette.Sky, Minus), (Palette.Mint, Times), (Palette.Coral, Divide) };
        const float side = 0.36f, lip = 0.04f;
        for (int i = 0; i < keys.Length; i++)
        {
            var (cap, sign) = keys[i];
            float x = i % 2 == 0 ? 0.1f : 0.54f, y = i / 2 == 0 ? 0.1f : 0.54f;
            ops.Add(ShapeOp.RoundRect(x, y + lip, x + side, y + side, 0.24f, Color.Lerp(cap, Color.black, 0.35f)));
            ops.Add(ShapeOp.RoundRect(x, y, x + side, y + side - lip, 0.24f, cap));
            float inset = lip / 2;
            foreach (var op in sign.Shapes) ops.Add(Within(op, x + inset, y, side - lip));
        }
        return ops.ToArray();
    }

    /// <summary>A shape of a square picture, moved into the square at (x, y) of the given side.</summary>
    private static ShapeOp Within(ShapeOp op, float x, float y, float side) => op with
    {
        Points = op.Points.Select(p => new Vector2(x + p.X * side, y + p.Y * side)).ToArray(),
        // A rounded rectangle's radius is a share of its own box; the others' of the picture's side.
        Radius = op.Kind == ShapeKind.RoundRect ? op.Radius : op.Radius * side,
        Thickness = op.Thickness * side,
    };

    /// <summary>A row of <paramref name="count"/> dim star places, centred, <paramref name="step"/> apart, in a box of width × height.</summary>
    public static Sprite StarSlots(int count, float step, float width, float size, float height)
    {
        var ops = new ShapeOp[count];
        var shape = StarShape(null);
        float hw = size / 2 / width, hh = size / 2 / height;
        for (int i = 0; i < count; i++)
        {
            float cx = (width / 2 + (i - (count - 1) / 2f) * step) / width;
            var pts = shape.Points.Select(p => new Vector2(cx - hw + p.X * 2 * hw, 0.5f - hh + p.Y * 2 * hh)).ToArray();
            ops[i] = ShapeOp.Polygon(null, pts);
        }
        return new Sprite("star_slots", ops);
    }

    public static ShapeOp StarShape(Color? tint, float inner = 0.42f, int points = 5)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float r = i % 2 == 0 ? 0.5f : 0.5f * inner;
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            pts[i] = new Vector2(0.5f + r * MathF.Cos(a), 0.53f + r * MathF.Sin(a));
        }
        return ShapeOp.Polygon(tint, pts);
    }
}
