using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using NorvaLib;

/// <summary>The older arithmetic menu scene: five operation buttons and the way back.</summary>
public static class ModeSelectorScene
{
    public const string Name = "ModeSelector";

    public static void Build(App app)
    {
        LegacyMenus.EnsureController();
        var canvas = new Node("Canvas") { AnchoredPosition = app.CanvasSize / 2, SizeDelta = app.CanvasSize, Tag = "Canvas" };
        canvas.AddComponent<Canvas>();
        Ui.Image(Ui.Fill("Background", canvas), null, Palette.NightDeep);
        var menu = new Node("ModeMenu", canvas) { SizeDelta = app.CanvasSize }.AddComponent<ModeMenuManager>();
        Ui.Label(Ui.Box("Title", canvas, Ui.Center, new Vector2(0, 420), new Vector2(640, 100)), Helper.Lanugage("选择算式", "Choose a sum"), 64, Color.white, bold: true);

        var modes = new (string name, string zh, string en, Color color, Action press)[]
        {
            ("AdditionBtn", "加法 +", "Addition +", Palette.Coral, menu.AdditionMode),
            ("SubtractionBtn", "减法 −", "Subtraction −", Palette.Sky, menu.SubtractionMode),
            ("MultiplicationBtn", "乘法 ×", "Multiplication ×", Palette.Mint, menu.MultiplicationMode),
            ("DivisionBtn", "除法 ÷", "Division ÷", Palette.Operator, menu.DivisionMode),
            ("MixBtn", "混合", "Mix", Palette.Gold, menu.MixMode),
        };
        for (int i = 0; i < modes.Length; i++)
        {
            var m = modes[i];
            MainMenuScene.BigButton(canvas, m.name, new Vector2(0, 250 - i * 140), Helper.Lanugage(m.zh, m.en), m.color).AddListener(m.press);
        }
        MainMenuScene.BigButton(canvas, "BackBtn", new Vector2(0, -500), Helper.Lanugage("返回", "Back"), Palette.Key).AddListener(menu.BackButton);
    }
}
