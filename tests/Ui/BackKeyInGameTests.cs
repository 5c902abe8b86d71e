namespace Numbra.Tests.Ui;

using Numbra.Engine.Input;
using Numbra.Tests.Game;
using NorvaLib;

/// <summary>The back key in the running game, where the controller checks it every frame.</summary>
public sealed class BackKeyInGameTests
{
    [Fact]
    public void On_the_continue_offer_the_back_key_declines_it_and_then_asks_to_quit()
    {
        using var g = new GameHost(language: "zh-CN");
        g.StartFreePlay(GameManager.Mode.Time);
        g.StepUntil(() => g.App.Scenes.FindWithTag(AlertPopUp.PopUpTag) is not null, 40, "the offer");
        g.Step(0.6);
        Assert.Equal("继续?", g.Text("Canvas/AlertPopUp/Contain/Title"));

        g.Host.Key(Key.Escape);
        Assert.Null(NativeDialog.Current);
        g.StepUntil(() => g.State == BaseGameManager.State.LevelFinish, 2, "the offer to be declined");
        Assert.False(g.GM.IsGetReward);

        g.Host.Key(Key.Escape);
        Assert.Equal("退出游戏？", g.Text("NativeDialog/Card/Message"));
    }
}
