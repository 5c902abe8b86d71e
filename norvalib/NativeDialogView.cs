/*
 * Builds the drawn form of a NativeDialog and runs it while it is on screen. Build lays out a
 * canvas root that stays inactive until the mask, card, buttons, focus scope and this component's
 * fields are ready, then switches it on. After that OnEnable moves the keyboard to the dialog,
 * Update fades the card in and polls the back key, and OnDisable hands the keyboard back. A button
 * leads to the dialog's Choose, while OnDestroy reports to ViewLost, so a view destroyed from
 * outside still counts as a dismissal.
 */
using System.Numerics;
using System.Text;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;

namespace NorvaLib;

/// <summary>
/// Draws a <see cref="NativeDialog"/>: a dimmed screen that swallows taps, a rounded card with
/// the title, the message and one button per action (the first action is the emphasised one, on
/// the right). Keyboard: Tab and the arrows stay on its buttons, Enter presses the focused one
/// (the first action to begin with), Escape dismisses a cancelable dialog. It animates on real
/// time, so it shows even while the game's clock is stopped.
/// </summary>
public sealed class NativeDialogView : Component
{
    public const float CardWidth = 600;
    private const float Pad = 40;
    private const float TitleSize = 44;
    private const float MessageSize = 34;
    private const float ButtonHeight = 84;
    private const float ButtonGap = 20;
    private const float AppearSeconds = 0.15f;

    /// <summary>
    /// The shadow shape comes first and the card lies over it; the card ends at 0.985 of the
    /// height, so the last 1.5% shows shadow only.
    /// </summary>
    private static readonly Sprite CardSprite = new("native_card",
        ShapeOp.RoundRect(0.004f, 0.02f, 0.996f, 1f, 0.09f, new Color(0, 0, 0, 0.28f)),
        ShapeOp.RoundRect(0, 0, 1, 0.985f, 0.09f));

    private static readonly Sprite PillSprite = new("native_pill", ShapeOp.RoundRect(0, 0, 1, 1, 0.5f));

    private NativeDialog? _dialog;
    private Node? _card;
    private CanvasGroup? _group;
    private Button? _previousFocus;
    private float _shown;

    public NativeDialog? Dialog => _dialog;

    /// <summary>The button of an action, by its index in the order the actions were added.</summary>
    public Button? ActionButton(int index) => node.Find($"Card/Buttons/Button{index}")?.GetComponent<Button>();

    internal static Node Build(App app, NativeDialog dialog)
    {
        var canvasSize = app.CanvasSize;
        var root = new Node("NativeDialog") { AnchoredPosition = canvasSize / 2, SizeDelta = canvasSize };
        // Inactive while it is put together: OnEnable reads the scope's defaultFocus, which is
        // known only once the buttons exist.
        root.SetActive(false);
        app.Scenes.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().sortingOrder = NativeDialog.SortingOrder;
        var group = root.AddComponent<CanvasGroup>();
        var scope = root.AddComponent<FocusScope>();

        var look = dialog.dark ? Look.Dark : Look.Light;
        var mask = Ui.Fill("Mask", root);
        var maskImage = mask.AddComponent<Image>();
        maskImage.color = new Color(0.03f, 0.04f, 0.08f, 0.55f);
        // Catches taps beside the card. No listener is added to it, so such a tap does not close
        // the dialog.
        maskImage.raycastTarget = true;

        float textWidth = CardWidth - 2 * Pad;
        // The player's text size: the words wrap and the card grows to hold them.
        float titleSize = TitleSize * app.TextScale, messageSize = MessageSize * app.TextScale;
        string message = TextWrap.Wrap(dialog.message, messageSize, textWidth, out int lines);
        float messageHeight = message.Length == 0 ? 0 : lines * messageSize * 1.25f;
        string title = TextWrap.Wrap(dialog.title, titleSize, textWidth, out int titleLines);
        float titleHeight = title.Length == 0 ? 0 : titleLines * titleSize * 1.3f;
        bool hasButtons = dialog.ActionCount > 0;
        // One title line, one message line and buttons at text scale 1 make 40 + 57.2 + 18 + 42.5
        // + 124 + 36 = 317.7. The 18 counts only between two texts.
        float height = Pad + titleHeight + (titleHeight > 0 && messageHeight > 0 ? 18 : 0) + messageHeight
                       + (hasButtons ? 40 + ButtonHeight : 0) + Pad * 0.9f;
        // A one-line message alone comes to 118.5 and is raised to this minimum.
        height = Math.Max(height, 200);

        var card = Ui.Box("Card", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, height));
        var cardImage = card.AddComponent<Image>();
        cardImage.sprite = CardSprite;
        cardImage.color = look.Card;
        cardImage.raycastTarget = true;

