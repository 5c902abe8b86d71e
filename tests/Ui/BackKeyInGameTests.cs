/*
 * Plays a running game through GameHost and presses the back key at two moments: on the pop-up
 * offer that comes up in Time mode, and in the middle of a level. Each test steps simulated time
 * to the wanted state, sends Key.Escape, then reads NativeDialog.Current, the game state and
 * GameTime to tell which part of the game took the key.
 */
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
        // The wait above ends as soon as a node with the pop-up tag exists, so a little more time
        // passes before the offer is read and answered.
        g.Step(0.6);
        Assert.Equal("继续?", g.Text("Canvas/AlertPopUp/Contain/Title"));

        g.Host.Key(Key.Escape);
        // One press does one thing: the key that declines the offer must not raise the quit
        // question too.
        Assert.Null(NativeDialog.Current);
        g.StepUntil(() => g.State == BaseGameManager.State.LevelFinish, 2, "the offer to be declined");
        Assert.False(g.GM.IsGetReward);

        g.Host.Key(Key.Escape);
        Assert.Equal("退出游戏？", g.Text("NativeDialog/Card/Message"));
    }

    [Theory]
    [InlineData(GameManager.Mode.Time)]
    [InlineData(GameManager.Mode.Aracade)]
    public void In_a_level_the_quit_dialog_holds_the_clock_starts_on_no_and_back_closes_it(GameManager.Mode mode)
    {
        using var g = new GameHost();
        g.StartFreePlay(mode);
        g.StepUntil(() => g.GM.GameTime >= 2, 5, "two seconds of play");
        g.Host.Key(Key.Escape);
        Assert.NotNull(NativeDialog.Current);
        float at = g.GM.GameTime;
        g.Step(3);
        // Exact equality after 3 s shows a stopped clock, not a slow one.
        Assert.Equal(at, g.GM.GameTime);
        Assert.Equal("No", g.App.Input.Focused!.node.GetComponentInChildren<Numbra.Engine.UI.Text>()!.text);

        // Enter answers the focused "No": the level goes on where it stood.
        g.Host.Key(Key.Enter);
        Assert.Null(NativeDialog.Current);
        Assert.False(g.App.QuitRequested);
        g.Step(1);
        // Had the 3 s under the dialog been made up, the difference would be near 4, not 1.
        Assert.InRange(g.GM.GameTime - at, 0.9f, 1.1f);

        // Back, then back again: the second closes the dialog.
        g.Host.Key(Key.Escape);
        Assert.NotNull(NativeDialog.Current);
        g.Host.Key(Key.Escape);
        Assert.Null(NativeDialog.Current);
        Assert.Equal(BaseGameManager.State.LevelStart, g.State);
        float before = g.GM.GameTime;
        g.Step(0.5f);
        Assert.True(g.GM.GameTime > before, "the clock runs again");
    }
}
