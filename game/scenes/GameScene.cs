/*
 * Builds the whole scene as one tree of nodes under a single canvas and hands the pieces to the
 * components that run it. Build creates each component before the helper that fills its fields,
 * and the helpers either write to UIManager and MathsAndAnswerScript or return small records such
 * as Keypad and CoinCounter. The order of creation matters twice: later siblings lie over earlier
 * ones, and some steps need nodes made by earlier ones. Positions are offsets from an anchor with
 * y growing upwards, so places below a top anchor are negative. Several numbers recur in different
 * helpers and must be changed together.
 */
using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using NorvaLib;

/// <summary>
/// The game scene: the controller, the question rows, the keypad and the play HUD, on one
/// portrait canvas of 720 × 1280.
/// </summary>
internal static class GameScene
{
    public const string Name = "Game";

    /// <summary>Design units of one question row; a slide moves each row exactly one slot.</summary>
    public const float RowHeight = 100;

    /// <summary>The question panel is drawn larger than its design units.</summary>
    public const float QuestionScale = 1.3f;

    /// <summary>
    /// These counts set the width of the star rows in BuildTop as well: 10 stars at a step of 56
    /// take 560 units, 5 at a step of 60 take 300.
    /// </summary>
    public const int ProgressStars = 10;
    public const int LimitStars = 5;

    public static void Build(App app)
    {
        // The rig is set up first; CoinBurst.Build further down places its layer from
        // CameraRig.Position.
        CameraRig.Build(app);
        var gmNode = new Node("GameManager");
        var gm = gmNode.AddComponent<GameManager>();

        // The canvas is placed at half its own size, (360, 640) for 720 × 1280. GameManager's node
        // has no parent and so stays outside this tree.
        var canvas = new Node("Canvas") { AnchoredPosition = app.CanvasSize / 2, SizeDelta = app.CanvasSize, Tag = "Canvas" };
        canvas.AddComponent<Canvas>();
        BuildBackground(canvas);

        var sound = new Node("Sound", canvas).AddComponent<SoundManager>();
        _ = sound;

        // The question engine subscribes before the HUD, so a new level has its rows before the HUD reads them.
        var maths = new Node("Maths", canvas).AddComponent<MathsAndAnswerScript>();
        var hudNode = Ui.Fill("HUD", canvas);
        // Has to exist before the Build helpers below run, because they store their nodes and
        // texts in its fields.
        var ui = hudNode.AddComponent<UIManager>();

        BuildTop(hudNode, ui);
        BuildQuestions(hudNode, maths);
        // Built after the questions so the sparks lie over them, and placed on the HUD because the
        // question panel's mask would cut them off at its edge.
        ui.particle_contain = BuildParticles(hudNode);
        ui.Keypad = BuildKeypad(hudNode);
        // The same node as the keypad's container, not a second one, so hiding or moving either
        // affects both.
        ui.click_contain = ui.Keypad.Contain;
        ui.effect_contain = Ui.Fill("EffectContain", hudNode);
        BuildTexts(hudNode, ui);
        // Made before the menus because CoinBurst.Build takes this counter's icon as the target
        // its coins fly to.
        ui.FinishCoin = CoinCounter(hudNode, "FinishTopContain");
        ui.FinishTopContain = ui.FinishCoin.Contain;
        BuildCountDown(hudNode, ui);

        // The menus sit above the play screen and its backdrop, below the launch cover.
        var guiNode = Ui.Fill("GUI", canvas);
        // The menu and result builders receive this component, and CoinBurst.Build then reads
        // gameSuccessMenu from it as the parent of the coin layer, so that call must stay after
        // them.
        var screens = guiNode.AddComponent<GUIManager>();
        MenuPanels.Build(guiNode, screens, ui);
        ResultPanel.Build(guiNode, screens, ui);
        CoinBurst.Build(screens.gameSuccessMenu, canvas.GetComponent<Canvas>()!, ui.FinishCoin.Icon);
        screens.home_effect_contain = Ui.Fill("HomeEffectContain", guiNode);

        // The last child of the canvas, so at launch it covers everything else. Its words must be
        // in place before FadeChildren starts, since that component collects the graphics below
        // its siblings' parent only once.
        var fade = Ui.Fill("Fade", canvas);
        ui.fade_image = Ui.Image(fade, null, Palette.Night, taps: true);
        var title = Ui.Box("Title", fade, Ui.Center, new Vector2(0, 60), new Vector2(600, 160));
        Ui.Label(title, "Numbra", 112, new Color(1, 1, 1, 0.9f), bold: true);
        var tagline = Ui.Box("Tagline", fade, Ui.Center, new Vector2(0, -40), new Vector2(600, 60));
        Ui.Label(tagline, Phrases.Tagline.Text, 44, Palette.Gold);
        // FadeChildren caps each word's alpha at 2a - 1 for a plate alpha of a. These signs begin
        // at 0.5, so they hold until the plate drops to 0.75 and are gone at 0.5, while the
        // brighter title starts to dim earlier.
        var signs = Ui.Box("Signs", fade, Ui.Center, new Vector2(0, -110), new Vector2(600, 60));
        Ui.Label(signs, "+  −  ×  ÷", 40, new Color(1, 1, 1, 0.5f));
        // The cover's words fade with it, ahead of it.
        fade.AddComponent<FadeChildren>();
        _ = gm;
    }

