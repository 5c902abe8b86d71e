using Numbra.Engine.Input;
using Numbra.Engine.Scene;

namespace Numbra.Engine.UI;

/// <summary>
/// A window onto a taller sheet: the node it sits on clips (a mask) and <see cref="content"/>,
/// hung from its top, moves up and down under it. Page Up/Down, Home/End and the mouse wheel
/// scroll it; a thin bar on the right shows where the view is, and only when there is more.
/// </summary>
public sealed class ScrollView : Component
{
    /// <summary>How far one turn of the wheel moves the sheet, in canvas units.</summary>
    public const float WheelStep = 90;

    public Node? content;
    public Node? bar;

    /// <summary>How far the sheet is scrolled down from its top.</summary>
    public float Offset { get; private set; }

    /// <summary>How far the sheet can scroll: its height beyond the view's.</summary>
    public float Range => content is null ? 0 : MathF.Max(0, content.SizeDelta.Y - node.RectSize.Y);

    public void ScrollTo(float offset)
    {
        Offset = Math.Clamp(offset, 0, Range);
        if (content is not null) content.AnchoredY = Offset;
        ShowBar();
    }

    /// <summary>Called when the sheet's height changed: the view stays in range and the bar follows.</summary>
    public void Refit() => ScrollTo(Offset);

    protected internal override void Update()
    {
        var input = App.Input;
        float page = node.RectSize.Y * 0.85f, to = Offset - input.WheelThisFrame * WheelStep;
        if (input.GetKeyDown(Key.PageDown)) to += page;
        if (input.GetKeyDown(Key.PageUp)) to -= page;
        if (input.GetKeyDown(Key.Home)) to = 0;
        if (input.GetKeyDown(Key.End)) to = Range;
        if (to != Offset) ScrollTo(to);
    }

    private void ShowBar()
    {
        if (bar is null || content is null) return;
        float range = Range, view = node.RectSize.Y;
        bar.SetActive(range > 0);
        if (range <= 0) return;
        float h = view * view / content.SizeDelta.Y;
        bar.SizeDelta = bar.SizeDelta with { Y = h };
        bar.AnchoredY = -(view - h) * Offset / range;
    }
}
