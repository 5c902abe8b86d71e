using System.Numerics;
using System.Runtime.CompilerServices;
using Numbra.Engine.UI;

namespace Numbra.Engine.Drawing;

/// <summary>
/// Records a frame's drawing instead of doing it, so the frame can be compared call by call
/// with an earlier one and replayed in parts (the unchanged calls into a cached picture, the
/// rest over it). Each call keeps a hash of everything that decides its pixels (the clip in
/// force included) and the canvas area it can touch. Buffers grow once and are reused.
/// </summary>
public sealed class DrawList : IDrawBackend
{
    private enum Op : byte { Rect, RoundRect, Ellipse, Ring, Polygon, Line, Texture, Text, PushClip, PopClip }

    private struct Cmd
    {
        public Op Op;
        public RectF R;
        public Vector2 A, B;
        public float F;
        public Color C;
        public int Start, Length;
        public Texture? Texture;
    }

    private readonly IDrawBackend _measure;
    private readonly Vector2 _canvas;
    private Cmd[] _cmds = new Cmd[256];
    private int[] _hashes = new int[256];
    private RectF[] _bounds = new RectF[256];
    private bool[] _isDraw = new bool[256];
    private char[] _chars = new char[1024];
    private Vector2[] _points = new Vector2[256];
    private int _charCount, _pointCount;
    private readonly RectF[] _clips = new RectF[33];
    private int _clipDepth;

    /// <param name="measure">Measures text (the real backend: the recorded frame lays out as the drawn one).</param>
    public DrawList(IDrawBackend measure, Vector2 canvasSize)
    {
        _measure = measure;
        _canvas = canvasSize;
        _clips[0] = new RectF(0, 0, canvasSize.X, canvasSize.Y);
    }

    /// <summary>Commands recorded (draws and clips).</summary>
    public int Count { get; private set; }

    public ReadOnlySpan<int> Hashes => _hashes.AsSpan(0, Count);

    /// <summary>Whether command <paramref name="i"/> paints (clip changes do not).</summary>
    public bool IsDraw(int i) => _isDraw[i];

    /// <summary>The canvas area command <paramref name="i"/> can paint (empty for clips).</summary>
    public RectF Bounds(int i) => _bounds[i];

    public void Clear()
    {
        Count = _charCount = _pointCount = _clipDepth = 0;
    }

    private ref Cmd Add(Op op)
    {
        if (Count == _cmds.Length)
        {
            int n = Count * 2;
            Array.Resize(ref _cmds, n);
            Array.Resize(ref _hashes, n);
            Array.Resize(ref _bounds, n);
            Array.Resize(ref _isDraw, n);
        }
        ref var c = ref _cmds[Count];
        c = default;
        c.Op = op;
        return ref c;
    }

    // Closes a paint command: its hash and its bounds, cut to the clip in force.
    private void Commit(in Cmd c, RectF box, int extra)
    {
        var clip = _clips[Math.Min(_clipDepth, _clips.Length - 1)];
        var h = new HashCode();
        h.Add((int)c.Op);
        h.Add(c.R);
        h.Add(c.A);
        h.Add(c.B);
        h.Add(c.F);
        h.Add(c.C);
        h.Add(extra);
        h.Add(clip);
        if (c.Texture is not null) h.Add(RuntimeHelpers.GetHashCode(c.Texture));
        _hashes[Count] = h.ToHashCode();
        _bounds[Count] = box.Intersect(clip);
        _isDraw[Count] = true;
        Count++;
    }

    private void CommitClip(int hash)
    {
        _hashes[Count] = hash;
        _bounds[Count] = default;
        _isDraw[Count] = false;
        Count++;
    }

    public void FillRect(RectF r, Color c)
    {
        ref var k = ref Add(Op.Rect);
        k.R = r; k.C = c;
        Commit(k, r, 0);
    }

    public void FillRoundRect(RectF r, float radius, Color c)
    {
        ref var k = ref Add(Op.RoundRect);
        k.R = r; k.F = radius; k.C = c;
        Commit(k, r, 0);
    }

