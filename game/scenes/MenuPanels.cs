/*
 * Builds the home, mode select and stage panels in code and stores their nodes in GUIManager and
 * UIManager, whose constants give the places the moving parts start from. Taps go to GUIManager's
 * handlers. Build's order matters, since the settings panel is given the home node that BuildHome
 * has just stored. The mode select and stage panels end switched off. FitStageCard later resizes
 * the stage card to its description, and the ModeGrayscale and ModeShine put on each mode button
 * change its look when their properties are set.
 */
using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using Numbra.Game.Rules;
using NorvaLib;

/// <summary>The home, mode select and stage panels, and the backdrop behind the menus.</summary>
internal static class MenuPanels
{
    /// <summary>The mode buttons' rows are laid out at this scale (their x places are fixed).</summary>
    public const float ModeGridScale = 1.5f;
    /// <summary>
    /// Sizes before the grid's scale: at 1.5 a card measures 300 by 252, and the gap of 14 between
    /// rows becomes 21.
    /// </summary>
    public const float ModeCardWidth = 200, ModeCardHeight = 168, ModeRowStep = 182;

    public static void Build(Node gui, GUIManager screens, UIManager ui)
    {
        screens.bg = BuildBackdrop(gui, "Bg");
        // Starts hidden; the home panel needs no help from it, as it is built on a backdrop of its
        // own.
        screens.bg.SetActive(false);
        BuildHome(gui, screens);
        // Must follow BuildHome, which sets homeMenu.
        SettingsPanel.Build(gui, screens.homeMenu);
        BuildModeSelect(gui, screens, ui);
        BuildMissionSelect(gui, screens);
    }

    // Backdrops ----------------------------------------------------------------------------

    private static Node BuildBackdrop(Node parent, string name)
    {
        var back = Ui.Fill(name, parent);
        // The backdrop takes taps itself, so they don't fall through to whatever lies behind it.
        Ui.Image(back, null, Palette.NightDeep, taps: true);
        var glow1 = Ui.Box("GlowTop", back, Ui.Top, new Vector2(-200, -160), new Vector2(800, 800));
        Ui.Image(glow1, Art.Disc, Palette.Glow.WithAlpha(0.4f)).bleed = true;
        var glow2 = Ui.Box("GlowBottom", back, Ui.Bottom, new Vector2(240, 180), new Vector2(680, 680));
        Ui.Image(glow2, Art.Disc, Palette.Glow.WithAlpha(0.3f)).bleed = true;
        // Faint signs scattered over the night.
        var signs = new (Sprite sprite, float x, float y, float size, float a)[]
        {
            (Art.Plus, -270, 470, 70, 0.08f), (Art.Times, 260, 330, 60, 0.07f), (Art.Minus, -230, -300, 80, 0.07f),
            (Art.Divide, 250, -420, 74, 0.08f), (Art.EqualsSign, -60, -520, 60, 0.06f), (Art.Plus, 120, 560, 46, 0.06f),
        };
        for (int i = 0; i < signs.Length; i++)
        {
            // Places are offsets from the backdrop's centre with y running up, and the last value
            // is the alpha, kept under a tenth so the signs stay behind the content.
            var s = signs[i];
            var n = Ui.Box("Sign" + i, back, Ui.Center, new Vector2(s.x, s.y), new Vector2(s.size, s.size));
            Ui.Image(n, s.sprite, new Color(1, 1, 1, s.a));
        }
        return back;
    }

    // Home -----------------------------------------------------------------------------------

