/*
 * Builds the result screen, its fireworks and the leaderboard as hidden node trees, and passes the
 * parts that change to GUIManager and RankManager. Build puts one container per kind of game on
 * the same card, all filling it, so only one should be shown at a time. Value labels start empty
 * and are reached later through the ResultView stored on screens. A firework starts when its node
 * is switched on: FireWorkBurst.OnEnable then resets the parts, animates them and schedules the
 * node to switch off.
 */
using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.Tweening;
using Numbra.Engine.UI;
using Numbra.Game.Rules;
using NorvaLib;

/// <summary>The result panel, its fireworks and the leaderboard view.</summary>
internal static class ResultPanel
{
    public const int RankRows = 8;
    /// <summary>
    /// Distance between row centres. Rows are 92 high, which leaves 14 between them, and eight
    /// steps make the list window 848 high.
    /// </summary>
    public const float RankRowStep = 106;

    private static readonly Sprite CardSprite = new("resultcard",
        ShapeOp.RoundRect(0.01f, 0.025f, 0.99f, 1, 0.09f, new Color(0, 0, 0, 0.3f)),
        ShapeOp.RoundRect(0, 0, 1, 0.975f, 0.09f),
        ShapeOp.RoundRect(0.06f, 0.012f, 0.94f, 0.03f, 0.5f, Palette.Gold));

    private static readonly Sprite Divider = new("divider", ShapeOp.RoundRect(0, 0, 1, 1, 0.5f));

    /// <summary>
    /// The gold shape shows only as a border around the inset one. The insets differ by axis
    /// because the panel is 640 by 1100: 0.008 of the width and 0.005 of the height both come to
    /// about 5 units.
    /// </summary>
    private static readonly Sprite RankPanel = new("rankpanel",
        ShapeOp.RoundRect(0, 0, 1, 1, 0.06f, Palette.GoldDeep),
        ShapeOp.RoundRect(0.008f, 0.005f, 0.992f, 0.995f, 0.055f, Palette.Night));

    private static readonly Sprite Trophy = new("trophy",
        ShapeOp.RoundRect(0.2f, 0.08f, 0.8f, 0.5f, 0.4f),
        ShapeOp.Rect(0.44f, 0.48f, 0.56f, 0.72f),
        ShapeOp.RoundRect(0.28f, 0.72f, 0.72f, 0.86f, 0.3f),
        ShapeOp.Ring(0.2f, 0.26f, 0.13f, 0.05f),
        ShapeOp.Ring(0.8f, 0.26f, 0.13f, 0.05f));

    private static readonly Sprite ShareIcon = new("share",
        ShapeOp.Circle(0.24f, 0.5f, 0.14f),
        ShapeOp.Circle(0.76f, 0.22f, 0.14f),
        ShapeOp.Circle(0.76f, 0.78f, 0.14f),
        ShapeOp.Line(0.24f, 0.5f, 0.76f, 0.22f, 0.07f),
        ShapeOp.Line(0.24f, 0.5f, 0.76f, 0.78f, 0.07f));

    private static readonly Sprite GridIcon = new("modes",
        ShapeOp.RoundRect(0.1f, 0.1f, 0.45f, 0.45f, 0.25f),
        ShapeOp.RoundRect(0.55f, 0.1f, 0.9f, 0.45f, 0.25f),
        ShapeOp.RoundRect(0.1f, 0.55f, 0.45f, 0.9f, 0.25f),
        ShapeOp.RoundRect(0.55f, 0.55f, 0.9f, 0.9f, 0.25f));

    private static readonly Sprite InfoIcon = new("info",
        ShapeOp.Circle(0.5f, 0.5f, 0.5f, Palette.Sky),
        ShapeOp.Circle(0.5f, 0.26f, 0.08f, Color.white),
        ShapeOp.Line(0.5f, 0.44f, 0.5f, 0.78f, 0.14f, Color.white));

