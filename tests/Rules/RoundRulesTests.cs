/*
 * Plays whole levels of the four modes as ScriptedRound scripts and checks the state, clock, tally
 * and outcome left behind. A level runs from Playing either straight to Ended or through TimedOut,
 * where it waits for the continue to be taken or declined. Only after the end, or after Close, can
 * Outcome be asked for coins, record and rating. A tick is 0.02 s and the scripted answer is
 * always 7, which is what the numbers in the rows rest on.
 */
using Numbra.Game.Rules;
using static Numbra.Tests.Rules.ScriptedRound;
using Level = GameManager.Level;

namespace Numbra.Tests.Rules;

/// <summary>The rules of a level, played as scripts of answers and clock ticks, without any scene.</summary>
public class RoundRulesTests
{
    private static ModeRules Rules(string mode) => Modes.ByKey(mode)!.Rules;

    /// <summary>
    /// The clock rows sit on the edge: 1500 ticks are exactly 30 s and still in time, 1501 are
    /// over, and Limit's 20 s fall at 1001. Arcade ends with its thirtieth question even when that
    /// answer is wrong, while Master ends on its first mistake.
    /// </summary>
    public static TheoryData<string, string, Phase, EndReason, int, int> Endings => new()
    {
        // mode, script, phase, why it ended, right, wrong
        { "aracade", Times(29, "r"), Phase.Playing, EndReason.None, 29, 0 },
        { "aracade", Times(29, "r") + " w", Phase.Ended, EndReason.AllAnswered, 29, 1 },
        { "aracade", Times(30, "r"), Phase.Ended, EndReason.AllAnswered, 30, 0 },
        { "aracade", "t100000", Phase.Playing, EndReason.None, 0, 0 },
        { "time", "t1500", Phase.Playing, EndReason.None, 0, 0 },
        { "time", "t1501", Phase.TimedOut, EndReason.None, 0, 0 },
        { "time", "t1501 d", Phase.Ended, EndReason.TimeUp, 0, 0 },
        { "time", Times(40, "r") + " w w", Phase.Playing, EndReason.None, 40, 2 },
        { "limit", "t1001", Phase.TimedOut, EndReason.None, 0, 0 },
        { "master", "r w", Phase.Ended, EndReason.Wrong, 1, 1 },
        { "master", "t149", Phase.Playing, EndReason.None, 0, 0 },
        { "master", "t200", Phase.TimedOut, EndReason.None, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_level_ends_by_the_rule_of_its_mode(string mode, string script, Phase phase, EndReason reason, int right, int wrong)
    {
        var s = new ScriptedRound(Rules(mode)).Play(script);
        Assert.Equal((phase, reason, right, wrong), (s.Round.Phase, s.Round.EndReason, s.Tally.Right, s.Tally.Wrong));
        // Ended is raised once and only for a real end. A time-out must not raise it, since the
        // level may still go on.
        Assert.Equal(phase == Phase.Ended ? 1 : 0, s.Ends);
    }

    [Fact]
    public void Arcade_counts_its_time_up_and_a_wrong_answer_costs_five_seconds()
    {
        var s = new ScriptedRound(Rules("aracade")).Play("t1000 w t250");
        // The penalty never touches the clock: 1250 ticks are 25 s, and AllTime adds the five
        // seconds from the tally.
        Assert.Equal(25f, s.Clock.Elapsed, 3);
        Assert.Equal(30f, ModeRules.AllTime(s.Clock, s.Tally), 3);
    }

    [Theory]
    [InlineData("time", 5, "r r r r", Phase.Playing)]
    [InlineData("time", 5, "r r r r r", Phase.Ended)]
    [InlineData("limit", 3, "r w r r", Phase.Ended)]
    [InlineData("master", 2, "r r", Phase.Ended)]
    // An Arcade stage runs its thirty questions whatever its target.
    [InlineData("aracade", 5, "r r r r r", Phase.Playing)]
    public void A_ladder_stage_ends_when_its_target_is_reached(string mode, int target, string script, Phase phase)
    {
        // The target counts right answers only, so in Limit the script r w r r reaches 3 with its
        // fourth answer.
        var s = new ScriptedRound(Rules(mode), PlayRules.Mission, target).Play(script);
        Assert.Equal(phase, s.Round.Phase);
        if (phase == Phase.Ended) Assert.Equal(EndReason.Target, s.Round.EndReason);
    }

    [Theory]
    // Twenty seconds of Limit; five right in a row give two back, never above the limit.
    [InlineData("r r r r r", 0f, 2)]
    [InlineData("t500 r r r r r", 8f, 2)]
    [InlineData("t500 r r r r w r", 10f, 0)]
    [InlineData("t500 r r r r r r r r r r", 6f, 2)]
    public void Limit_gives_two_seconds_for_five_right_answers_in_a_row(string script, float elapsed, int lastBonus)
    {
        // After t500 the clock stands at 10 s; five right in a row bring it to 8 and ten to 6, but
        // a mistake after four starts the row again. From 0 s the clock cannot go lower, although
        // the bonus is still reported as 2.
        var s = new ScriptedRound(Rules("limit")).Play(script);
        Assert.Equal(elapsed, s.Clock.Elapsed, 3);
        Assert.Equal(lastBonus, s.LastBonus);
        // The bonus is given by taking back used time, so the limit itself must stay at 20 s.
        Assert.Equal(20f, s.Round.Mode.Limit(s.Clock) - 0, 3);
    }

    /// <summary>
    /// The limit drops on reaching 10, 20, 40 and 60 right answers; the rows stand on both sides of
    /// each step.
    /// </summary>
    [Theory]
    [InlineData(0, 3.0f)]
    [InlineData(9, 3.0f)]
    [InlineData(10, 2.0f)]
    [InlineData(19, 2.0f)]
    [InlineData(20, 1.5f)]
    [InlineData(30, 1.5f)]
    [InlineData(39, 1.5f)]
    [InlineData(40, 1.2f)]
    [InlineData(59, 1.2f)]
    [InlineData(60, 0.8f)]
    [InlineData(100, 0.8f)]
    public void Master_gives_each_question_less_time_as_right_answers_pile_up(int right, float seconds)
    {
        // The 2 s played first lie within the opening limit of 3 s and make the reset visible:
        // with no right answer they stay on the clock, and any right answer clears them.
        var s = new ScriptedRound(Rules("master")).Play("t100 " + Times(right, "r"));
        Assert.Equal(seconds, s.Clock.PerRound, 3);
        // A right answer gives the next question its whole limit.
        Assert.Equal(right == 0 ? 2f : 0f, s.Clock.Elapsed, 3);
    }

    [Fact]
    public void Master_starts_every_level_at_three_seconds_whatever_the_last_one_reached()
    {
        var clock = new RoundClock();
        _ = new ScriptedRound(Rules("master"), clock: clock).Play(Times(70, "r"));
        Assert.Equal(0.8f, clock.PerRound, 3);
        // The same clock is handed on with 0.8 s still in it. Beginning the round, which the
        // constructor does, has to put it back to 3 s.
        _ = new ScriptedRound(Rules("master"), clock: clock);
        Assert.Equal(3.0f, clock.PerRound, 3);
    }

    [Theory]
    // mode, seconds played before the time-out, the time used after the continue
    [InlineData("time", 30f, 15f)]
    [InlineData("limit", 20f, 12f)]
    [InlineData("master", 3f, 0f)]
    [InlineData("aracade", 0f, 0f)]
    public void The_continue_gives_time_back_by_mode(string mode, float limit, float after)
    {
        // The script stops ticking as soon as the time is out, so a huge count simply means play
        // until the limit.
        var s = new ScriptedRound(Rules(mode)).Play("t100000");
        if (limit == 0)
        {
            Assert.Equal(Phase.Playing, s.Round.Phase); // Arcade has no limit to run out
            return;
        }
        Assert.Equal(Phase.TimedOut, s.Round.Phase);
        // The time is out on the first tick after the clock reached the limit.
        Assert.InRange(s.Clock.Elapsed, limit - 0.001f, limit + RoundClock.Tick + 0.001f);
        Assert.True(s.Round.ContinueOffered(noAds: false));
        s.Play("c");
        Assert.Equal((Phase.Playing, true), (s.Round.Phase, s.Clock.RewardTaken));
        // Compared to three decimals although the clock may have run up to a tick past the limit,
        // so that overshoot must not be carried into the time given back.
        Assert.Equal(after, s.Clock.Elapsed, 3);
    }

    [Fact]
    public void There_is_one_continue_and_a_second_time_out_ends_the_level()
    {
        var s = new ScriptedRound(Rules("time")).Play("t100000 c t100000");
        Assert.Equal(Phase.TimedOut, s.Round.Phase);
        // The one continue is spent, and having no ads does not bring another.
        Assert.False(s.Round.ContinueOffered(noAds: false));
        Assert.False(s.Round.ContinueOffered(noAds: true));
        s.Play("d");
        Assert.Equal(EndReason.TimeUp, s.Round.EndReason);
    }

    [Theory]
    // Time's brain age from right answers: 39 → 21, 40 → 20, 41 → 20, 42 → 19.
    [InlineData(39, true)]
    [InlineData(40, false)]
    [InlineData(41, false)]
    [InlineData(42, false)]
    public void Free_play_offers_the_continue_only_above_a_brain_age_of_20(int right, bool offered)
    {
        var s = new ScriptedRound(Rules("time")).Play(Times(right, "r") + " t100000");
        // The bound is strict: 39 right give age 21 and an offer, 40 give exactly 20 and none.
        Assert.Equal(offered, s.Round.ContinueOffered(noAds: false));
        Assert.True(s.Round.ContinueOffered(noAds: true), "without ads the offer comes at any age");
    }

    [Theory]
    [InlineData("mission", false)]
    [InlineData("rally", true)]
    public void A_ladder_offers_the_continue_in_the_rally_only(string ladder, bool offered)
    {
        // The ladder's key supplies only the way of playing, while the mode stays Time. The target
        // of 100 is out of reach of 45 right answers, so the stage lasts until its time-out.
        var play = Modes.ByKey(ladder)!.Play;
        // Young enough that free play would not offer it.
        var s = new ScriptedRound(Rules("time"), play, target: 100).Play(Times(45, "r") + " t100000");
        Assert.Equal(offered, s.Round.ContinueOffered(noAds: false));
        // Without ads the offer is made on both ladders, the mission included.
        Assert.True(s.Round.ContinueOffered(noAds: true));
    }

    [Fact]
    public void A_number_typed_when_the_time_runs_out_is_dropped_and_the_box_is_empty_after_the_continue()
    {
        var s = new ScriptedRound(Rules("master"));
        Assert.Equal(Entry.Typing, s.Round.Digit(3));
        s.Play("t1000");
        Assert.Equal(Phase.TimedOut, s.Round.Phase);
        // After the time-out the 3 left in the box can no longer be judged, so it does not count
        // as a wrong answer.
        Assert.Null(s.Round.Judge());
        Assert.Equal(Entry.Ignored, s.Round.Digit(7));
        s.Play("c");
        Assert.Equal((0, false), (s.Round.Typed, s.Round.HasTyped));
        // The 7 is right at once only because the continue emptied the box; with the old 3 still
        // there it would read 37.
        Assert.Equal(Entry.Right, s.Round.Digit(7));
        Assert.Equal((1, 0), (s.Tally.Right, s.Tally.Wrong));
    }

    [Fact]
    public void The_box_takes_two_digits_and_a_leading_digit_waits_for_the_second()
    {
        var s = new ScriptedRound(Rules("time"));
        Assert.Equal(Entry.Typing, s.Round.Digit(1));
        Assert.Equal(Entry.Typing, s.Round.Digit(2));
        // Even the right digit is refused once the box is full; the wrong number has to be judged
        // or erased first.
        Assert.Equal(Entry.Ignored, s.Round.Digit(7));
        Assert.Equal(12, s.Round.Typed);
        Assert.NotNull(s.Round.Judge());
        Assert.Equal(new[] { (false, 12) }, s.Verdicts);
        // The verdict empties the box, so judging again finds nothing and cannot count the same
        // mistake twice.
        Assert.Null(s.Round.Judge());
    }

    [Fact]
    public void The_last_verdict_is_reported_before_the_level_ends_on_it()
    {
        var order = new List<string>();
        var s = new ScriptedRound(Rules("master"));
        // Listeners update from the verdict before they learn of the end, so swapping the two
        // events would close a level with its last answer unreported.
        s.Round.Judged += (right, _) => order.Add(right ? "right" : "wrong");
        s.Round.Ended += _ => order.Add("ended");
        s.Play("r w");
        Assert.Equal(new[] { "right", "wrong", "ended" }, order);
    }

    /// <summary>
    /// Coins are an amount set by brain age plus one: ten right in Time give 20 + 1, with or
    /// without a wrong answer. Practice and a failed stage pay neither part, and of these ways only
    /// free play keeps a record.
    /// </summary>
    public static TheoryData<string, string, int?, string, int, bool, bool> Outcomes => new()
    {
        // mode, way of playing, target, script, coins, keeps the record, no-wrong
        { "time", "time", null, Times(10, "r") + " t100000 d", 21, true, true },       // age 45: 20 coins, one more counted
        { "time", "time", null, Times(10, "r") + " w t100000 d", 21, true, false },    // one wrong answer: no no-wrong star
        { "time", "mission", 5, Times(4, "r") + " t100000 d", 0, false, true },        // a failed stage pays nothing
        { "time", "mission", 5, Times(5, "r"), 1, false, true },                      // age 50 pays 0, and one more is counted
        { "time", "rally", 5, Times(5, "r"), 1, false, true },
        { "time", "mission", 40, Times(40, "r"), 126, false, true },                  // age 20: 125
        { "aracade", "practice", null, Times(30, "r"), 0, false, true },
        { "aracade", "daily", null, Times(30, "r"), 211, false, true },               // 0 s: age 3, 210 coins
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void What_a_level_earns_is_decided_when_it_ends(string mode, string way, int? target, string script, int coins, bool keepsRecord, bool noWrong)
    {
        var s = new ScriptedRound(Rules(mode), Modes.ByKey(way)!.Play, target).Play(script);
        var o = s.Round.Outcome();
        Assert.Equal((coins, keepsRecord, noWrong, true), (o.Coins, o.KeepsRecord, o.NoWrong, o.Finished));
    }

    [Fact]
    public void A_level_left_before_its_end_earns_nothing_but_keeps_its_counts()
    {
        var s = new ScriptedRound(Rules("time")).Play(Times(12, "r") + " w");
        // While the level is still playing there is no outcome, and asking for one is an error
        // rather than an empty result.
        Assert.Throws<InvalidOperationException>(() => s.Round.Outcome());
        s.Round.Close(EndReason.Left);
        var o = s.Round.Outcome();
        Assert.Equal((false, 0, false, 12, 1), (o.Finished, o.Coins, o.KeepsRecord, o.Right, o.Wrong));
        // Closing a level that has already ended does nothing, so listeners hear of the end once.
        s.Round.Close(EndReason.Closed);
        Assert.Equal(1, s.Ends);
    }

    [Fact]
    public void An_arcade_record_is_the_adjusted_time_in_hundredths_and_lower_is_better()
    {
        // 40.5 s and two wrong answers: 50.5 s.
        var s = new ScriptedRound(Rules("aracade")).Play("t2025 w w " + Times(28, "r"));
        var o = s.Round.Outcome();
        // 2025 ticks are 40.5 s and two mistakes add 10 s, giving 50.5 s or 5050 hundredths. The
        // 28 right answers complete the thirty questions, which the outcome needs.
        Assert.Equal(5050, o.RecordValue);
        // Equalling the record counts as beating it, in Arcade where lower wins and in Time where
        // higher does.
        Assert.True(s.Round.Mode.Beats(5050, 5050));
        Assert.True(s.Round.Mode.Beats(5049, 5050));
        Assert.False(s.Round.Mode.Beats(5051, 5050));
        Assert.False(Rules("time").Beats(9, 10));
        Assert.True(Rules("time").Beats(10, 10));
    }

    [Theory]
    [InlineData("aracade", "t900", Level.High)]   // 18 s
    [InlineData("aracade", "t1000", Level.Mid)]   // 20 s
    [InlineData("aracade", "t1500", Level.Low)]   // 30 s
    public void Arcade_rates_by_its_adjusted_time(string mode, string script, Level level)
    {
        // The waiting comes first because the thirtieth answer ends the round. With no mistakes
        // the adjusted time is the clock's own, and exactly 20 s already rates as Mid and 30 s as
        // Low.
        var s = new ScriptedRound(Rules(mode)).Play(script + " " + Times(30, "r"));
        Assert.Equal(level, s.Round.Outcome().Level);
    }
}