    private static void BuildHome(Node gui, GUIManager screens)
    {
        // The home panel is a whole backdrop with the home items added as its children, so
        // switching this one node hides both.
        var home = BuildBackdrop(gui, "HomeMenu");
        screens.homeMenu = home;

        // Title, play button and rate button start at their out places. The logo, tagline and
        // chips are children of the title node, so moving that node carries them together.
        var title = Ui.Box("Title", home, Ui.Center, new Vector2(0, GUIManager.TitleOutY), new Vector2(640, 300));
        var logo = Ui.Box("Logo", title, Ui.Center, new Vector2(0, 70), new Vector2(640, 150));
        var logoText = Ui.Label(logo, "Numbra", 132, Color.white, bold: true);
        logoText.outline = Palette.Key;
        var tagline = Ui.Box("Tagline", title, Ui.Center, new Vector2(0, -28), new Vector2(600, 56));
        Ui.Label(tagline, Phrases.Tagline.Text, 44, Palette.Gold, bold: true);
        var chips = new[] { (Art.Plus, Palette.Coral), (Art.Minus, Palette.Sky), (Art.Times, Palette.Mint), (Art.Divide, Palette.Operator) };
        for (int i = 0; i < chips.Length; i++)
        {
            // Four chips centred on the title: x is -144, -48, 48 and 144, which leaves gaps of
            // 20.
            var chip = Ui.Box("Chip" + i, title, Ui.Center, new Vector2((i - 1.5f) * 96, -112), new Vector2(76, 76));
            Ui.Image(chip, Art.Round, chips[i].Item2);
            Ui.Image(Ui.Box("Sign", chip, Ui.Center, Vector2.Zero, new Vector2(48, 48)), chips[i].Item1, Color.white);
        }

        var play = Ui.Box("PlayBtn", home, Ui.Center, new Vector2(0, GUIManager.PlayOutY), new Vector2(260, 260));
        var playButton = Ui.Button(play, PlayDisc, Color.white);
        playButton.AddListener(screens.PlayButton);

        var rate = Ui.Box("RateBtn", home, Ui.Bottom, new Vector2(0, GUIManager.RateOutY), new Vector2(280, 84));
        var rateButton = Ui.Button(rate, Art.KeyCap(Palette.Key, Palette.KeyShade), Color.white);
        // Collects the three items that move, so the screens' code can reach them without
        // searching by name.
        screens.Home = new HomeView(playButton, title, rate);
        for (int i = 0; i < 5; i++)
        {
            // Five stars centred on the button, from x -92 to 92. The 4 lifts them towards the
            // middle of the cap's face, above its darker lower edge.
            var star = Ui.Box("Star" + i, rate, Ui.Center, new Vector2((i - 2) * 46, 4), new Vector2(38, 38));
            Ui.Image(star, Art.Star, Palette.Gold);
        }
        rateButton.AddListener(screens.OnClickRate);
    }

    // Mode select -----------------------------------------------------------------------------

