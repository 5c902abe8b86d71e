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
    void FillPolygon(ReadOnlySpan<Vector2> points, Color c);
    void DrawLine(Vector2 a, Vector2 b, float thickness, Color c);
    void DrawTexture(Texture texture, RectF r, Color c);
    void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color c);
    Vector2 MeasureText(ReadOnlySpan<char> text, float size);
    void PushClip(RectF r);
    void PopClip();
}
