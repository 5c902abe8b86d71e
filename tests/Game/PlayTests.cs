/*
 * Plays the game through a GameHost and checks what a player would see, hear and have saved: how
 * typed digits become verdicts, and how the Time, Aracade, Limit and Master modes run, time out,
 * offer a continue and finish. Each test makes its own host, brings a level to LevelStart, then
 * alternates input with Step, StepUntil or Frames, which move the game's clock. Order matters,
 * because digits count only while a level is running and the question rows stand still. Results
 * are read from the score, the UI texts, the recorded sounds and the saved preferences.
 */
using System.Text.Json.Nodes;
using Numbra.Engine.Input;
using NorvaLib;
using static MathsAndAnswerScript;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Game;

using App = Numbra.Engine.App;

public class KeypadTests
{
    /// <summary>
    /// Gives a running level with a known question. The last entry of question_list is the one
    /// being asked, so it is that entry which is replaced, and MathsProblem then makes the game
    /// take it up. The caller must dispose the returned host.
    /// </summary>
    private static GameHost StartWith(int a, int b, MathsType type, GameManager.Mode mode = GameManager.Mode.Time)
    {
        var g = new GameHost();
        g.StartFreePlay(mode);
        g.Maths.question_list[^1] = new Question(a, b, type);
        g.Maths.MathsProblem();
        return g;
    }

    private static string Answer(GameHost g) => g.Maths.TargetRow.Answer.text;

    /// <summary>
    /// 3+4 is 7, an answer of one digit, so the verdict needs no waiting time. The right answer
    /// also starts the slide to the next question, which IsQuestionMove reports.
    /// </summary>
    [Fact]
    public void A_right_single_digit_is_accepted_at_once()
    {
        using var g = StartWith(3, 4, MathsType.addition);
        g.PressDigit(7);
        Assert.Equal(1, g.Score.RightNum);
        Assert.Equal(0, g.Score.WrongNum);
        Assert.True(g.UI.IsQuestionMove);
        Assert.Contains("right", g.Host.SoundsPlayed);
    }

    /// <summary>
    /// 3*4 is 12. The 1 alone is neither right nor wrong yet, and a 2 half a second later completes
    /// the answer. The second half leaves the 1 standing until its second runs out.
    /// </summary>
    [Fact]
    public void A_two_digit_answer_waits_for_its_second_digit_and_a_lone_first_digit_is_wrong_a_second_later()
    {
        using var g = StartWith(3, 4, MathsType.multiplication);
        g.PressDigit(1);
        Assert.Equal("1", Answer(g));
        g.Step(0.5);
        g.PressDigit(2);
        Assert.Equal(1, g.Score.RightNum);

        // The slide has to end first, since a press made during it would be dropped and no verdict
        // would follow.
        g.StepUntil(() => !g.UI.IsQuestionMove, 1);
        g.Maths.question_list[^1] = new Question(3, 4, MathsType.multiplication);
        g.Maths.MathsProblem();
        g.PressDigit(1);
        // No verdict at 0.95 s and a wrong one at 1.05 s, which pins the wait to about one second.
        g.Step(0.95);
        Assert.Equal(0, g.Score.WrongNum);
        g.Step(0.1);
        Assert.Equal(1, g.Score.WrongNum);
        Assert.Contains("wrong", g.Host.SoundsPlayed);
    }

    /// <summary>
    /// The answer to 9*9 is 81, so 12 is wrong and waits for its verdict. The clicks are counted
    /// after the second digit, so the difference of one belongs to the third press alone.
    /// </summary>
    [Fact]
    public void A_third_digit_is_ignored_but_still_clicks()
    {
        using var g = StartWith(9, 9, MathsType.multiplication);
        g.PressDigit(1);
        g.PressDigit(2);
        int clicks = g.Host.SoundsPlayed.Count(s => s == "click");
        g.PressDigit(3);
        Assert.Equal("12", Answer(g));
        Assert.Equal(clicks + 1, g.Host.SoundsPlayed.Count(s => s == "click"));
        Assert.True(g.UI.IsWrongPending);
    }