    private static void BuildModeSelect(Node gui, GUIManager screens, UIManager ui)
    {
        // A bare node with no picture of its own, so whatever lies behind it shows through.
        var menu = Ui.Fill("ModelSelectMenu", gui);
        screens.modelSelectMenu = menu;

        // Starts at its away place. The coin icon and count are anchored to the bar's right end
        // and the name to its left, so they travel with it.
        var top = Ui.Box("TopContain", menu, Ui.Top, new Vector2(0, UIManager.TopAwayY), new Vector2(720, 72));
        Ui.Image(top, new Sprite("topbar", ShapeOp.RoundRect(0.02f, 0.1f, 0.98f, 0.9f, 0.5f)), new Color(0, 0, 0, 0.35f));
        var name = Ui.Box("Name", top, new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(240, 60));
        Ui.Label(name, "Numbra", 36, Palette.Sky, bold: true);
        var icon = Ui.Box("Icon", top, new Vector2(1, 0.5f), new Vector2(-200, 0), new Vector2(46, 46));
        Ui.Image(icon, Art.Coin, Color.white);
        var coins = Ui.Box("Text", top, new Vector2(1, 0.5f), new Vector2(-100, 0), new Vector2(150, 60));
        var coinText = Ui.Label(coins, "x0", 36, Palette.Gold, TextAnchor.MiddleLeft, bold: true);
        ui.TopContain = top;
        // The counter gets the bar, the icon and the label, so all three must exist before it is
        // made.
        ui.TopCoin = new CoinCounter(top, icon, coinText);

        var grid = Ui.Box("BtnContain", menu, Ui.Center, new Vector2(0, 18), new Vector2(420, 3 * ModeRowStep));
        // Scales the rows and all inside them, so positions under the grid are in unscaled units:
        // a step of 182 shows as 273.
        grid.LocalScale = new Vector2(ModeGridScale, ModeGridScale);
        ui.btnContain = grid;
        // Both arrays are filled by mode id from 0 to 5, so MAX_MODE_NUM must be at least 6; a
        // larger value would leave empty slots at the end.
        var buttons = new Button[GUIManager.MAX_MODE_NUM];
        var parts = new ModeButton[GUIManager.MAX_MODE_NUM];
        // Rows stand at y 182, 0 and -182, top to bottom. A row's x is minus the mean of the two
        // ModeInX values: with 100 and 320, say, the row sits at -210 and its cards come to rest
        // at -110 and 110.
        for (int r = 0; r < 3; r++)
        {
            // The two fixed x places are centred on the screen.
            var row = Ui.Box("Row" + r, grid, Ui.Center, new Vector2(-(UIManager.ModeInX[0] + UIManager.ModeInX[1]) / 2, (1 - r) * ModeRowStep),
                new Vector2(420, ModeCardHeight));
            for (int k = 0; k < 2; k++)
            {
                // Counts left to right, then down: row 1, column 1 is id 3. It is declared inside
                // the loop so that the listener below keeps its own id; using r and k there would
                // give all the buttons the loop's final values.
                int id = 2 * r + k;
                // Cards start at the column's off place, not at ModeInX, and have to be moved in
                // before they are seen in their row.
                parts[id] = ModeButton(row, id, UIManager.ModeOffX[k]);
                buttons[id] = parts[id].Button;
                buttons[id].AddListener(() => screens.OnClickMode(id));
            }
        }
        // Ties ids to named fields. The same id also picks the entry in Modes.Buttons and in
        // ModeGlyphs, so a change of order has to be made in all of these places together.
        screens.mode_arcade_btn = buttons[0];
        screens.mode_time_btn = buttons[1];
        screens.mode_limit_btn = buttons[2];
        screens.mode_master_btn = buttons[3];
        screens.mode_quest_btn = buttons[4];
        screens.mode_donate_btn = buttons[5];
        screens.ModeButtons = parts;

        var bottom = Ui.Box("BottomBtns", menu, Ui.Bottom, new Vector2(0, 110), new Vector2(720, 10));
        // The button starts at its away place inside the bar, while the bar itself stands still.
        var homeBtn = Ui.Box("Home", bottom, Ui.Center, new Vector2(0, UIManager.BottomAwayY), new Vector2(250, 96));
        Ui.Button(homeBtn, Art.KeyCap(Palette.Key, Palette.KeyShade), Color.white).AddListener(screens.OnClickHome);
        Ui.Image(Ui.Box("Icon", homeBtn, Ui.Center, new Vector2(-56, 4), new Vector2(50, 50)), House, Color.white);
        var homeLabel = Ui.Box("Label", homeBtn, Ui.Center, new Vector2(26, 4), new Vector2(140, 60));
        Ui.Label(homeLabel, Phrases.Home.Text, 38, Color.white, bold: true);
        ui.bottomBtns = bottom;
        MoreGameButton.Build(menu);

        // Switched off only once the whole tree is built and its nodes are stored.
        menu.SetActive(false);
    }

