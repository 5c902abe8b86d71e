using System.Numerics;
using Numbra.Engine.Drawing;
using Numbra.Engine.UI;

namespace Numbra.Engine.Hosting;

/// <summary>
/// Draws nothing; counts calls, keeps the texts of the last frame for tests, and folds every
/// call into a fingerprint, so two frames that would look the same have the same one.
/// </summary>
public sealed class HeadlessDrawBackend : IDrawBackend, IPostPassBackend
{
    private HashCode _hash;

    public int Calls { get; private set; }
    public List<string> TextsDrawn { get; } = new();
    public bool KeepTexts { get; set; }

    /// <summary>The shaders of the full-screen passes the last frame would have run, in order.</summary>
    public List<string> PassesRun { get; } = new();

    public void RunPasses(PostFrame frame)
    {
        PassesRun.Clear();
        foreach (var m in frame.Passes) PassesRun.Add(m.shader!.Name);
    }

    /// <summary>The fingerprint of what was drawn since <see cref="BeginFrame"/>.</summary>
    public int Fingerprint => _hash.ToHashCode();

    public void BeginFrame()
    {
        Calls = 0;
        TextsDrawn.Clear();
        _hash = new HashCode();
    }

    private void Add(int kind, RectF r, Color c)
    {
        Calls++;
        _hash.Add(kind);
        _hash.Add(r);
        _hash.Add(c);
    }

    public void FillRect(RectF r, Color c) => Add(1, r, c);
    public void FillRoundRect(RectF r, float radius, Color c) { Add(2, r, c); _hash.Add(radius); }
    public void FillEllipse(Vector2 center, Vector2 radii, Color c) => Add(3, new RectF(center.X, center.Y, radii.X, radii.Y), c);
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, Color c) =>
        Add(4, new RectF(center.X, center.Y, innerRadius, outerRadius), c);

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color c)
    {
        Add(5, default, c);
        foreach (var p in points) _hash.Add(p);
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c)
    {
        Add(6, new RectF(a.X, a.Y, b.X, b.Y), c);
        _hash.Add(thickness);
    }

    public void DrawTexture(Texture texture, RectF r, Color c)
    {
        Add(7, r, c);
        _hash.Add(texture);
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color c)
    {
        Add(8, new RectF(topLeft.X, topLeft.Y, size, 0), c);
        foreach (var ch in text) _hash.Add(ch);
        if (KeepTexts) TextsDrawn.Add(text.ToString());
    }

    /// <summary>The estimate layouts use: wide characters take a full em, others about half, spaces less.</summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        foreach (var ch in text) w += TextWrap.Advance(ch, size);
        return new Vector2(w, size);
    }

    public void PushClip(RectF r) { _hash.Add(9); _hash.Add(r); }
    public void PopClip() => _hash.Add(10);
}
