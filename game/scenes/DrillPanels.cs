/*
 * Builds the drill's node trees and connects each button to the component that acts on it; the
 * behaviour itself lives in DrillSetupScreen, DrillResult, StatsScreen and UIManager. Build makes
 * the setup screen first, because the mode screen's button opens it, then stores the result
 * component and the minus key on the DrillRun. BuildStatsFilter is separate, and its caller passes
 * it the statistics menu and screen. The setup menu, the report and the minus key all start
 * inactive. Pill makes the labelled buttons and hands back their texts, so a screen can rewrite a
 * caption later.
 */
using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using NorvaLib;
using State = NorvaLib.BaseGameManager.State;

/// <summary>The drill's pieces of the screens: its button on the mode screen, its setup screen, its result and the statistics' preset filter.</summary>
internal static class DrillPanels
{
    private static readonly Color DrillColour = Color.Hex(Numbra.Game.Rules.Modes.Drill.Colour);
    /// <summary>
    /// A literal of its own, so it does not follow DrillColour: when the mode's colour changes,
    /// this edge shade has to be matched by hand.
    /// </summary>
    private static readonly Color DrillShade = Color.Hex("#2A8FC0");

    /// <summary>
    /// Needs gui.Result, UIManager.Instance, its Keypad and its bottomBtns to exist already, since
    /// the panels are attached to them. run.Presets is read once here, so a store assigned to the
    /// run afterwards does not reach the setup screen.
    /// </summary>
    public static void Build(GUIManager gui, DrillRun run)
    {
        var setup = BuildSetup(gui.node, run.Presets);
        BuildModeButton(setup);
        run.Result = BuildResult(gui.Result);
        run.MinusKey = BuildMinusKey(UIManager.Instance!);
    }

    /// <summary>A minus key in the keypad's bottom row, shown (with a narrower 0) in a drill whose answers may be negative.</summary>
    private static Node BuildMinusKey(UIManager ui)
    {
        // Child 3 is the bottom row only because GameScene.BuildKeypad adds its four rows to the
        // pad first and in order; a node put in before them would shift this index.
        var row = ui.Keypad.Contain.GetChild(3);
        // The centre of the middle slot, measured from the row's left edge: 200 + 20 + 100 = 320.
        // It equals what GameScene.Key computes for slot 1 with span 1.
        float x = GameScene.KeyWidth + GameScene.KeyGap + GameScene.KeyWidth / 2;
        var key = Ui.Box("Minus", row, new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(GameScene.KeyWidth, GameScene.KeyHeight));
        Ui.Button(key, Art.KeyCap(Palette.Operator, Palette.GoldDeep), Color.white).AddListener(ui.OnClickMinus);
        Ui.Label(Ui.Box("Label", key, Ui.Center, new Vector2(0, 5), new Vector2(GameScene.KeyWidth, GameScene.KeyHeight)), "−", 62, Color.white, bold: true);
        // The key covers 220 to 420 of the row, the right part of the 420 wide 0, so it stays
        // hidden until that key is narrowed.
        key.SetActive(false);
        return key;
    }

    /// <summary>Beside Home in the mode screen's bottom bar: the drill is free and never locked.</summary>
    private static void BuildModeButton(DrillSetupScreen setup)
    {
        var bottom = UIManager.Instance!.bottomBtns!;
        var n = Ui.Box("Drill", bottom, Ui.Center, new Vector2(240, UIManager.BottomAwayY), new Vector2(200, 96));
        var button = Ui.Button(n, Art.KeyCap(DrillColour, DrillShade), Color.white);
        Ui.Label(Ui.Box("Label", n, Ui.Center, new Vector2(0, 4), new Vector2(180, 60)), Phrases.DrillName.Text, 36, Color.white, bold: true);
        button.AddListener(() =>
        {
            // The state is read at the moment of the click, so in any state but ModeSelect the
            // click ends here, without sound or screen.
            if (GameManager.singleton!.GameState != State.ModeSelect) return;
            SoundManager.Instance?.PlayClickSound();
            setup.Open(button);
        });
    }