    /// <summary>
    /// Runs once the finish bar is built, if its coin total is to move here: a null
    /// FinishTopContain is skipped and not looked for again. The button nodes, the particle
    /// container, the ResultView and the leaderboard are all stored on screens.
    /// </summary>
    public static void Build(Node gui, GUIManager screens, UIManager ui)
    {
        // Gets an entry only for timed modes whose rules do not count up, so a lookup must expect
        // other modes to be absent.
        var rightCount = new Dictionary<GameManager.Mode, RightCountResult>();
        var menu = Ui.Fill("GameSuccessMenu", gui);
        screens.gameSuccessMenu = menu;

        var header = Ui.Box("Header", menu, Ui.Top, new Vector2(0, -128), new Vector2(600, 84));
        var headerText = Ui.Label(header, "", 60, Color.white, bold: true);
        headerText.outline = Palette.Key;

        // The coin total of the finish bar shows over this panel, and only with it.
        ui.FinishTopContain?.SetParent(menu);

        var card = Ui.Box("ScoreBackImage", menu, Ui.Center, new Vector2(0, 150), new Vector2(640, 620));
        Ui.Image(card, CardSprite, Palette.Panel);
        var aracade = BuildAracade(card);
        // A card for each mode that counts right answers, named after it.
        foreach (var row in Modes.Timed)
            if (!row.Rules.CountsUp) rightCount[row.Rules.Id] = BuildRightCount(card, row.Rules.Id.ToString());
        var mission = BuildMission(card);

        screens.restartBtn = ResultButton(menu, "RestartBtn", new Vector2(0, 370), new Vector2(460, 124), Palette.Mint, Color.Hex("#24A07A"), null);
        var restartText = Ui.Box("Text", screens.restartBtn, Ui.Center, new Vector2(0, 6), new Vector2(440, 110));
        Ui.Label(restartText,
            Phrases.Retry.Text, 60, Color.white, bold: true).outline = Color.Hex("#1D8566");
        // The three lower buttons are 206 wide with centres 228 apart, which leaves gaps of 22.
        screens.modeBtn = ResultButton(menu, "ModeBtn", new Vector2(-228, 200), new Vector2(206, 112), Palette.Key, Palette.KeyShade, GridIcon);
        Caption(screens.modeBtn, Phrases.Mode.Text);
        screens.rankBtn = ResultButton(menu, "RankBtn", new Vector2(0, 200), new Vector2(206, 112), Palette.Gold, Palette.GoldDeep, Trophy);
        Caption(screens.rankBtn, Phrases.Rank.Text);
        screens.shareBtn = ResultButton(menu, "ShareBtn", new Vector2(228, 200), new Vector2(206, 112), Palette.Key, Palette.KeyShade, ShareIcon);
        Caption(screens.shareBtn, Phrases.Share.Text);
        // These lookups rely on ResultButton having put a Button on the node it returns; screens
        // keeps the nodes, not the Button components.
        screens.restartBtn.GetComponent<Button>()!.AddListener(screens.RetryButton);
        screens.modeBtn.GetComponent<Button>()!.AddListener(screens.ModeButton);
        screens.rankBtn.GetComponent<Button>()!.AddListener(screens.OpenRankUI);
        screens.shareBtn.GetComponent<Button>()!.AddListener(screens.ShareButton);

        screens.particle_contain = Ui.Box("ParticleContain", menu, Ui.Center, Vector2.Zero, new Vector2(10, 10));
        Firework(screens.particle_contain, "FireWork0", new Vector2(-190, 480), new[] { Palette.Gold, Palette.Coral });
        Firework(screens.particle_contain, "FireWork1", new Vector2(200, 440), new[] { Palette.Mint, Palette.Sky });
        Firework(screens.particle_contain, "FireWork2", new Vector2(10, 560), new[] { Palette.Gold, Palette.Mint, Color.white });
        menu.SetActive(false);

        screens.Result = new ResultView(menu, headerText, card, aracade, rightCount, mission, restartText.GetComponent<Text>()!);
        // The containers overlap on the card, so all are switched off here and the one for the
        // finished game has to be switched on later.
        foreach (var contain in screens.Result.Containers) contain.SetActive(false);
        screens.rankUI = BuildRankView(gui, screens);
    }

