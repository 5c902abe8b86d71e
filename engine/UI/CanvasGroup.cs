using Numbra.Engine.Scene;

namespace Numbra.Engine.UI;

/// <summary>Fades a node and everything below it together.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha { get; set; } = 1f;
}
