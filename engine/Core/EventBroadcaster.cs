namespace Numbra.Engine;

/// <summary>Named events for whoever listens: a listener added twice is called twice.</summary>
public sealed class EventBroadcaster
{
    private readonly Dictionary<string, List<Action>> _listeners = new();

    public void AddListener(string name, Action listener)
    {
        if (!_listeners.TryGetValue(name, out var list)) _listeners[name] = list = new List<Action>();
        list.Add(listener);
    }

    public void RemoveListener(string name, Action listener)
    {
        if (_listeners.TryGetValue(name, out var list)) list.Remove(listener);
    }

    public void Broadcast(string name)
    {
        if (!_listeners.TryGetValue(name, out var list)) return;
        foreach (var listener in list.ToArray()) listener();
    }
}
