using System.Numerics;
using Numbra.Engine.UI;

namespace Numbra.Engine.Drawing;

/// <summary>
/// What a window must draw, in canvas units with y down (0,0 top-left). The window scales the
/// canvas into itself; the headless backend measures text and draws nothing.
/// </summary>
public interface IDrawBackend
{
    void FillRect(RectF r, Color c);
    void FillRoundRect(RectF r, float radius, Color c);
    void FillEllipse(Vector2 center, Vector2 radii, Color c);
    void FillRing(Vector2 center, float innerRadius, float outerRadius, Color c);
    /// <summary>
    /// Fills a polygon as a fan of triangles around the average of its points, so convex
    /// shapes and stars (any shape every point of which sees that centre) both fill.
    /// </summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Color c);
    void DrawLine(Vector2 a, Vector2 b, float thickness, Color c);
    void DrawTexture(Texture texture, RectF r, Color c);
    void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color c);
    Vector2 MeasureText(ReadOnlySpan<char> text, float size);
    /// <summary>Clips what follows to r, intersected with the clip already in force; clips nest.</summary>
    void PushClip(RectF r);
    void PopClip();
}
