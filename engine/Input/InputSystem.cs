using System.Numerics;
using Numbra.Engine.Drawing;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;

namespace Numbra.Engine.Input;

/// <summary>
/// This frame's input. Hosts queue pointer presses and keys; at the start of the frame a
/// pointer press goes to the topmost tappable graphic under it (and to the button on it or
/// above it), and focus keys move and press the focused button. Components read the keys of
/// the frame with <see cref="GetKeyDown"/>.
/// </summary>
public sealed class InputSystem
{
    private readonly App _app;
    private readonly List<Key> _queuedKeys = new();
    private readonly List<Key> _frameKeys = new();
    private readonly List<bool> _queuedShifts = new(); // one per queued key
    private readonly List<bool> _frameShifts = new();
    private readonly List<Vector2> _queuedClicks = new();
    private readonly System.Text.StringBuilder _queuedText = new();
    private readonly List<Button> _focusable = new();
    private readonly List<Button> _scratch = new();
    private readonly List<FocusScope> _scopes = new();
    private readonly List<Graphic> _hits = new();
    private readonly List<Node> _orderedRoots = new();

    internal InputSystem(App app) => _app = app;

    /// <summary>The button the keyboard acts on; drawn with a ring while set.</summary>
    public Button? Focused
    {
        get => _focused;
        private set
        {
            if (ReferenceEquals(_focused, value)) return;
            _focused = value;
            _app.Dirt.Mark();
        }
    }

    /// <summary>Whether the focus ring is shown: only once the keyboard has been used to move it.</summary>
    public bool ShowFocusRing
    {
        get => _showFocusRing;
        private set
        {
            if (_showFocusRing == value) return;
            _showFocusRing = value;
            _app.Dirt.Mark();
        }
    }

    private Button? _focused;
    private bool _showFocusRing;

    public Vector2 PointerPosition { get; set; }

    /// <summary>Buttons pressed this frame, for tests and the window's press feedback.</summary>
    public Button? LastPressed { get; private set; }

    public void QueueKey(Key key, bool shift = false)
    {
        _queuedKeys.Add(key);
        _queuedShifts.Add(shift);
    }

    /// <summary>A character typed (as the keyboard layout gives it), for a field that takes text.</summary>
    public void QueueText(char c) => _queuedText.Append(c);

    /// <summary>The characters typed this frame; "" in most frames.</summary>
    public string TextThisFrame { get; private set; } = "";

    /// <summary>While a field takes text, Space types a blank rather than pressing the focused button.</summary>
    public bool TakingText { get; set; }

    /// <summary>Turns of the mouse wheel, away from the player positive (a page scrolls back).</summary>
    public void QueueWheel(float turns) => _queuedWheel += turns;

    /// <summary>The wheel's turns this frame.</summary>
    public float WheelThisFrame { get; private set; }

    private float _queuedWheel;

    /// <summary>A tap at a canvas point (y down, as the window sees it).</summary>
    public void QueueClick(Vector2 canvasPoint) => _queuedClicks.Add(canvasPoint);

    /// <summary>Whether a tap landed this frame, and where (canvas units, y down).</summary>
    public bool PointerDownThisFrame { get; private set; }
    public Vector2 PointerDownPosition { get; private set; }

    public bool GetKeyDown(Key key) => _frameKeys.Contains(key);

    /// <summary>Any key this frame, including keys the game has no use for (letters, F-keys).</summary>
    public bool AnyKeyDown => _frameKeys.Count > 0 || _frameOtherKey;

    private bool _queuedOtherKey, _frameOtherKey;

    /// <summary>A key the game has no name for: it counts only for <see cref="AnyKeyDown"/>.</summary>
    public void QueueOtherKey() => _queuedOtherKey = true;

    public IReadOnlyList<Key> KeysThisFrame => _frameKeys;

    internal void NotePressed(Button b) => LastPressed = b;

    /// <summary>Makes <paramref name="button"/> the focused one (a screen's default focus).</summary>
    public void SetFocus(Button? button) => Focused = button;

