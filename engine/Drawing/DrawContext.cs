/*
 * Turns the active scene roots into backend calls in two passes over the same sorted list.
 * FindCover numbers the nodes and notes the opaque pictures, then DrawNode walks them again with
 * the same numbering and skips graphics that a later cover hides. Visible graphics are handed this
 * context, whose DrawImage and DrawText place and colour the content before calling the backend.
 * _alpha carries the product of the enabled group alphas on the path to the current node, and each
 * node puts it back on leaving. The root list, the polygon buffer and _alpha are shared by these
 * steps, so one scene must be finished before another begins.
 */
using System.Numerics;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;

namespace Numbra.Engine.Drawing;

/// <summary>
/// Walks the node tree in draw order and turns images and texts into backend calls. Parents draw
/// before their children, earlier siblings below later ones, canvases by sorting order.
/// </summary>
public sealed partial class DrawContext
{
    private readonly List<Node> _order = new();
    private readonly Vector2[] _poly = new Vector2[64];
    private float _alpha = 1f;
    private static readonly Color Disabled = new(0.62f, 0.62f, 0.68f, 1f);

    public DrawContext(IDrawBackend backend, Vector2 canvasSize)
    {
        Backend = backend;
        CanvasSize = canvasSize;
    }

    public IDrawBackend Backend { get; }
    public Vector2 CanvasSize { get; }

    /// <summary>Extra multiplier on every alpha; a fading group sets it for its children.</summary>
    public float GroupAlpha => _alpha;

    /// <summary>
    /// The roots must be sorted before FindCover, because a cover hides only what is drawn before
    /// it. FindCover also resets the node counter that DrawNode goes on to use.
    /// </summary>
    public void DrawScene(SceneManager scenes)
    {
        CollectRoots(scenes);
        FindCover(_order);
        // A negative _coverSeq means no single picture covers the canvas. That is also the case
        // with Occlusion off, so the underlay is then painted whenever it is set.
        if (_coverSeq < 0 && Underlay is { } under) Backend.FillRect(new RectF(0, 0, CanvasSize.X, CanvasSize.Y), under);
        foreach (var root in _order) DrawNode(root);
    }

    private void CollectRoots(SceneManager scenes)
    {
        _order.Clear();
        foreach (var r in scenes.Roots) if (r.ActiveInHierarchy) _order.Add(r);
        // Stable insertion sort by canvas order: a handful of roots, no allocation.
        for (int i = 1; i < _order.Count; i++)
        {
            var n = _order[i];
            int key = Order(n), j = i - 1;
            // The strict comparison keeps equal orders in scene order: roots A, B, C with orders
            // 2, 0, 0 become B, A, C and then B, C, A.
            while (j >= 0 && Order(_order[j]) > key) { _order[j + 1] = _order[j]; j--; }
            _order[j + 1] = n;
        }
    }

    /// <summary>
    /// A root without a Canvas sorts as 0, so it lies above canvases with a negative order.
    /// </summary>
    private static int Order(Node n) => n.GetComponent<Canvas>()?.sortingOrder ?? 0;