    /// <summary>
    /// For 9+4 the 0 is shown, then replaced by the 5 instead of giving "05". For 4-4 the same key
    /// is the whole answer and scores at once.
    /// </summary>
    [Fact]
    public void A_leading_zero_vanishes_unless_the_answer_is_zero()
    {
        using (var g = StartWith(9, 4, MathsType.addition))
        {
            g.PressDigit(0);
            Assert.Equal("0", Answer(g));
            g.PressDigit(5);
            Assert.Equal("5", Answer(g));
        }
        using (var g = StartWith(4, 4, MathsType.subtraction))
        {
            g.PressDigit(0);
            Assert.Equal(1, g.Score.RightNum);
        }
    }

    /// <summary>
    /// The 1.5 s step goes past the one second after which a lone 1 would have been judged wrong,
    /// so a count of 0 shows that erasing stopped the wait.
    /// </summary>
    [Fact]
    public void Erase_shows_a_question_mark_and_cancels_the_pending_verdict()
    {
        using var g = StartWith(3, 4, MathsType.multiplication);
        g.PressDigit(1);
        Assert.True(g.EraseKey.Press());
        Assert.Equal("?", Answer(g));
        g.Step(1.5);
        Assert.Equal(0, g.Score.WrongNum);
    }

    /// <summary>
    /// The second press is the last digit of the current answer, so it would score for a one-digit
    /// answer, or count as a click, if it got through. RightNum staying at 1 and ClickNum at 0 rule
    /// both out.
    /// </summary>
    [Fact]
    public void Presses_during_the_slide_change_nothing_but_click()
    {
        using var g = StartWith(3, 4, MathsType.addition);
        g.PressDigit(7);
        Assert.True(g.UI.IsQuestionMove);
        int clicks = g.Host.SoundsPlayed.Count(s => s == "click");
        g.PressDigit(g.Maths.GetAnswer() % 10);
        Assert.Equal(1, g.Score.RightNum);
        Assert.Equal(0, g.UI.ClickNum);
        Assert.Equal(clicks + 1, g.Host.SoundsPlayed.Count(s => s == "click"));
    }

    /// <summary>
    /// Both ways in are tried, the on-screen key and the keyboard. Master is used for the second
    /// half because a single wrong answer ends its level.
    /// </summary>
    [Fact]
    public void The_keypad_takes_nothing_before_a_level_or_after_it_ends()
    {
        using var g = new GameHost();
        g.Launch();
        Assert.False(g.PressDigit(5));
        g.Host.Key(Key.D5);
        Assert.Equal(0, g.UI.ClickNum);

        g.StartFreePlay(GameManager.Mode.Master);
        g.AnswerWrong();
        g.StepUntil(() => g.State == State.LevelFinish, 3);
        Assert.False(g.PressDigit(g.Maths.GetAnswer() % 10));
        g.Host.Key(Key.D1);
        Assert.Equal(State.LevelFinish, g.State);
        Assert.Equal(0, g.Score.RightNum);
    }

    /// <summary>
    /// 7 is the right answer to 3+4, so a key that leaked past the dialog would show up as a point.
    /// </summary>
    [Fact]
    public void Keys_go_to_the_quit_dialog_not_to_the_question_under_it()
    {
        using var g = StartWith(3, 4, MathsType.addition);
        g.Host.Key(Key.Escape);
        Assert.NotNull(NativeDialog.Current);
        g.Host.Key(Key.D7);
        Assert.Equal(0, g.Score.RightNum);
        Assert.Equal("?", Answer(g));
    }

    public static TheoryData<Key> DigitKeys => new() { Key.D7, Key.Keypad7 };

    [Theory]
    [MemberData(nameof(DigitKeys))]
    public void Number_keys_press_the_keypad(Key key)
    {
        using var g = StartWith(3, 4, MathsType.addition);
        g.Host.Key(key);
        Assert.Equal(1, g.Score.RightNum);
        Assert.Contains("click", g.Host.SoundsPlayed);
    }

    [Fact]
    public void Backspace_erases()
    {
        using var g = StartWith(3, 4, MathsType.multiplication);
        g.Host.Key(Key.D1);
        Assert.Equal("1", Answer(g));
        g.Host.Key(Key.Backspace);
        Assert.Equal("?", Answer(g));
    }