    private static void BuildBackground(Node canvas)
    {
        var back = Ui.Fill("Background", canvas);
        Ui.Image(back, null, Palette.NightDeep);
        var glow1 = Ui.Box("GlowTop", back, Ui.Top, new Vector2(-180, -120), new Vector2(760, 760));
        Ui.Image(glow1, Art.Disc, Palette.Glow.WithAlpha(0.35f)).bleed = true;
        var glow2 = Ui.Box("GlowBottom", back, Ui.Bottom, new Vector2(260, 140), new Vector2(620, 620));
        Ui.Image(glow2, Art.Disc, Palette.Glow.WithAlpha(0.25f)).bleed = true;
        // Sized to the keypad in front of it: the keys' area starts 34 up and is 4 × 134 = 536
        // high, ending at 570, which leaves 18 of the 588 above it.
        var keyBed = Ui.Box("KeyBed", back, Ui.Bottom, new Vector2(0, 0), new Vector2(720, 588), new Vector2(0.5f, 0));
        // The shape runs to 1.2, past the bottom of its box, so the lower rounded corners fall
        // below the canvas edge and only the upper two show.
        Ui.Image(keyBed, new Sprite("bed", ShapeOp.RoundRect(0, 0, 1, 1.2f, 0.1f)), Palette.Night);
    }

    private static void BuildTop(Node hud, UIManager ui)
    {
        var mode = Ui.Box("ModeLabel", hud, Ui.Top, new Vector2(-250, -44), new Vector2(200, 44));
        Ui.Image(mode, Art.Pill, new Color(1, 1, 1, 0.08f));
        ui.mode_text = Ui.ChildLabel(mode, "Text", "", 28, Palette.Sky, bold: true);

        var time = Ui.Box("Time", hud, Ui.Top, new Vector2(0, -92), new Vector2(300, 110));
        ui.time_text = Ui.Label(time, "0.00", 92, Color.white, bold: true);

        // Lies over the clock's place, at nearly the same height, and therefore starts hidden.
        var bar = Ui.Box("TimerBar", hud, Ui.Top, new Vector2(0, -100), new Vector2(560, 34));
        Ui.Image(bar, Art.Pill, new Color(1, 1, 1, 0.12f));
        // Anchor and pivot are both at the left middle, so a change of width moves only the right
        // end. At 560 it is as wide as the bar, which means full.
        var fill = Ui.Box("Fill", bar, new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(560, 34), new Vector2(0, 0.5f));
        Ui.Image(fill, Art.Pill, Palette.Mint);
        var timer = bar.AddComponent<TimerBarController>();
        timer.fillBar = fill;
        ui.timer_bar = bar;
        bar.SetActive(false);

        ui.game_star_contain = StarRow(hud, "GameStars", -178, ProgressStars, 56, 42, Palette.Gold);
        ui.star_contain = StarRow(hud, "LimitStars", -232, LimitStars, 60, 40, Palette.Mint);
        ui.star_contain.SetActive(false);
    }

    /// <summary>
    /// A row of stars, each hidden at scale 0 until earned. The dim places are drawn by the row
    /// itself, so its children are the stars alone.
    /// </summary>
    private static Node StarRow(Node hud, string name, float y, int count, float step, float size, Color color)
    {
        // One full step per star, leaving half a step free at each end. The dim places are drawn
        // from the same count, step and width, so both line up only while they share these values.
        float width = count * step;
        var row = Ui.Box(name, hud, Ui.Top, new Vector2(0, y), new Vector2(width, size + 6));
        Ui.Image(row, Art.StarSlots(count, step, width, size, size + 6), Palette.StarOff);
        for (int i = 0; i < count; i++)
        {
            // Centres the row on its middle: with 10 stars and a step of 56, star 0 is at -4.5 ×
            // 56 = -252 and star 9 at +252. Dividing by 2f matters, as whole-number division would
            // give 4 and push an even row half a step to the right.
            var star = Ui.Box("Star" + i, row, Ui.Center, new Vector2((i - (count - 1) / 2f) * step, 0), new Vector2(size, size));
            Ui.Image(star, Art.Star, color);
            star.LocalScale = Vector2.Zero;
        }
        return row;
    }

