using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using Numbra.Tests.Game;
using NorvaLib;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Menus;

/// <summary>Paths and steps of the menu screens on top of the headless game.</summary>
internal static class MenuHost
{
    public const string Home = "Canvas/GUI/HomeMenu";
    public const string PlayBtn = Home + "/PlayBtn";
    public const string ModeMenu = "Canvas/GUI/ModelSelectMenu";
    public const string HomeBtn = ModeMenu + "/BottomBtns/Home";
    public const string Mission = "Canvas/GUI/MissionSelectMenu";
    public const string StartBtn = Mission + "/Panel/StartBtn";
    public const string BackBtn = Mission + "/BackBtn";

    public static string ModeBtn(int id) => $"{ModeMenu}/BtnContain/Row{id / 2}/Mode{id}";

    public static GUIManager Screens => GUIManager.Instance!;

    public static Node Node(this GameHost g, string path) => g.Host.Node(path);

    public static bool Pressable(this GameHost g, string path) => g.Host.Node(path).GetComponent<Button>()!.IsPressable;

    /// <summary>Launches (unless launched), marks the given modes as bought, and opens the mode screen with its buttons in place.</summary>
    public static void OpenModeSelect(this GameHost g, int coins = 0, params int[] owned)
    {
        if (g.State == State.None) g.Launch();
        foreach (var id in owned) GameIO.SetBool(GUIManager.BuyModeKey(id), true);
        g.Score.Coin = coins;
        g.GM.GameState = State.ModeSelect;
        g.Step(1.1);
    }

    public static AlertPopUp? PopUp(this GameHost g) => g.App.Scenes.FindWithTag(AlertPopUp.PopUpTag)?.GetComponent<AlertPopUp>();
}
