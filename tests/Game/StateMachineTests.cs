/*
 * Checks how assigning GameState on the game manager reaches its listeners and the clock. A real
 * change calls on_game_state_change with the new and the old state and runs the entry step;
 * assigning the current state does nothing. Pause and Resume act through the clock's TimeScale, so
 * GameTime stands still while frames go on.
 */
using NorvaLib;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Game;

/// <summary>The controller's state machine as its subscribers see it.</summary>
public class StateMachineTests
{
    [Fact]
    public void Setting_the_state_the_game_is_already_in_tells_nobody_and_runs_no_hook()
    {
        using var g = new GameHost();
        g.Launch();
        var heard = new List<(State, State)>();
        // Added after Launch, so that the changes made while starting are not in the list.
        g.GM.on_game_state_change += (s, o) => heard.Add((s, o));

        g.GM.GameState = State.ModeSelect;
        // Entering the mode select empties the rally total; a second entry must not empty it again.
        g.Score.RallyScore = 7;
        g.GM.GameState = State.ModeSelect;

        // Two assignments, one entry: the pair is the new state, then the one before it.
        Assert.Equal(new[] { (State.ModeSelect, State.Home) }, heard);
        Assert.Equal(7, g.Score.RallyScore);
        Assert.Equal(State.ModeSelect, g.State);
    }

    [Fact]
    public void Pause_freezes_game_time_and_resume_lets_it_run_again()
    {
        using var g = new GameHost();
        g.StartFreePlay(GameManager.Mode.Time);
        g.Step(1);
        Assert.True(g.GM.GameTime > 0);

        g.GM.GameState = State.Pause;
        Assert.Equal(0f, g.App.Clock.TimeScale);
        float frozen = g.GM.GameTime;
        g.Step(2);
        Assert.Equal(frozen, g.GM.GameTime);

        g.GM.GameState = State.Resume;
        Assert.Equal(1f, g.App.Clock.TimeScale);
        g.Step(1);
        // Measured from the frozen value: one second of play adds about one second, so the 2 s
        // spent in pause are not made up afterwards.
        Assert.InRange(g.GM.GameTime - frozen, 0.95f, 1.05f);
    }
}
