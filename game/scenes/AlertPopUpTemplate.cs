using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using NorvaLib;

/// <summary>
/// The pop-up dialog's layout, registered as the resource "AlertPopUp": a dimmed screen that
/// swallows taps, and a rounded card with the count-down badge on its top edge, the question,
/// a confirm button (a caption "text", or a film icon "vedio") and a round close button.
/// </summary>
internal static class AlertPopUpTemplate
{
    public static readonly Vector2 CardSize = new(600, 470);

    public const float TitleSize = 54, MessageSize = 32, TextWidth = 520;

    // The card from its foot up, at the usual text size: the buttons, the line under the question,
    // the question's box, and the room above it that the count-down badge sits in.
    private const float SureY = 97, MessageFoot = 169, MessageHeight = 44, TitleFoot = 213, TitleHeight = 180, Crown = 77;

    private static readonly Color Dim = Palette.NightDeep.WithAlpha(0.72f);
    private static readonly Color MintShade = Color.Hex("#23A67B");

    private static readonly Sprite CardSprite = new("popup_card",
        ShapeOp.RoundRect(0.006f, 0.035f, 0.994f, 1f, 0.12f, new Color(0, 0, 0, 0.30f)),
        ShapeOp.RoundRect(0, 0, 1, 0.975f, 0.12f),
        // A faint band under the top edge gives the card some depth.
        ShapeOp.RoundRect(0.04f, 0.02f, 0.96f, 0.16f, 0.5f, new Color(1, 1, 1, 0.55f)));

    private static readonly Sprite BadgeSprite = new("popup_badge",
        ShapeOp.Circle(0.5f, 0.53f, 0.47f, new Color(0, 0, 0, 0.22f)),
        ShapeOp.Circle(0.5f, 0.5f, 0.47f, Palette.Panel),
        ShapeOp.Circle(0.5f, 0.5f, 0.39f, Palette.Gold),
        ShapeOp.Ring(0.5f, 0.5f, 0.39f, 0.05f, Palette.GoldDeep));

    private static readonly Sprite CloseSprite = new("popup_close",
        ShapeOp.Circle(0.5f, 0.5f, 0.5f, Palette.PanelShade),
        ShapeOp.Line(0.34f, 0.34f, 0.66f, 0.66f, 0.1f, Palette.Ink),
        ShapeOp.Line(0.66f, 0.34f, 0.34f, 0.66f, 0.1f, Palette.Ink));

    /// <summary>A film camera with a play mark: confirming plays a clip.</summary>
    private static readonly Sprite VedioSprite = new("popup_vedio",
        ShapeOp.RoundRect(0.02f, 0.12f, 0.7f, 0.88f, 0.22f, Color.white),
        ShapeOp.Polygon(Color.white, new Vector2(0.66f, 0.38f), new Vector2(0.98f, 0.18f), new Vector2(0.98f, 0.82f), new Vector2(0.66f, 0.62f)),
        ShapeOp.Polygon(MintShade, new Vector2(0.28f, 0.3f), new Vector2(0.52f, 0.5f), new Vector2(0.28f, 0.7f)));

    public static void Register(App app) => app.Resources.Register(AlertPopUp.ResourceName, () => Build());

