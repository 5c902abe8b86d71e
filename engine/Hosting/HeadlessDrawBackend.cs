using System.Numerics;
using Numbra.Engine.Drawing;
using Numbra.Engine.UI;

namespace Numbra.Engine.Hosting;

/// <summary>Draws nothing; counts calls and keeps the texts of the last frame for tests.</summary>
public sealed class HeadlessDrawBackend : IDrawBackend, IPostPassBackend
{
    public int Calls { get; private set; }
    public List<string> TextsDrawn { get; } = new();
    public bool KeepTexts { get; set; }

    /// <summary>The shaders of the full-screen passes the last frame would have run, in order.</summary>
    public List<string> PassesRun { get; } = new();

    /// <summary>The shake offset the last frame would have drawn with.</summary>
    public Vector2 ShakeOffset { get; private set; }

    public void RunPasses(PostFrame frame)
    {
        PassesRun.Clear();
        foreach (var m in frame.Passes) PassesRun.Add(m.shader!.Name);
        ShakeOffset = frame.ShakeOffset;
    }

    public void BeginFrame()
    {
        Calls = 0;
        TextsDrawn.Clear();
    }

    public void FillRect(RectF r, Color c) => Calls++;
    public void FillRoundRect(RectF r, float radius, Color c) => Calls++;
    public void FillEllipse(Vector2 center, Vector2 radii, Color c) => Calls++;
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, Color c) => Calls++;
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color c) => Calls++;
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c) => Calls++;
    public void DrawTexture(Texture texture, RectF r, Color c) => Calls++;

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color c)
    {
        Calls++;
        if (KeepTexts) TextsDrawn.Add(text.ToString());
    }

    /// <summary>A fixed-pitch estimate: wide characters take a full em, others half.</summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        foreach (var ch in text) w += ch > 0x2E80 ? size : size * 0.55f;
        return new Vector2(w, size);
    }

    public void PushClip(RectF r) { }
    public void PopClip() { }
}
