/*
 * Drives AlertPopUp through a UI harness with simulated time and input, and checks its count-down,
 * closing, focus and events. Most tests open the dialog with Show, whose two callbacks count into
 * _sure and _close, then step the clock and press buttons or keys. A press normally starts a
 * closing animation, and the event fires only when that ends, so tests step past it before reading
 * the counters. Only one pop-up can be open on the canvas at a time, and several tests depend on
 * that.
 */
namespace Numbra.Tests.Ui;

using System.Numerics;
using Numbra.Engine.Input;
using NorvaLib;

public sealed class AlertPopUpTests : IDisposable
{
    private const string PopPath = "Canvas/AlertPopUp";
    private const string SurePath = PopPath + "/Contain/SureBtn";
    private const string NoPath = PopPath + "/Contain/NoBtn";
    private const string CountPath = PopPath + "/Contain/Count";
    private const string TitlePath = PopPath + "/Contain/Title";

    private readonly UiHarness _h = new();
    private int _sure, _close;

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// AlertPopUp.Show returns null while a pop-up is already open, so this helper is for the first
    /// dialog of a test.
    /// </summary>
    private AlertPopUp Show() => AlertPopUp.Show(_h.Canvas, () => _sure++, () => _close++)!;

    private bool IsOpen => _h.Host.TryNode(PopPath) is not null;

    [Fact]
    public void Count_down_left_alone_ticks_down_and_cancels_after_about_five_seconds()
    {
        // Stays at -1 if the close event never fires, which the range check below would then
        // report.
        double closedAt = -1;
        var pop = AlertPopUp.Show(_h.Canvas, () => _sure++, () => { _close++; closedAt = _h.App.Clock.Time; })!;
        pop.InitCount(5);
        Assert.Equal("5", _h.Host.Text(CountPath));

        // Just before and just after each tick: 0.5 s, then every 0.8 s.
        var timeline = new (double at, string label)[]
        {
            (0.45, "5"), (0.55, "4"), (1.25, "4"), (1.35, "3"), (2.05, "3"), (2.15, "2"),
            (2.85, "2"), (2.95, "1"), (3.65, "1"), (3.75, "0"), (4.45, "0"),
        };
        // Step takes a duration, while the timeline holds absolute times, so each step is the
        // difference: 0.45 s first, then 0.1 s to reach 0.55.
        double now = 0;
        foreach (var (at, label) in timeline)
        {
            _h.Host.Step(at - now);
            now = at;
            Assert.True(label == _h.Host.Text(CountPath), $"at {at} s the count read {_h.Host.Text(CountPath)}, not {label}");
        }
        Assert.False(pop.IsClosing);

        // The label reaches 0 at 0.5 + 4 × 0.8 = 3.7 s and the next tick, at 4.5 s, starts the
        // closing. This step goes from 4.45 to 4.55 s, when the event has not fired yet.
        _h.Host.Step(0.1);
        Assert.True(pop.IsClosing);
        Assert.Equal(0, _close);

        _h.Host.Step(0.6);
        Assert.Equal((0, 1), (_sure, _close));
        Assert.InRange(closedAt, 4.95, 5.1);
        Assert.False(IsOpen);
    }

    [Fact]
    public void Confirm_plays_the_click_and_fires_sure_only_after_the_closing_animation()
    {
        Show();
        // Lets the pop-in finish before the press, so the time measured afterwards is the closing
        // animation alone.
        _h.Host.Step(0.6);
        Assert.True(_h.Host.Press(SurePath));
        Assert.Equal(1, _h.Played("click"));

        // Stops 0.05 s short of the end; the next step of 0.1 s lands 0.05 s past it.
        _h.Host.Step(AlertPopUp.CloseSeconds - 0.05);
        Assert.Equal(0, _sure);
        Assert.True(IsOpen);

        _h.Host.Step(0.1);
        Assert.Equal((1, 0), (_sure, _close));
        Assert.False(IsOpen);
    }

    [Fact]
    public void A_second_show_returns_nothing_and_leaves_the_first_alone()
    {
        var first = Show();
        first.InitTitle("first");
        int secondEvents = 0;
        // Both events of the second call share one counter, so either of them firing would show.
        var second = AlertPopUp.Show(_h.Canvas, () => secondEvents++, () => secondEvents++);

        Assert.Null(second);
        Assert.Single(_h.Canvas.Children, c => c.Name == "AlertPopUp");
        Assert.Equal("first", _h.Host.Text(TitlePath));

        _h.Host.Step(0.6);
        _h.Host.Press(SurePath);
        _h.Host.Step(0.6);
        Assert.Equal((1, 0, 0), (_sure, _close, secondEvents));
    }