    /// <summary>
    /// Voice names come from the sound library's encouragement pool and are matched without regard
    /// to case. The integer division i / 5 expects 0 voices for answers 1 to 4, 1 for 5 to 9 and 2
    /// at 10.
    /// </summary>
    [Fact]
    public void Every_fifth_right_answer_adds_a_voice_over()
    {
        using var g = new GameHost();
        g.StartFreePlay(GameManager.Mode.Time);
        var voices = g.App.Resources.Load<Numbra.Game.Audio.SoundLibrary>(nameof(Numbra.Game.Audio.SoundLibrary))!
            .Voices.Where(v => v.Pool == Numbra.Game.Audio.VoicePools.Encouragement).Select(v => v.Name).ToHashSet(StringComparer.OrdinalIgnoreCase);
        int VoiceCount() => g.Host.SoundsPlayed.Count(voices.Contains);
        for (int i = 1; i <= 10; i++)
        {
            g.AnswerRight();
            Assert.Equal(i / 5, VoiceCount());
        }
    }
}

public class ModeTests
{
    /// <summary>
    /// Parses the preferences afresh on each call, so it sees the latest save. A missing key reads
    /// as 0, so a check for 0 cannot tell "never saved" from "saved as 0".
    /// </summary>
    private static int Pref(GameHost g, string key) => (int?)JsonNode.Parse(g.PrefsText)![key] ?? 0;

    /// <summary>
    /// Each wrong answer adds 5 s to the record: 40.5 + 2 * 5 = 50.5. PlayTime is checked against
    /// the unadjusted seconds.
    /// </summary>
    [Fact]
    public void Aracade_ends_after_thirty_verdicts_and_keeps_its_time_in_hundredths()
    {
        using var g = new GameHost();
        g.StartFreePlay(GameManager.Mode.Aracade);
        // 40.5 s on the clock and two wrong answers: an adjusted time of 50.5 s, kept as 5050.
        g.AnswerAracadeWithClockAt("40.50", 10, 20);
        Assert.Equal((28, 2), (g.Score.RightNum, g.Score.WrongNum));
        Assert.Equal(State.LevelStart, g.State);
        Assert.False(g.GM.IsCounting);
        // Counting stops at the last verdict but the level lingers about 1.5 s: still LevelStart
        // after 1.45 s, LevelFinish by 1.55 s, with the clock text frozen meanwhile.
        g.Step(1.45);
        Assert.Equal(State.LevelStart, g.State);
        Assert.Equal("40.50", g.UI.time_text.text);
        g.Step(0.1);
        Assert.Equal(State.LevelFinish, g.State);
        Assert.Equal(5050, Pref(g, "game_mode_01"));
        Assert.Equal(0, Pref(g, "no_wrong_mode_01"));
        Assert.True(Pref(g, "PlayTime") >= 40, $"PlayTime {Pref(g, "PlayTime")}");
    }

    /// <summary>
    /// A lower time is the better record here, so the second run must leave the first one's value
    /// alone.
    /// </summary>
    [Fact]
    public void A_slower_aracade_run_keeps_the_better_record_and_a_clean_run_sets_no_wrong()
    {
        using var g = new GameHost();
        g.StartFreePlay(GameManager.Mode.Aracade);
        for (int i = 0; i < 30; i++) g.AnswerRight();
        g.StepUntil(() => g.State == State.LevelFinish, 3);
        int record = Pref(g, "game_mode_01");
        Assert.True(record > 0);
        Assert.Equal(1, Pref(g, "no_wrong_mode_01"));

        // Going back to PreStart on the same host replays the mode with its preferences kept. The
        // count-down has to pass before answers are taken.
        g.GM.GameState = State.PreStart;
        g.StepUntil(() => g.State == State.LevelStart, 3);
        // The extra 0.2 s before each of 30 answers makes this run about 6 s slower.
        for (int i = 0; i < 30; i++) { g.Step(0.2); g.AnswerRight(); }
        g.StepUntil(() => g.State == State.LevelFinish, 3);
        Assert.Equal(record, Pref(g, "game_mode_01"));
    }

    /// <summary>
    /// With nothing answered, the time-out comes about half a second past the thirty seconds,
    /// measured from the return of StartFreePlay. The time until the offer expires is measured from
    /// the time-out, so it includes the 1.1 s stepped before looking for the pop-up.
    /// </summary>
    [Fact]
    public void Time_left_alone_times_out_after_thirty_seconds_offers_a_continue_and_ends_when_it_expires()
    {
        using var g = new GameHost();
        g.StartFreePlay(GameManager.Mode.Time);
        double start = g.App.Clock.Time;
        g.StepUntil(() => !g.GM.IsCounting, 40, "the time-out");
        double timedOut = g.App.Clock.Time - start;
        Assert.InRange(timedOut, 30.45, 30.6);
        Assert.Equal("0.00", g.UI.time_text.text);
        Assert.True(g.UI.time_out_text.node.ActiveInHierarchy);
        Assert.Contains("time_out", g.Host.SoundsPlayed);
        Assert.False(g.Key(5).Press());

        g.Step(1.1);
        var pop = g.App.Scenes.FindWithTag("PopUp");
        Assert.NotNull(pop);
        g.StepUntil(() => g.State == State.LevelFinish, 8, "the offer to expire");
        Assert.InRange(g.App.Clock.Time - start - timedOut, 5.5, 6.5);
    }

