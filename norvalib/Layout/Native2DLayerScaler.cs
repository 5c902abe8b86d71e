using System.Numerics;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;

namespace NorvaLib;

/// <summary>
/// A layer of sprite-world objects that follows the interface canvas's scale: one world unit
/// is 100 canvas units at canvas scale 1.
/// </summary>
public class Native2DLayerScaler : Component
{
    public const float UnitsPerWorldUnit = 100f;

    public Canvas? referenceCanvas;

    protected override void Start()
    {
        if (referenceCanvas is null) return;
        node.LocalScale = referenceCanvas.node.LocalScale * UnitsPerWorldUnit;
    }
}