    private void DrawNode(Node n)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        // Kept and assigned back rather than divided out, so a group alpha of 0 is undone exactly.
        float saved = _alpha;
        var group = n.GetComponent<CanvasGroup>();
        if (group is not null && group.enabled) _alpha *= group.alpha;
        if (_alpha > 0.001f)
        {
            var comps = n.Components;
            // The number is taken under the same conditions as in Visit. A change to the active,
            // alpha or child-order rules here must be made there too, or Hidden would compare
            // numbers of different nodes.
            int seq = _seq++;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic g && g.enabled && !Hidden(seq, g)) g.Draw(this);
            var mask = n.GetComponent<RectMask>();
            bool clip = mask is not null && mask.enabled;
            // Pushed after the node's own graphics are drawn, so a mask clips its descendants and
            // not its own picture.
            if (clip) Backend.PushClip(ToScreen(n.WorldRect));
            var children = n.Children;
            for (int i = 0; i < children.Count; i++) DrawNode(children[i]);
            if (clip) Backend.PopClip();
        }
        _alpha = saved;
    }

    /// <summary>Canvas (y-up) rectangle to backend (y-down) rectangle.</summary>
    public RectF ToScreen(RectF world) => new(world.x, CanvasSize.Y - world.yMax, world.width, world.height);

    /// <summary>
    /// Only the alpha is scaled by the groups; the colour channels stay as they are.
    /// </summary>
    public Color Tint(Color c) => c with { a = c.a * _alpha };

    public void DrawImage(Image img)
    {
        var r = ToScreen(img.node.WorldRect);
        if (r.width <= 0 || r.height <= 0) return;
        var color = ImageColor(img);
        if (color.a <= 0.001f) return;
        // NoteCover uses the same 0.999 limit, so a picture noted as a cover is drawn without a
        // fill clip.
        bool clip = img.fillAmount < 0.999f;
        if (clip)
        {
            float f = Math.Clamp(img.fillAmount, 0, 1);
            if (f <= 0) return;
            // Horizontal fill keeps the left part, the other case the bottom part. With y = 100,
            // height 200 and f = 0.25 the clip starts at 300 - 50 = 250 and is 50 high.
            Backend.PushClip(img.fillMethod == FillMethod.Horizontal
                ? r with { width = r.width * f }
                : new RectF(r.x, r.yMax - r.height * f, r.width, r.height * f));
        }
        var sprite = img.sprite;
        if (sprite is null) Backend.FillRect(r, color);
        else if (sprite.Texture is { } tex) Backend.DrawTexture(tex, r, color);
        else DrawShapes(sprite, r, color, img.grayscale);
        // A shine outside 0 to 1 draws no band. It comes before the pop so that a partial fill
        // cuts the band too.
        if (img.shine >= 0 && img.shine <= 1) DrawShine(r, img.shine);
        if (clip) Backend.PopClip();
    }

    private Color ImageColor(Image img)
    {
        var color = Tint(img.color.Grayscale(img.grayscale));
        // A button that can't be pressed now looks it.
        if (img.node.GetComponent<Button>() is { interactable: false }) color = color * Disabled;
        return color;
    }

    private void DrawShine(RectF r, float at)
    {
        // The band leans, its top edge lying r.height further right than its bottom. For x = 0,
        // width 100 and height 40, the lower left corner moves from -40 at 0 through 30 at 0.5 to
        // 100 at 1.
        float x = r.x + (r.width + r.height) * at - r.height;
        float w = r.height * 0.35f;
        // The slanted ends reach past the picture's sides, so the band is cut to its rectangle.
        Backend.PushClip(r);
        Span<Vector2> p = stackalloc Vector2[4];
        p[0] = new(x + r.height, r.y); p[1] = new(x + r.height + w, r.y);
        p[2] = new(x + w, r.yMax); p[3] = new(x, r.yMax);
        Backend.FillPolygon(p, new Color(1, 1, 1, 0.35f * _alpha));
        Backend.PopClip();
    }

    public void DrawShapes(Sprite sprite, RectF r, Color color, float grayscale = 0)
    {
        // Ring and line sizes follow the shorter side, so they keep their proportions in a
        // stretched picture, while a circle becomes an ellipse. In a 200 by 100 picture, radius
        // 0.5 gives a circle radii of 100 and 50 but a ring an outer radius of 50.
        float minSide = Math.Min(r.width, r.height);
        var shapes = sprite.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var c = color * s.Tint.Grayscale(grayscale);
            switch (s.Kind)
            {
                case ShapeKind.Rect:
                    Backend.FillRect(Box(r, s.Points[0], s.Points[1]), c);
                    break;
                case ShapeKind.RoundRect:
                {
                    var b = Box(r, s.Points[0], s.Points[1]);
                    // The radius is a share of the box's own shorter side, not the picture's.
                    // OpaqueCore repeats this sum to find the solid bands, so the two must agree.
                    Backend.FillRoundRect(b, s.Radius * Math.Min(b.width, b.height), c);
                    break;
                }
                case ShapeKind.Circle:
                    Backend.FillEllipse(At(r, s.Points[0]), new Vector2(s.Radius * r.width, s.Radius * r.height), c);
                    break;
                case ShapeKind.Ring:
                {
                    float outer = s.Radius * minSide;
                    Backend.FillRing(At(r, s.Points[0]), outer - s.Thickness * minSide, outer, c);
                    break;
                }
                case ShapeKind.Polygon:
                {
                    // At most 64 points are drawn. The buffer is overwritten by the next polygon,
                    // so a backend that keeps the points must copy them, as DrawList does.
                    int n = Math.Min(s.Points.Length, _poly.Length);
                    for (int k = 0; k < n; k++) _poly[k] = At(r, s.Points[k]);
                    Backend.FillPolygon(_poly.AsSpan(0, n), c);
                    break;
                }
                case ShapeKind.Line:
                    Backend.DrawLine(At(r, s.Points[0]), At(r, s.Points[1]), s.Thickness * minSide, c);
                    break;
            }
        }
    }

    /// <summary>
    /// Unit coordinates run from 0 to 1 across the rectangle; values outside that reach past it,
    /// which PictureBounds allows for.
    /// </summary>
    private static Vector2 At(RectF r, Vector2 unit) => new(r.x + unit.X * r.width, r.y + unit.Y * r.height);

    /// <summary>
    /// Width and height come out negative when b lies left of or above a; OpaqueCore rejects such
    /// boxes as covers.
    /// </summary>
    private static RectF Box(RectF r, Vector2 a, Vector2 b)
    {
        var p = At(r, a);
        var q = At(r, b);
        return new RectF(p.X, p.Y, q.X - p.X, q.Y - p.Y);
    }

    public void DrawText(Text t)
    {
        var chars = t.Chars;
        if (chars.IsEmpty) return;
        var color = Tint(t.color);
        if (color.a <= 0.001f) return;
        var r = ToScreen(t.node.WorldRect);
        float scale = t.node.WorldScale.Y;
        float size = t.fontSize * scale;
        if (size < 1) return;

        // Lines are laid out one by one so '\n' works and each line aligns on its own.
        float width = t.wrap ? r.width : float.PositiveInfinity;
        // Only a text that wraps measures its lines to break them (and pays for the delegate).
        var measure = t.wrap ? MeasureAt(size) : Unmeasured;
        int lines = TextWrap.CountLines(chars, width, measure);
        float lineHeight = size * TextWrap.LineHeight;
        float blockHeight = TextWrap.BlockHeight(lines, size);
        // The alignment value is read as a three by three grid, row first: 5 gives row 1 and
        // column 2, the middle right.
        int row = (int)t.alignment / 3, col = (int)t.alignment % 3;
        float y = row switch
        {
            0 => r.y,
            1 => r.y + (r.height - blockHeight) / 2,
            _ => r.yMax - blockHeight,
        };
        for (int start = 0; ;)
        {
            int end = TextWrap.LineEnd(chars, start, width, measure, out int next);
            DrawLine(t, chars[start..end], r, col, y, size, color);
            y += lineHeight;
            // Only a next beyond the end stops the loop. One equal to the length still runs a pass
            // over the empty rest.
            if (next > chars.Length) break;
            start = next;
        }
    }

    /// <summary>
    /// Goes with the infinite width, which a measure of 0 cannot exceed.
    /// </summary>
    private static readonly TextWrap.Measure Unmeasured = _ => 0;

    private TextWrap.Measure MeasureAt(float size) => line => Backend.MeasureText(line, size).X;

    private void DrawLine(Text t, ReadOnlySpan<char> line, RectF r, int col, float y, float size, Color color)
    {
        var m = Backend.MeasureText(line, size);
        float x = col switch
        {
            0 => r.x,
            1 => r.x + (r.width - m.X) / 2,
            _ => r.xMax - m.X,
        };
        // Four shifted copies go down first so the text itself lies on top. The shift is 1 up to
        // size 16 and grows from there, to 3 at size 48.
        if (t.outline is { } o)
        {
            var oc = Tint(o);
            float d = Math.Max(1, size / 16);
            Backend.DrawText(line, new Vector2(x - d, y), size, oc);
            Backend.DrawText(line, new Vector2(x + d, y), size, oc);
            Backend.DrawText(line, new Vector2(x, y - d), size, oc);
            Backend.DrawText(line, new Vector2(x, y + d), size, oc);
        }
        Backend.DrawText(line, new Vector2(x, y), size, color);
        if (t.bold)
        {
            // Faux bold: the glyphs again, a little to the right. In small steps, so slanted
            // stroke ends stay smooth instead of showing a step.
            float d = Math.Max(1, size / 28);
            // Steps are about 1.5 units or less until the cap of 4 passes: size 84 gives d = 3 and
            // two passes, at 1.5 and 3.
            int passes = Math.Clamp((int)MathF.Ceiling(d / 1.5f), 1, 4);
            for (int k = 1; k <= passes; k++) Backend.DrawText(line, new Vector2(x + d * k / passes, y), size, color);
        }
    }
}
