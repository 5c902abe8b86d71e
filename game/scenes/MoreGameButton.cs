using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using NorvaLib;

/// <summary>The cross-promotion button of the mode screen, right of the home button.</summary>
internal static class MoreGameButton
{
    public const string NodeName = "MoreGame";

    public static MoreGame Build(Node menu)
    {
        var n = Ui.Box(NodeName, menu, Ui.Bottom, new Vector2(262, 110), new Vector2(112, 112));
        Ui.Button(n, Art.Round, Color.white);
        var more = n.AddComponent<MoreGame>();
        more.icon_scale = 1f;
        n.LocalScale = Vector2.Zero;
        return more;
    }
}
