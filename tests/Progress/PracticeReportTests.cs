/*
 * Builds a small history of three facts, plays a list of answers against it through
 * PracticeReport.Make, and checks the three lists that come back. Before gives the state to
 * compare with, Runs holds the cases, and Parse turns the text of a case into a fact key. The
 * lists are compared in order, so the sequence of facts is part of what is tested.
 */
using MathsType = MathsAndAnswerScript.MathsType;

namespace Numbra.Tests.Progress;

/// <summary>What a practice result says it trained, from a small history and one run.</summary>
public sealed class PracticeReportTests
{
    private static readonly DateOnly Day = new(2026, 12, 1);
    private static readonly FactKey Missed = new(MathsType.multiplication, 7, 8);
    private static readonly FactKey AlsoMissed = new(MathsType.subtraction, 13, 6);
    private static readonly FactKey Sure = new(MathsType.addition, 6, 9);

    /// <summary>7×8 missed twice in three, 13−6 once, 6+9 always right in 2 s.</summary>
    private static HistoryStats Before()
    {
        var answers = new List<AnswerRecord>();
        int s = 0;
        // The index i decides the verdict: 7×8 is wrong at 0 and 1, 13−6 is wrong at 0. The
        // counter s runs on across the facts, so the nine answers get distinct positions within
        // the day.
        foreach (var f in new[] { Missed, AlsoMissed, Sure })
            for (int i = 0; i < 3; i++)
                answers.Add(HistoryFixture.Answer(Day, s++, f, f == Sure || i >= (f == Missed ? 2 : 1), 1800, 200));
        return HistoryStats.Build(answers, [], Day);
    }

    /// <summary>
    /// The old time is 1800 + 200 = 2000 ms. A run at 1900 shows as 2.0 to 1.9 and counts as
    /// faster, so the tenth is a tenth of a second, not ten percent; 1950 does not count.
    /// </summary>
    public static TheoryData<string, (string fact, bool right, int ms)[], string[], string[], string[]> Runs => new()
    {
        // name, the run, now right, faster, left to learn
        { "a missed fact ended right is now right", [("7×8", true, 2000)], ["7×8"], [], ["13−6"] },
        { "a missed fact that ends wrong stays to learn", [("7×8", true, 2000), ("7×8", false, 2000)], [], [], ["7×8", "13−6"] },
        { "a sure fact missed and never right after is to learn", [("6+9", false, 900)], [], [], ["7×8", "13−6", "6+9"] },
        { "a sure fact missed then right is not", [("6+9", false, 900), ("6+9", true, 900)], [], ["6+9"], ["7×8", "13−6"] },
        { "a sure fact a tenth faster is faster", [("6+9", true, 1900)], [], ["6+9"], ["7×8", "13−6"] },
        { "a gain too small to show is not faster", [("6+9", true, 1950)], [], [], ["7×8", "13−6"] },
        { "both missed facts ended right leave nothing", [("13−6", true, 900), ("7×8", true, 900)], ["13−6", "7×8"], [], [] },
    };

    /// <summary>
    /// Single throws when the text matches no fact, so a mistyped sign in a case fails loudly.
    /// </summary>
    private static FactKey Parse(string text) =>
        new[] { Missed, AlsoMissed, Sure }.Single(f => f.Text == text);

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_report_names_what_the_run_trained(string name, (string fact, bool right, int ms)[] run,
        string[] nowRight, string[] faster, string[] toLearn)
    {
        var report = PracticeReport.Make(Before(), run.Select(a => (Parse(a.fact), a.right, a.ms)).ToList());
        Assert.True(nowRight.SequenceEqual(report.NowRight.Select(k => k.Text)), name + ": now right " + string.Join(",", report.NowRight.Select(k => k.Text)));
        Assert.True(faster.SequenceEqual(report.Faster.Select(f => f.key.Text)), name + ": faster " + string.Join(",", report.Faster.Select(f => f.key.Text)));
        Assert.True(toLearn.SequenceEqual(report.ToLearn.Select(k => k.Text)), name + ": to learn " + string.Join(",", report.ToLearn.Select(k => k.Text)));
    }
}