    /// <summary>
    /// Builds one card with its icon, label, star places and lock badge, and returns the parts that
    /// change later. The id must be a valid index into both Modes.Buttons and ModeGlyphs; the
    /// caller adds the tap handler.
    /// </summary>
    private static ModeButton ModeButton(Node row, int id, float x)
    {
        var mode = Modes.Buttons[id];
        var color = Color.Hex(mode.Colour);
        var b = Ui.Box("Mode" + id, row, Ui.Center, new Vector2(x, 0), new Vector2(ModeCardWidth, ModeCardHeight));
        var button = Ui.Button(b, ModeCard(color), Color.white);

        var icon = Ui.Box("Icon", b, Ui.Center, new Vector2(0, 38), new Vector2(64, 64));
        Ui.Image(icon, Art.Disc, color);
        // Glyphs are matched to modes by position alone, so a new mode needs a glyph at the same
        // index.
        Ui.Image(Ui.Box("Glyph", icon, Ui.Center, Vector2.Zero, new Vector2(40, 40)), ModeGlyphs[id], Color.white);

        var label = Ui.Box("Label", b, Ui.Center, new Vector2(0, -16), new Vector2(ModeCardWidth, 44));
        Ui.Label(label, mode.Name.Text, 34, Palette.Ink, bold: true);

        // Three star places; the row draws the dim ones, its children are the stars earned.
        const float step = 34, size = 28;
        var stars = Ui.Box("StartContain", b, Ui.Center, new Vector2(0, -56), new Vector2(3 * step, size + 4));
        // The slots are one picture, made with the same step and size as the stars below, so that
        // a star covers its dim place exactly. The places are at x -34, 0 and 34.
        Ui.Image(stars, Art.StarSlots(3, step, 3 * step, size, size + 4), Palette.Ink.WithAlpha(0.16f));
        for (int i = 0; i < 3; i++)
        {
            var star = Ui.Box("Star" + i, stars, Ui.Center, new Vector2((i - 1) * step, 0), new Vector2(size, size));
            Ui.Image(star, Art.Star, Palette.Gold);
            // Stars start hidden and only the dim slots show; earning one means switching its node
            // on.
            star.SetActive(false);
        }

        // At 46 wide, the badge reaches x 93 and y 77, just inside the card's corner at 100 and
        // 84.
        var lockBadge = Ui.Box("Lock", b, Ui.Center, new Vector2(70, 54), new Vector2(46, 46));
        Ui.Image(lockBadge, Art.Disc, Palette.NightDeep.WithAlpha(0.85f));
        Ui.Image(Ui.Box("Padlock", lockBadge, Ui.Center, new Vector2(0, 1), new Vector2(28, 28)), Padlock, Palette.Gold);
        lockBadge.SetActive(false);

        // Both effects start switched off, so a new card shows its plain colours.
        b.AddComponent<ModeGrayscale>();
        b.AddComponent<ModeShine>();
        return new ModeButton(button, stars, lockBadge);
    }

    // The stage screen ------------------------------------------------------------------------------

    private static void BuildMissionSelect(Node gui, GUIManager screens)
    {
        var menu = Ui.Fill("MissionSelectMenu", gui);
        screens.missionSelectMenu = menu;

        // Title and back button hang on the menu itself, apart from the panel below, so they can
        // move on their own.
        var title = Ui.Box("Title", menu, Ui.Top, new Vector2(0, GUIManager.MissionTitleOutY), new Vector2(380, 104));
        Ui.Image(title, Art.KeyCap(Palette.Gold, Palette.GoldDeep), Color.white);
        // Left empty here, as are the description's words; the label is stored so the text can be
        // set for the stage chosen.
        screens.mission_title = Ui.Label(title, "", 56, Palette.Ink, bold: true);

        // Carries the card and the start button, so sliding this one node from its out place
        // brings in both.
        var panel = Ui.Box("Panel", menu, Ui.Center, new Vector2(GUIManager.MissionPanelOutX, 0), new Vector2(720, 1280));
        // Centre 110 and height 600 put the foot at -190, which is StageCardFoot. Change them
        // together, or the card will jump when FitStageCard first runs.
        var card = Ui.Box("Card", panel, Ui.Center, new Vector2(0, 110), new Vector2(560, 600));
        Ui.Image(card, new Sprite("stagecard",
            ShapeOp.RoundRect(0.01f, 0.03f, 0.99f, 1, 0.12f, new Color(0, 0, 0, 0.3f)),
            ShapeOp.RoundRect(0, 0, 1, 0.97f, 0.12f)), Palette.Panel);

        // The name Count is looked up by FitStageCard, and 150 is half the card's height less the
        // 150 that method keeps under the top edge.
        var count = Ui.Box("Count", card, Ui.Center, new Vector2(0, 150), new Vector2(170, 170));
        Ui.Image(count, new Sprite("badge",
            ShapeOp.Circle(0.5f, 0.5f, 0.5f, Palette.GoldDeep),
            ShapeOp.Circle(0.5f, 0.48f, 0.44f, Palette.Gold),
            ShapeOp.Ring(0.5f, 0.48f, 0.36f, 0.025f, new Color(1, 1, 1, 0.6f))), Color.white);
        screens.mission_count = Ui.Label(count, "0", 84, Palette.Ink, bold: true);

        // Must stay a direct child of the card, since FitStageCard takes the card from its parent.
        // The -110 is the place that method works out too.
        var des = Ui.Box("Des", card, Ui.Center, new Vector2(0, -110), new Vector2(GUIManager.MissionDesWidth, StageTextHeight));
        screens.mission_des = Ui.Label(des, "", StageTextSize, Palette.Ink, bold: true);
        TypeWriter.On(des);

        var start = Ui.Box("StartBtn", panel, Ui.Center, new Vector2(0, GUIManager.MissionStartOutY), new Vector2(380, 120));
        Ui.Button(start, Art.KeyCap(Palette.Mint, Color.Hex("#22A37A")), Color.white).AddListener(screens.OnClickMissionStart);
        var startText = Ui.Box("Text", start, Ui.Center, new Vector2(0, 5), new Vector2(380, 120));
        Ui.Label(startText, Phrases.Start.Text, 56, Color.white, bold: true);
        screens.mission_start_text = startText.GetComponent<Text>()!;
        screens.mission_start_btn = start;

        var back = Ui.Box("BackBtn", menu, Ui.Center, new Vector2(0, GUIManager.MissionBackOutY), new Vector2(110, 110));
        Ui.Button(back, new Sprite("backdisc",
            ShapeOp.Circle(0.5f, 0.53f, 0.47f, Palette.KeyShade),
            ShapeOp.Circle(0.5f, 0.47f, 0.47f, Palette.Key)), Color.white).AddListener(screens.OnClickMissionBack);
        Ui.Image(Ui.Box("Icon", back, Ui.Center, new Vector2(0, 4), new Vector2(56, 56)), BackArrow, Color.white);
        screens.mission_back_btn = back;

        menu.SetActive(false);
    }