    private static void BuildQuestions(Node hud, MathsAndAnswerScript maths)
    {
        // A sibling of the panel and not scaled with it, so it applies QuestionScale itself: 3 ×
        // 100 × 1.3 + 40 = 430 high. The panel, 314 × 1.3 = 408 high and starting 14 lower, fits
        // inside.
        var frame = Ui.Box("QuestionFrame", hud, Ui.Top, new Vector2(0, -268), new Vector2(680, 3 * RowHeight * QuestionScale + 40), Ui.Top);
        Ui.Image(frame, new Sprite("frame", ShapeOp.RoundRect(0, 0, 1, 1, 0.09f)), new Color(1, 1, 1, 0.06f));

        var panel = Ui.Box("Questions", hud, Ui.Top, new Vector2(0, -282), new Vector2(480, 3 * RowHeight + 14), Ui.Top);
        // Everything inside the panel is laid out in unscaled units. The pivot is at the top, so
        // the scaling grows downwards and sideways and the top edge stays at -282.
        panel.LocalScale = new Vector2(QuestionScale, QuestionScale);
        // Clips the rows to the panel, so a row sliding out of its slot does not run over the
        // clock and stars above.
        panel.AddComponent<RectMask>();

        // Fixed at the first row's place and made before the rows, so it stays behind while they
        // slide across it. It is 474 × 96 against a card of 460 × 86, which leaves a border of 7
        // at the sides and 5 above and below.
        var current = Ui.Box("CurrentSlot", panel, Ui.Top, new Vector2(0, -64), new Vector2(474, 96));
        Ui.Image(current, new Sprite("slot",
            ShapeOp.RoundRect(0, 0, 1, 1, 0.32f, Palette.Gold),
            ShapeOp.RoundRect(0.012f, 0.05f, 0.988f, 0.95f, 0.3f, Palette.NightDeep)), Color.white);

        // Top to bottom, one RowHeight apart; the spacing must equal RowHeight for a slide of one
        // slot to land a row exactly where the next one was. The third row ends at -264 - 50 =
        // -314, the bottom of the panel.
        maths.Rows = new[] { Row(panel, "Item01", -64), Row(panel, "Item02", -164), Row(panel, "Item03", -264) };
        // The item fields point to the same nodes as Rows, so the two sets must be assigned
        // together and in the same order.
        maths.item_01 = maths.Rows[0].Node;
        maths.item_02 = maths.Rows[1].Node;
        maths.item_03 = maths.Rows[2].Node;
        maths.mathSymbols = Art.Operators;
        maths.timeForQuestion = 3;
        maths.scoreMileStoneCount = 5;
    }

    /// <summary>
    /// Builds one question from left to right: operand, sign, operand, equals, answer and mark, at
    /// offsets from the row's centre. The texts and images that change from question to question
    /// are returned in the QuestionRow; the "0" and "?" are only first contents. The tick and the
    /// cross share one box, so at most one of them should be active.
    /// </summary>
    private static QuestionRow Row(Node panel, string name, float y)
    {
        var row = Ui.Box(name, panel, Ui.Top, new Vector2(0, y), new Vector2(460, RowHeight));
        var card = Ui.Box("Card", row, Ui.Center, Vector2.Zero, new Vector2(460, 86));
        Ui.Image(card, Art.Card, Palette.Panel);

        var a = Operand(row, "QuesAvalue", "QusAvalueText", -165);
        var op = Ui.Box("MathsSymbol", row, Ui.Center, new Vector2(-100, 2), new Vector2(44, 44));
        var symbol = Ui.Image(op, Art.Plus, Palette.Operator);
        var b = Operand(row, "QuesBvalue", "QusBvalueText", -35);
        var eq = Ui.Box("Equals", row, Ui.Center, new Vector2(30, 2), new Vector2(40, 40));
        Ui.Image(eq, Art.EqualsSign, Palette.InkSoft);

        var ans = Ui.Box("Ans", row, Ui.Center, new Vector2(118, 2), new Vector2(112, 70));
        Ui.Image(ans, Art.Pill, Palette.PanelShade);
        var answer = Ui.ChildLabel(ans, "AnsText", "?", 52, Palette.Key, bold: true);

        var final = Ui.Box("Final", row, Ui.Center, new Vector2(200, 2), new Vector2(46, 46));
        var gou = Ui.Fill("Gou", final);
        Ui.Image(gou, Art.Tick, Color.white);
        gou.SetActive(false);
        var cha = Ui.Fill("Cha", final);
        Ui.Image(cha, Art.Cross, Color.white);
        cha.SetActive(false);
        // Shown once a level has questions to put in it.
        row.SetActive(false);
        return new QuestionRow(row, a, b, symbol, answer, gou, cha);
    }

