/*
 * Fills in IDrawBackend with empty virtual methods, so a recorder can override one call without
 * supplying the rest and need not call its base, except in MeasureText, which has to return a
 * size.
 */
using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Drawing;
using Numbra.Engine.Hosting;
using Numbra.Engine.UI;

namespace Numbra.Tests.Engine;

/// <summary>A backend that draws nothing and measures text as the headless host does: a recorder overrides the calls it watches.</summary>
public abstract class BlankBackend : IDrawBackend
{
    private readonly HeadlessDrawBackend _measure = new();

    public virtual void FillRect(RectF r, Color c) { }
    public virtual void FillRoundRect(RectF r, float radius, Color c) { }
    public virtual void FillEllipse(Vector2 center, Vector2 radii, Color c) { }
    public virtual void FillRing(Vector2 center, float innerRadius, float outerRadius, Color c) { }
    public virtual void FillPolygon(ReadOnlySpan<Vector2> points, Color c) { }
    public virtual void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) { }
    public virtual void DrawTexture(Texture texture, RectF r, Color c) { }
    public virtual void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color c) { }
    /// <summary>
    /// This call has a result, so it can't be left empty: the size comes from the private headless
    /// backend, and an override that just records should return the base value.
    /// </summary>
    public virtual Vector2 MeasureText(ReadOnlySpan<char> text, float size) => _measure.MeasureText(text, size);
    public virtual void PushClip(RectF r) { }
    public virtual void PopClip() { }
}
