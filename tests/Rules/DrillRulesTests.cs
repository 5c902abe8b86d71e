/*
 * Checks a drill from both ends: the questions DrillDraw.Next makes from its settings, and the
 * Round that DrillRules governs while they are answered. Settings come from drill lines through
 * the Drill helper, and draws come from a seeded Random, so each run sees the same questions.
 * Whole rounds are played as ScriptedRound scripts, while tests of the answer box type keys into a
 * Round fed by OneAnswer, whose answer the test chooses.
 */
using Numbra.Game.Rules;
using static Numbra.Tests.Rules.ScriptedRound;
using MathsType = MathsAndAnswerScript.MathsType;
using Question = MathsAndAnswerScript.Question;

namespace Numbra.Tests.Rules;

/// <summary>A drill's questions and rounds, without any scene.</summary>
public class DrillRulesTests
{
    /// <summary>
    /// A mistyped drill line fails with the parser's reason instead of passing null on to the test.
    /// </summary>
    private static DrillSettings Drill(string line) => DrillLine.Parse(line, out var error) ?? throw new ArgumentException(error);

    /// <summary>
    /// The list is built at once because callers go through it several times; a lazy sequence would
    /// draw fresh questions from the same Random on each pass.
    /// </summary>
    private static List<Question> Draws(DrillSettings s, int seed, int n = 3000)
    {
        var random = new Random(seed);
        return Enumerable.Range(0, n).Select(_ => DrillDraw.Next(s, random)).ToList();
    }

    /// <summary>
    /// The rows include the awkward cases: subtraction whose ranges mostly give negatives,
    /// single-value ranges with a fixed operand under all four operators, and division with a
    /// quotient of 0.
    /// </summary>
    public static TheoryData<string> Settings => new()
    {
        "mul=1-12;fixed=7;count=20",
        "add=2-100,2-100;sub=2-100,2-100;mul=2-12,2-100;div=2-12,2-100;time=120",
        "sub=0-5,3-50;time=60",
        "sub=0-5,3-50;neg=yes;time=60",
        "add=5;sub=5;mul=5;div=5;fixed=3;count=10",
        "sub=1-20;fixed=10;count=10",
        "div=1-9,0-9;count=10",
    };

    /// <summary>Whether a question is one the drill may ask: its operator, operands in their ranges, a whole quotient, a difference below 0 only with neg=yes.</summary>
    private static bool Allowed(DrillSettings s, Question q)
    {
        // Of gives null for an operator the drill does not have, which already makes the question
        // a wrong one.
        var o = s.Of(q.math_type);
        if (o is null) return false;
        int a = q.num_a, b = q.num_b, answer = q.GetAnswer();
        if (answer < 0 && !s.Negatives) return false;
        if (q.math_type == MathsType.division)
        {
            // The divisor times the quotient, asked backwards.
            if (b == 0 || a % b != 0) return false;
            // For division the ranges describe divisor and quotient, not the dividend: under
            // div=2-12,2-100, 84 / 7 passes because 7 is in the first range and 12 in the second.
            // With a fixed operand either role may be the fixed one, so div=5;fixed=3 allows both
            // 15 / 3 and 15 / 5.
            return s.Fixed is int f ? (b == f && o.First.Contains(answer)) || (answer == f && o.First.Contains(b)) : o.First.Contains(b) && o.Second!.Value.Contains(answer);
        }
        // A fixed operand may stand on either side: sub=1-20;fixed=10 allows 10 - 4 and 14 - 10.
        // Without one the sides are not interchangeable; the first range belongs to the left
        // operand and the second to the right.
        return s.Fixed is int k ? (a == k && o.First.Contains(b)) || (b == k && o.First.Contains(a)) : o.First.Contains(a) && o.Second!.Value.Contains(b);
    }

    [Theory]
    [MemberData(nameof(Settings))]
    public void Every_question_is_one_the_drill_asks_for(string line)
    {
        var s = Drill(line);
        var draws = Draws(s, 11);
        Assert.All(draws, q => Assert.True(Allowed(s, q), $"{q.num_a} {q.math_type} {q.num_b} is not in {line}"));
        // Each operator of the drill comes up.
        Assert.Equal(s.Operations.Select(o => o.Op).OrderBy(o => o), draws.Select(q => q.math_type).Distinct().OrderBy(o => o));
        // LargestAnswer has to bound the size of negative answers too. With sub=0-5,3-50;neg=yes
        // the extreme is 0 - 50, so the absolute value is compared.
        Assert.All(draws, q => Assert.True(Math.Abs(q.GetAnswer()) <= s.LargestAnswer()));
    }

