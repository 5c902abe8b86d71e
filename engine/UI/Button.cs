using Numbra.Engine.Scene;

namespace Numbra.Engine.UI;

/// <summary>A pressable node. Presses come from a pointer, from keyboard focus, or from a test.</summary>
public sealed class Button : Component
{
    private readonly List<Action> _listeners = new();

    private bool _interactable = true;

    // A button that can't be pressed is drawn dimmed, so this is a drawn property too.
    public bool interactable { get => _interactable; set => SetDrawn(ref _interactable, value); }

    /// <summary>Whether a press would be taken now.</summary>
    public bool IsPressable => interactable && isActiveAndEnabled && node.ActiveInHierarchy;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count;

    /// <summary>Runs the listeners if the button can be pressed; returns whether it was.</summary>
    public bool Press()
    {
        if (!IsPressable) return false;
        App.Input.NotePressed(this);
        var snapshot = _listeners.Count == 1 ? null : _listeners.ToArray();
        if (snapshot is null) _listeners[0]();
        else foreach (var l in snapshot) l();
        return true;
    }
}