    // Pictures -----------------------------------------------------------------------------------------

    /// <summary>A cream card on a shadow, with a thin line of the mode's colour along its foot.</summary>
    private static Sprite ModeCard(Color accent) => new("modecard",
        ShapeOp.RoundRect(0.01f, 0.06f, 0.99f, 1, 0.2f, new Color(0, 0, 0, 0.3f)),
        ShapeOp.RoundRect(0, 0, 1, 0.95f, 0.2f, accent),
        ShapeOp.RoundRect(0, 0, 1, 0.92f, 0.2f, Palette.Panel));

    /// <summary>
    /// Shapes are painted in order. The darker disc lies 0.04 lower than the gold one, so a thin
    /// edge shows at the foot, and the triangle's centre of mass is close to the gold disc's
    /// centre.
    /// </summary>
    private static readonly Sprite PlayDisc = new("playdisc",
        ShapeOp.Circle(0.5f, 0.52f, 0.48f, Palette.GoldDeep),
        ShapeOp.Circle(0.5f, 0.48f, 0.48f, Palette.Gold),
        ShapeOp.Ring(0.5f, 0.48f, 0.4f, 0.02f, new Color(1, 1, 1, 0.5f)),
        ShapeOp.Polygon(Palette.Night, new(0.4f, 0.3f), new(0.72f, 0.48f), new(0.4f, 0.66f)));

    /// <summary>
    /// The door has the colour of the Home button's key cap, so it looks like an opening; a new
    /// button colour needs a new door colour.
    /// </summary>
    private static readonly Sprite House = new("house",
        ShapeOp.Polygon(null, new(0.5f, 0.08f), new(0.95f, 0.5f), new(0.05f, 0.5f)),
        ShapeOp.Rect(0.18f, 0.46f, 0.82f, 0.92f),
        ShapeOp.Rect(0.42f, 0.62f, 0.58f, 0.92f, Palette.Key));

    /// <summary>
    /// The keyhole uses the lock badge's own colour, so it looks cut through. The body is drawn
    /// after the ring and covers its lower part.
    /// </summary>
    private static readonly Sprite Padlock = new("padlock",
        ShapeOp.Ring(0.5f, 0.4f, 0.24f, 0.1f),
        ShapeOp.RoundRect(0.14f, 0.42f, 0.86f, 0.96f, 0.18f),
        ShapeOp.Circle(0.5f, 0.66f, 0.08f, Palette.NightDeep));

