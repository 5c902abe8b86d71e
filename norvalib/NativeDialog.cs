using Numbra.Engine;
using Numbra.Engine.Scene;

namespace NorvaLib;

/// <summary>
/// The platform's dialog, as the desktop draws it: a title, a message, named actions and a dismiss
/// callback, shown as a modal on a canvas above everything the game draws. Choosing an action or
/// dismissing it (the back key) closes it; the dismiss callback runs whichever way it closes, after
/// the action's own callback. The facility keeps one slot, <see cref="Current"/>, for the dialog
/// the game itself is showing; callers read and write it.
/// </summary>
public sealed class NativeDialog
{
    /// <summary>Above every game canvas; the platform toast sits one higher.</summary>
    public const int SortingOrder = 30000;

    private static readonly PerApp<NativeDialog> _slot = new();
    private static readonly PerApp<List<NativeDialog>> _showing = new();

    private readonly List<(string name, Action? callback)> _actions = new();

    public NativeDialog(string title, string message)
    {
        this.title = title ?? "";
        this.message = message ?? "";
    }

    /// <summary>The dialog slot of the facility: at most one dialog the game is showing.</summary>
    public static NativeDialog? Current
    {
        get => _slot.Value;
        set => _slot.Value = value;
    }

    /// <summary>Every dialog on screen, oldest first (the slot's and any shown without it).</summary>
    public static IReadOnlyList<NativeDialog> Showing => _showing.Value ?? (IReadOnlyList<NativeDialog>)Array.Empty<NativeDialog>();

    /// <summary>The dialog drawn on top, if any.</summary>
    public static NativeDialog? Top => Showing.Count > 0 ? Showing[^1] : null;

    public string title { get; }
    public string message { get; }

    /// <summary>The dark look of the platform's dark themes; light otherwise.</summary>
    public bool dark { get; set; }

    /// <summary>Whether the back key dismisses it (a progress notice can't be dismissed).</summary>
    public bool cancelable { get; set; } = true;

    /// <summary>Runs once when the dialog goes away, by an action or by dismissal.</summary>
    public Action? OnDismiss { get; set; }

    public int ActionCount => _actions.Count;

    /// <summary>The action the keyboard starts on (the first unless set): a question whose first answer cannot be undone starts on a safe one.</summary>
    public int FocusedAction { get; set; }

    public string ActionName(int index) => _actions[index].name;

    public bool IsShowing { get; private set; }

    /// <summary>The drawn dialog while it is shown.</summary>
    public Node? View { get; private set; }

    public void AddAction(string name, Action? callback) => _actions.Add((name ?? "", callback));

    public void Show()
    {
        if (IsShowing) return;
        var app = App.Current;
        IsShowing = true;
        var list = _showing.Value ??= new List<NativeDialog>();
        list.Add(this);
        View = NativeDialogView.Build(app, this);
    }

    /// <summary>As if the action's button were pressed: closes, runs the action, then the dismiss callback.</summary>
    public void Choose(int index)
    {
        if (!IsShowing || index < 0 || index >= _actions.Count) return;
        var callback = _actions[index].callback;
        Hide();
        callback?.Invoke();
        OnDismiss?.Invoke();
    }

    /// <summary>Closes without an action (the back key), then runs the dismiss callback.</summary>
    public void Dismiss()
    {
        if (!IsShowing) return;
        Hide();
        OnDismiss?.Invoke();
    }

    /// <summary>The view went away without being closed (its node was destroyed): count it as dismissed.</summary>
    internal void ViewLost()
    {
        if (!IsShowing) return;
        View = null;
        Dismiss();
    }

    private void Hide()
    {
        IsShowing = false;
        _showing.Value?.Remove(this);
        var view = View;
        View = null;
        if (view is not null && !view.IsDestroyed)
        {
            view.SetActive(false);
            view.Destroy();
        }
    }
}
