using Numbra.Engine.Scene;
using State = NorvaLib.BaseGameManager.State;

/// <summary>Opens the statistics screen once the launch reaches home (--stats).</summary>
public sealed class OpenStatsAtHome : GameStateListener
{
    private bool _done;

    protected override void OnGameStateChange(State state, State old_state)
    {
        if (_done || state != State.Home) return;
        _done = true;
        StatsScreen.Instance?.Open(ProgressHome.Instance?.stats_btn);
    }
}