    [Fact]
    public void Without_click_to_close_confirming_keeps_it_open_until_the_handler_closes_it()
    {
        var pop = Show();
        // With this off, the sure event fires during the press itself, with no animation to wait
        // for, and can fire again on each press.
        pop.click_to_close = false;
        _h.Host.Step(0.6);

        _h.Host.Press(SurePath);
        Assert.Equal(1, _sure);
        _h.Host.Step(2);
        Assert.True(IsOpen);
        Assert.False(pop.IsClosing);

        // Still there for another try, as a purchase that failed allows.
        _h.Host.Press(SurePath);
        Assert.Equal(2, _sure);

        bool closed = false;
        // Close runs the callback given here and not the close event passed to Show, so _close
        // stays at 0.
        pop.Close(() => closed = true);
        _h.Host.Step(0.6);
        Assert.True(closed);
        Assert.False(IsOpen);
        Assert.Equal(0, _close);
    }

    public static TheoryData<bool, string, int, int> Sequences => new()
    {
        // click_to_close, steps (0.1 s apart), sure fired, close fired
        { true, "sure no", 1, 0 },
        { true, "no sure", 0, 1 },
        { true, "sure sure", 1, 0 },
        { true, "sure back", 1, 0 },
        { true, "back sure", 0, 1 },
        { true, "expire sure", 0, 1 },
        { true, "expire no", 0, 1 },
        { false, "sure no", 1, 0 },
        { false, "sure expire", 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void One_dialog_fires_at_most_one_of_its_events(bool clickToClose, string steps, int sure, int close)
    {
        var pop = Show();
        pop.click_to_close = clickToClose;
        // A count of 1 keeps the "expire" rows short: at the tick times of the first test it shows
        // 0 after 0.5 s and starts closing after 1.3 s.
        pop.InitCount(1);
        _h.Host.Step(0.2);
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "sure": _h.Host.Press(SurePath); break;
                case "no": _h.Host.Press(NoPath); break;
                case "back": _h.Host.Key(Key.Escape); break;
                case "expire": _h.Host.StepUntil(() => pop.IsClosing, 3, "the count-down to run out"); break;
            }
            // Shorter than the closing animation, so the second input arrives while the dialog is
            // still closing and must not fire a second event.
            _h.Host.Step(0.1);
        }
        // Long enough for the closing animation and, where confirming left the dialog open, for
        // the rest of the count-down as well.
        _h.Host.Step(2);
        Assert.Equal((sure, close), (_sure, _close));
        Assert.False(IsOpen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_key_cancels_an_open_pop_up_instead_of_asking_to_quit(bool controllerFirst)
    {
        // The quit prompt and the pop-up both listen for the back key, so both orders of setting
        // them up are tried; the pop-up must win either way.
        if (controllerFirst) _h.WatchBackKey();
        var pop = Show();
        if (!controllerFirst) _h.WatchBackKey();
        _h.Host.Step(0.6);

        _h.Host.Key(Key.Escape);
        Assert.True(pop.IsClosing);
        Assert.Null(NativeDialog.Current);

        _h.Host.Step(0.6);
        Assert.Equal((0, 1), (_sure, _close));
        Assert.Null(NativeDialog.Current);

        // With no pop-up left, the back key asks to quit again.
        _h.Host.Key(Key.Escape);
        Assert.NotNull(NativeDialog.Current);
    }

    public static TheoryData<string, bool, bool, bool> Looks => new()
    {
        // set-up, "vedio" shown, "text" shown, count shown
        { "", false, true, false },
        { "vedio", true, false, false },
        { "vedio normal", false, true, false },
        { "vedio count", true, false, true },
        { "count", false, true, true },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Button_type_and_count_down_decide_what_the_dialog_shows(string setup, bool vedio, bool text, bool count)
    {
        var pop = Show();
        // Steps apply in order and a later one wins: "vedio normal" ends with the text button. An
        // empty set-up gives no steps and checks the default look.
        foreach (var s in setup.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (s == "vedio") pop.InitBtnType(AlertPopUp.BtnType.Vedio);
            if (s == "normal") pop.ShowNormalBtn();
            if (s == "count") pop.InitCount(5);
        }
        Assert.Equal(vedio, _h.Host.IsActive(SurePath + "/vedio"));
        Assert.Equal(text, _h.Host.IsActive(SurePath + "/text"));
        Assert.Equal(count, _h.Host.IsActive(CountPath));
    }

    [Fact]
    public void It_pops_in_with_the_flash_ease_and_shrinks_away()
    {
        Show();
        var contain = _h.Host.Node(PopPath + "/Contain");
        // The scale starts at exactly 0, is about half after 0.25 s and has settled at 1 by 0.55
        // s.
        Assert.Equal(0, contain.LocalScale.X);
        _h.Host.Step(0.25);
        Assert.InRange(contain.LocalScale.X, 0.4f, 0.6f);
        _h.Host.Step(0.3);
        Assert.Equal(1, contain.LocalScale.X, 3);

        _h.Host.Press(NoPath);
        _h.Host.Step(0.45);
        // At 0.45 s into the closing the dialog is still about a quarter of its size, so it has
        // not yet been removed.
        Assert.InRange(contain.LocalScale.X, 0.2f, 0.3f);
    }

    [Fact]
    public void Taps_on_the_dimmed_screen_never_reach_what_is_below()
    {
        // The returned function gives the number of presses so far. The second tap, after the
        // dialog is gone, must count, which shows that the first was blocked and did not simply
        // miss.
        var presses = _h.ButtonBelow("Below", new Vector2(0, -500));
        Show();
        _h.Host.Step(0.6);
        _h.Host.Tap("Canvas/Below");
        Assert.Equal(0, presses());

        _h.Host.Press(NoPath);
        _h.Host.Step(0.6);
        _h.Host.Tap("Canvas/Below");
        Assert.Equal(1, presses());
    }

    [Fact]
    public void The_keyboard_stays_on_the_dialog_and_enter_confirms()
    {
        _h.ButtonBelow("Below", new Vector2(0, -500));
        var pop = Show();
        _h.Host.Step(0.6);

        // Three Tabs are more than the two buttons, so focus has to wrap around at least once, and
        // would have a chance to escape to the button below.
        _h.Host.Key(Key.Tab);
        _h.Host.Key(Key.Tab);
        _h.Host.Key(Key.Tab);
        var reachable = _h.App.Input.FocusableButtons();
        // Compared as sets because the order of the focusable buttons does not matter here.
        Assert.Equal(new[] { pop.sure_btn!, pop.no_btn! }.ToHashSet(), reachable.ToHashSet());
        Assert.Contains(_h.App.Input.Focused, reachable);

        // Back to confirm, then Enter.
        while (_h.App.Input.Focused != pop.sure_btn) _h.Host.Key(Key.Tab);
        _h.Host.Key(Key.Enter);
        _h.Host.Step(0.6);
        Assert.Equal((1, 0), (_sure, _close));
    }

    [Fact]
    public void Enter_right_away_confirms_because_focus_starts_on_confirm()
    {
        Show();
        // No time is stepped first, so Enter has to work while the dialog is still at the start of
        // its pop-in.
        _h.Host.Key(Key.Enter);
        _h.Host.Step(0.6);
        Assert.Equal((1, 0), (_sure, _close));
    }

    [Fact]
    public void The_close_event_may_open_the_next_pop_up()
    {
        AlertPopUp? next = null;
        // Show returns null while a dialog is open, so a non-null result inside the close event
        // proves the old one no longer counts as open by then. Null callbacks are accepted.
        var pop = AlertPopUp.Show(_h.Canvas, null, () => next = AlertPopUp.Show(_h.Canvas, null, null))!;
        pop.InitCount(1);
        // Covers 1.3 s of count-down and about half a second of closing.
        _h.Host.Step(2);
        Assert.NotNull(next);
        // One more frame lets any remains of the first dialog go, so the single child found must
        // be the new one.
        _h.Host.Frames(1);
        Assert.Single(_h.Canvas.Children, c => c.Name == "AlertPopUp");
        Assert.Same(next, _h.Host.Node(PopPath).GetComponent<AlertPopUp>());
    }
}
