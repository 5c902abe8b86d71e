using Numbra.Engine.Scene;
using Numbra.Engine.UI;

/// <summary>
/// Fades the texts and images below a node with the node's own image, twice as fast: light words
/// on a fading plate stand out longer than the plate, so they are gone by its midpoint and leave
/// no ghost over the screen coming in.
/// </summary>
public sealed class FadeChildren : Component
{
    private Image? _own;
    private readonly List<Graphic> _children = new();

    protected override void Start()
    {
        _own = node.GetComponent<Image>();
        foreach (var child in node.Children) child.GetComponentsInChildren(_children);
    }

    protected override void LateUpdate()
    {
        if (_own is null) return;
        float a = Math.Max(0, 2 * _own.alpha - 1);
        for (int i = 0; i < _children.Count; i++)
        {
            var g = _children[i];
            g.color = g.color with { a = Math.Min(g.color.a, a) };
        }
    }
}