    /// <summary>
    /// The offer is made once: after the second time-out the level is finished within 1.2 s and no
    /// pop-up is present.
    /// </summary>
    [Fact]
    public void A_confirmed_continue_gives_fifteen_seconds_more_after_the_count_down()
    {
        using var g = new GameHost();
        g.StartFreePlay(GameManager.Mode.Time);
        g.StepUntil(() => g.App.Scenes.FindWithTag("PopUp") is not null, 40, "the offer");
        var sure = g.App.Scenes.FindWithTag("PopUp")!.GetComponentInChildren<AlertPopUp>()!.sure_btn!;
        Assert.True(sure.Press());
        g.StepUntil(() => g.GM.IsCounting, 5, "play to resume");
        Assert.Equal(15f, g.GM.RestTime, 1);
        Assert.True(g.Key(1).IsPressable);
        double resumed = g.App.Clock.Time;
        g.StepUntil(() => !g.GM.IsCounting, 20, "the second time-out");
        Assert.InRange(g.App.Clock.Time - resumed, 14.8, 15.7);
        g.Step(1.2);
        Assert.Null(g.App.Scenes.FindWithTag("PopUp"));
        Assert.Equal(State.LevelFinish, g.State);
    }

    [Fact]
    public void A_young_brain_age_times_out_straight_to_the_finish()
    {
        using var g = new GameHost();
        g.StartFreePlay(GameManager.Mode.Time);
        // 40 right answers: brain age 20, which earns no continue.
        for (int i = 0; i < 40; i++) g.AnswerRight();
        Assert.Equal(20, g.GM.GetAge());
        g.StepUntil(() => g.State == State.LevelFinish, 40);
        Assert.Null(g.App.Scenes.FindWithTag("PopUp"));
        Assert.Equal(40, Pref(g, "game_mode_02"));
    }

    /// <summary>
    /// Five right in a row earn the bonus and set the run back to 0. The wrong answer after four
    /// means the next right one counts as 1, and four more reach five, giving "+2" while RestTime
    /// stays within 20.
    /// </summary>
    [Fact]
    public void Limit_bonus_never_lifts_the_time_above_its_limit_and_a_wrong_answer_restarts_the_run()
    {
        using var g = new GameHost();
        g.StartFreePlay(GameManager.Mode.Limit);
        Assert.Equal(20, g.GM.FullLimitTime);
        for (int i = 0; i < 4; i++) g.AnswerRight();
        g.AnswerWrong();
        g.AnswerRight();
        Assert.Equal(1, g.GM.ContinueRightNum);
        for (int i = 0; i < 4; i++) g.AnswerRight();
        Assert.Equal(0, g.GM.ContinueRightNum);
        Assert.True(g.UI.time_add_text.node.ActiveInHierarchy);
        Assert.Equal("+2", g.UI.time_add_text.text);
        Assert.True(g.GM.RestTime <= 20f);
    }

    /// <summary>
    /// Stepping 6 s first leaves at most about 14 s, so the two seconds fit under the limit of 20
    /// and show in full.
    /// </summary>
    [Fact]
    public void Limit_five_right_early_gives_two_seconds_back()
    {
        using var g = new GameHost();
        g.StartFreePlay(GameManager.Mode.Limit);
        g.Step(6);
        for (int i = 0; i < 4; i++) g.AnswerRight();
        // With the slide over, little time runs between the two readings of RestTime, so their
        // difference is nearly the whole bonus.
        g.StepUntil(() => !g.UI.IsQuestionMove, 1);
        float before = g.GM.RestTime;
        g.AnswerRight();
        Assert.InRange(g.GM.RestTime - before, 1.9f, 2.05f);
    }