    /// <summary>
    /// All three strokes start at the same point on the left, which forms the tip.
    /// </summary>
    private static readonly Sprite BackArrow = new("backarrow",
        ShapeOp.Line(0.22f, 0.5f, 0.82f, 0.5f, 0.14f),
        ShapeOp.Line(0.22f, 0.5f, 0.5f, 0.22f, 0.14f),
        ShapeOp.Line(0.22f, 0.5f, 0.5f, 0.78f, 0.14f));

    /// <summary>One glyph per mode: arcade play, clock, bolt, crown, flag, chevrons.</summary>
    private static readonly Sprite[] ModeGlyphs =
    {
        new("g_arcade", ShapeOp.Polygon(null, new(0.3f, 0.18f), new(0.84f, 0.5f), new(0.3f, 0.82f))),
        new("g_time", ShapeOp.Ring(0.5f, 0.5f, 0.42f, 0.1f), ShapeOp.Line(0.5f, 0.5f, 0.5f, 0.24f, 0.1f), ShapeOp.Line(0.5f, 0.5f, 0.7f, 0.6f, 0.1f)),
        new("g_limit", ShapeOp.Polygon(null, new(0.58f, 0.05f), new(0.22f, 0.56f), new(0.48f, 0.56f), new(0.4f, 0.95f), new(0.8f, 0.42f), new(0.54f, 0.42f))),
        new("g_master", ShapeOp.Polygon(null, new(0.1f, 0.3f), new(0.32f, 0.52f), new(0.5f, 0.2f), new(0.68f, 0.52f), new(0.9f, 0.3f), new(0.82f, 0.8f), new(0.18f, 0.8f))),
        new("g_quest", ShapeOp.Line(0.26f, 0.1f, 0.26f, 0.92f, 0.1f), ShapeOp.Polygon(null, new(0.3f, 0.12f), new(0.84f, 0.3f), new(0.3f, 0.5f))),
        new("g_rally", ShapeOp.Polygon(null, new(0.12f, 0.2f), new(0.34f, 0.2f), new(0.6f, 0.5f), new(0.34f, 0.8f), new(0.12f, 0.8f), new(0.38f, 0.5f)),
            ShapeOp.Polygon(null, new(0.44f, 0.2f), new(0.66f, 0.2f), new(0.92f, 0.5f), new(0.66f, 0.8f), new(0.44f, 0.8f), new(0.7f, 0.5f))),
    };

    /// <summary>The stage description's usual size and the room it has on the card at that size.</summary>
    public const float StageTextSize = 40, StageTextHeight = 260;

    // The card keeps its foot above the start button and may grow up to just below the title.
    private const float StageCardFoot = -190, StageCardTop = 505, StageCardAboveText = 280, StageCardBelowText = 60;

    /// <summary>The tallest description the tallest card holds.</summary>
    public const float StageTextMaxHeight = StageCardTop - StageCardFoot - StageCardAboveText - StageCardBelowText;

    /// <summary>
    /// The stage card grown up from its foot to hold a description <paramref name="textHeight"/>
    /// tall, the badge keeping its place under the card's top edge.
    /// </summary>
    public static void FitStageCard(Node des, float textHeight)
    {
        // The description's parent is taken to be the card itself. Example: a text 300 tall gives
        // a box of 308, a height of 648, a card centre of 134 and a badge at 174. Keeping the text
        // height within bounds is left to the caller.
        var card = des.Parent!;
        // Adds 8 of spare room but never goes below the usual box, so texts up to 252 tall leave
        // the card at its built size of 600.
        float box = MathF.Max(StageTextHeight, textHeight + 8);
        float height = StageCardAboveText + box + StageCardBelowText;
        card.SizeDelta = card.SizeDelta with { Y = height };
        // Positions refer to the centre, so a taller card must rise by half its growth for the
        // foot to stay at -190.
        card.AnchoredY = StageCardFoot + height / 2;
        des.SizeDelta = des.SizeDelta with { Y = box };
        // Works out to -110 for any box, as card and box grow by the same amount: the text keeps
        // its place in the card while its box spreads both ways.
        des.AnchoredY = height / 2 - StageCardAboveText - box / 2;
        // Keeps the badge centre 150 below the top edge; a card with no such child is simply left
        // without this step.
        if (card.Find("Count") is { } badge) badge.AnchoredY = height / 2 - 150;
    }
}

