/*
 * Checks the drill side of the history: HistoryStore.DrillBest over stored levels, the preset kept
 * on each answer, and the preset column that HistoryCsv writes. Two helpers build records that
 * differ only in what a test is about, and the store test appends them to a store in a temporary
 * folder. The export test formats answers directly and needs no store.
 */
using MathsType = MathsAndAnswerScript.MathsType;

namespace Numbra.Tests.Drill;

/// <summary>The history keeps each drill answer and level under its preset's name: the best per preset, the export.</summary>
public sealed class DrillHistoryTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance per test, so each test gets a folder of its own. The
    /// store is closed at the end of the test method, before Dispose deletes the folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("numbra-drill-history-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A fixed UTC time keeps the records independent of the clock and the time zone.
    /// </summary>
    private static readonly long Now = new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc).Ticks;

    /// <summary>
    /// The best is picked by result. The right and wrong counts stay at 10 and 0 in every record,
    /// so they cannot sway the choice.
    /// </summary>
    private static LevelRecord Level(string mode, string preset, int result, bool left = false) =>
        new() { time_utc = Now, mode = mode, preset = preset, right = 10, wrong = 0, result = result, age = 70, left_early = left };

    private static AnswerRecord Answer(string preset) =>
        new() { time_utc = Now, mode = "drill", preset = preset, a = 7, b = 8, op = MathsType.multiplication, answer = 56, typed = 56, correct = true, think_ms = 900, type_ms = 100 };

    [Fact]
    public void A_presets_best_is_its_highest_rate_of_levels_played_to_their_end()
    {
        using var store = HistoryStore.Open(_dir);
        store.Append(Level("drill", "Sevens", 2400), [Answer("Sevens")]);
        store.Append(Level("drill", "Sevens", 3100), [Answer("Sevens")]);
        // Left early, another preset, another mode: none of them is the best of "Sevens".
        store.Append(Level("drill", "Sevens", 9000, left: true), [Answer("Sevens")]);
        store.Append(Level("drill", "Times tables", 5000), [Answer("Times tables")]);
        store.Append(Level("time", "", 4000), []);
        Assert.Equal(3100, store.DrillBest("Sevens"));
        Assert.Equal(5000, store.DrillBest("Times tables"));
        // A preset without levels gives null, which callers can tell apart from a rate of 0.
        Assert.Null(store.DrillBest("Two-digit sums"));
        // Answers come back in the order they were appended. The level left early is barred from
        // the best, but its answer stays in the history, hence three "Sevens".
        Assert.Equal(new[] { "Sevens", "Sevens", "Sevens", "Times tables" }, store.ReadAnswers().Select(a => a.preset));
    }

    [Fact]
    public void The_export_names_each_answers_preset_quoted_where_it_holds_a_comma_or_a_quote()
    {
        var lines = HistoryCsv.Format([Answer("Sevens"), Answer("add=2-9,2-9;count=10"), Answer("My \"fast\" one"), Answer("")]).Split('\n');
        Assert.EndsWith(",type_ms,preset", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(",900,100,Sevens", lines[1], StringComparison.Ordinal);
        Assert.EndsWith(",100,\"add=2-9,2-9;count=10\"", lines[2], StringComparison.Ordinal);
        // A quote inside the name is doubled and the whole field quoted, so My "fast" one survives
        // a CSV reader.
        Assert.EndsWith(",100,\"My \"\"fast\"\" one\"", lines[3], StringComparison.Ordinal);
        Assert.EndsWith(",100,", lines[4], StringComparison.Ordinal);
    }
}
