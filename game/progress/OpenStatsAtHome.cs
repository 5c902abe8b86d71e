using Numbra.Engine.Scene;
using State = NorvaLib.BaseGameManager.State;

/// <summary>Opens the statistics screen once the launch reaches home (--stats).</summary>
public sealed class OpenStatsAtHome : Component
{
    private bool _done;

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

    private void OnGameStateChange(State state, State old_state)
    {
        if (_done || state != State.Home) return;
        _done = true;
        StatsScreen.Instance?.Open(ProgressHome.Instance?.stats_btn);
    }
}