    /// <summary>
    /// With an icon, the picture sits 22 above the centre and spans -1 to 45, clear of the caption
    /// that Caption places at -46 to -6. Restart passes null and gets a large label of its own
    /// instead.
    /// </summary>
    private static Node ResultButton(Node menu, string name, Vector2 pos, Vector2 size, Color cap, Color shade, Sprite? icon)
    {
        var n = Ui.Box(name, menu, Ui.Bottom, pos, size);
        Ui.Button(n, Art.KeyCap(cap, shade), Color.white);
        if (icon is not null)
            Ui.Image(Ui.Box("Icon", n, Ui.Center, new Vector2(0, 22), new Vector2(46, 46)), icon, Color.white);
        return n;
    }

    private static void Caption(Node button, string text) =>
        Ui.Label(Ui.Box("Label", button, Ui.Center, new Vector2(0, -26), new Vector2(200, 40)), text, 30, Color.white, bold: true);

    // The containers ------------------------------------------------------------------

    /// <summary>A value on the right with its caption on the left; both pop in together.</summary>
    private static Text ValueRow(Node contain, string name, string caption, float y, float size, Color color, float height = 90)
    {
        // The value's text is on the row node and the caption is its child, so scaling or hiding
        // the row carries both. They share the 540 width from opposite ends, so a very long value
        // would run into the caption.
        var n = Ui.Box(name, contain, Ui.Center, new Vector2(0, y), new Vector2(540, height));
        var value = Ui.Label(n, "", size, color, TextAnchor.MiddleRight, bold: true);
        var cap = Ui.Fill("Caption", n);
        Ui.Label(cap, caption, 36, Palette.InkSoft, TextAnchor.MiddleLeft, bold: true);
        return value;
    }

    private static void Rule(Node contain, float y)
    {
        var n = Ui.Box("Rule", contain, Ui.Center, new Vector2(0, y), new Vector2(540, 4));
        Ui.Image(n, Divider, Palette.PanelShade);
    }

    /// <summary>
    /// Draws the separator 62 above the row's centre, 14 above the top of the 96-high row. At the
    /// callers' y of -226 the row ends at -274, inside the card's lower edge at -310.
    /// </summary>
    private static ResultRank RankRow(Node contain, float y)
    {
        Rule(contain, y + 62);
        var rank = Ui.Box("Rank", contain, Ui.Center, new Vector2(0, y), new Vector2(540, 96));
        var rankText = Ui.Label(rank, "", 76, new Color(1, 0, 0, 1), TextAnchor.MiddleRight, bold: true);
        // Unlike in ValueRow, the caption is a sibling of the number, so each can be changed or
        // hidden alone. The info button hangs on the caption and goes with it.
        var caption = Ui.Box("RankText", contain, Ui.Center, new Vector2(0, y), new Vector2(540, 96));
        Ui.Label(caption, Phrases.WorldRank.Text, 36, Palette.InkSoft, TextAnchor.MiddleLeft, bold: true);
        // Anchored to the caption's left edge at a fixed offset, not measured from the text, so a
        // longer caption could run under the button. The offset is chosen once, at build time.
        var info = Ui.Box("InfoBtn", caption, new Vector2(0, 0.5f), new Vector2(Helper.IsChina() ? 180 : 224, 2), new Vector2(44, 44));
        // The instance is looked up at the tap, not at build time; without one the tap does
        // nothing.
        Ui.Button(info, InfoIcon, Color.white).AddListener(() => GUIManager.Instance?.OnClickRankInfo());
        return new ResultRank(rankText, caption.GetComponent<Text>()!);
    }

    private static Node Container(Node card, string name) => Ui.Fill(name, card);

    private static AracadeResult BuildAracade(Node card)
    {
        var c = Container(card, "Aracade");
        var time = ValueRow(c, "Time", Phrases.TimeUsed.Text, 232, 60, Palette.Ink);
        var wrong = ValueRow(c, "WrongTime", Phrases.WrongTime.Text, 148, 60, Palette.Coral);
        Rule(c, 94);
        // The row named Score shows the total time here, not points.
        var score = ValueRow(c, "Score", Phrases.TotalTime.Text, 32, 84, Palette.Key, 110);
        var age = ValueRow(c, "Age", Phrases.BrainAge.Text, -96, 110, Palette.GoldDeep, 130);
        return new AracadeResult(c, time, wrong, score, age, RankRow(c, -226));
    }