    /// <summary>A new, inactive dialog; <see cref="AlertPopUp.Show"/> parents and wakes it.</summary>
    public static Node Build()
    {
        var root = Ui.Fill("AlertPopUp", null);
        root.SetActive(false);
        root.Tag = AlertPopUp.PopUpTag;
        root.AddComponent<FocusScope>();

        // Larger than any parent, so the whole screen dims and no tap reaches what is below.
        var maskNode = Ui.Fill("Mask", root);
        maskNode.SizeDelta = new Vector2(2400, 2400);
        var mask = Ui.Image(maskNode, null, Dim, taps: true);

        var contain = Ui.Box("Contain", root, Ui.Center, new Vector2(0, 40), CardSize);
        var body = Ui.Fill("Body", contain);
        Ui.Image(body, CardSprite, Palette.Panel, taps: true);

        var countNode = Ui.Box("Count", contain, Ui.Top, new Vector2(0, 0), new Vector2(136, 136));
        Ui.Image(countNode, BadgeSprite, Color.white);
        var count = Ui.Label(countNode, "5", 68, Palette.Ink, bold: true);

        var titleNode = Ui.Box("Title", contain, Ui.Center, new Vector2(0, 65), new Vector2(TextWidth, TitleHeight));
        var title = Ui.Label(titleNode, "", TitleSize, Palette.Ink, bold: true);
        // A second line under the question, for what it is about; most dialogs have none.
        var messageNode = Ui.Box("Message", contain, Ui.Center, new Vector2(0, -44), new Vector2(TextWidth, MessageHeight));
        var message = Ui.Label(messageNode, "", MessageSize, Palette.InkSoft, bold: true);
        messageNode.SetActive(false);

        var sureNode = Ui.Box("SureBtn", contain, Ui.Center, new Vector2(0, -138), new Vector2(400, 116));
        var sure = Ui.Button(sureNode, Art.KeyCap(Palette.Mint, MintShade), Color.white);
        var caption = Ui.ChildLabel(sureNode, "text", Phrases.Ok.Text, 52, Color.white, bold: true);
        caption.node.AnchoredY = 4;
        var localize = caption.node.AddComponent<Localize>();
        localize.chinese = Phrases.Ok[Languages.Chinese];
        // Its "english" is the text of every language that is not Chinese: the one in use.
        localize.english = Phrases.Ok[Languages.Current == Languages.Chinese ? Languages.English : Languages.Current];
        localize.china_font_size = 52;
        localize.english_font_size = 52;
        var vedio = Ui.Box("vedio", sureNode, Ui.Center, new Vector2(0, 4), new Vector2(128, 76));
        Ui.Image(vedio, VedioSprite, Color.white);
        vedio.SetActive(false);

        var noNode = Ui.Box("NoBtn", contain, Ui.Top, new Vector2(CardSize.X / 2 - 64, -62), new Vector2(80, 80));
        var no = Ui.Button(noNode, CloseSprite, Color.white);

        var pop = root.AddComponent<AlertPopUp>();
        pop.mask = mask;
        pop.contain = contain;
        pop.sure_btn = sure;
        pop.no_btn = no;
        pop.title = title;
        pop.message = message;
        pop.count = count;
        return root;
    }

    /// <summary>
    /// Lays the card out for its texts at the player's text size: the question and the line
    /// under it wrap to the card, and the card grows up from its buttons to hold them.
    /// </summary>
    public static void Fit(AlertPopUp pop, float textScale)
    {
        if (pop.contain is not { } contain || pop.title is not { } title || pop.message is not { } message) return;
        title.fontSize = TitleSize * textScale;
        message.fontSize = MessageSize * textScale;
        title.wrap = message.wrap = true;
        float messageHeight = 0;
        if (message.node.ActiveSelf)
        {
            TextWrap.Wrap(message.text, message.fontSize, TextWidth, out int lines);
            messageHeight = MathF.Max(MessageHeight, TextWrap.BlockHeight(lines, message.fontSize) + 4);
        }
        TextWrap.Wrap(title.text, title.fontSize, TextWidth, out int titleLines);
        float titleHeight = MathF.Max(TitleHeight, TextWrap.BlockHeight(titleLines, title.fontSize) + 8);
        float titleFoot = TitleFoot + MathF.Max(0, messageHeight - MessageHeight);
        float height = titleFoot + titleHeight + Crown;
        contain.SizeDelta = new Vector2(CardSize.X, height);
        float foot = -height / 2;
        title.node.AnchoredPosition = new Vector2(0, foot + titleFoot + titleHeight / 2);
        title.node.SizeDelta = new Vector2(TextWidth, titleHeight);
        message.node.AnchoredPosition = new Vector2(0, foot + MessageFoot + MathF.Max(messageHeight, MessageHeight) / 2);
        message.node.SizeDelta = new Vector2(TextWidth, MathF.Max(messageHeight, MessageHeight));
        if (pop.sure_btn is { } sure) sure.node.AnchoredPosition = new Vector2(0, foot + SureY);
    }
}