    [Fact]
    public void The_seven_times_table_asks_seven_times_one_to_twelve_on_either_side()
    {
        var draws = Draws(Drill("mul=1-12;fixed=7;count=20"), 3, 500);
        // 7 x 7 would satisfy both sides at once, so it is left out of these two checks.
        Assert.Contains(draws, q => q.num_a == 7 && q.num_b != 7);
        Assert.Contains(draws, q => q.num_b == 7 && q.num_a != 7);
        // Takes the operand that is not the fixed one; 7 x 7 yields 7, so the list can still be
        // complete from 1 to 12.
        var others = draws.Select(q => q.num_a == 7 ? q.num_b : q.num_a).Distinct().Order();
        Assert.Equal(Enumerable.Range(1, 12), others);
    }

    [Fact]
    public void Negative_differences_come_only_when_asked_for()
    {
        // Of the 288 pairs these ranges allow, only six, such as 5 - 3, are not negative. A draw
        // that ignored the rule would therefore show up almost at once.
        Assert.DoesNotContain(Draws(Drill("sub=0-5,3-50;time=60"), 5), q => q.GetAnswer() < 0);
        Assert.Contains(Draws(Drill("sub=0-5,3-50;neg=yes;time=60"), 5), q => q.GetAnswer() < 0);
    }

    [Fact]
    public void The_same_seed_asks_the_same_questions()
    {
        var s = Drill(DrillPreset.Shipped[0].Line);
        string Line(List<Question> l) => string.Join(' ', l.Select(q => $"{q.num_a}{q.math_type}{q.num_b}"));
        Assert.Equal(Line(Draws(s, 42, 50)), Line(Draws(s, 42, 50)));
        // The second seed proves that the Random passed in really steers the draw; a constant list
        // would pass the check before it.
        Assert.NotEqual(Line(Draws(s, 42, 50)), Line(Draws(s, 43, 50)));
    }

