/*
 * Checks the report made from a finished drill: whether its rate counts as a new best, which best
 * is shown, and which facts were slowest. Outcome and Answer build the smallest inputs
 * DrillReport.Make needs, so a test varies only the values it is about.
 */
using Numbra.Game.Rules;
using MathsType = MathsAndAnswerScript.MathsType;

namespace Numbra.Tests.Drill;

/// <summary>What a drill's result says: its rate, the preset's best, and the slowest facts of the run.</summary>
public sealed class DrillReportTests
{
    private static RoundOutcome Outcome(int right, int perMinute, EndReason reason = EndReason.AllAnswered) =>
        new(reason, right, 0, 0, 70, GameManager.Level.High, true, 0, perMinute, false, true);

    /// <summary>
    /// Thinking and typing time add up to ms, so the times expected below are the sum of both.
    /// </summary>
    private static AnswerRecord Answer(int a, int b, int ms) =>
        new() { a = a, b = b, op = MathsType.multiplication, answer = a * b, typed = a * b, correct = true, think_ms = ms - 100, type_ms = 100 };

    [Theory]
    // best before, this run's rate, left early, → a new best, the best shown
    [InlineData(null, 2000, false, true, 2000)]
    [InlineData(2500, 2000, false, false, 2500)]
    [InlineData(2500, 2500, false, false, 2500)]
    [InlineData(2500, 3100, false, true, 3100)]
    [InlineData(2500, 3100, true, false, 2500)]
    [InlineData(null, 3100, true, false, null)]
    public void A_run_is_a_new_best_only_above_the_presets_best_and_played_to_its_end(int? before, int rate, bool left, bool newBest, int? shown)
    {
        var report = DrillReport.Make(Outcome(10, rate, left ? EndReason.Left : EndReason.AllAnswered), [], before);
        // Equalling the best is not enough (2500 against 2500), and a run that was left sets no
        // best even at 3100.
        Assert.Equal((newBest, shown, rate), (report.NewBest, report.Best, report.PerMinute));
    }

    [Fact]
    public void The_slowest_three_facts_of_the_run_are_named_slowest_first_each_once_at_its_slower_time()
    {
        // 7×8 comes twice, at 900 and 4200, and counts once at 4200; 7×3 at 400 is the fourth fact
        // and falls off the list.
        var report = DrillReport.Make(Outcome(5, 1000), [Answer(7, 8, 900), Answer(7, 6, 3000), Answer(7, 8, 4200), Answer(7, 3, 400), Answer(9, 7, 2500)], null);
        Assert.Equal(new[] { ("7×8", 4200), ("7×6", 3000), ("9×7", 2500) }, report.Slowest.Select(s => (s.key.Text, s.ms)));
        // Rates are whole numbers in hundredths, so 2350 reads as 23.50.
        Assert.Equal("23.50", DrillReport.Rate(2350));
    }
}
