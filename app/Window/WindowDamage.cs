using Numbra.Engine;
using Numbra.Engine.Drawing;

namespace Numbra.App.Window;

/// <summary>
/// Which window pixels a frame must repaint when the back buffer still holds the last picture.
/// A cached frame is the cached picture with the live calls over it, so two cached frames in a
/// row differ only where the live calls of either paint: where the clock was and where it is.
/// Anything else (a frame drawn whole, a re-rendered cache, a new window size or scale, other
/// margins, a screen effect or shake) repaints the whole window.
/// </summary>
internal sealed class WindowDamage
{
    // Rounding to whole pixels and the soft edges of shapes and text reach a little past a call's bounds.
    private const float Bleed = 2;

    private bool _holds;
    private bool _overCache;
    private CanvasLayout _layout;
    private RectF _live;
    private int[] _margins = new int[64];
    private int _marginCount = -1;

    /// <summary>The back buffer no longer holds the last picture (it was swapped): the next frame is drawn whole.</summary>
    public void Forget() => _holds = false;

    /// <summary>Whether the back buffer holds a picture of this window size, to be shown again as it is.</summary>
    public bool CanRepeat(CanvasLayout layout) => _holds && layout.WindowSize == _layout.WindowSize;

    /// <summary>
    /// The window pixels this frame repaints, or null for the whole window; called once for
    /// every drawn frame, after its plan. <paramref name="plain"/>: nothing covers the whole
    /// screen this frame (no screen effect, no shake, no capture).
    /// </summary>
    public RectF? Next(LayerCache layers, DrawList list, LayerPlan plan, CanvasLayout layout, DrawList margins, bool plain)
    {
        var live = plan == LayerPlan.Direct ? default : layers.LiveBounds(list);
        bool sameMargins = SameMargins(margins.Hashes);
        bool inPart = _holds && _overCache && plan == LayerPlan.Cached && plain && layout == _layout && sameMargins;
        var previous = _live;
        _holds = true;
        _overCache = plan != LayerPlan.Direct && plain;
        _layout = layout;
        _live = live;
        if (!inPart) return null;
        var area = Union(previous, live);
        if (area.width <= 0 || area.height <= 0) return default(RectF);
        var px = layout.ToWindow(area);
        float x0 = MathF.Floor(px.x - Bleed), y0 = MathF.Floor(px.y - Bleed);
        float x1 = MathF.Ceiling(px.xMax + Bleed), y1 = MathF.Ceiling(px.yMax + Bleed);
        return new RectF(x0, y0, x1 - x0, y1 - y0).Intersect(layout.CanvasInWindow);
    }

    private bool SameMargins(ReadOnlySpan<int> hashes)
    {
        bool same = _marginCount == hashes.Length && hashes.SequenceEqual(_margins.AsSpan(0, _marginCount));
        if (hashes.Length > _margins.Length) _margins = new int[hashes.Length * 2];
        hashes.CopyTo(_margins);
        _marginCount = hashes.Length;
        return same;
    }

    private static RectF Union(RectF a, RectF b)
    {
        if (a.width <= 0 || a.height <= 0) return b;
        if (b.width <= 0 || b.height <= 0) return a;
        float x0 = MathF.Min(a.x, b.x), y0 = MathF.Min(a.y, b.y);
        return new RectF(x0, y0, MathF.Max(a.xMax, b.xMax) - x0, MathF.Max(a.yMax, b.yMax) - y0);
    }
}
