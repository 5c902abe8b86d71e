/*
 * Feeds the fixed answers and levels of HistoryFixture to HistoryStats.Build and compares the
 * per-fact and per-day figures with numbers worked out by hand. Some tests add levels or answers
 * of their own to show what a mode or an early exit changes. The last tests cover how a fact is
 * placed in its operator's map and how StatsCharts turns its accuracy and speed into a colour and
 * a cross. Nothing here needs a running game or a disk, but the expected values depend on the
 * fixture, so a change there moves many of them.
 */
using MathsType = MathsAndAnswerScript.MathsType;

namespace Numbra.Tests.Progress;

/// <summary>The numbers of the statistics screen, from the small fixed history.</summary>
public sealed class HistoryStatsTests
{
    /// <summary>
    /// The passed date decides what counts as missed today, so the tests stay independent of the
    /// real clock.
    /// </summary>
    private static HistoryStats Stats(DateOnly today) => HistoryStats.Build(HistoryFixture.Answers(), HistoryFixture.Levels(), today);

    [Fact]
    public void Each_fact_has_its_accuracy_and_median_time()
    {
        var stats = Stats(HistoryFixture.Day3);
        var seven = stats.Facts[HistoryFixture.SevenEights];
        Assert.Equal((3, 0, 4000), (seven.Attempts, seven.Right, seven.MedianMs));
        var six = stats.Facts[HistoryFixture.SixNine];
        Assert.Equal((3, 2, 2700), (six.Attempts, six.Right, six.MedianMs));
        // The last argument is a number of decimal places, which absorbs the float error of two
        // thirds.
        Assert.Equal(2f / 3, six.Accuracy, 3);
        Assert.True(seven.MissedToday);
        Assert.False(six.MissedToday); // its miss was on the first day
        Assert.Equal(3 * 24, stats.AnswerCount);
    }

    [Theory]
    [InlineData(new[] { 5 }, 5)]
    [InlineData(new[] { 9, 1, 5 }, 5)]
    [InlineData(new[] { 4, 1, 3, 2 }, 2)] // even count: the mean of the middle two, rounded down
    public void The_median_is_the_middle_time(int[] values, int median) =>
        Assert.Equal(median, HistoryStats.Median(values.ToList()));

    [Fact]
    public void Days_count_answers_split_thinking_from_typing_and_carry_each_record()
    {
        var days = Stats(HistoryFixture.Day3).Days;
        Assert.Equal(new[] { HistoryFixture.Day1, HistoryFixture.Day2, HistoryFixture.Day3 }, days.Select(d => d.Day));
        Assert.All(days, d => Assert.Equal(24, d.Answers));
        // Day 1: 10 × 500 + 10 × 600 + 3000 + 2500 + 4200 + 400 over 24 answers.
        Assert.Equal((5000 + 6000 + 3000 + 2500 + 4200 + 400) / 24, days[0].MeanThinkMs);
        // Integer division drops the remainder: 4100 / 24 is 170.8 and is expected as 170. The
        // thinking time above works the same way, 21100 / 24 giving 879.
        Assert.Equal((1000 + 1500 + 1000 + 200 + 300 + 100) / 24, days[0].MeanTypeMs);
        Assert.Equal(new[] { 40, 33, 28 }, days.Select(d => d.BestAge));
        // Arcade keeps the lower time, the others the higher count; practice is no mode's record.
        Assert.Equal(new[] { 4510, 20, 0, 0 }, days[0].Records);
        // Records are running bests up to that day. Day 2 lowers the first entry from 4510 to
        // 3980, and day 3 still shows 3980; a zero stands where no record has been set yet.
        Assert.Equal(new[] { 3980, 20, 0, 0 }, days[1].Records);
        Assert.Equal(new[] { 3980, 20, 0, 30 }, days[2].Records);
    }

    [Theory]
    // mode of the day's only level, the day's best age, the Arcade record after it
    [InlineData("daily", 31, 0)]
    [InlineData("practice", 0, 0)]
    [InlineData("aracade", 31, 3100)]
    public void A_daily_run_rates_the_day_but_sets_no_record_and_practice_rates_nothing(string mode, int age, int arcadeRecord)
    {
        var day = new DateOnly(2026, 12, 9);
        var answers = new List<AnswerRecord> { HistoryFixture.Answer(day, 0, HistoryFixture.SixNine, true, 900, 200, mode) };
        // The level has the same result, 3100, and the same age, 31, in the three cases, so a
        // difference in the outcome can come from the mode alone.
        var days = HistoryStats.Build(answers, [HistoryFixture.Level(day, mode, 3100, 31)], day).Days;
        Assert.Equal((age, arcadeRecord), (Assert.Single(days).BestAge, days[0].Records[0]));
    }