    /// <summary>
    /// Gets the caption by looking up the child named "Label" in the button that
    /// ProgressPanels.PillButton returns. If that child were renamed or lost its Text, this would
    /// throw or give a null text while the screens are built. Callers pass an empty label where the
    /// screen's own code supplies the words.
    /// </summary>
    private static Button Pill(Node parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color cap, Color shade, string label, float textSize, out Text text)
    {
        var button = ProgressPanels.PillButton(parent, name, anchor, pos, size, cap, shade, label, null, textSize);
        text = button.node.Find("Label")!.GetComponent<Text>()!;
        return button;
    }

    private static DrillSetupScreen BuildSetup(Node gui, DrillPresetStore? presets)
    {
        var menu = Ui.Fill("DrillSetup", gui);
        Ui.Image(menu, null, Palette.NightDeep, taps: true);
        menu.AddComponent<FocusScope>();
        // Added before the buttons, because their listeners are bound to this instance and their
        // texts go straight into its fields.
        var screen = menu.AddComponent<DrillSetupScreen>();
        screen.Presets = presets;

        var title = Ui.Box("Title", menu, Ui.Top, new Vector2(0, -58), new Vector2(360, 70));
        Ui.Label(title, Phrases.DrillName.Text, 52, Color.white, bold: true).outline = Palette.Key;
        Pill(menu, "BackBtn", Ui.Top, new Vector2(-262, -58), new Vector2(170, 72), Palette.Key, Palette.KeyShade, Phrases.Back.Text, 32, out _)
            .AddListener(screen.Close);
        Pill(menu, "PresetBtn", Ui.Top, new Vector2(0, -170), new Vector2(600, 84), DrillColour, DrillShade, "", 32, out screen.preset_text)
            .AddListener(screen.OnClickPreset);

        // The order here is the row number used everywhere else: it sets the height on screen, the
        // node names, the index in rows and the argument to OnClickToggle and OnClickEnd. Row 0 is
        // addition at y -290, row 3 is division at -290 - 315 = -605.
        var ops = new[] { MathsAndAnswerScript.MathsType.addition, MathsAndAnswerScript.MathsType.subtraction, MathsAndAnswerScript.MathsType.multiplication, MathsAndAnswerScript.MathsType.division };
        var rows = new DrillSetupScreen.OperatorRow[ops.Length];
        // Centres of the four range buttons: low and high of the first operand, then of the
        // second. The dashes below sit at the midpoints, (-150 - 30) / 2 = -90 and (120 + 240) / 2
        // = 180, so they must move with these.
        float[] endX = [-150, -30, 120, 240];
        for (int i = 0; i < ops.Length; i++)
        {
            // A copy for the listeners: a for loop has one shared variable, so lambdas holding i
            // itself would all see 4 once the loop is over.
            int row = i;
            float y = -290 - 105 * i;
            var toggle = Pill(menu, "Op" + i, Ui.Top, new Vector2(-280, y), new Vector2(120, 84), Palette.Operator, Palette.GoldDeep, "", 44, out var toggleText);
            toggle.AddListener(() => screen.OnClickToggle(row));
            var ends = new Button[4];
            var texts = new Text[4];
            for (int k = 0; k < 4; k++)
            {
                // Copied for the same reason as row; otherwise each range button would report end
                // 4, one past the last.
                int end = k;
                ends[k] = Pill(menu, $"Op{i}End{k}", Ui.Top, new Vector2(endX[k], y), new Vector2(110, 76), Palette.Key, Palette.KeyShade, "", 32, out texts[k]);
                ends[k].AddListener(() => screen.OnClickEnd(row, end));
            }
            // "low – high", then the second operand's.
            var dash = Ui.Box("Dash" + i, menu, Ui.Top, new Vector2(-90, y), new Vector2(20, 60));
            Ui.Label(dash, "–", 32, Color.white);
            var dash2 = Ui.Box("Dash2" + i, menu, Ui.Top, new Vector2(180, y), new Vector2(20, 60));
            Ui.Label(dash2, "–", 32, Color.white);
            rows[i] = new DrillSetupScreen.OperatorRow(ops[i], toggleText, ends, texts, [dash, dash2]);
        }
        screen.rows = rows;

        Pill(menu, "FixedBtn", Ui.Top, new Vector2(-150, -730), new Vector2(290, 80), Palette.Key, Palette.KeyShade, "", 30, out screen.fixed_text)
            .AddListener(screen.OnClickFixed);
        Pill(menu, "NegBtn", Ui.Top, new Vector2(160, -730), new Vector2(290, 80), Palette.Key, Palette.KeyShade, "", 30, out screen.neg_text)
            .AddListener(screen.OnClickNeg);
        Pill(menu, "EndBtn", Ui.Top, new Vector2(0, -830), new Vector2(400, 84), Palette.Gold, Palette.GoldDeep, "", 34, out screen.end_text)
            .AddListener(screen.OnClickEndOfDrill);

        var name = Ui.Box("Name", menu, Ui.Top, new Vector2(0, -935), new Vector2(600, 72));
        Ui.Image(name, Art.KeyCap(Palette.Panel, Palette.PanelShade), Color.white);
        screen.name_text = Ui.Label(Ui.Box("Text", name, Ui.Center, new Vector2(0, 3), new Vector2(560, 60)), "", 30, Palette.Ink, bold: true);

        var status = Ui.Box("Status", menu, Ui.Top, new Vector2(0, -1020), new Vector2(680, 60));
        screen.status = Ui.Label(status, "", 22, Palette.Gold);

        // Save and Play keep the Button itself and discard the text, the reverse of the pills
        // above, because their captions are fixed phrases.
        screen.save_btn = Pill(menu, "SaveBtn", Ui.Bottom, new Vector2(-150, 60), new Vector2(270, 84), Palette.Key, Palette.KeyShade, Phrases.DrillSave.Text, 34, out _);
        screen.save_btn.AddListener(screen.OnClickSave);
        screen.play_btn = Pill(menu, "PlayBtn", Ui.Bottom, new Vector2(150, 60), new Vector2(270, 84), Palette.Mint, Color.Hex("#24A07A"), Phrases.Play.Text, 34, out _);
        screen.play_btn.AddListener(screen.OnClickPlay);
        menu.SetActive(false);
        return screen;
    }

