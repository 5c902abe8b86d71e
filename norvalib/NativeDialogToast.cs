using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;

namespace NorvaLib;

/// <summary>
/// The platform's short notice, as the desktop draws it: a dark rounded label at the bottom
/// of the screen, above every dialog, that lets taps through and goes away by itself. A new
/// notice replaces the one on screen. It runs on real time, like the rest of the platform.
/// </summary>
public sealed class NativeDialogToast : Component
{
    public const string NodeName = "NativeToast";
    public const int SortingOrder = NativeDialog.SortingOrder + 1;

    /// <summary>How long a notice stays fully shown, as the platform's short notice.</summary>
    public const float ShowSeconds = 2.0f;
    public const float FadeInSeconds = 0.12f;
    public const float FadeOutSeconds = 0.3f;

    private const float FontSize = 34;
    private const float MaxWidth = 640;

    // Under the screens' bottom row of buttons (none comes lower than 144 above the bottom), so
    // a notice of two lines covers none of them.
    private const float BottomMargin = 16;

    private static readonly PerApp<NativeDialogToast> _current = new();
    private static readonly Sprite PillSprite = new("toast_pill", ShapeOp.RoundRect(0, 0, 1, 1, 0.5f));

    private CanvasGroup? _group;
    private float _age;

    /// <summary>The notice on screen, if any.</summary>
    public static NativeDialogToast? Current => _current.Value is { IsDestroyed: false } t ? t : null;

    public string message { get; private set; } = "";

    public static float Lifetime => FadeInSeconds + ShowSeconds + FadeOutSeconds;

    public static NativeDialogToast Show(string msg)
    {
        var app = App.Current;
        if (Current is { } old)
        {
            old.node.SetActive(false);
            old.node.Destroy();
        }
        msg ??= "";
        var canvasSize = app.CanvasSize;
        var root = new Node(NodeName) { AnchoredPosition = canvasSize / 2, SizeDelta = canvasSize };
        root.SetActive(false);
        app.Scenes.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        var group = root.AddComponent<CanvasGroup>();
        group.alpha = 0;

        string text = TextWrap.Wrap(msg, FontSize, MaxWidth - 72, out int lines);
        float widest = 0;
        foreach (var line in text.Split('\n'))
        {
            float w = 0;
            foreach (var c in line) w += TextWrap.Advance(c, FontSize);
            widest = Math.Max(widest, w);
        }
        float width = Math.Clamp(widest + 72, 160, MaxWidth);
        float height = lines * FontSize * 1.25f + 40;

        var pill = new Node("Pill", root)
        {
            AnchorMin = new Vector2(0.5f, 0),
            AnchorMax = new Vector2(0.5f, 0),
            AnchoredPosition = new Vector2(0, BottomMargin + height / 2),
            SizeDelta = new Vector2(width, height),
        };
        var image = pill.AddComponent<Image>();
        image.sprite = PillSprite;
        image.color = new Color(0.13f, 0.14f, 0.18f, 0.92f);
        image.raycastTarget = false;
        var label = new Node("Text", pill) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        var t = label.AddComponent<Text>();
        t.text = text;
        t.fontSize = FontSize;
        t.color = Color.white;
        t.alignment = TextAnchor.MiddleCenter;

        var toast = root.AddComponent<NativeDialogToast>();
        toast._group = group;
        toast.message = msg;
        _current.Value = toast;
        root.SetActive(true);
        return toast;
    }

    protected override void Update()
    {
        _age += App.Clock.UnscaledDeltaTime;
        if (_group is not null)
        {
            float fadeOutAt = FadeInSeconds + ShowSeconds;
            _group.alpha = _age < FadeInSeconds ? _age / FadeInSeconds
                : _age < fadeOutAt ? 1f
                : Math.Max(0, 1 - (_age - fadeOutAt) / FadeOutSeconds);
        }
        if (_age >= Lifetime) node.Destroy();
    }
}
