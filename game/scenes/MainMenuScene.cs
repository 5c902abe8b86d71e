/*
 * Lays out the older menu in code: Build makes the canvas, hangs a MainMenuController on a node in
 * it and ties the buttons' taps to that controller's methods. The two button helpers return the
 * Button, so the caller adds the listener. The drawer's slides are stored as animator states, and
 * Wire comes last because it hands over the animator and the music button, which must exist by
 * then.
 */
using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.Tweening;
using Numbra.Engine.UI;
using NorvaLib;

/// <summary>The older main menu scene: play, quit, sound, and a settings drawer of three buttons.</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    /// <summary>
    /// Measured from the right screen edge to the drawer's centre. At a width of 320, -170 leaves
    /// 10 free beside the drawer, and 200 puts its left edge 40 off the screen.
    /// </summary>
    public const float DrawerInX = -170, DrawerOutX = 200;

    /// <summary>
    /// Shape points are fractions of the picture with y running down, unlike node positions, where
    /// y runs up.
    /// </summary>
    public static readonly Sprite SoundOn = new("sound_on",
        ShapeOp.Polygon(null, new Vector2(0.12f, 0.38f), new Vector2(0.3f, 0.38f), new Vector2(0.52f, 0.18f), new Vector2(0.52f, 0.82f), new Vector2(0.3f, 0.62f), new Vector2(0.12f, 0.62f)),
        ShapeOp.Line(0.66f, 0.38f, 0.66f, 0.62f, 0.07f), ShapeOp.Line(0.82f, 0.28f, 0.82f, 0.72f, 0.07f));

    /// <summary>
    /// Repeats the speaker outline of SoundOn, so swapping the two pictures changes only the
    /// strokes beside it. Keep both polygons equal.
    /// </summary>
    public static readonly Sprite SoundOff = new("sound_off",
        ShapeOp.Polygon(null, new Vector2(0.12f, 0.38f), new Vector2(0.3f, 0.38f), new Vector2(0.52f, 0.18f), new Vector2(0.52f, 0.82f), new Vector2(0.3f, 0.62f), new Vector2(0.12f, 0.62f)),
        ShapeOp.Line(0.62f, 0.32f, 0.9f, 0.68f, 0.07f), ShapeOp.Line(0.62f, 0.68f, 0.9f, 0.32f, 0.07f));

    public static void Build(App app)
    {
        // Comes first so that the sound switch and back key have a controller; one that is still
        // alive is kept.
        LegacyMenus.EnsureController();
        var canvas = new Node("Canvas") { AnchoredPosition = app.CanvasSize / 2, SizeDelta = app.CanvasSize, Tag = "Canvas" };
        canvas.AddComponent<Canvas>();
        Ui.Image(Ui.Fill("Background", canvas), null, Palette.NightDeep);
        var menu = new Node("MainMenu", canvas) { AnchoredPosition = Vector2.Zero, SizeDelta = app.CanvasSize };
        var controller = menu.AddComponent<MainMenuController>();

        Ui.Label(Ui.Box("Title", canvas, Ui.Center, new Vector2(0, 360), new Vector2(640, 160)), "Numbra", 132, Color.white, bold: true);
        Ui.Label(Ui.Box("Tagline", canvas, Ui.Center, new Vector2(0, 250), new Vector2(600, 60)), Phrases.ClassicMenu.Text, 40, Palette.Gold);

        BigButton(canvas, "PlayBtn", new Vector2(0, 40), Phrases.Play.Text, Palette.Mint).AddListener(controller.PlayButton);
        BigButton(canvas, "QuitBtn", new Vector2(0, -110), Phrases.Quit.Text, Palette.Coral).AddListener(controller.QuitButton);

        var musicNode = Ui.Box("MusicBtn", canvas, Ui.Bottom, new Vector2(-250, 110), new Vector2(110, 110));
        var music = Ui.Button(musicNode, SoundOn, Color.white);
        music.AddListener(controller.MusicButton);

        var settingNode = Ui.Box("SettingBtn", canvas, Ui.Bottom, new Vector2(250, 110), new Vector2(110, 110));
        Ui.Button(settingNode, SettingsPanel.Gear, Color.white).AddListener(controller.SettingBtn);

        // The drawer rests off the right edge and slides in over the buttons' row.
        var drawer = Ui.Box("SettingPanel", canvas, new Vector2(1, 0), new Vector2(DrawerOutX, 290), new Vector2(320, 330));
        Ui.Image(drawer, new Sprite("drawer", ShapeOp.RoundRect(0, 0, 1, 1, 0.1f)), Palette.Night, taps: true);
        // Rows 110 apart and 86 tall leave gaps of 24, and the outer two end 12 inside the 330
        // tall drawer.
        SmallButton(drawer, "MoreGameBtn", 110, Phrases.MoreGames.Text).AddListener(controller.MoreGameButton);
        SmallButton(drawer, "InfoBtn", 0, Phrases.About.Text).AddListener(controller.InfoButton);
        SmallButton(drawer, "RateBtn", -110, Phrases.Rate.Text).AddListener(controller.RateButton);
        var anim = drawer.AddComponent<Animator>();
        // OutBack runs a little past its target and settles back, so the drawer briefly goes
        // further in than DrawerInX.
        anim.AddState("SlideIn", n => n.DOAnchorPosX(DrawerInX, 1.0f).SetEase(Ease.OutBack));
        anim.AddState("SlideOut", n => n.DOAnchorPosX(DrawerOutX, 1.0f).SetEase(Ease.OutBack));

        // The muted picture is passed before the sounding one.
        controller.Wire(anim, music, SoundOff, SoundOn);
    }

    public static Button BigButton(Node parent, string name, Vector2 at, string label, Color color)
    {
        var n = Ui.Box(name, parent, Ui.Center, at, new Vector2(360, 110));
        var b = Ui.Button(n, Art.KeyCap(color, Palette.KeyShade), Color.white);
        Ui.ChildLabel(n, "Text", label, 48, Color.white, bold: true);
        return b;
    }

    private static Button SmallButton(Node drawer, string name, float y, string label)
    {
        var n = Ui.Box(name, drawer, Ui.Center, new Vector2(0, y), new Vector2(270, 86));
        var b = Ui.Button(n, Art.Pill, Palette.Key);
        Ui.ChildLabel(n, "Text", label, 34, Color.white, bold: true);
        return b;
    }
}
