using Numbra.Engine.Scene;

namespace Numbra.Engine.UI;

/// <summary>Fades a node and everything below it together.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float alpha { get => _alpha; set => SetDrawn(ref _alpha, value); }
}
