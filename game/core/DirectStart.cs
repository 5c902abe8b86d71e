using Numbra.Engine.Scene;
using Numbra.Game.Rules;
using NorvaLib;
using State = NorvaLib.BaseGameManager.State;

/// <summary>
/// Starts one mode or ladder as soon as the launch reaches the home screen, for players who
/// ask for it on the command line and for tests.
/// </summary>
public sealed class DirectStart : GameStateListener
{
    public string play = "";

    /// <summary>The drill a drill start plays (its one-line form or a preset's name); null plays the first preset.</summary>
    public string? drill;
    private bool _done;

    /// <summary>The names the command line shows: every way to play.</summary>
    public static readonly string[] Choices = Modes.All.Select(m => m.CommandName).ToArray();

    /// <summary>Whether <paramref name="name"/> names a way to play (the history's spelling of a mode too).</summary>
    public static bool Takes(string name) => Modes.ByKey(name) is not null;

    protected override void OnGameStateChange(State state, State old_state)
    {
        if (_done || state != State.Home) return;
        _done = true;
        var gm = GameManager.singleton!;
        var config = GameConfig.Instance;
        var row = Modes.ByKey(play) ?? Modes.Aracade;
        config.GameMode = row.Play.Ladder switch
        {
            Ladder.Mission => GameConfig.Mode.Mission,
            Ladder.Rally => GameConfig.Mode.Rally,
            _ => GameConfig.Mode.Normal,
        };
        if (row.Timed is { } rules) gm.GameMode = rules.Id;
        // After the other subscribers have seen Home (which ends any side run), as a menu button
        // press would; the home panel goes at once, so the count-down is not hidden behind it.
        Helper.DelayCall(0, () =>
        {
            if (row == Modes.Daily) SideRun.Instance?.BeginDaily();
            else if (row == Modes.Drill && DrillRun.Instance is { } run)
                run.Begin(DrillStart.Find(run.Presets, drill ?? DrillPreset.Shipped[0].Name, out _) ?? DrillPreset.Shipped[0]);
            else if (row == Modes.Practice && SideRun.Instance is { } side)
                side.BeginPractice(HistoryStats.Read(side.Store, ProgressClock.Today()));
            GUIManager.Instance?.homeMenu.SetActive(false);
            gm.GameState = State.PreStart;
        });
    }
}