/// <summary>Shows a mode button in grey: its pictures by the image grayscale, its texts faded to grey.</summary>
public sealed class ModeGrayscale : Component
{
    private float _amount;
    private bool _on;
    /// <summary>
    /// Images need no saved colours, because their grey is a separate value that can be set back to
    /// 0.
    /// </summary>
    private readonly List<Image> _images = new();
    private readonly List<Text> _texts = new();
    /// <summary>
    /// Original colours, index for index with _texts. Grey is worked out from these and not from
    /// the colour on show, so repeated changes don't add up.
    /// </summary>
    private readonly List<Color> _textColors = new();
    private bool _collected;

    /// <summary>0 keeps the colours, 1 is fully grey; only while switched on.</summary>
    public float amount { get => _amount; set { _amount = value; Apply(); } }

    /// <summary>
    /// Either property may be set first, since both setters apply the combined result; switching
    /// off restores the colours and keeps the amount.
    /// </summary>
    public bool switchedOn { get => _on; set { _on = value; Apply(); } }

    /// <summary>The grey actually shown.</summary>
    public float Shown => _on ? _amount : 0;

    private void Apply()
    {
        // Pictures and texts are gathered once, on the first set of either property, before a
        // colour is touched. Later children are not picked up, and a text recoloured afterwards
        // goes back to its saved colour at the next change.
        if (!_collected)
        {
            _collected = true;
            node.GetComponentsInChildren(_images);
            node.GetComponentsInChildren(_texts);
            foreach (var t in _texts) _textColors.Add(t.color);
        }
        float g = Shown;
        foreach (var img in _images) img.grayscale = g;
        for (int i = 0; i < _texts.Count; i++)
        {
            var c = _textColors[i];
            // The weights favour green, as the eye does, and add up to 1, so white stays white and
            // a grey stays as it was. Pure red becomes 0.3.
            float lum = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
            var gray = new Color(lum, lum, lum, c.a);
            // Fades as well as greys: at g 1 alpha is capped at 0.65, at 0.5 at 0.825. Taking the
            // smaller value keeps an already fainter text from turning more solid.
            _texts[i].color = Color.Lerp(c, gray, g) with { a = Math.Min(c.a, 1 - 0.35f * g) };
        }
    }
}

/// <summary>A band of light sweeping over a mode button every few seconds, while switched on (and never with reduced motion: it flashes).</summary>
public sealed class ModeShine : Component
{
    /// <summary>
    /// In seconds: the band crosses for 0.8 and then rests for 1.4. Sweep must stay below Period,
    /// or there is no rest.
    /// </summary>
    public const float Period = 2.2f, Sweep = 0.8f;
    private Image? _image;
    private float _t;
    private bool _on;

    public bool switchedOn
    {
        get => _on;
        // Setting it, even to the value it already has, restarts the cycle, so switching on begins
        // with a sweep at once.
        set
        {
            _on = value;
            _t = 0;
            _image ??= node.GetComponent<Image>();
            // Update stops working once switched off, so the band has to be cleared here or it
            // would freeze halfway across.
            if (!value && _image is not null) _image.shine = -1;
        }
    }

    protected override void Update()
    {
        if (!_on) return;
        // Looked up again while still missing, so an image added after the switch is found too.
        _image ??= node.GetComponent<Image>();
        if (_image is null) return;
        // Asked on each frame, so a change of the motion setting takes effect while the button is
        // shining. The clock stands still meanwhile and goes on from there.
        if (!App.Motion.Flashes)
        {
            _image.shine = -1;
            return;
        }
        // The remainder keeps the time from 0 up to Period and carries any excess over, so long
        // frames don't make the rhythm drift.
        _t = (_t + App.Clock.DeltaTime) % Period;
        // Runs from 0 towards 1 across the sweep, with -1 for no band: 0.2 seconds gives 0.25, and
        // 1.0 gives -1.
        _image.shine = _t < Sweep ? _t / Sweep : -1;
    }
}
