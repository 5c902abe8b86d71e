using Numbra.Engine.Scene;

namespace Numbra.Engine.UI;

/// <summary>Marks a root of drawn content; canvases with a higher order draw on top.</summary>
public sealed class Canvas : Component
{
    private int _sortingOrder;

    public int sortingOrder { get => _sortingOrder; set => SetDrawn(ref _sortingOrder, value); }
}

/// <summary>
/// While active, keyboard focus stays among the buttons below this node (a modal dialog).
/// </summary>
public sealed class FocusScope : Component
{
    public Button? defaultFocus { get; set; }
}
