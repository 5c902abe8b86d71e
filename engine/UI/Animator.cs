using Numbra.Engine.Scene;

namespace Numbra.Engine.UI;

/// <summary>Plays named states of its node; each state is whatever the scene gave it (usually tweens).</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, Action<Node>> _states = new();

    public string? LastPlayed { get; private set; }

    public void AddState(string name, Action<Node> play) => _states[name] = play;

    public void Play(string state)
    {
        if (!_states.TryGetValue(state, out var play)) return;
        LastPlayed = state;
        play(node);
    }
}
