using Numbra.Engine.Drawing;
using Numbra.Engine.Scene;

namespace Numbra.Engine.UI;

/// <summary>Anything drawn for a node: a colour, and whether it catches taps.</summary>
public abstract class Graphic : Component
{
    private Color _color = Color.white;

    public Color color
    {
        get => _color;
        set => SetDrawn(ref _color, value);
    }

    /// <summary>False means taps pass through to whatever is below.</summary>
    public bool raycastTarget { get; set; } = true;

    public float alpha
    {
        get => color.a;
        set => color = color with { a = value };
    }

    public abstract void Draw(DrawContext ctx);
}