    internal void BeginFrame(Vector2 canvasSize)
    {
        // Any key or tap may change the picture, even one that presses nothing visible.
        if (_queuedKeys.Count > 0 || _queuedClicks.Count > 0 || _queuedText.Length > 0 || _queuedWheel != 0) _app.Dirt.Mark();
        TextThisFrame = _queuedText.Length == 0 ? "" : _queuedText.ToString();
        _queuedText.Clear();
        WheelThisFrame = _queuedWheel;
        _queuedWheel = 0;
        _frameKeys.Clear();
        _frameKeys.AddRange(_queuedKeys);
        _queuedKeys.Clear();
        _frameOtherKey = _queuedOtherKey;
        _queuedOtherKey = false;
        _frameShifts.Clear();
        _frameShifts.AddRange(_queuedShifts);
        _queuedShifts.Clear();

        PointerDownThisFrame = _queuedClicks.Count > 0;
        if (PointerDownThisFrame) PointerDownPosition = _queuedClicks[^1];
        foreach (var p in _queuedClicks) Tap(p, canvasSize);
        _queuedClicks.Clear();

        for (int i = 0; i < _frameKeys.Count; i++)
        {
            switch (_frameKeys[i])
            {
                case Key.Tab: MoveFocus(_frameShifts[i] ? -1 : 1); break;
                case Key.Up: MoveFocusSpatial(new Vector2(0, 1)); break;
                case Key.Down: MoveFocusSpatial(new Vector2(0, -1)); break;
                case Key.Left: MoveFocusSpatial(new Vector2(-1, 0)); break;
                case Key.Right: MoveFocusSpatial(new Vector2(1, 0)); break;
                case Key.Space when TakingText:
                    break;
                case Key.Enter or Key.KeypadEnter or Key.Space:
                    if (Focused is { IsPressable: true } f && InScope(f)) f.Press();
                    break;
            }
        }
    }

    /// <summary>The topmost tappable graphic under a canvas point (y down).</summary>
    public Graphic? HitTest(Vector2 canvasPoint)
    {
        var world = new Vector2(canvasPoint.X, _app.CanvasSize.Y - canvasPoint.Y);
        _hits.Clear();
        foreach (var root in OrderedRoots()) Collect(root, world);
        return _hits.Count == 0 ? null : _hits[^1];
    }