    /// <summary>
    /// The limit per question is 3.0 s at the start, 2.0 s after 10 right answers and 1.5 s after
    /// 20. Master shows a timer bar in place of the clock text, and its record is the number of
    /// right answers.
    /// </summary>
    [Fact]
    public void Master_limits_shrink_with_right_answers_and_one_wrong_ends_the_level()
    {
        using var g = new GameHost();
        g.StartFreePlay(GameManager.Mode.Master);
        Assert.Equal(3.0f, g.GM.TimePerRound);
        Assert.True(g.UI.timer_bar!.ActiveInHierarchy);
        Assert.False(g.UI.time_text.node.ActiveInHierarchy);
        for (int i = 0; i < 10; i++) g.AnswerRight();
        Assert.Equal(2.0f, g.GM.TimePerRound);
        for (int i = 0; i < 10; i++) g.AnswerRight();
        Assert.Equal(1.5f, g.GM.TimePerRound);
        g.AnswerWrong();
        Assert.False(g.Key(3).Press());
        g.Step(1.6);
        Assert.Equal(State.LevelFinish, g.State);
        Assert.Equal(20, Pref(g, "game_mode_04"));
    }

    /// <summary>
    /// The first question's 3 s run out unanswered. Taking the offer refills the bar, so
    /// TimePercent is back at 1, and the next time-out leads to the finish.
    /// </summary>
    [Fact]
    public void Master_times_out_on_a_question_and_a_taken_offer_gives_it_its_full_limit_once()
    {
        using var g = new GameHost();
        g.StartFreePlay(GameManager.Mode.Master);
        double start = g.App.Clock.Time;
        g.StepUntil(() => !g.GM.IsCounting, 5, "the question's time-out");
        Assert.InRange(g.App.Clock.Time - start, 3.45, 3.6);
        g.StepUntil(() => g.App.Scenes.FindWithTag("PopUp") is not null, 3, "the offer");
        g.App.Scenes.FindWithTag("PopUp")!.GetComponentInChildren<AlertPopUp>()!.sure_btn!.Press();
        g.StepUntil(() => g.GM.IsCounting, 5, "play to resume");
        Assert.Equal(1f, g.GM.TimePercent, 2);
        Assert.True(g.UI.timer_bar!.ActiveInHierarchy);
        g.StepUntil(() => !g.GM.IsCounting, 5, "the second time-out");
        g.Step(1.2);
        Assert.Equal(State.LevelFinish, g.State);
    }

    [Fact]
    public void Stars_grow_with_right_answers_and_never_shrink()
    {
        using var g = new GameHost();
        g.StartFreePlay(GameManager.Mode.Time);
        // A star counts as shown once its scale has passed half size, so each answer is followed
        // by 0.35 s for it to grow.
        int Shown() => Enumerable.Range(0, g.UI.game_star_contain.ChildCount).Count(i => g.UI.game_star_contain.GetChild(i).LocalScale.X > 0.5f);
        int last = 0;
        for (int i = 1; i <= 9; i++)
        {
            g.AnswerRight();
            g.Step(0.35);
            // One star per three right answers: 0 after 2, 1 after 3 to 5, 3 after 9.
            Assert.Equal(i / 3, Shown());
            Assert.True(Shown() >= last);
            last = Shown();
        }
    }

    [Fact]
    public void The_count_down_shows_three_two_one_and_starts_the_level_after_about_two_seconds()
    {
        using var g = new GameHost();
        g.Launch();
        // Both modes are set before the state, because entering PreStart is what begins the
        // count-down.
        GameConfig.Instance.GameMode = GameConfig.Mode.Normal;
        g.GM.GameMode = GameManager.Mode.Time;
        g.GM.GameState = State.PreStart;
        double t0 = g.App.Clock.Time;
        var seen = new List<string>();
        // Looks at the text after each frame and notes it only when it differs from the last one,
        // so a number that stands for many frames is listed once. The 3 s bound ends the loop if
        // the level never starts.
        while (g.State == State.PreStart && g.App.Clock.Time - t0 < 3)
        {
            if (g.UI.count_text.node.ActiveInHierarchy)
            {
                var s = g.UI.count_text.text;
                if (seen.Count == 0 || seen[^1] != s) seen.Add(s);
            }
            g.Host.Frames(1);
        }
        Assert.Equal(new[] { "3", "2", "1" }, seen);
        Assert.InRange(g.App.Clock.Time - t0, 1.85, 2.0);
        Assert.Equal(3, g.Host.SoundsPlayed.Count(s => s.StartsWith("count_down", StringComparison.Ordinal)));
    }
}