    private static Text Operand(Node row, string box, string text, float x)
    {
        var n = Ui.Box(box, row, Ui.Center, new Vector2(x, 2), new Vector2(80, 70));
        return Ui.ChildLabel(n, text, "0", 56, Palette.Ink, bold: true);
    }

    private static Node BuildParticles(Node hud)
    {
        // Over the answer of the top row, where the eye is when the answer lands.
        float x = 118 * QuestionScale;
        // The panel's top plus the first row's offset, scaled: -282 - 83.2 = -365.2, and likewise
        // 118 × 1.3 = 153.4 across. The 282, 64 and 118 repeat values from BuildQuestions and Row,
        // so moving the panel, the first row or the answer box means changing them here too.
        float y = -282 - 64 * QuestionScale;
        var pool = Ui.Box("ParticleContain", hud, Ui.Top, new Vector2(x, y), new Vector2(10, 10));
        // A fixed pool of four bursts, made once and kept inactive, so no nodes are created here
        // during play. Each holds eight sparks stacked at its centre, alternating between gold
        // sparks and mint stars.
        for (int i = 0; i < 4; i++)
        {
            var fx = Ui.Box("Burst" + i, pool, Ui.Center, Vector2.Zero, new Vector2(10, 10));
            for (int s = 0; s < 8; s++)
            {
                var spark = Ui.Box("Spark" + s, fx, Ui.Center, Vector2.Zero, new Vector2(34, 34));
                Ui.Image(spark, s % 2 == 0 ? Art.Spark : Art.Star, s % 2 == 0 ? Palette.Gold : Palette.Mint);
            }
            fx.AddComponent<RightEffect>();
            fx.SetActive(false);
        }
        return pool;
    }

    /// <summary>
    /// Also used by DrillPanels.BuildMinusKey to place its key. Three keys and two gaps make 640,
    /// which leaves 40 at each side of a 720 wide canvas.
    /// </summary>
    public const float KeyWidth = 200, KeyHeight = 116, KeyGap = 20;

    private static Keypad BuildKeypad(Node hud)
    {
        // Indexed by the digit itself and not by position, so digits[0] is the key in the bottom
        // row.
        var digits = new Button[10];
        Button erase = null!;
        // Key height plus an 18 gap, 134 in all; the pad is four steps high, so there is also a
        // gap under the last row.
        float rowStep = KeyHeight + 18;
        var pad = Ui.Box("Keypad", hud, Ui.Bottom, new Vector2(0, 34), new Vector2(3 * KeyWidth + 2 * KeyGap, 4 * rowStep), new Vector2(0.5f, 0));
        var cap = Art.KeyCap(Palette.Key, Palette.KeyShade);
        for (int r = 0; r < 4; r++)
        {
            var row = Ui.Box("Row" + r, pad, Ui.Top, new Vector2(0, -r * rowStep), new Vector2(pad.SizeDelta.X, KeyHeight), Ui.Top);
            if (r < 3)
            {
                for (int k = 0; k < 3; k++)
                {
                    // Counts from the top left, so the upper row is 1 2 3 and the third is 7 8 9;
                    // row 2, column 1 gives 1 + 6 + 1 = 8.
                    int digit = 1 + 3 * r + k;
                    digits[digit] = Key(row, "Key" + digit, k, 1, cap, label: "");
                }
            }
            else
            {
                // Spans two slots, 2 × 200 + 20 = 420 wide, and leaves slot 2 to the erase key,
                // which has an icon in place of a text.
                digits[0] = Key(row, "Key0", 0, 2, cap, label: "0");
                erase = Key(row, "Erase", 2, 1, Art.KeyCap(Palette.KeyErase, Palette.KeyEraseShade), label: null);
                var icon = Ui.Box("Icon", erase.node, Ui.Center, new Vector2(0, 4), new Vector2(84, 52));
                Ui.Image(icon, Art.Erase, Color.white);
            }
        }
        return new Keypad(pad, digits, erase);
    }

