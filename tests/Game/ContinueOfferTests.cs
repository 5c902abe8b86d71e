using Numbra.Tests.Menus;
using Numbra.Tests.Result;
using NorvaLib;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Game;

/// <summary>The one continue offer after a time-out, counted per run of the rally.</summary>
public class ContinueOfferTests
{
    private static bool OfferShown(GameHost g) => g.PopUp() is not null;

    /// <summary>Lets the stage time out and waits for the offer or for the level to end without one.</summary>
    private static bool TimeOut(GameHost g)
    {
        g.StepUntil(() => OfferShown(g) || g.State == State.LevelFinish, 40, "the time-out");
        return OfferShown(g);
    }

    private static void StartStage(GameHost g)
    {
        g.StepUntil(() => g.Pressable(MenuHost.StartBtn), 3, "the stage screen's start button");
        Assert.True(g.Host.Press(MenuHost.StartBtn));
        g.StepUntil(() => g.State == State.LevelStart, 5, "the stage to start");
    }

    [Fact]
    public void A_rally_offers_one_continue_per_run_not_one_per_stage()
    {
        using var g = new GameHost(play: "rally");
        g.Launch();
        GameIO.SetBool(GUIManager.BuyModeKey(5), true); // a player who owns the rally
        g.StepUntil(() => g.State == State.LevelStart, 6, "the first stage");
        var first = GameConfig.Instance.RallyMission!;

        // Stage 1 times out: the offer comes, is taken, and the stage is then passed.
        Assert.True(TimeOut(g), "no offer on the first time-out of the run");
        Assert.True(g.PopUp()!.sure_btn!.Press());
        g.StepUntil(() => g.GM.IsCounting, 5, "play to resume");
        for (int i = 0; i < first.TargetScore; i++) g.AnswerRight();
        g.StepUntil(() => g.State == State.LevelFinish, 3, "the stage to be passed");

        // Next stage of the same run: its time-out ends it without an offer.
        g.StepUntil(() => ResultHost.RestartBtn.Pressable(), 10, "the next button");
        Assert.True(ResultHost.RestartBtn.Press());
        g.StepUntil(() => g.State == State.MissionSelect, 3, "the stage screen");
        StartStage(g);
        Assert.NotSame(first, GameConfig.Instance.RallyMission);
        Assert.False(TimeOut(g), "a second offer in one rally run");
        Assert.Equal(State.LevelFinish, g.State);

        // Back to the mode select and into the rally again: a new run, a new offer.
        g.StepUntil(() => ResultHost.ModeBtn.Pressable(), 10, "the mode button");
        Assert.True(ResultHost.ModeBtn.Press());
        g.StepUntil(() => g.State == State.ModeSelect, 3, "the mode select");
        g.StepUntil(() => g.Pressable(MenuHost.ModeBtn(5)), 3, "the rally button");
        Assert.True(g.Host.Press(MenuHost.ModeBtn(5)));
        g.StepUntil(() => g.State == State.MissionSelect, 3, "the stage screen");
        StartStage(g);
        Assert.True(TimeOut(g), "no offer in a new rally run");
    }
}
