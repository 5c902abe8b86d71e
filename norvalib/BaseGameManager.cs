/*
 * Turns each real change of GameState into one broadcast, through which the class's own hooks run
 * too: InitData, called from Awake, subscribes OnGameStateChange to the same event that outside
 * code uses. A subclass that overrides InitData without calling the base version therefore loses
 * its hooks. The setter accepts a move from any state to any other.
 */
using Numbra.Engine;
using Numbra.Engine.Scene;

namespace NorvaLib;

/// <summary>
/// A game state machine: holds the state, tells every subscriber about each change as
/// (new state, old state), and calls one overridable hook per state.
/// </summary>
public class BaseGameManager : Component
{
    public enum State
    {
        None = 0,
        Home = 1,
        ModeSelect = 2,
        MissionSelect = 3,
        PreStart = 4,
        LevelStart = 5,
        LevelFail = 6,
        LevelFinish = 7,
        Pause = 8,
        Resume = 9,
    }

    public Action<State, State>? on_game_state_change;
    private State _state = State.None;

    public State GameState
    {
        get => _state;
        set
        {
            var old = _state;
            // Stored before anyone is told, so handlers that read GameState see the new value.
            // Assigning the current state again tells nobody.
            _state = value;
            if (value == old) return;
            on_game_state_change?.Invoke(value, old);
        }
    }

    protected override void Awake() => InitData();

    public virtual void InitData()
    {
        // Removing first keeps a single subscription when InitData runs again.
        on_game_state_change -= OnGameStateChange;
        on_game_state_change += OnGameStateChange;
    }

    public void ForceFinish() => GameState = State.LevelFinish;

    public virtual void OnPreStart() { }
    public virtual void OnLevelStart() { }
    public virtual void OnLevelFinish() { }
    public virtual void OnLevelFail() { }
    public virtual void OnHome() { }
    public virtual void OnModeSelect() { }
    public virtual void OnPause() => App.Clock.TimeScale = 0;
    public virtual void OnResume() => App.Clock.TimeScale = 1;

    public virtual void OnGameStateChange(State state, State old_state)
    {
        // None and MissionSelect have no case, so entering them reaches the other subscribers but
        // runs no hook.
        switch (state)
        {
            case State.Home: OnHome(); break;
            case State.ModeSelect: OnModeSelect(); break;
            case State.PreStart: OnPreStart(); break;
            case State.LevelStart: OnLevelStart(); break;
            case State.LevelFail: OnLevelFail(); break;
            case State.LevelFinish: OnLevelFinish(); break;
            case State.Pause: OnPause(); break;
            case State.Resume: OnResume(); break;
        }
    }

    /// <summary>Writes the font's size and name to the debug log.</summary>
    public void TextRebuild(string fontName, int fontSize) => App.Log.Debug("size:" + fontSize + " " + fontName);
}