    private static RightCountResult BuildRightCount(Node card, string mode)
    {
        var c = Container(card, mode);
        var right = ValueRow(c, "Right", Phrases.RightAnswers.Text, 180, 130, Palette.Key, 150);
        Rule(c, 90);
        var age = ValueRow(c, "Age", Phrases.BrainAge.Text, 0, 110, Palette.GoldDeep, 130);
        return new RightCountResult(c, right, age, RankRow(c, -226));
    }

    private static MissionResult BuildMission(Node card)
    {
        var c = Container(card, "Mission");
        var title = Ui.Box("MissionText", c, Ui.Center, new Vector2(0, 196), new Vector2(560, 110));
        var missionText = Ui.Label(title, "", 76, Palette.Mint, bold: true);
        missionText.outline = Palette.Ink.WithAlpha(0.25f);
        TypeWriter.On(title);
        Rule(c, 118);
        var score = ValueRow(c, "Score", Phrases.Score.Text, 20, 130, Palette.Key, 150);
        return new MissionResult(c, missionText, score, RankRow(c, -226));
    }

    // Fireworks ----------------------------------------------------------------------------

    private static void Firework(Node contain, string name, Vector2 pos, Color[] colors)
    {
        var fx = Ui.Box(name, contain, Ui.Center, pos, new Vector2(10, 10));
        // The flash must stay the first child: FireWorkBurst treats child 0 as the ring and the
        // rest as sparks. Its colour is colors[0], so the array must not be empty.
        var flash = Ui.Box("Flash", fx, Ui.Center, Vector2.Zero, new Vector2(120, 120));
        Ui.Image(flash, new Sprite("flash", ShapeOp.Ring(0.5f, 0.5f, 0.46f, 0.08f)), colors[0]);
        for (int i = 0; i < FireWorkBurst.Sparks; i++)
        {
            var spark = Ui.Box("Spark" + i, fx, Ui.Center, Vector2.Zero, new Vector2(30, 30));
            // Every third spark is a star, six of the sixteen (0, 3, 6, 9, 12, 15), while the
            // colours cycle on their own through the array.
            Ui.Image(spark, i % 3 == 0 ? Art.Star : Art.Spark, colors[i % colors.Length]);
        }
        // Added after the flash and sparks, so OnEnable finds all seventeen children to animate.
        fx.AddComponent<FireWorkBurst>();
        fx.SetActive(false);
    }

    // The leaderboard view --------------------------------------------------------------------

    private static Node BuildRankView(Node gui, GUIManager screens)
    {
        var view = Ui.Fill("RankUI", gui);
        view.SetActive(false);
        Ui.Image(view, null, Palette.NightDeep.WithAlpha(0.75f), taps: true);

        var bg = Ui.Box("Bg", view, Ui.Center, new Vector2(0, 0), new Vector2(640, 1100));
        Ui.Image(bg, RankPanel, Color.white, taps: true);
        Ui.Image(Ui.Box("Trophy", bg, Ui.Top, new Vector2(0, -66), new Vector2(70, 70)), Trophy, Palette.Gold);
        var title = Ui.Box("Title", bg, Ui.Top, new Vector2(0, -140), new Vector2(460, 70));
        var titleText = Ui.Label(title, "", 54, Palette.Gold, bold: true);

        // Hung from its top edge at -196, the window ends at -1044, 56 above the foot of the
        // 1100-high panel. Changing RankRows or RankRowStep needs that room checked again.
        var window = Ui.Box("Rows", bg, Ui.Top, new Vector2(0, -196), new Vector2(580, RankRows * RankRowStep), Ui.Top);
        window.AddComponent<RectMask>();
        var rows = Ui.Box("RankContain", window, Ui.Top, Vector2.Zero, new Vector2(580, RankRows * RankRowStep), Ui.Top);
        for (int i = 0; i < RankRows; i++)
        {
            // Half a step is taken off because the position is the row's centre: row 0 is at -53
            // and row 7 at -795, leaving 7 above and below each row. The first three rows get a
            // brighter colour.
            var row = Ui.Box("Row" + i, rows, Ui.Top, new Vector2(0, -i * RankRowStep - RankRowStep / 2), new Vector2(580, 92));
            Ui.Image(row, Art.Pill, i < 3 ? Palette.Key : Palette.Glow);
            Ui.Label(Ui.Box("No", row, Ui.Center, new Vector2(-130, 0), new Vector2(260, 80)), "", 42, Color.white, TextAnchor.MiddleLeft, bold: true);
            Ui.Label(Ui.Box("Value", row, Ui.Center, new Vector2(130, 0), new Vector2(260, 80)), "", 46, Color.white, TextAnchor.MiddleRight, bold: true);
        }
        rows.SetActive(false);

        var close = Ui.Box("CloseBtn", bg, Ui.Top, new Vector2(254, -62), new Vector2(78, 78));
        var closeButton = Ui.Button(close, Art.Cross, Color.white);
        var effects = Ui.Fill("EffectContain", view);

        // The references are set while the view is still switched off. The rows are off as well,
        // and the manager reaches them through rank_contain.
        var rm = view.AddComponent<RankManager>();
        rm.Title = titleText;
        rm.bg = bg;
        rm.close_btn = closeButton;
        rm.effect_contain = effects;
        rm.rank_contain = rows;
        closeButton.AddListener(rm.OnClickClose);
        return view;
    }
}

