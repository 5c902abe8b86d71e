/*
 * Starts the game straight into a level through the play option, as the command line does, and
 * checks which level results and how it ends. The ladder tests read the current stage from
 * GameConfig and either answer up to its target or let its clock run out. The others check that a
 * name leads to the right mode and side run, or is refused.
 */
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Game;

public class LadderPlayTests
{
    [Theory]
    [InlineData("mission")]
    [InlineData("rally")]
    public void A_direct_ladder_start_plays_the_current_stage_and_ends_when_its_target_is_reached(string play)
    {
        using var g = new GameHost(play: play);
        g.StepUntil(() => g.State == State.LevelStart, 6, "the stage to start");
        Assert.False(GUIManager.Instance!.homeMenu.ActiveInHierarchy);
        var config = GameConfig.Instance;
        var stage = play == "mission" ? config.Mission! : config.RallyMission!;
        Assert.Equal(stage.mission_type, g.GM.GameMode);
        Assert.Equal(stage.given_time, g.GM.FullLimitTime);
        Assert.NotEqual(GameManager.Mode.Aracade, stage.mission_type);

        // Stops one short of the target to show that the last answer, and no earlier one, ends the
        // count: with a target of 10, nine answers leave the clock counting.
        for (int i = 0; i < stage.TargetScore - 1; i++) g.AnswerRight();
        Assert.True(g.GM.IsCounting);
        g.AnswerRight();
        Assert.False(g.GM.IsCounting);
        Assert.False(g.PressDigit(1));
        // The finish trails the last right answer by about 1.5 s: the state is unchanged at 1.45 s
        // and has moved on by 1.55 s. The keypad already refuses digits in between.
        g.Step(1.45);
        Assert.Equal(State.LevelStart, g.State);
        g.Step(0.1);
        Assert.Equal(State.LevelFinish, g.State);
        // Ladder levels keep no free-play record.
        Assert.DoesNotContain("game_mode_02", g.PrefsText);
    }

    [Fact]
    public void A_timed_out_mission_ends_without_a_continue_offer()
    {
        using var g = new GameHost(play: "mission");
        g.StepUntil(() => g.State == State.LevelStart, 6, "the stage to start");
        // No key is pressed, so the stage can end only by its clock; 40 s is just the limit of the
        // wait.
        g.StepUntil(() => g.State == State.LevelFinish, 40, "the time-out");
        Assert.Null(g.App.Scenes.FindWithTag("PopUp"));
    }

    [Fact]
    public void An_unknown_direct_start_is_refused_with_the_choices()
    {
        // The refusal comes while the host is being built, before a frame runs. A near miss such
        // as "arcad" is not completed to a known name.
        var e = Assert.Throws<GameStartException>(() => new GameHost(play: "arcad"));
        Assert.Contains("arcade, time, limit, master, mission, rally, daily, practice", e.Message);
    }

    [Theory]
    // What the command line names, and what the level then is: its mode, and the run beside the modes.
    [InlineData("arcade", GameManager.Mode.Aracade, SideRun.Kind.None, "Arcade")]
    [InlineData("aracade", GameManager.Mode.Aracade, SideRun.Kind.None, "Arcade")]
    [InlineData("master", GameManager.Mode.Master, SideRun.Kind.None, "Master")]
    [InlineData("daily", GameManager.Mode.Aracade, SideRun.Kind.Daily, "Daily")]
    [InlineData("practice", GameManager.Mode.Aracade, SideRun.Kind.Practice, "Practice")]
    public void A_direct_start_plays_what_it_names(string play, GameManager.Mode mode, SideRun.Kind run, string title)
    {
        using var g = new GameHost(play: play);
        g.StepUntil(() => g.State == State.LevelStart, 6, "the level to start");
        // Daily and practice share their mode with arcade, so SideRun.Current is what tells the
        // three apart. The config mode must be Normal, since none of these is a ladder level.
        Assert.Equal((mode, run, GameConfig.Mode.Normal), (g.GM.GameMode, SideRun.Current, GameConfig.Instance.GameMode));
        Assert.Equal(title, g.UI.mode_text!.text);
    }
}
