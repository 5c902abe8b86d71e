using Question = MathsAndAnswerScript.Question;
using MathsType = MathsAndAnswerScript.MathsType;

namespace Numbra.Tests.Game;

/// <summary>
/// The questions a seed gives, and the rules every generated question keeps. A run is
/// replayable from its seed, so any change to the draws (their order, the divisor drawn for a
/// division by 0) changes what players get and must be deliberate.
/// </summary>
public class QuestionDrawTests
{
    private static string Compact(IEnumerable<Question> questions) =>
        string.Join(" ", questions.Select(q => $"{q.num_a}{"+-*/"[(int)q.math_type]}{q.num_b}"));

    /// <summary>The questions free play asks, first first, with the engine's random source seeded as given.</summary>
    private static List<Question> FreePlay(GameHost g, int seed, int batches)
    {
        var m = g.Maths;
        m.question_list.Clear();
        g.App.Random = new Random(seed);
        for (int i = 0; i < batches; i++) m.GenerateQuesion();
        return Enumerable.Reverse(m.question_list).ToList();
    }

    // Seed 2026: a type, two digits, and a fourth draw of 1 to 9 for a division whose second digit is 0.
    private const string FirstTwoHundredOfSeed2026 =
        "2+9 63/7 18/3 4/4 1*3 1*5 0/9 8-2 8*0 7+1 0+7 5+2 2+3 10/2 0*9 1*0 56/8 2+8 8-1 3*2 7*8 7+1 4*5 4+8 9+4 8*7 9-6 9/9 7-0 48/6 " +
        "3+9 2+8 3-2 63/7 9*3 8+3 6-0 4-3 7*5 63/7 7-6 64/8 7+5 5+4 9*8 5-2 4-2 6-1 54/6 4-3 5-4 2-1 0*3 7+5 20/5 27/3 6/3 6-4 8/4 1+1 " +
        "6+2 7+1 6/6 7*1 0+5 35/7 8+9 6-1 0+7 3+0 3*9 0+0 7-6 7-1 0*5 1+5 0/6 0*3 7+0 1+6 7-7 9*3 0+9 5*8 7+6 7+5 8*9 2+2 2-0 0*3 " +
        "10/5 0+4 0/1 0+0 3*5 6*3 9*0 3-3 1*4 1*9 5+9 5*2 7-0 7-2 8-5 48/8 21/3 9/1 9-4 3+8 32/8 0+4 8+8 3+6 3*6 7-0 7*5 7*4 1*6 12/4 " +
        "6+9 9-7 5-3 63/9 3*7 5-4 4+1 5*3 6-3 8*8 5+7 9/9 0*8 7-2 9+8 2*1 28/4 6-2 0*6 1+5 6*5 2*2 2*7 5*5 6*9 6-4 4*2 1*8 1/1 4*9 " +
        "9+7 0/5 3*5 8-5 0+4 63/9 4-3 5+6 5-0 16/2 7+8 5*7 18/3 27/9 8+3 0*3 4/1 1+4 20/5 9+8 4-3 3-0 9-1 27/9 0*1 9-7 5-4 54/9 18/3 0*6 " +
        "6-4 32/4 8/2 6-3 40/8 5+3 0/3 5*4 8-4 5-4 56/8 6-4 6*2 5*3 1*8 2+0 6+0 72/9 8-0 12/3";

    [Fact]
    public void The_first_two_hundred_questions_of_a_seed_never_change()
    {
        using var g = new GameHost();
        g.StartFreePlay(GameManager.Mode.Time);
        var asked = FreePlay(g, 2026, batches: 7).Take(200);
        Assert.Equal(FirstTwoHundredOfSeed2026, Compact(asked));
    }