    public void FillEllipse(Vector2 center, Vector2 radii, Color c)
    {
        ref var k = ref Add(Op.Ellipse);
        k.A = center; k.B = radii; k.C = c;
        Commit(k, new RectF(center.X - radii.X, center.Y - radii.Y, radii.X * 2, radii.Y * 2), 0);
    }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, Color c)
    {
        ref var k = ref Add(Op.Ring);
        k.A = center; k.B = new Vector2(innerRadius, outerRadius); k.C = c;
        Commit(k, new RectF(center.X - outerRadius, center.Y - outerRadius, outerRadius * 2, outerRadius * 2), 0);
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color c)
    {
        ref var k = ref Add(Op.Polygon);
        k.C = c;
        k.Start = _pointCount;
        k.Length = points.Length;
        if (_pointCount + points.Length > _points.Length) Array.Resize(ref _points, Math.Max(_points.Length * 2, _pointCount + points.Length));
        points.CopyTo(_points.AsSpan(_pointCount));
        _pointCount += points.Length;
        var h = new HashCode();
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            h.Add(p);
            x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y); x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y);
        }
        var box = points.IsEmpty ? default : new RectF(x0, y0, x1 - x0, y1 - y0);
        Commit(k, box, h.ToHashCode());
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color c)
    {
        ref var k = ref Add(Op.Line);
        k.A = a; k.B = b; k.F = thickness; k.C = c;
        float t = thickness;
        Commit(k, new RectF(Math.Min(a.X, b.X) - t, Math.Min(a.Y, b.Y) - t, Math.Abs(a.X - b.X) + 2 * t, Math.Abs(a.Y - b.Y) + 2 * t), 0);
    }

    public void DrawTexture(Texture texture, RectF r, Color c)
    {
        ref var k = ref Add(Op.Texture);
        k.R = r; k.C = c; k.Texture = texture;
        Commit(k, r, 0);
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color c)
    {
        ref var k = ref Add(Op.Text);
        k.A = topLeft; k.F = size; k.C = c;
        k.Start = _charCount;
        k.Length = text.Length;
        if (_charCount + text.Length > _chars.Length) Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _charCount + text.Length));
        text.CopyTo(_chars.AsSpan(_charCount));
        _charCount += text.Length;
        var h = new HashCode();
        h.AddBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(text));
        // Glyphs can reach a little past the measured line (accents, descenders, italics).
        var m = _measure.MeasureText(text, size);
        float pad = size * 0.25f;
        Commit(k, new RectF(topLeft.X - pad, topLeft.Y - pad, m.X + 2 * pad, m.Y + 2 * pad), h.ToHashCode());
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => _measure.MeasureText(text, size);

    public void PushClip(RectF r)
    {
        ref var k = ref Add(Op.PushClip);
        k.R = r;
        var outer = _clips[Math.Min(_clipDepth, _clips.Length - 1)];
        _clipDepth++;
        if (_clipDepth < _clips.Length) _clips[_clipDepth] = r.Intersect(outer);
        CommitClip(HashCode.Combine(9, r));
    }

    public void PopClip()
    {
        Add(Op.PopClip);
        if (_clipDepth > 0) _clipDepth--;
        CommitClip(10);
    }

    /// <summary>
    /// Replays the paint commands for which <paramref name="take"/> equals <paramref name="which"/>
    /// (all of them when <paramref name="take"/> is empty), and every clip change, onto <paramref name="to"/>.
    /// </summary>
    public void Replay(IDrawBackend to, ReadOnlySpan<bool> take, bool which)
    {
        bool all = take.IsEmpty;
        int depth = 0;
        for (int i = 0; i < Count; i++)
        {
            ref readonly var k = ref _cmds[i];
            if (k.Op == Op.PushClip) { to.PushClip(k.R); depth++; continue; }
            if (k.Op == Op.PopClip) { if (depth > 0) { to.PopClip(); depth--; } continue; }
            if (!all && take[i] != which) continue;
            switch (k.Op)
            {
                case Op.Rect: to.FillRect(k.R, k.C); break;
                case Op.RoundRect: to.FillRoundRect(k.R, k.F, k.C); break;
                case Op.Ellipse: to.FillEllipse(k.A, k.B, k.C); break;
                case Op.Ring: to.FillRing(k.A, k.B.X, k.B.Y, k.C); break;
                case Op.Polygon: to.FillPolygon(_points.AsSpan(k.Start, k.Length), k.C); break;
                case Op.Line: to.DrawLine(k.A, k.B, k.F, k.C); break;
                case Op.Texture: to.DrawTexture(k.Texture!, k.R, k.C); break;
                case Op.Text: to.DrawText(_chars.AsSpan(k.Start, k.Length), k.A, k.F, k.C); break;
            }
        }
        while (depth-- > 0) to.PopClip();
    }

    /// <summary>The canvas area a frame could fill, for judging whether a cached picture pays.</summary>
    public Vector2 CanvasSize => _canvas;
}
