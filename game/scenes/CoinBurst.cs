using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using NorvaLib;

/// <summary>
/// The coin burst over the result panel: a sprite layer at the world's origin (so a coin's
/// local position is its world position) with the pool's controller, aimed at the coin icon of
/// the finish bar.
/// </summary>
internal static class CoinBurst
{
    public const string LayerName = "CoinFly";

    /// <summary>
    /// Coins fly at up to 0.2 world units (20 canvas units) a frame. Against steering forces of
    /// 0.01 to 0.1 that makes turns of 40 to 400 canvas units across: the burst opens wide
    /// before the coins come round to the counter.
    /// </summary>
    public const float CoinSpeed = 0.2f;

    /// <summary>A coin is this many world units across.</summary>
    public const float CoinSize = 0.42f;

    public static CoinFlyController Build(Node parent, Canvas canvas, Node target)
    {
        var layer = new Node(LayerName, parent)
        {
            AnchorMin = Ui.Center, AnchorMax = Ui.Center, Pivot = Ui.Center,
            // The world's origin, in the parent's (canvas-centred) units.
            AnchoredPosition = -CameraRig.Position * Native2DLayerScaler.UnitsPerWorldUnit,
            SizeDelta = Vector2.Zero,
        };
        // The layer's scale is set before the first frame too, so coins made now sit right at once.
        layer.LocalScale = canvas.node.LocalScale * Native2DLayerScaler.UnitsPerWorldUnit;
        layer.AddComponent<Native2DLayerScaler>().referenceCanvas = canvas;
        var fly = layer.AddComponent<CoinFlyController>();
        fly.temp_coin = MakeCoin;
        fly.target_tran = target;
        return fly;
    }

    private static Node MakeCoin(Node layer)
    {
        var coin = new Node("Coin", layer)
        {
            AnchorMin = Ui.Center, AnchorMax = Ui.Center, Pivot = Ui.Center,
            SizeDelta = new Vector2(CoinSize, CoinSize),
        };
        Ui.Image(coin, Art.Coin, Color.white);
        var agent = coin.AddComponent<BaseVehicle>();
        agent.moveType = BaseVehicle.MoveType.Seek;
        agent.MAX_SPEED = CoinSpeed;
        coin.AddComponent<CoinLanding>();
        return coin;
    }
}
