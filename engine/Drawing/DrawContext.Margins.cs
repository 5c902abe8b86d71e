using Numbra.Engine.Scene;
using Numbra.Engine.UI;

namespace Numbra.Engine.Drawing;

// A window of another shape than the canvas shows more than the canvas. Only the backdrop goes
// there: a plain colour over the whole canvas (a screen's ground, or a dim over it) reaches the
// window's edges, and pictures marked as bleeding are drawn where they lie. Nothing else does,
// so buttons parked off the canvas stay out of sight and nothing of the game moves.
public sealed partial class DrawContext
{
    private readonly List<(Image Image, float Alpha, bool Ground)> _bleeds = new();

    /// <summary>
    /// Draws what shows past the canvas in <paramref name="view"/> (the window's whole area in
    /// canvas units, y down); the host keeps it to the margins. True when an opaque ground covers
    /// the view, so the host need not clear it first.
    /// </summary>
    public bool DrawMargins(SceneManager scenes, RectF view)
    {
        CollectRoots(scenes);
        _bleeds.Clear();
        float saved = _alpha;
        foreach (var root in _order) CollectBleeds(root);
        _alpha = saved;
        // An opaque ground hides what lies below it there too.
        int first = 0;
        for (int i = _bleeds.Count - 1; i >= 0 && first == 0; i--)
        {
            var (img, alpha, ground) = _bleeds[i];
            if (ground && img.color.a * alpha >= 0.999f) first = i;
        }
        bool covered = false;
        for (int i = first; i < _bleeds.Count; i++)
        {
            var (img, alpha, ground) = _bleeds[i];
            _alpha = alpha;
            if (!ground)
            {
                DrawImage(img);
                continue;
            }
            var color = ImageColor(img);
            if (color.a <= 0.001f) continue;
            Backend.FillRect(view, color);
            covered |= i == first && color.a >= 0.999f;
        }
        _alpha = saved;
        _bleeds.Clear();
        return covered;
    }

    private void CollectBleeds(Node n)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        float saved = _alpha;
        var group = n.GetComponent<CanvasGroup>();
        if (group is not null && group.enabled) _alpha *= group.alpha;
        // What a mask holds stays inside it, on the canvas.
        if (_alpha > 0.001f && n.GetComponent<RectMask>() is not { enabled: true })
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Image { enabled: true } img) continue;
                bool ground = IsGround(img);
                if (ground || img.bleed) _bleeds.Add((img, _alpha, ground));
            }
            var children = n.Children;
            for (int i = 0; i < children.Count; i++) CollectBleeds(children[i]);
        }
        _alpha = saved;
    }

    private bool IsGround(Image img)
    {
        if (img.sprite is not null || img.fillAmount < 0.999f) return false;
        var r = ToScreen(img.node.WorldRect);
        const float e = 0.01f;
        return r.x <= e && r.y <= e && r.xMax >= CanvasSize.X - e && r.yMax >= CanvasSize.Y - e;
    }
}