        // The top edge of the next text, going down from the card's top; each box is centred half
        // its own height below it.
        float y = -Pad;
        if (titleHeight > 0)
        {
            var titleNode = Ui.Box("Title", card, new Vector2(0.5f, 1), new Vector2(0, y - titleHeight / 2), new Vector2(textWidth, titleHeight));
            Ui.Label(titleNode, title, titleSize, look.Title, TextAnchor.MiddleLeft, bold: true);
            y -= titleHeight + 18;
        }
        if (messageHeight > 0)
        {
            var messageNode = Ui.Box("Message", card, new Vector2(0.5f, 1), new Vector2(0, y - messageHeight / 2), new Vector2(textWidth, messageHeight));
            Ui.Label(messageNode, message, messageSize, look.Message, TextAnchor.UpperLeft);
        }

        Button? first = null;
        if (hasButtons)
        {
            var row = Ui.Box("Buttons", card, new Vector2(0.5f, 0), new Vector2(0, Pad * 0.9f + ButtonHeight / 2), new Vector2(textWidth, ButtonHeight));
            int n = dialog.ActionCount;
            // In the 520 wide row two buttons could have 250 each and are capped at 210; three get
            // (520 - 40) / 3 = 160.
            float width = Math.Min(210, (textWidth - ButtonGap * (n - 1)) / n);
            for (int i = 0; i < n; i++)
            {
                bool primary = i == 0;
                // Laid out from the right: two buttons of 210 have their centres at 155 and -75,
                // so the first one ends at 260, the row's edge.
                float x = textWidth / 2 - width / 2 - i * (width + ButtonGap);
                var b = Ui.Box($"Button{i}", row, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(width, ButtonHeight));
                var img = b.AddComponent<Image>();
                img.sprite = PillSprite;
                img.color = primary ? look.Accent : look.Soft;
                var button = b.AddComponent<Button>();
                // The loop variable is shared by the listeners; without this copy each button
                // would pass the final n, which Choose ignores as out of range.
                int index = i;
                button.AddListener(() => dialog.Choose(index));
                var label = Ui.Fill("Label", b);
                Ui.Label(label, dialog.ActionName(i), 36, primary ? Color.white : look.Accent, TextAnchor.MiddleCenter, bold: true);
                // Button 0 is taken first and replaced when the loop meets FocusedAction, so an
                // index that matches no button leaves button 0.
                if (first is null || i == dialog.FocusedAction) first = button;
            }
        }
        scope.defaultFocus = first;

        var view = root.AddComponent<NativeDialogView>();
        view._dialog = dialog;
        view._card = card;
        view._group = group;
        group.alpha = 0;
        card.LocalScale = new Vector2(0.94f, 0.94f);
        root.SetActive(true);
        return root;
    }

    protected override void OnEnable()
    {
        _previousFocus = App.Input.Focused;
        // Without buttons defaultFocus is null, so the control that had the focus loses it all the
        // same.
        App.Input.SetFocus(GetComponent<FocusScope>()?.defaultFocus);
    }

    protected override void OnDisable()
    {
        // Give the keyboard back to what had it, unless something else took it meanwhile.
        var focused = App.Input.Focused;
        // Focus that has moved outside this dialog is left alone. Otherwise the earlier button
        // gets it back only if it still exists and can be pressed.
        if (focused is null || IsBelow(focused.node, node))
            App.Input.SetFocus(_previousFocus is { IsDestroyed: false, IsPressable: true } p ? p : null);
    }

    private static bool IsBelow(Node n, Node root)
    {
        for (var at = n; at is not null; at = at.Parent) if (at == root) return true;
        return false;
    }

    protected override void Update()
    {
        if (_shown < AppearSeconds)
        {
            _shown = Math.Min(AppearSeconds, _shown + App.Clock.UnscaledDeltaTime);
            float t = _shown / AppearSeconds;
            // Fast first, slow at the end: halfway through, t = 0.5 gives 0.75, so the card stands
            // at scale 0.985.
            float eased = 1 - (1 - t) * (1 - t);
            if (_group is not null) _group.alpha = eased;
            if (_card is not null) _card.LocalScale = Vector2.One * (0.94f + 0.06f * eased);
        }
        // Outside the animation's condition, so the back key is handled on every update and not
        // just while the card appears.
        Utilities.HandleBackKey();
    }

    /// <summary>
    /// After an ordinary close the dialog is no longer showing and ViewLost returns at once, so
    /// OnDismiss does not run twice.
    /// </summary>
    protected override void OnDestroy() => _dialog?.ViewLost();

    // Layout helpers ---------------------------------------------------------------




    private readonly record struct Look(Color Card, Color Title, Color Message, Color Accent, Color Soft)
    {
        /// <summary>
        /// Accent fills the first button and colours the labels of the others, whose fill is Soft;
        /// the first label is white in both looks.
        /// </summary>
        public static readonly Look Light = new(Color.Hex("#FBFBFD"), Color.Hex("#1F2233"), Color.Hex("#575B70"),
            Color.Hex("#4F6BED"), Color.Hex("#E9ECF8"));

        public static readonly Look Dark = new(Color.Hex("#2A2C3A"), Color.Hex("#F2F3F8"), Color.Hex("#C3C6D4"),
            Color.Hex("#7D93FF"), Color.Hex("#3A3D50"));
    }
}
