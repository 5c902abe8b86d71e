using System.Numerics;

namespace Numbra.Engine.UI;

/// <summary>
/// A picture drawn from shapes in unit space (0..1 across the image's rectangle, y down), or a
/// texture decoded from bytes. The game's artwork is made of these; nothing is loaded from files.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, params ShapeOp[] shapes)
    {
        Name = name;
        Shapes = shapes;
    }

    private Sprite(string name, Texture texture)
    {
        Name = name;
        Shapes = Array.Empty<ShapeOp>();
        Texture = texture;
    }

    public string Name { get; }
    public IReadOnlyList<ShapeOp> Shapes { get; }
    public Texture? Texture { get; }

    public static Sprite FromTexture(string name, Texture texture) => new(name, texture);

    private RectF? _unitBounds;

    /// <summary>
    /// The box (in unit space) every shape stays inside, at least the unit square: shapes may
    /// reach past the image's rectangle, and occlusion must know how far.
    /// </summary>
    public RectF UnitBounds => _unitBounds ??= MeasureBounds();

    private RectF MeasureBounds()
    {
        float x0 = 0, y0 = 0, x1 = 1, y1 = 1;
        void Take(float x, float y, float pad)
        {
            x0 = Math.Min(x0, x - pad); y0 = Math.Min(y0, y - pad);
            x1 = Math.Max(x1, x + pad); y1 = Math.Max(y1, y + pad);
        }
        foreach (var s in Shapes)
        {
            // Radii and thicknesses are shares of a side; a generous pad covers either side.
            float pad = s.Kind switch
            {
                ShapeKind.Circle or ShapeKind.Ring => s.Radius,
                ShapeKind.Line => s.Thickness,
                _ => 0,
            };
            foreach (var p in s.Points) Take(p.X, p.Y, pad);
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    public override string ToString() => Name;
}

public enum ShapeKind { Rect, RoundRect, Circle, Ring, Polygon, Line }

/// <summary>One shape of a sprite; <see cref="Tint"/> multiplies the image colour.</summary>
public sealed record ShapeOp(ShapeKind Kind, Vector2[] Points, float Radius, float Thickness, Color Tint)
{
    /// <summary>A rectangle given by its corners in unit space.</summary>
    public static ShapeOp Rect(float x0, float y0, float x1, float y1, Color? tint = null) =>
        new(ShapeKind.Rect, new[] { new Vector2(x0, y0), new Vector2(x1, y1) }, 0, 0, tint ?? Color.white);

    /// <summary>Rounded rectangle; the radius is a fraction of the shorter side.</summary>
    public static ShapeOp RoundRect(float x0, float y0, float x1, float y1, float radius, Color? tint = null) =>
        new(ShapeKind.RoundRect, new[] { new Vector2(x0, y0), new Vector2(x1, y1) }, radius, 0, tint ?? Color.white);

    /// <summary>An ellipse filling the box, or a circle when the image is square.</summary>
    public static ShapeOp Circle(float cx, float cy, float r, Color? tint = null) =>
        new(ShapeKind.Circle, new[] { new Vector2(cx, cy) }, r, 0, tint ?? Color.white);

    public static ShapeOp Ring(float cx, float cy, float r, float thickness, Color? tint = null) =>
        new(ShapeKind.Ring, new[] { new Vector2(cx, cy) }, r, thickness, tint ?? Color.white);

    /// <summary>A convex polygon, points in clockwise order on screen.</summary>
    public static ShapeOp Polygon(Color? tint, params Vector2[] points) =>
        new(ShapeKind.Polygon, points, 0, 0, tint ?? Color.white);

    /// <summary>A thick line; thickness is a fraction of the shorter side.</summary>
    public static ShapeOp Line(float x0, float y0, float x1, float y1, float thickness, Color? tint = null) =>
        new(ShapeKind.Line, new[] { new Vector2(x0, y0), new Vector2(x1, y1) }, 0, thickness, tint ?? Color.white);
}

/// <summary>A picture the drawing backend holds; the headless backend only keeps its size.</summary>
public sealed class Texture
{
    public Texture(int width, int height, object? handle)
    {
        Width = width;
        Height = height;
        Handle = handle;
    }

    public int Width { get; }
    public int Height { get; }
    public object? Handle { get; }
    public bool ClampWrap { get; set; }
}
