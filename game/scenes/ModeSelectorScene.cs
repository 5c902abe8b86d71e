/*
 * Lays out an arithmetic menu under a new canvas: background, title, five operation buttons and
 * Back. Build adds the ModeMenuManager component before it makes the buttons, because their
 * listeners are bound to that instance's methods. Button captions are read from Phrases once,
 * during the call, and the builder itself keeps no state.
 */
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
        Ui.Label(Ui.Box("Title", canvas, Ui.Center, new Vector2(0, 420), new Vector2(640, 100)), Phrases.ChooseASum.Text, 64, Color.white, bold: true);

        var modes = new (string name, Phrase label, Color color, Action press)[]
        {
            ("AdditionBtn", Phrases.Addition, Palette.Coral, menu.AdditionMode),
            ("SubtractionBtn", Phrases.Subtraction, Palette.Sky, menu.SubtractionMode),
            ("MultiplicationBtn", Phrases.Multiplication, Palette.Mint, menu.MultiplicationMode),
            ("DivisionBtn", Phrases.Division, Palette.Operator, menu.DivisionMode),
            ("MixBtn", Phrases.Mix, Palette.Gold, menu.MixMode),
        };
        // Buttons go down from y 250 in steps of 140, so the five land at 250, 110, -30, -170 and
        // -310. A sixth would be at -450, only 50 above Back's centre at -500.
        for (int i = 0; i < modes.Length; i++)
        {
            var m = modes[i];
            MainMenuScene.BigButton(canvas, m.name, new Vector2(0, 250 - i * 140), m.label.Text, m.color).AddListener(m.press);
        }
        MainMenuScene.BigButton(canvas, "BackBtn", new Vector2(0, -500), Phrases.Back.Text, Palette.Key).AddListener(menu.BackButton);
    }
}
