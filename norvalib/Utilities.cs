using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Input;
using Numbra.Engine.Scene;
using Numbra.Engine.Tweening;
using Numbra.Engine.UI;

namespace NorvaLib;

/// <summary>
/// Services screens call: the back key and the quit question, one-button notices, platform and
/// in-game toasts, free-standing texts.
/// </summary>
public static partial class Utilities
{
    /// <summary>Sorting order of the in-game toast's canvas: above the game, below the platform's dialogs.</summary>
    public const int UIToastSortingOrder = 100;

    private static readonly PerApp<BackKeyState> _backKey = new();

    // The back key ---------------------------------------------------------------------

    /// <summary>
    /// Called every frame by the game controller: a back key (Escape) pressed in this frame that no
    /// open dialog took raises the quit question.
    /// </summary>
    public static void CheckShowQuit()
    {
        var app = App.CurrentOrNull;
        if (app is null || !app.Input.GetKeyDown(Key.Escape)) return;
        if (!HandleBackKey()) QuitGameAlert(null, null);
    }

    /// <summary>
    /// Gives this frame's back key to whatever is on top: a shown platform dialog (dismissed when it
    /// can be), else the top screen of the app's screen stack. The key is routed once per frame,
    /// whoever asks first (the controller, a dialog's own update), so the order in which components
    /// update never lets one press do two things. Returns whether something took the key; false
    /// also when no back key was pressed in this frame.
    /// </summary>
    public static bool HandleBackKey()
    {
        var app = App.CurrentOrNull;
        if (app is null || !app.Input.GetKeyDown(Key.Escape)) return false;
        var state = _backKey.Value ??= new BackKeyState();
        int frame = app.Clock.FrameCount;
        if (state.Frame == frame) return state.Taken;
        state.Frame = frame;
        state.Taken = RouteBackKey(app);
        return state.Taken;
    }

    private static bool RouteBackKey(App app)
    {
        if (NativeDialog.Top is { } top)
        {
            if (top.cancelable) top.Dismiss();
            return true;
        }
        return app.ScreenStack.Back();
    }

    private sealed class BackKeyState
    {
        public int Frame = -1;
        public bool Taken;
    }

    // Platform dialogs ------------------------------------------------------------------

    /// <summary>
    /// Asks whether to quit, unless a platform dialog of the game is already up. "Yes" writes the
    /// preferences out and ends the app; "No" and dismissing free the dialog slot.
    /// </summary>
    public static void QuitGameAlert(string? title, string? sub_title)
    {
        if (NativeDialog.Current is not null) return;
        if (string.IsNullOrEmpty(title)) title = Phrases.Quit.Text;
        if (string.IsNullOrEmpty(sub_title)) sub_title = Phrases.QuitGame.Text;
        var dialog = new NativeDialog(title, sub_title);
        dialog.AddAction(Phrases.Yes.Text, () =>
        {
            GameIO.Save();
            App.Current.Quit(0);
        });
        dialog.AddAction(Phrases.No.Text, () => FreeSlot(dialog));
        // Back then Enter must not quit by accident.
        dialog.FocusedAction = 1;
        dialog.OnDismiss = () => FreeSlot(dialog);
        dialog.Show();
        NativeDialog.Current = dialog;
    }

    /// <summary>A notice with one "OK" button running <paramref name="callback"/>, unless a platform dialog is up.</summary>
    public static void NormalAlert(string title, string message, Action? callback)
    {
        if (NativeDialog.Current is not null) return;
        var dialog = new NativeDialog(title, message);
        dialog.AddAction(Phrases.Ok.Text, callback);
        dialog.OnDismiss = () => FreeSlot(dialog);
        dialog.Show();
        NativeDialog.Current = dialog;
    }

    private static void FreeSlot(NativeDialog dialog)
    {
        if (NativeDialog.Current == dialog) NativeDialog.Current = null;
    }

    // Toasts and texts -------------------------------------------------------------------

    /// <summary>The platform's short notice.</summary>
    public static void ShowToast(string msg) => MNAndroidNative.ShowToast(msg);

    /// <summary>
    /// The game's own notice: <paramref name="msg"/> 200 units above the bottom edge on a canvas of
    /// its own ("__temp"), growing to 1.5 times its size over <paramref name="length"/> seconds; then
    /// it goes away. It does not fade.
    /// </summary>
    public static Text UIToast(string msg, Color color, float length)
    {
        var app = App.Current;
        var size = app.CanvasSize;
        var temp = new Node("__temp") { AnchoredPosition = size / 2, SizeDelta = size };
        temp.AddComponent<Canvas>().sortingOrder = UIToastSortingOrder;
        var text = CreateText(msg, color, 40);
        // Plain text over a busy screen needs an edge to stay readable.
        text.outline = new Color(0.05f, 0.06f, 0.12f, 0.85f);
        var n = text.node;
        n.SetParent(temp);
        n.AnchoredPosition = new Vector2(0, -size.Y * 0.5f + 200);
        n.LocalScale = Vector2.One;
        n.SizeDelta = new Vector2(size.X, 200);
        n.DOScale(1.5f, length).OnComplete(() => Helper.DelayCall(0.02f, temp.Destroy));
        return text;
    }

    /// <summary>A free-standing text object named "text", centred, with the given content, colour and size.</summary>
    public static Text CreateText(string str, Color color, int font_size)
    {
        var t = new Node("text").AddComponent<Text>();
        t.fontSize = font_size;
        t.color = color;
        t.alignment = TextAnchor.MiddleCenter;
        t.text = str;
        return t;
    }
}