    [Fact]
    public void A_level_left_before_its_end_moves_no_age_and_no_record_but_its_answers_count()
    {
        // The added day holds one answer and one unfinished level. It must still appear among the
        // days, with age 0 for want of a rated level and with the records carried over from day 3.
        var day4 = HistoryFixture.Day3.AddDays(1);
        var levels = HistoryFixture.Levels();
        // Better than anything of the fixture, had they been finished; and a day with only such a level.
        levels.Add(HistoryFixture.Level(HistoryFixture.Day3, "aracade", 900, 20) with { left_early = true });
        // The results are chosen to win if they were counted: 900 is below the 3980 record, 99 is
        // above 30, and age 20 is below 28.
        levels.Add(HistoryFixture.Level(HistoryFixture.Day3, "master", 99, 20) with { left_early = true });
        levels.Add(HistoryFixture.Level(day4, "time", 80, 21) with { left_early = true });
        var answers = HistoryFixture.Answers();
        answers.Add(HistoryFixture.Answer(day4, 0, HistoryFixture.SevenEights, true, 700, 100, "time"));

        var stats = HistoryStats.Build(answers, levels, day4);
        var days = stats.Days;
        Assert.Equal(new[] { 40, 33, 28, 0 }, days.Select(d => d.BestAge));
        Assert.Equal(new[] { 3980, 20, 0, 30 }, days[2].Records);
        Assert.Equal(new[] { 3980, 20, 0, 30 }, days[3].Records);
        var seven = stats.Facts[HistoryFixture.SevenEights];
        // One right answer on the extra day takes 7×8 from 3 attempts with none right to 4 with 1,
        // so answers count even when their level does not.
        Assert.Equal((4, 1), (seven.Attempts, seven.Right));
        Assert.Equal(1, days[3].Answers);
    }

    [Fact]
    public void The_weakest_facts_come_first_by_accuracy_then_slowness()
    {
        var weakest = Stats(HistoryFixture.Day3).Weakest().Take(3).Select(f => f.Key);
        // 7×8 has accuracy 0 and 6+9 has 2/3, so they lead in that order; 42÷6 follows through its
        // slowness. Slowest ignores accuracy, which is why 42÷6 overtakes 7×8 there.
        Assert.Equal(new[] { HistoryFixture.SevenEights, HistoryFixture.SixNine, HistoryFixture.FortyTwoBySix }, weakest);
        var slowest = Stats(HistoryFixture.Day3).Slowest(2).Select(f => f.Key);
        Assert.Equal(new[] { HistoryFixture.FortyTwoBySix, HistoryFixture.SevenEights }, slowest);
    }

    /// <summary>
    /// Division is the case that is rearranged: 42÷6 = 7 lands in row 6, column 7, and 0÷3 in row
    /// 3, column 0. The other operators keep their operands in order, so 9−4 sits at (9, 4).
    /// </summary>
    [Theory]
    [InlineData(MathsType.addition, 6, 9, 6, 9)]
    [InlineData(MathsType.subtraction, 9, 4, 9, 4)]
    [InlineData(MathsType.multiplication, 7, 8, 7, 8)]
    [InlineData(MathsType.division, 42, 6, 6, 7)] // by divisor and quotient
    [InlineData(MathsType.division, 0, 3, 3, 0)]
    public void A_fact_sits_in_its_operators_map_by_operands_or_divisor_and_quotient(MathsType op, int a, int b, int row, int col) =>
        Assert.Equal((row, col), new FactKey(op, a, b).Cell);

    [Fact]
    public void Cells_go_from_orange_to_light_blue_with_accuracy_darken_when_slow_and_are_crossed_when_often_wrong()
    {
        var stats = Stats(HistoryFixture.Day3);
        var quickRightFact = stats.Facts[new FactKey(MathsType.addition, 3, 1)];
        var alwaysWrongFact = stats.Facts[HistoryFixture.SevenEights];
        var slowRightFact = stats.Facts[HistoryFixture.FortyTwoBySix];
        var (quickRight, alwaysWrong, slowRight) = (StatsCharts.CellColor(quickRightFact), StatsCharts.CellColor(alwaysWrongFact), StatsCharts.CellColor(slowRightFact));
        // A quick, right fact must get the palette's full colour, compared by channel within a
        // small tolerance because the colour is computed in floats.
        Assert.Equal((Palette.RightCell.r, Palette.RightCell.g, Palette.RightCell.b), (quickRight.r, quickRight.g, quickRight.b), new ColorClose());
        Assert.True(alwaysWrong.r > alwaysWrong.g && alwaysWrong.g > alwaysWrong.b, "a fact never answered right is orange");
        // Darker is measured on the blue channel: it still exceeds red, so the hue stays blue, but
        // it is lower than in the quick cell.
        Assert.True(slowRight.b > slowRight.r && slowRight.b < quickRight.b, "a right but slow fact is a darker blue");
        Assert.Equal((true, false, false), (StatsCharts.OftenWrong(alwaysWrongFact), StatsCharts.OftenWrong(quickRightFact), StatsCharts.OftenWrong(slowRightFact)));
    }

    private sealed class ColorClose : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) x, (float, float, float) y) =>
            MathF.Abs(x.Item1 - y.Item1) < 1e-4 && MathF.Abs(x.Item2 - y.Item2) < 1e-4 && MathF.Abs(x.Item3 - y.Item3) < 1e-4;

        /// <summary>
        /// Values within a tolerance count as equal, so differing hashes could separate two equal
        /// colours. A constant keeps the rule that equal values share a hash.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }
}
