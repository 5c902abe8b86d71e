using Numbra.Engine.Scene;
using State = NorvaLib.BaseGameManager.State;

/// <summary>
/// A component that hears every change of the game state while it lives. It subscribes when it
/// starts, as the screens do, so the controller's own hook has always run before it reacts.
/// </summary>
public abstract class GameStateListener : Component
{
    protected override void Start()
    {
        var gm = GameManager.singleton!;
        gm.on_game_state_change -= OnGameStateChange;
        gm.on_game_state_change += OnGameStateChange;
    }

    protected override void OnDestroy()
    {
        if (GameManager.singleton is { } gm) gm.on_game_state_change -= OnGameStateChange;
    }

    protected abstract void OnGameStateChange(State state, State old_state);
}
