using System.Numerics;

namespace Numbra.Engine;

/// <summary>An axis-aligned rectangle; x/y is the minimum corner.</summary>
public readonly record struct RectF(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;

    /// <summary>The part of this rectangle inside <paramref name="other"/>; empty (zero size) when they do not meet.</summary>
    public RectF Intersect(RectF other)
    {
        float x0 = Math.Max(x, other.x), y0 = Math.Max(y, other.y);
        float x1 = Math.Min(xMax, other.xMax), y1 = Math.Min(yMax, other.yMax);
        return new RectF(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