    public static TheoryData<DateOnly, string> DailyRuns => new()
    {
        { new(2026, 12, 24), "20/5 3+7 49/7 8/4 1*6 1*8 1-0 0/1 2-1 10/5 35/7 4*8 8+6 7*0 0+2 4/4 2/2 9-9 3*5 30/6 8-4 5-3 25/5 5-0 5*4 7-5 3+7 8-7 5*5 3*2" },
        { new(2026, 12, 25), "6/6 7-0 56/7 0*1 7+9 0*6 5-3 54/9 12/6 7-4 2*7 4*2 5+1 0/3 5+4 7-0 32/8 9*3 3+1 1+9 0+1 12/6 6-0 2+8 1+9 3+0 9-0 7+6 9+2 40/5" },
        { new(2027, 1, 1), "5*5 42/6 5*1 8-7 9-0 0+3 6-3 2+8 1+3 32/8 2*5 5*2 3+0 8*8 9+4 8*7 9*9 3-0 5+3 4-0 6-0 18/2 8-0 7-4 9+2 4*7 0+1 6+0 14/7 8*3" },
        { new(2028, 2, 29), "3*5 9-4 9-3 5+5 3*9 0/4 8-5 9/1 7-1 8*5 12/6 2+7 10/2 4+1 6-0 8-7 18/6 9+3 16/8 6+0 1+4 6+9 7+9 4*2 6-3 1+0 4-1 4+7 8*2 4*6" },
    };

    [Theory]
    [MemberData(nameof(DailyRuns))]
    public void The_thirty_questions_of_a_day_never_change(DateOnly day, string questions)
    {
        Assert.Equal(questions, Compact(DailyQuestions.For(day)));
    }

    private static List<Question> Generated(string source)
    {
        var all = new List<Question>();
        if (source == "free play")
        {
            using var g = new GameHost();
            g.StartFreePlay(GameManager.Mode.Time);
            for (int seed = 1; seed <= 200; seed++) all.AddRange(FreePlay(g, seed, batches: 7));
        }
        else
        {
            for (var day = new DateOnly(2024, 1, 1); all.Count < 40_000; day = day.AddDays(1)) all.AddRange(DailyQuestions.For(day));
        }
        return all;
    }

    [Theory]
    [InlineData("free play")]
    [InlineData("daily")]
    public void Every_question_keeps_to_one_digit_operands_and_an_exact_one_digit_division(string source)
    {
        var all = Generated(source);
        foreach (var q in all)
        {
            Assert.InRange((int)q.math_type, 0, 3);
            switch (q.math_type)
            {
                case MathsType.division:
                    // Never a divisor of 0: a quotient and a divisor of one digit, the divisor at least 1.
                    Assert.InRange(q.num_b, 1, 9);
                    Assert.Equal(0, q.num_a % q.num_b);
                    Assert.InRange(q.num_a / q.num_b, 0, 9);
                    break;
                case MathsType.subtraction:
                    Assert.InRange(q.num_b, 0, 9);
                    Assert.InRange(q.num_a, q.num_b, 9);
                    break;
                default:
                    Assert.InRange(q.num_a, 0, 9);
                    Assert.InRange(q.num_b, 0, 9);
                    break;
            }
            Assert.InRange(q.GetAnswer(), 0, 81);
        }
    }

    [Theory]
    [InlineData("free play")]
    [InlineData("daily")]
    public void Each_operation_divisor_and_quotient_comes_up_as_often_as_the_others(string source)
    {
        var all = Generated(source);
        // Four operations drawn evenly.
        foreach (var share in all.GroupBy(q => q.math_type).Select(t => (double)t.Count() / all.Count))
            Assert.InRange(share, 0.23, 0.27);
        Assert.Equal(4, all.Select(q => q.math_type).Distinct().Count());

        // A division by 0 is drawn again from 1 to 9, so every divisor keeps a ninth of the divisions
        // (1 taking the place of 0 would give it a fifth); quotients are a digit each, 0 included.
        var divisions = all.Where(q => q.math_type == MathsType.division).ToList();
        var divisors = divisions.GroupBy(q => q.num_b).ToDictionary(d => d.Key, d => (double)d.Count() / divisions.Count);
        Assert.Equal(Enumerable.Range(1, 9), divisors.Keys.Order());
        Assert.All(divisors.Values, share => Assert.InRange(share, 1 / 9.0 - 0.015, 1 / 9.0 + 0.015));
        var quotients = divisions.GroupBy(q => q.num_a / q.num_b).ToDictionary(d => d.Key, d => (double)d.Count() / divisions.Count);
        Assert.Equal(Enumerable.Range(0, 10), quotients.Keys.Order());
        Assert.All(quotients.Values, share => Assert.InRange(share, 0.085, 0.115));
    }
}