    /// <summary>
    /// A tick is 0.02 s, so t1500 is exactly 30 s and still playing, and tick 1501 runs the time
    /// out. TimedOut is a waiting state without an end reason; only declining the offer turns it
    /// into Ended with TimeUp.
    /// </summary>
    public static TheoryData<string, string, Phase, EndReason> Endings => new()
    {
        // drill, script, phase, why it ended
        { "mul=1-12;fixed=7;count=20", Times(19, "r"), Phase.Playing, EndReason.None },
        { "mul=1-12;fixed=7;count=20", Times(20, "r"), Phase.Ended, EndReason.AllAnswered },
        { "mul=1-12;fixed=7;count=20", Times(15, "r") + " " + Times(5, "w"), Phase.Ended, EndReason.AllAnswered },
        // Counted: the player's own time, however long.
        { "mul=1-12;fixed=7;count=10", "t100000 " + Times(9, "r"), Phase.Playing, EndReason.None },
        { "add=2-9,2-9;time=30", "t1500 " + Times(60, "r"), Phase.Playing, EndReason.None },
        { "add=2-9,2-9;time=30", "t1501", Phase.TimedOut, EndReason.None },
        { "add=2-9,2-9;time=30", "t1501 d", Phase.Ended, EndReason.TimeUp },
        // Within a tick of the clock's 0.02 s.
        { "add=2-9,2-9;time=120", "t5999", Phase.Playing, EndReason.None },
        { "add=2-9,2-9;time=120", "t6002", Phase.TimedOut, EndReason.None },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_drill_ends_after_its_problems_or_its_seconds(string line, string script, Phase phase, EndReason reason)
    {
        var s = Drill(line);
        // The feed must hold as many questions as the drill counts, since OnLast is what tells the
        // round it is at its final problem. For a mode that does not count up, the feed never
        // reports a last question and the 30 has no effect on it.
        var round = new ScriptedRound(new DrillRules(s), PlayRules.Drill, questions: s.Count ?? 30).Play(script);
        Assert.Equal((phase, reason), (round.Round.Phase, round.Round.EndReason));
    }

    [Fact]
    public void A_timed_drill_offers_no_continue_even_without_ads()
    {
        var s = new ScriptedRound(new DrillRules(Drill("add=2-9,2-9;time=30")), PlayRules.Drill).Play("t1501");
        // With noAds true free play makes the offer at any brain age, so a refusal here shows that
        // the drill itself rules it out.
        Assert.False(s.Round.ContinueOffered(noAds: true));
    }

    [Fact]
    public void A_drill_pays_no_coins_keeps_no_mode_record_and_is_rated_in_right_answers_per_minute()
    {
        // The feed's 20 has to match count=20. With the default of 30 the round would still be
        // playing after these answers, and Outcome throws before the end.
        var s = new ScriptedRound(new DrillRules(Drill("mul=1-12;fixed=7;count=20")), PlayRules.Drill, questions: 20)
            .Play("t1500 " + Times(18, "r") + " w w");
        // The record value is the rate in hundredths, so 36 a minute is stored as 3600; the two
        // wrong answers fill up the count but do not lower the rate.
        var outcome = s.Round.Outcome();
        Assert.Equal((0, false), (outcome.Coins, outcome.KeepsRecord));
        // 18 right in 30 s: 36 a minute.
        Assert.Equal(3600, outcome.RecordValue);
        Assert.Equal(0, PlayRules.Drill.Board(Modes.Drill));
        Assert.Equal("drill", PlayRules.Drill.HistoryName(Modes.Drill));
    }

    /// <summary>A round whose every question has the one answer given.</summary>
    private sealed class OneAnswer(int answer) : IQuestionFeed
    {
        public int Answer => answer;
        public bool OnLast => false;
    }

    /// <summary>
    /// ScriptedRound's answer is 7 for every question, so tests of longer or negative answers build
    /// their round here. The feed never reports a last question, so it cannot end the round while
    /// keys are typed.
    /// </summary>
    private static Round Playing(ModeRules rules, int answer)
    {
        var round = new Round(rules, PlayRules.Drill, new RoundTally(), new RoundClock(), new OneAnswer(answer));
        round.Begin(rules.FreePlayLimit, freshContinue: true);
        return round;
    }

    /// <summary>
    /// A right answer is accepted on the key that completes it, without a separate judging step.
    /// The minus key flips the sign wherever it is pressed: 12- reads as -12, while in 1--2 the two
    /// cancel and 12 is left standing.
    /// </summary>
    public static TheoryData<string, int, string, Entry, int> Entries => new()
    {
        // drill, the answer, keys typed ('-' the minus key), what the last key did, right answers
        { "mul=2-12,2-100;time=60", 1200, "1200", Entry.Right, 1 },
        { "mul=2-12,2-100;time=60", 1200, "120", Entry.Typing, 0 },
        // The box takes four digits when the longest answer has four.
        { "mul=2-12,2-100;time=60", 1200, "12345", Entry.Ignored, 0 },
        { "mul=99-999,99-100;time=60", 99900, "99900", Entry.Right, 1 },
        { "sub=0-5,3-50;neg=yes;time=60", -12, "-12", Entry.Right, 1 },
        { "sub=0-5,3-50;neg=yes;time=60", -12, "12-", Entry.Right, 1 },
        { "sub=0-5,3-50;neg=yes;time=60", -12, "1--2", Entry.Typing, 0 },
        { "sub=0-5,3-50;neg=yes;time=60", 12, "-12", Entry.Typing, 0 },
        // Without negatives the minus key is not taken.
        { "sub=10-50,3-5;time=60", 12, "-", Entry.Ignored, 0 },
        { "sub=10-50,3-5;time=60", 12, "-12", Entry.Right, 1 },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void A_drill_takes_answers_of_several_digits_and_negative_ones_where_allowed(string line, int answer, string keys, Entry last, int right)
    {
        var round = Playing(new DrillRules(Drill(line)), answer);
        var entry = Entry.Ignored;
        // Only the last key's result is kept, so an ignored key in the middle shows up just
        // through its effect on the number.
        foreach (char k in keys) entry = k == '-' ? round.Minus() : round.Digit(k - '0');
        Assert.Equal((last, right), (entry, round.Tally.Right));
    }

    [Fact]
    public void A_minus_alone_is_nothing_typed_and_a_wrong_negative_is_judged_as_typed()
    {
        var round = Playing(new DrillRules(Drill("sub=0-5,3-50;neg=yes;time=60")), -12);
        round.Minus();
        // A sign without digits must not be judged, or a stray minus key would cost the player a
        // wrong answer.
        Assert.Null(round.Judge());
        round.Digit(1);
        round.Digit(3);
        Assert.Equal(-13, round.Typed);
        Assert.NotNull(round.Judge());
        Assert.Equal((0, 1), (round.Tally.Right, round.Tally.Wrong));
        // The verdict has to clear the sign along with the digits, otherwise the next question
        // would start out negative.
        Assert.False(round.Negative);
    }

    [Theory]
    [InlineData("aracade")]
    [InlineData("time")]
    [InlineData("limit")]
    [InlineData("master")]
    public void The_four_modes_take_no_minus(string mode)
    {
        // The answer 5 is matched neither by 1 nor by 12, so both digits stay in the box and the
        // third meets the two-digit limit.
        var round = Playing(Modes.ByKey(mode)!.Rules, 5);
        Assert.Equal(Entry.Ignored, round.Minus());
        Assert.Equal(Entry.Typing, round.Digit(1));
        Assert.Equal(Entry.Typing, round.Digit(2));
        Assert.Equal(Entry.Ignored, round.Digit(3));
    }
}