    private void Tap(Vector2 canvasPoint, Vector2 canvasSize)
    {
        var hit = HitTest(canvasPoint);
        if (hit is null) return;
        for (var n = hit.node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<Button>() is { } b)
            {
                if (b.IsPressable) b.Press();
                return;
            }
        }
    }

    /// <summary>Active roots bottom to top, as they are drawn.</summary>
    private List<Node> OrderedRoots()
    {
        // A stable sort, like the drawing's: of two canvases with the same order the later root
        // is on top (List.Sort may swap equal ones).
        var roots = _orderedRoots;
        roots.Clear();
        foreach (var r in _app.Scenes.Roots)
        {
            if (!r.ActiveInHierarchy) continue;
            int key = SortingOrder(r), j = roots.Count;
            while (j > 0 && SortingOrder(roots[j - 1]) > key) j--;
            roots.Insert(j, r);
        }
        return roots;
    }

    private static int SortingOrder(Node root) => root.GetComponent<Canvas>()?.sortingOrder ?? 0;

    private void Collect(Node n, Vector2 world)
    {
        if (!n.ActiveSelf || n.IsDestroyed) return;
        var group = n.GetComponent<CanvasGroup>();
        if (group is { enabled: true, alpha: <= 0.001f }) return;
        foreach (var c in n.Components)
            if (c is Graphic { enabled: true, raycastTarget: true } g && n.WorldRect.Contains(world)) _hits.Add(g);
        // What a mask clips away is not drawn, so it is not there to tap either.
        if (n.GetComponent<RectMask>() is { enabled: true } && !n.WorldRect.Contains(world)) return;
        foreach (var child in n.Children) Collect(child, world);
    }

    // Focus ----------------------------------------------------------------

    private FocusScope? ActiveScope()
    {
        _scopes.Clear();
        foreach (var root in OrderedRoots()) root.GetComponentsInChildren(_scopes, includeInactive: false);
        return _scopes.Count == 0 ? null : _scopes[^1];
    }

    private bool InScope(Button b)
    {
        var scope = ActiveScope();
        if (scope is null) return true;
        for (var n = b.node; n is not null; n = n.Parent) if (n == scope.node) return true;
        return false;
    }

    /// <summary>Whether a modal (an active focus scope) is up, so keys belong to it.</summary>
    public bool ModalActive => ActiveScope() is not null;

    /// <summary>The buttons keyboard focus can reach now, in draw order.</summary>
    public IReadOnlyList<Button> FocusableButtons()
    {
        _focusable.Clear();
        var scope = ActiveScope();
        if (scope is not null) Gather(scope.node);
        else foreach (var root in OrderedRoots()) Gather(root);
        return _focusable;
    }

    private void Gather(Node root)
    {
        _scratch.Clear();
        root.GetComponentsInChildren(_scratch, includeInactive: false);
        foreach (var b in _scratch)
            if (b.IsPressable && b.node.GetComponent<Graphic>() is { raycastTarget: true } && !FadedOut(b.node)) _focusable.Add(b);
    }

    /// <summary>Under a group faded to nothing: taps pass it by, so focus does too.</summary>
    private static bool FadedOut(Node n)
    {
        for (var at = n; at is not null; at = at.Parent)
            if (at.GetComponent<CanvasGroup>() is { enabled: true, alpha: <= 0.001f }) return true;
        return false;
    }

    private void MoveFocus(int step)
    {
        var list = FocusableButtons();
        ShowFocusRing = true;
        if (list.Count == 0) { Focused = null; return; }
        int i = Focused is null ? -1 : IndexOf(list, Focused);
        if (i < 0)
        {
            Focused = DefaultFocus(list) ?? (step > 0 ? list[0] : list[^1]);
            return;
        }
        Focused = list[((i + step) % list.Count + list.Count) % list.Count];
    }

    private Button? DefaultFocus(IReadOnlyList<Button> list)
    {
        var d = ActiveScope()?.defaultFocus;
        return d is not null && IndexOf(list, d) >= 0 ? d : null;
    }

    private void MoveFocusSpatial(Vector2 dir)
    {
        var list = FocusableButtons();
        ShowFocusRing = true;
        if (list.Count == 0) { Focused = null; return; }
        if (Focused is null || IndexOf(list, Focused) < 0)
        {
            Focused = DefaultFocus(list) ?? list[0];
            return;
        }
        var from = Focused.node.WorldRect.center;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in list)
        {
            if (b == Focused) continue;
            var d = b.node.WorldRect.center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            float score = along + across * 2;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best is not null) Focused = best;
    }

    private static int IndexOf(IReadOnlyList<Button> list, Button b)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == b) return i;
        return -1;
    }

    internal void EndFrame()
    {
        LastPressed = null;
        if (Focused is not null && (Focused.IsDestroyed || !Focused.node.ActiveInHierarchy)) Focused = null;
    }

    private static readonly Color RingGold = new(1f, 0.85f, 0.2f, 0.95f);
    private static readonly Color RingDark = new(0.07f, 0.08f, 0.17f, 0.95f);

    /// <summary>
    /// Draws the ring around the focused button: gold, edged outside in near-black, so one of the
    /// two stands out on any screen (the gold on the dark ones, the edge on light cards).
    /// </summary>
    public void DrawFocus(DrawContext ctx)
    {
        if (!ShowFocusRing || Focused is null || !Focused.IsPressable) return;
        var r = ctx.ToScreen(Focused.node.WorldRect);
        Frame(ctx.Backend, r, 9, 3, RingDark);
        Frame(ctx.Backend, r, 6, 5, RingGold);
    }

    private static void Frame(IDrawBackend b, RectF r, float pad, float t, Color c)
    {
        b.FillRect(new RectF(r.x - pad, r.y - pad, r.width + 2 * pad, t), c);
        b.FillRect(new RectF(r.x - pad, r.yMax + pad - t, r.width + 2 * pad, t), c);
        b.FillRect(new RectF(r.x - pad, r.y - pad + t, t, r.height + 2 * pad - 2 * t), c);
        b.FillRect(new RectF(r.xMax + pad - t, r.y - pad + t, t, r.height + 2 * pad - 2 * t), c);
    }
}
