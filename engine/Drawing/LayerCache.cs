namespace Numbra.Engine.Drawing;

/// <summary>
/// Decides, frame by frame, which recorded calls come from a cached picture and which are drawn
/// live over it. A software rasteriser pays for every pixel, and in play only the clock and its
/// bar change, so the backdrop, the keypad and the rows are filled once and copied after that.
/// A call is live when it changed since the frame the cache was made from, or when it is drawn
/// after a live call and overlaps it (painting it into the cache would put it under that call).
/// The cache is re-rendered as soon as a call in it changes; when too little of the frame stays
/// still to pay for the copy, the frame is drawn directly.
/// </summary>
public sealed class LayerCache
{
    /// <summary>Below this much still area (in canvases) a cached copy costs more than it saves.</summary>
    public const float MinStill = 0.5f;

    /// <summary>Live area (in canvases) that may stay live after it stopped moving before a re-render pays.</summary>
    public const float StaleSlack = 0.05f;

    private const int MaxLiveRects = 64;

    private int[] _cacheHashes = new int[256], _prevHashes = new int[256];
    private bool[] _cacheLive = new bool[256], _live = new bool[256], _moving = new bool[256];
    private int _cacheCount = -1, _prevCount = -1, _cacheKey, _prevKey, _stale;
    private readonly RectF[] _liveRects = new RectF[MaxLiveRects];

    /// <summary>Which calls of the last planned frame are drawn live (the rest come from the cache).</summary>
    public ReadOnlySpan<bool> Live => _live.AsSpan(0, Math.Max(0, _planned));
    private int _planned;

    /// <summary>How often the cache was re-rendered.</summary>
    public int Renders { get; private set; }

    /// <summary>The share of the last frame (in canvases of call area) drawn live, or all of it when direct.</summary>
    public float LiveCanvases { get; private set; }

    public LayerPlan Last { get; private set; } = LayerPlan.Direct;

    /// <summary>
    /// The canvas area the live calls of the last planned frame can paint (empty when none
    /// paints): outside it, that frame's picture is the cached one.
    /// </summary>
    public RectF LiveBounds(DrawList list)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < _planned; i++)
        {
            if (!_live[i] || !list.IsDraw(i)) continue;
            var b = list.Bounds(i);
            if (b.width <= 0 || b.height <= 0) continue;
            x0 = MathF.Min(x0, b.x);
            y0 = MathF.Min(y0, b.y);
            x1 = MathF.Max(x1, b.xMax);
            y1 = MathF.Max(y1, b.yMax);
        }
        return x1 < x0 ? default : new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Forgets the cached picture (its texture was lost, or the frame cannot use one).</summary>
    public void Invalidate() => _cacheCount = -1;

    /// <param name="key">Everything outside the calls that decides the cached pixels: window size, scale, fonts.</param>
    /// <param name="allowed">False when this frame cannot use a cached picture (the canvas is shaken).</param>
    public LayerPlan Plan(DrawList list, int key, bool allowed)
    {
        int n = list.Count;
        Grow(n);
        _planned = n;
        float canvas = list.CanvasSize.X * list.CanvasSize.Y;
        var plan = LayerPlan.Direct;
        float total = 0;
        for (int i = 0; i < n; i++) if (list.IsDraw(i)) total += Area(list.Bounds(i));

        bool prevUsable = _prevCount == n && _prevKey == key;
        float movingArea = total;
        if (prevUsable) Mark(list, _prevHashes, default, strict: false, _moving, out movingArea);

        if (allowed && _cacheCount == n && _cacheKey == key
            && Mark(list, _cacheHashes, _cacheLive.AsSpan(0, n), strict: true, _live, out float liveArea))
        {
            plan = LayerPlan.Cached;
            // Calls that moved once and stopped stay live until a re-render bakes them in.
            _stale = prevUsable && liveArea - movingArea > StaleSlack * canvas ? _stale + 1 : 0;
            if (_stale >= 2 && total - movingArea >= MinStill * canvas) plan = LayerPlan.Render;
            else LiveCanvases = liveArea / canvas;
        }
        else if (allowed && prevUsable && total - movingArea >= MinStill * canvas) plan = LayerPlan.Render;

        if (plan == LayerPlan.Render)
        {
            _moving.AsSpan(0, n).CopyTo(_live);
            list.Hashes.CopyTo(_cacheHashes);
            _moving.AsSpan(0, n).CopyTo(_cacheLive);
            _cacheCount = n;
            _cacheKey = key;
            _stale = 0;
            Renders++;
            LiveCanvases = movingArea / canvas;
        }
        else if (plan == LayerPlan.Direct)
        {
            _live.AsSpan(0, n).Fill(true);
            LiveCanvases = total / canvas;
        }
        list.Hashes.CopyTo(_prevHashes);
        _prevCount = n;
        _prevKey = key;
        Last = plan;
        return plan;
    }

    // Marks live the calls that differ from the reference frame (or are forced live) and those
    // after them that overlap a live one. Strict: a call that must stay cached may not change
    // nor be overlapped from below; false when one would have to.
    private bool Mark(DrawList list, int[] reference, ReadOnlySpan<bool> forced, bool strict, bool[] live, out float liveArea)
    {
        var hashes = list.Hashes;
        int rects = 0;
        bool overflow = false;
        liveArea = 0;
        for (int i = 0; i < hashes.Length; i++)
        {
            live[i] = false;
            if (!list.IsDraw(i)) continue;
            var b = list.Bounds(i);
            bool isLive = !forced.IsEmpty && forced[i];
            if (!isLive && hashes[i] != reference[i])
            {
                if (strict) return false;
                isLive = true;
            }
            if (!isLive && b.width > 0 && b.height > 0 && (overflow || Overlaps(b, rects)))
            {
                if (strict) return false;
                isLive = true;
            }
            if (!isLive) continue;
            live[i] = true;
            liveArea += Area(b);
            if (b.width <= 0 || b.height <= 0) continue;
            if (rects < MaxLiveRects) _liveRects[rects++] = b;
            else overflow = true;
        }
        return true;
    }

    private bool Overlaps(RectF b, int rects)
    {
        for (int k = 0; k < rects; k++)
        {
            var r = _liveRects[k];
            if (b.x < r.xMax && r.x < b.xMax && b.y < r.yMax && r.y < b.yMax) return true;
        }
        return false;
    }

    private static float Area(RectF r) => Math.Max(0, r.width) * Math.Max(0, r.height);

    private void Grow(int n)
    {
        if (n <= _live.Length) return;
        int size = Math.Max(n, _live.Length * 2);
        Array.Resize(ref _cacheHashes, size);
        Array.Resize(ref _prevHashes, size);
        Array.Resize(ref _cacheLive, size);
        Array.Resize(ref _live, size);
        Array.Resize(ref _moving, size);
    }
}