/// <summary>A burst of sparks with a flash ring; it switches itself off when it has faded.</summary>
public class FireWorkBurst : Component
{
    public const int Sparks = 16;
    /// <summary>
    /// Seconds for the whole burst. The ring is gone after 0.66, the sparks stay opaque for 0.44
    /// and then fade for 0.66, ending at 1.1.
    /// </summary>
    public const float Duration = 1.1f;

    /// <summary>
    /// Runs at each switch-on, so a burst is replayed by switching its node off and on again.
    /// </summary>
    protected override void OnEnable()
    {
        // Counted from the children, less the ring, so the rays still spread evenly if Sparks
        // changes.
        int sparks = node.ChildCount - 1;
        for (int i = 0; i < node.ChildCount; i++)
        {
            var part = node.GetChild(i);
            var img = part.GetComponent<Image>();
            // Tweens left from an earlier run would pull against the reset values below, so they
            // are stopped first.
            part.DOKill();
            img?.DOKill();
            if (img is not null) img.alpha = 1;
            part.AnchoredPosition = Vector2.Zero;
            if (i == 0)
            {
                part.LocalScale = new Vector2(0.2f, 0.2f);
                part.DOScale(2.4f, Duration * 0.6f).SetEase(Ease.OutQuad);
                img?.DOFade(0, Duration * 0.6f).SetEase(Ease.InQuad);
                continue;
            }
            int k = i - 1;
            // Sixteen sparks give steps of about 0.39 radians. Odd ones turn 0.18 further, so the
            // gaps alternate between about 0.57 and 0.21 and the ring looks less regular.
            float angle = k * MathF.Tau / sparks + (k % 2) * 0.18f;
            // The remainder runs 0, 2, 4, 1, 3 and repeats, giving reaches of 150, 186, 222, 168
            // and 204. The burst looks scattered yet is the same each time.
            float reach = 150 + (k * 37 % 5) * 18;
            part.LocalScale = new Vector2(0.3f, 0.3f);
            // Out along the ray, then a little fall, as sparks do.
            var to = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach + new Vector2(0, -40);
            // The drop of 40 is part of the end point, so each spark moves in one straight line
            // that slows towards its end.
            part.DOAnchorPos(to, Duration).SetEase(Ease.OutQuad);
            // Final sizes cycle through 1.2, 0.95 and 0.7.
            part.DOScale(1.2f - (k % 3) * 0.25f, Duration * 0.4f);
            img?.DOFade(0, Duration * 0.6f).SetDelay(Duration * 0.4f);
        }
        // If the node is switched on again before the earlier timer has fired, that timer would
        // cut the new burst short. The extra 0.05 lets the fades finish before the node goes off.
        CancelInvoke("Off");
        Invoke("Off", Duration + 0.05f, () => node.SetActive(false));
    }
}
