using Numbra.Engine.Scene;
using NorvaLib;
using State = NorvaLib.BaseGameManager.State;

/// <summary>
/// Starts one mode or ladder as soon as the launch reaches the home screen, for players who
/// ask for it on the command line and for tests.
/// </summary>
public sealed class DirectStart : GameStateListener
{
    public string play = "";
    private bool _done;

    /// <summary>The names the command line takes.</summary>
    public static readonly string[] Choices = { "aracade", "time", "limit", "master", "mission", "rally" };

    protected override void OnGameStateChange(State state, State old_state)
    {
        if (_done || state != State.Home) return;
        _done = true;
        var gm = GameManager.singleton!;
        var config = GameConfig.Instance;
        switch (play)
        {
            case "mission": config.GameMode = GameConfig.Mode.Mission; break;
            case "rally": config.GameMode = GameConfig.Mode.Rally; break;
            default:
                config.GameMode = GameConfig.Mode.Normal;
                gm.GameMode = play switch
                {
                    "time" => GameManager.Mode.Time,
                    "limit" => GameManager.Mode.Limit,
                    "master" => GameManager.Mode.Master,
                    _ => GameManager.Mode.Aracade,
                };
                break;
        }
        // After the other subscribers have seen Home, as a menu button press would; the home
        // panel goes at once, so the count-down is not hidden behind it.
        Helper.DelayCall(0, () =>
        {
            GUIManager.Instance?.homeMenu.SetActive(false);
            gm.GameState = State.PreStart;
        });
    }
}
