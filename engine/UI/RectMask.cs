using Numbra.Engine.Scene;

namespace Numbra.Engine.UI;

/// <summary>Clips this node's children to its rectangle.</summary>
public sealed class RectMask : Component
{
}
