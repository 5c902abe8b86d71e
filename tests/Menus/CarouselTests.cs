/*
 * Checks the sliding of the mode select screen: where its top bar, mode buttons and bottom buttons
 * start and end, and when they can be pressed. The tests enter the screen by state or by calling
 * its steps directly, then stop just before and just after a time limit to pin it down. Positions
 * and pressing are separate matters: buttons are blocked by time, whatever place they have
 * reached.
 */
using Numbra.Tests.Game;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Menus;

public class CarouselTests
{
    [Fact]
    public void The_slide_in_places_every_row_and_lets_the_buttons_be_pressed_after_one_second()
    {
        using var g = new GameHost();
        g.Launch();
        g.GM.GameState = State.ModeSelect;
        var ui = g.UI;
        // The first two buttons wait on opposite sides, at -330 and 420, and slide in to -70 and
        // 145.
        Assert.Equal(-330, ui.GetModeBtn(0)!.AnchoredX, 1);
        Assert.Equal(420, ui.GetModeBtn(1)!.AnchoredX, 1);
        Assert.Equal(UIManager.BottomAwayY, ui.GetBottomBtn("Home")!.AnchoredY, 1);

        // 0.95 s and then 1.05 s bracket the one-second limit. A press before it must be refused
        // and must also leave the state alone.
        g.Step(0.95);
        Assert.False(g.Host.Press(MenuHost.ModeBtn(0)));
        Assert.False(g.Host.Press(MenuHost.HomeBtn));
        Assert.Equal(State.ModeSelect, g.State);
        g.Step(0.1);
        Assert.True(g.Pressable(MenuHost.ModeBtn(0)));
        Assert.True(g.Pressable(MenuHost.HomeBtn));
        // Once the buttons open, the focus is on the first mode, so keys work without a click.
        Assert.Same(ui.GetModeBtn(0)!.GetComponent<Numbra.Engine.UI.Button>(), g.App.Input.Focused);

        g.Step(0.5);
        Assert.Equal(UIManager.TopShownY, ui.TopContain!.AnchoredY, 1);
        Assert.Equal(-70, ui.GetModeBtn(0)!.AnchoredX, 1);
        Assert.Equal(145, ui.GetModeBtn(1)!.AnchoredX, 1);
        Assert.Equal(UIManager.BottomShownY, ui.GetBottomBtn("Home")!.AnchoredY, 1);
    }

    [Fact]
    public void Entering_again_restarts_the_slide_from_off_screen()
    {
        using var g = new GameHost();
        g.Launch();
        g.GM.GameState = State.ModeSelect;
        g.Step(0.9);
        // A second entry without leaving: the screen controller runs the same step again.
        g.UI.OnModeSelect();
        Assert.Equal(-330, g.UI.GetModeBtn(0)!.AnchoredX, 1);
        // This is 1.85 s after the first entry. If the first slide's timer were still running it
        // would have opened the buttons by now, so being blocked shows that the wait began again.
        g.Step(0.95);
        Assert.False(g.Pressable(MenuHost.ModeBtn(0)));
        g.Step(0.1);
        Assert.True(g.Pressable(MenuHost.ModeBtn(0)));
    }

    [Fact]
    public void The_slide_out_runs_its_step_after_one_point_one_seconds_with_everything_put_away()
    {
        using var g = new GameHost();
        g.OpenModeSelect();
        var ui = g.UI;
        // A counter rather than a flag, so that a step run twice would show. It must still be 0 at
        // 1.05 s and exactly 1 at 1.15 s.
        int calls = 0;
        ui.StartCoroutine(ui.ModeOutAni(() => calls++));
        g.Step(1.05);
        Assert.Equal(0, calls);
        Assert.False(g.Pressable(MenuHost.ModeBtn(0)));
        g.Step(0.1);
        Assert.Equal(1, calls);
        Assert.Equal(UIManager.TopAwayY, ui.TopContain!.AnchoredY, 1);
        Assert.Equal(-330, ui.GetModeBtn(0)!.AnchoredX, 1);
        Assert.Equal(420, ui.GetModeBtn(1)!.AnchoredX, 1);
        Assert.Equal(UIManager.BottomAwayY, ui.GetBottomBtn("Home")!.AnchoredY, 1);
    }

    [Fact]
    public void Look_ups_answer_nothing_out_of_range()
    {
        using var g = new GameHost();
        g.Launch();
        var ui = g.UI;
        // Ids 0 to 5 are valid, so 5 is the last hit and 6 and -1 are the nearest misses.
        Assert.Equal("Mode5", ui.GetModeBtn(5)!.Name);
        Assert.Null(ui.GetModeBtn(6));
        Assert.Null(ui.GetModeBtn(-1));
        Assert.Null(ui.GetBottomBtn("Rate"));
        // A path to something below a button is not a button's name and finds nothing, even though
        // the button itself exists.
        Assert.Null(ui.GetBottomBtn("Home/Icon"));
    }
}
