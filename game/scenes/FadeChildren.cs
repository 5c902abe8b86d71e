using Numbra.Engine.Scene;
using Numbra.Engine.UI;

/// <summary>Keeps the texts and images below a node at the node's own image alpha.</summary>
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
        float a = _own.alpha;
        for (int i = 0; i < _children.Count; i++)
        {
            var g = _children[i];
            g.color = g.color with { a = Math.Min(g.color.a, a) };
        }
    }
}