    /// <summary>On the result card, in place of the mode's rows.</summary>
    private static DrillResult BuildResult(ResultView view)
    {
        var box = Ui.Fill("DrillReport", view.ScoreBack);
        // The component goes on the result menu and not on the box, so switching the box off does
        // not switch off the node that carries it.
        var result = view.Menu.AddComponent<DrillResult>();
        result.view = view;
        result.box = box;
        Ui.Label(Ui.Box("Caption", box, Ui.Center, new Vector2(0, 200), new Vector2(560, 50)), Phrases.PerMinute.Text, 36, Palette.InkSoft, bold: true);
        result.per_minute = Ui.Label(Ui.Box("PerMinute", box, Ui.Center, new Vector2(0, 110), new Vector2(560, 120)), "", 110, Palette.Key, bold: true);
        result.best = Ui.Label(Ui.Box("Best", box, Ui.Center, new Vector2(0, 10), new Vector2(560, 50)), "", 34, Palette.InkSoft, bold: true);
        result.counts = Ui.Label(Ui.Box("Counts", box, Ui.Center, new Vector2(0, -60), new Vector2(560, 44)), "", 30, Palette.Ink);
        result.slowest = Ui.Label(Ui.Box("Slowest", box, Ui.Center, new Vector2(0, -140), new Vector2(580, 80)), "", 26, Palette.Ink);
        box.SetActive(false);
        return result;
    }

    /// <summary>Top right of the statistics: the whole history, or one drill preset's answers.</summary>
    public static void BuildStatsFilter(Node menu, StatsScreen screen)
    {
        // Starts with the caption for the whole history; the screen holds both button and text, so
        // the caption can follow the chosen filter.
        screen.filter_btn = Pill(menu, "FilterBtn", Ui.Top, new Vector2(242, -58), new Vector2(210, 72), DrillColour, DrillShade, Phrases.AllPlay.Text, 24, out screen.filter_text);
        screen.filter_btn.AddListener(screen.OnClickFilter);
    }
}
