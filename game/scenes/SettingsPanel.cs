/*
 * Builds the settings card over a dimming mask, and the gear button that opens it. Build creates
 * the SettingsPanelController first, because the rows write their text fields and listeners
 * straight onto it, then gives it the panel and switches the panel off. The controller sits on
 * gui, not on the panel, so hiding the panel does not switch it off. Labels for current values
 * start empty and are the controller's to fill.
 */
using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using NorvaLib;

/// <summary>The gear button in the home panel's top-right corner and the settings panel it opens.</summary>
internal static class SettingsPanel
{
    public const string GearName = "SettingsBtn";
    public const string PanelName = "SettingsPanel";

    private static readonly Color Dim = new(0, 0, 0, 0.6f);

    public static readonly Sprite Gear = new("gear", GearShape(), ShapeOp.Circle(0.5f, 0.5f, 0.16f, Palette.NightDeep));

    /// <summary>
    /// Traces the gear as one outline of 32 points, four per tooth, in a unit square centred on
    /// 0.5. The outer radius of 0.48 keeps the teeth within 0.02 to 0.98.
    /// </summary>
    private static ShapeOp GearShape()
    {
        const int teeth = 8;
        var points = new Vector2[teeth * 4];
        for (int i = 0; i < teeth; i++)
        {
            float a = MathF.Tau * i / teeth;
            // One tooth's share of the circle, 45 degrees. Tooth 0 runs from -13.5 to 13.5 with
            // its flat top between -7.65 and 7.65; the next begins at 31.5, leaving an 18-degree
            // valley.
            float step = MathF.Tau / teeth;
            // Each tooth: rise, two outer corners, fall.
            float[] angles = { a - step * 0.30f, a - step * 0.17f, a + step * 0.17f, a + step * 0.30f };
            float[] radii = { 0.34f, 0.48f, 0.48f, 0.34f };
            // Points are stored in rising angle, tooth after tooth, so the outline never crosses
            // itself.
            for (int k = 0; k < 4; k++)
                points[i * 4 + k] = new Vector2(0.5f + radii[k] * MathF.Cos(angles[k]), 0.5f + radii[k] * MathF.Sin(angles[k]));
        }
        return ShapeOp.Polygon(null, points);
    }

    /// <summary>Builds the gear into <paramref name="home"/> and the panel on top of <paramref name="gui"/>.</summary>
    public static SettingsPanelController Build(Node gui, Node home)
    {
        var root = Ui.Fill(PanelName, gui);
        var controller = gui.AddComponent<SettingsPanelController>();
        root.AddComponent<FocusScope>();
        Ui.Image(Ui.Fill("Mask", root), null, Dim, taps: true);

        var card = Ui.Box("Card", root, Ui.Center, Vector2.Zero, new Vector2(620, 1040));
        Ui.Image(card, new Sprite("settings_card", ShapeOp.RoundRect(0, 0, 1, 1, 0.06f)), Palette.Night, taps: true);
        Ui.Label(Ui.Box("Title", card, Ui.Top, new Vector2(0, -70), new Vector2(560, 80)), Phrases.Settings.Text, 52, Color.white, bold: true);

        // A row's label and control are separate nodes that line up only because both get the same
        // y. Rows are 130 apart.
        Row(card, "Sound", -190, Phrases.Sound.Text);
        var sound = Toggle(card, "SoundBtn", -190, out controller.sound_text);
        sound.AddListener(controller.ToggleSound);

        Row(card, "Language", -320, Phrases.Language.Text);
        var language = Ui.Box("LanguageBtn", card, Ui.Top, new Vector2(160, -320), new Vector2(220, 76));
        controller.language_button = Ui.Button(language, Art.Pill, Palette.Key);
        controller.language_text = Ui.ChildLabel(language, "Text", "", 32, Color.white, bold: true);
        var list = LanguageListPanel.Build(gui, controller);
        controller.language_button.AddListener(list.Open);

        Row(card, "FullScreen", -450, Phrases.FullScreen.Text);
        var full = Toggle(card, "FullScreenBtn", -450, out controller.full_screen_text);
        full.AddListener(controller.ToggleFullScreen);

        Row(card, "ReducedMotion", -580, Phrases.ReducedMotion.Text, width: 340);
        var motion = Toggle(card, "ReducedMotionBtn", -580, out controller.reduced_motion_text);
        motion.AddListener(controller.ToggleReducedMotion);

        Row(card, "TextSize", -710, Phrases.TextSize.Text);
        controller.text_size_marks = new Image[PlayerSettings.TextSizes.Length];
        for (int i = 0; i < PlayerSettings.TextSizes.Length; i++)
        {
            // With three sizes the centres are -190, 0 and 190, with gaps of 14. A fourth would
            // reach 468, past the card's edge at 310.
            var n = Ui.Box("Size" + i, card, Ui.Top, new Vector2(-190 + i * 190, -800), new Vector2(176, 76));
            var b = Ui.Button(n, Art.Pill, Color.white);
            controller.text_size_marks[i] = n.GetComponent<Image>()!;
            // Declared inside the loop so each listener keeps its own value; capturing i would
            // give them all its final one.
            int percent = PlayerSettings.TextSizes[i];
            Ui.ChildLabel(n, "Text", Phrases.Percent.Format(percent), 32, Color.white, bold: true);
            b.AddListener(() => controller.ChooseTextSize(percent));
        }

        var version = Ui.Box("Version", card, Ui.Bottom, new Vector2(0, 156), new Vector2(560, 40));
        Ui.Label(version, Phrases.VersionNumber.Format(GameVersion.Text), 26, Palette.InkSoft);

        var close = Ui.Box("CloseBtn", card, Ui.Bottom, new Vector2(0, 80), new Vector2(260, 84));
        Ui.Button(close, Art.KeyCap(Palette.Key, Palette.KeyShade), Color.white).AddListener(controller.Close);
        Ui.ChildLabel(close, "Text", Phrases.Done.Text, 38, Color.white, bold: true);

        controller.panel = root;
        controller.first_button = sound;
        root.SetActive(false);

        // The gear belongs to home, not to the panel, so it stays visible while the panel is off.
        var gear = Ui.Box(GearName, home, new Vector2(1, 1), new Vector2(-64, -64), new Vector2(80, 80));
        Ui.Button(gear, Gear, new Color(1, 1, 1, 0.85f)).AddListener(controller.Open);
        return controller;
    }

    /// <summary>
    /// The centre is worked out from the width so the left edge stays at -270: 300 wide ends at 30,
    /// 340 at 70. A toggle begins at 90, so a label beside one can be at most 360 wide.
    /// </summary>
    private static void Row(Node card, string name, float y, string label, float width = 300)
    {
        // Labels start at the card's left margin, however wide.
        var n = Ui.Box(name, card, Ui.Top, new Vector2(-270 + width / 2, y), new Vector2(width, 70));
        Ui.Label(n, label, 40, Color.white, TextAnchor.MiddleLeft);
    }

    private static Button Toggle(Node card, string name, float y, out Text? text)
    {
        var n = Ui.Box(name, card, Ui.Top, new Vector2(180, y), new Vector2(180, 76));
        var b = Ui.Button(n, Art.Pill, Palette.Key);
        text = Ui.ChildLabel(n, "Text", "", 36, Color.white, bold: true);
        return b;
    }
}