    /// <summary>
    /// Makes a key over one or more slots, counted from 0 at the row's left edge. The gaps between
    /// spanned slots belong to the key: slot 2 with span 1 is centred at 2 × 220 + 100 = 540. A
    /// null label creates no text node, whereas an empty string creates one with nothing in it.
    /// </summary>
    private static Button Key(Node row, string name, int slot, int span, Sprite cap, string? label)
    {
        float width = span * KeyWidth + (span - 1) * KeyGap;
        float x = slot * (KeyWidth + KeyGap) + width / 2;
        var key = Ui.Box(name, row, new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(width, KeyHeight));
        var button = Ui.Button(key, cap, Color.white);
        if (label is not null)
        {
            var t = Ui.Box("Label", key, Ui.Center, new Vector2(0, 5), new Vector2(width, KeyHeight));
            Ui.Label(t, label, 62, Color.white, bold: true);
        }
        return button;
    }

    private static void BuildTexts(Node hud, UIManager ui)
    {
        // Begins at 235 - 70 = 165, just right of the clock's box, which ends at 150, so the bonus
        // never covers the time.
        var add = Ui.Box("TimeAdd", hud, Ui.Top, new Vector2(235, -102), new Vector2(140, 80));
        ui.time_add_text = Ui.Label(add, "+2", 60, Palette.Mint, bold: true);
        add.SetActive(false);

        // Across from the mode's name: clear of the clock, its bonus and Master's bar.
        var rank = Ui.Box("Rank", hud, Ui.Top, new Vector2(250, -42), new Vector2(200, 36));
        ui.rank_text = Ui.Label(rank, "", 30, Palette.Sky, TextAnchor.MiddleRight);
        rank.SetActive(false);

        // Centred 150 unscaled units below the panel's top, at -282 - 195 = -477, close to the
        // middle row. It sits on the HUD, made after the questions, so it covers them and is
        // neither scaled nor clipped with them.
        var timeout = Ui.Box("TimeOut", hud, Ui.Top, new Vector2(0, -282 - 150 * QuestionScale), new Vector2(420, 110));
        Ui.Image(timeout, Art.Pill, Palette.NightDeep.WithAlpha(0.92f));
        ui.time_out_text = Ui.Label(timeout, Phrases.TimesUp.Text, 72, Palette.Coral, bold: true);
        timeout.SetActive(false);
    }

    /// <summary>
    /// Returns the container, icon and label together, so callers can show the counter, aim coins
    /// at it and write the amount without looking up nodes by name. It occupies the same top right
    /// corner as the rank label, and both start hidden.
    /// </summary>
    private static CoinCounter CoinCounter(Node hud, string name)
    {
        var contain = Ui.Box(name, hud, Ui.Top, new Vector2(230, -44), new Vector2(220, 60));
        Ui.Image(contain, Art.Pill, new Color(0, 0, 0, 0.3f));
        var icon = Ui.Box("Icon", contain, new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(46, 46));
        Ui.Image(icon, Art.Coin, Color.white);
        var text = Ui.Box("Text", contain, Ui.Center, new Vector2(22, 0), new Vector2(150, 60));
        var label = Ui.Label(text, "x0", 36, Palette.Gold, TextAnchor.MiddleLeft, bold: true);
        contain.SetActive(false);
        return new CoinCounter(contain, icon, label);
    }

    /// <summary>
    /// Called last among the HUD's builders so the backdrop covers all the play controls. The
    /// number is a child of the backdrop and appears and disappears with it.
    /// </summary>
    private static void BuildCountDown(Node hud, UIManager ui)
    {
        // A dark picture: tinted white it is the count-down's backdrop and the one behind the menus.
        var back = Ui.Fill("PreCurrten", hud);
        // The dark colour is part of the sprite, with its alpha of 0.97, and the image's own
        // colour stays white. A Palette.NightDeep tint on top would darken it a second time.
        ui.pre_currten = Ui.Image(back, new Sprite("backdrop", ShapeOp.Rect(0, 0, 1, 1, Palette.NightDeep.WithAlpha(0.97f))), Color.white, taps: true);
        var count = Ui.Box("Count", back, Ui.Center, new Vector2(0, 80), new Vector2(400, 300));
        ui.count_text = Ui.Label(count, "3", 260, Palette.Gold, bold: true);
        back.SetActive(false);
    }
}
