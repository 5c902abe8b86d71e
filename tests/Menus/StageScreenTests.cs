/*
 * Drives the stage screen that the mission and rally buttons open, from its entrance to the next
 * state. EnterLadder brings a game to State.MissionSelect, and the tests then step the game clock
 * and press Start or Back. The timing matters, because presses are refused while the screen's
 * items move in or out.
 */
using Numbra.Tests.Game;
using NorvaLib;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Menus;

public class StageScreenTests
{
    /// <summary>
    /// Owns all six modes so that neither ladder button raises a purchase pop-up. It returns as
    /// soon as the state changes, while the buttons may still refuse presses.
    /// </summary>
    private static void EnterLadder(GameHost g, int id)
    {
        g.OpenModeSelect(0, 0, 1, 2, 3, 4, 5);
        Assert.True(g.Host.Press(MenuHost.ModeBtn(id)));
        g.StepUntil(() => g.State == State.MissionSelect, 2, "the stage screen");
    }

    [Theory]
    [InlineData(4, "Quest", GameConfig.Mode.Mission)]
    [InlineData(5, "Rally", GameConfig.Mode.Rally)]
    public void A_ladder_button_opens_the_stage_screen_and_start_plays_its_stage(int id, string title, GameConfig.Mode ladder)
    {
        using var g = new GameHost();
        EnterLadder(g, id);
        var config = GameConfig.Instance;
        Assert.Equal(ladder, config.GameMode);
        // Taken before Start is pressed, so the mode played at the end is compared with the stage
        // the screen was showing.
        var stage = ladder == GameConfig.Mode.Mission ? config.Mission! : config.RallyMission!;
        Assert.Equal(title, g.Text(MenuHost.Mission + "/Title"));
        Assert.Equal("0", g.Text(MenuHost.Mission + "/Panel/Card/Count"));
        Assert.Equal("Start", g.Text(MenuHost.StartBtn + "/Text"));

        // Nothing is pressable while the items come in (1.6 s); the description types in meanwhile.
        g.Step(1.5);
        // Line breaks in the shown text are turned back into spaces, because the configured
        // description is compared as one line.
        Assert.Equal(stage.english_des, g.Text(MenuHost.Mission + "/Panel/Card/Des").Replace('\n', ' '));
        Assert.False(g.Host.Press(MenuHost.StartBtn));
        Assert.False(g.Host.Press(MenuHost.BackBtn));
        // Brings the total to 1.65 s, just past the 1.6 s entrance, so the same button that
        // refused the press above now has the focus and accepts it.
        g.Step(0.15);
        Assert.Same(g.Node(MenuHost.StartBtn).GetComponent<Numbra.Engine.UI.Button>(), g.App.Input.Focused);
        Assert.True(g.Host.Press(MenuHost.StartBtn));
        // Once Start is accepted, Back is refused at once, so the player can't leave two ways. The
        // state still holds at 1.55 s and has changed by 1.65 s.
        Assert.False(g.Host.Press(MenuHost.BackBtn));
        g.Step(1.55);
        Assert.Equal(State.MissionSelect, g.State);
        g.Step(0.1);
        Assert.Equal(State.PreStart, g.State);
        g.StepUntil(() => g.State == State.LevelStart, 4, "the stage");
        Assert.Equal(stage.mission_type, g.GM.GameMode);
    }

    [Fact]
    public void Back_returns_to_the_mode_screen()
    {
        using var g = new GameHost();
        EnterLadder(g, 5);
        g.StepUntil(() => g.Pressable(MenuHost.BackBtn), 2, "the back button");
        Assert.True(g.Host.Press(MenuHost.BackBtn));
        // Waits for any other state and names it afterwards, so a wrong destination shows up as a
        // mismatch and not as a timeout.
        g.StepUntil(() => g.State != State.MissionSelect, 2, "the next screen");
        Assert.Equal(State.ModeSelect, g.State);
        Assert.False(g.Host.IsActive(MenuHost.Mission));
        Assert.True(g.Host.IsActive(MenuHost.ModeMenu));
    }

    [Fact]
    public void With_every_mission_done_the_screen_congratulates_and_its_button_leads_back()
    {
        using var g = new GameHost();
        g.Launch();
        // The missions are marked before the ladder is opened, so the screen appears with no stage
        // left. OpenModeSelect launches only from State.None and therefore doesn't launch again.
        foreach (var m in GameConfig.Instance.GameMissions.missions) GameIO.SetBool(GameConfig.MissionKey(m.mission_id), true);
        EnterLadder(g, 4);
        Assert.False(g.Host.IsActive(MenuHost.Mission + "/Title"));
        Assert.False(g.Host.IsActive(MenuHost.Mission + "/Panel/Card/Count"));
        Assert.Equal("Back", g.Text(MenuHost.StartBtn + "/Text"));
        g.StepUntil(() => g.Pressable(MenuHost.StartBtn), 2, "the start button");
        Assert.Equal("Congratulation!!!You Finish All Missions!!!", g.Text(MenuHost.Mission + "/Panel/Card/Des").Replace('\n', ' '));
        Assert.True(g.Host.Press(MenuHost.StartBtn));
        g.StepUntil(() => g.State != State.MissionSelect, 2, "the next screen");
        Assert.Equal(State.ModeSelect, g.State);
    }

    [Fact]
    public void The_rally_in_chinese_is_titled_in_chinese()
    {
        using var g = new GameHost(language: "zh");
        EnterLadder(g, 5);
        Assert.Equal("拉力", g.Text(MenuHost.Mission + "/Title"));
        Assert.Equal("开始", g.Text(MenuHost.StartBtn + "/Text"));
    }
}
