using Numbra.Engine.Scene;
using Numbra.Engine.UI;

namespace Numbra.Engine.Drawing;

// What an opaque picture over the whole canvas hides is not drawn: a software rasteriser pays
// for every pixel, even ones painted over later in the same frame.
public sealed partial class DrawContext
{
    private int _seq;       // nodes visited so far in this pass, in draw order
    private int _coverSeq;  // the last node whose own picture covers the canvas, or -1
    private int _maskDepth;

    // Opaque pictures smaller than the canvas (a key bed, a panel): a picture wholly inside one
    // drawn later is hidden too. Only the largest few matter, so the list is short and fixed.
    private const int MaxCovers = 16;
    private const float SmallestCover = 0.02f; // of the canvas's area
    private readonly RectF[] _coverRects = new RectF[MaxCovers];
    private readonly int[] _coverSeqs = new int[MaxCovers];
    private int _covers;

    /// <summary>
    /// Painted over the canvas first when nothing in the scene covers it (the host's canvas
    /// colour); with a cover, nothing would show it, so it is not drawn.
    /// </summary>
    public Color? Underlay { get; set; }

    /// <summary>Off draws everything, hidden or not (the bench compares the two).</summary>
    public bool Occlusion { get; set; } = true;

    private void FindCover(List<Node> roots)
    {
        _seq = 0;
        _coverSeq = -1;
        _maskDepth = 0;
        _covers = 0;
        if (!Occlusion) return;
        float saved = _alpha;
        foreach (var root in roots) Visit(root);
        _alpha = saved;
        _seq = 0;
    }

    // Walks exactly as DrawNode does, so the numbering of the two passes agrees.
    private void Visit(Node n)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        float saved = _alpha;
        var group = n.GetComponent<CanvasGroup>();
        if (group is not null && group.enabled) _alpha *= group.alpha;
        if (_alpha > 0.001f)
        {
            int seq = _seq++;
            if (_maskDepth == 0) NoteCover(n, seq);
            var mask = n.GetComponent<RectMask>();
            bool clip = mask is not null && mask.enabled;
            if (clip) _maskDepth++;
            var children = n.Children;
            for (int i = 0; i < children.Count; i++) Visit(children[i]);
            if (clip) _maskDepth--;
        }
        _alpha = saved;
    }

    /// <summary>Whether a graphic of the node numbered <paramref name="seq"/> is hidden by a cover drawn later.</summary>
    private bool Hidden(int seq, Graphic g)
    {
        if (seq < _coverSeq) return true;
        // Text may run past its rectangle, so only pictures (whose shapes have known bounds) are tested.
        if (_covers == 0 || g is not Image img) return false;
        var b = Clamp(PictureBounds(img));
        for (int i = 0; i < _covers; i++)
            if (_coverSeqs[i] > seq && Inside(b, _coverRects[i])) return true;
        return false;
    }

    private void NoteCover(Node n, int seq)
    {
        var img = n.GetComponent<Image>();
        if (img is null || !img.enabled || img.fillAmount < 0.999f) return;
        if (img.color.a * _alpha < 0.999f) return;
        var r = ToScreen(n.WorldRect);
        RectF solid, band;
        if (img.sprite is not { } sprite) solid = band = r;
        else if (!OpaqueCore(sprite, r, out solid, out band)) return;
        solid = Clamp(solid);
        band = Clamp(band);
        const float e = 0.01f;
        if (solid.x <= e && solid.y <= e && solid.xMax >= CanvasSize.X - e && solid.yMax >= CanvasSize.Y - e)
        {
            _coverSeq = seq;
            _covers = 0; // everything before it is hidden anyway
            return;
        }
        AddCover(solid, seq);
        if (band != solid) AddCover(band, seq);
    }

    private void AddCover(RectF r, int seq)
    {
        if (r.width * r.height < SmallestCover * CanvasSize.X * CanvasSize.Y || _covers >= MaxCovers) return;
        _coverRects[_covers] = r;
        _coverSeqs[_covers++] = seq;
    }

    // Where a picture is surely opaque: its first shape, when that is a solid box. A rounded box
    // is solid in two bands (full width without the corner rows, full height without the columns).
    private static bool OpaqueCore(Sprite sprite, RectF r, out RectF wide, out RectF tall)
    {
        wide = tall = default;
        if (sprite.Texture is not null || sprite.Shapes.Count == 0) return false;
        var s = sprite.Shapes[0];
        if (s.Tint.a < 0.999f || s.Kind is not (ShapeKind.Rect or ShapeKind.RoundRect)) return false;
        var box = Box(r, s.Points[0], s.Points[1]);
        if (box.width <= 0 || box.height <= 0) return false;
        float rad = s.Kind == ShapeKind.RoundRect ? s.Radius * Math.Min(box.width, box.height) : 0;
        wide = new RectF(box.x, box.y + rad, box.width, box.height - 2 * rad);
        tall = new RectF(box.x + rad, box.y, box.width - 2 * rad, box.height);
        return true;
    }

    /// <summary>What a picture can paint: its rectangle, or its shapes' bounds where they reach past it.</summary>
    private RectF PictureBounds(Image img)
    {
        var r = ToScreen(img.node.WorldRect);
        if (img.sprite is not { Texture: null } sprite) return r;
        var u = sprite.UnitBounds;
        return new RectF(r.x + u.x * r.width, r.y + u.y * r.height, u.width * r.width, u.height * r.height);
    }

    private RectF Clamp(RectF r) => r.Intersect(new RectF(0, 0, CanvasSize.X, CanvasSize.Y));

    private static bool Inside(RectF a, RectF b) =>
        a.x >= b.x && a.y >= b.y && a.xMax <= b.xMax && a.yMax <= b.yMax;
}
