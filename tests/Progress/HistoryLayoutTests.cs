using Microsoft.Data.Sqlite;
using Numbra.Tests.Storage;

namespace Numbra.Tests.Progress;

/// <summary>history.db keeps its layout number: an older file is brought forward with all it held, one of a layout the game does not know is kept aside whole.</summary>
public sealed class HistoryLayoutTests
{
    // The tables as the first release made them, with no layout number.
    private const string FirstLayout = """
        CREATE TABLE answers(
            id INTEGER PRIMARY KEY, time_utc TEXT NOT NULL, mode TEXT NOT NULL, stage INTEGER NOT NULL,
            a INTEGER NOT NULL, op TEXT NOT NULL, b INTEGER NOT NULL, answer INTEGER NOT NULL,
            typed INTEGER NOT NULL, correct INTEGER NOT NULL, think_ms INTEGER NOT NULL, type_ms INTEGER NOT NULL);
        CREATE TABLE levels(
            id INTEGER PRIMARY KEY, time_utc TEXT NOT NULL, mode TEXT NOT NULL, stage INTEGER NOT NULL,
            right INTEGER NOT NULL, wrong INTEGER NOT NULL, result INTEGER NOT NULL, age INTEGER NOT NULL);
        CREATE TABLE daily(day TEXT PRIMARY KEY, score INTEGER NOT NULL, time_utc TEXT NOT NULL);
        INSERT INTO answers VALUES(1, '2026-12-01T10:00:00.000Z', 'aracade', 0, 7, '*', 8, 56, 54, 0, 3000, 800);
        INSERT INTO answers VALUES(2, '2026-12-01T10:00:05.000Z', 'aracade', 0, 6, '+', 9, 15, 15, 1, 900, 300);
        INSERT INTO levels VALUES(1, '2026-12-01T10:01:00.000Z', 'aracade', 0, 29, 1, 4510, 40);
        INSERT INTO daily VALUES('2026-12-01', 4800, '2026-12-01T09:00:00.000Z');
        """;

    private static void Sql(string file, string sql)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static long UserVersion(string file)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA user_version;";
        return (long)cmd.ExecuteScalar()!;
    }

    private static List<string> Lines(HistoryStore store)
    {
        var lines = new List<string>();
        store.DrainLog(lines.Add);
        return lines;
    }

    private static LevelRecord Left(string mode) => new()
    {
        time_utc = new DateTime(2026, 12, 2, 10, 0, 0, DateTimeKind.Utc).Ticks,
        mode = mode,
        right = 3,
        result = 3,
        age = 20,
        left_early = true,
    };

    [Fact]
    public void A_first_layout_history_is_brought_forward_with_every_row_and_records_on()
    {
        using var dir = new TempDirectory();
        string file = dir.Combine(HistoryStore.FileName);
        Sql(file, FirstLayout);

        using (var store = HistoryStore.Open(dir.Path))
        {
            Assert.True(store.Available);
            Assert.Empty(Lines(store));
            var answers = store.ReadAnswers();
            Assert.Equal(new[] { (7, 8, false), (6, 9, true) }, answers.Select(a => (a.a, a.b, a.correct)));
            var level = Assert.Single(store.ReadLevels());
            Assert.Equal((4510, 40, false), (level.result, level.age, level.left_early));
            Assert.Equal(4800, store.DailyScore("2026-12-01"));

            store.Append(Left("time"), new AnswerRecord[] { HistoryFixture.Answer(new DateOnly(2026, 12, 2), 0, HistoryFixture.NineFour, true, 400, 100) });
            // A daily run left before its end is no score of its day.
            store.Append(Left("daily"), ReadOnlySpan<AnswerRecord>.Empty, "2026-12-02");
            store.WaitPending();
            Assert.Empty(Lines(store));
            Assert.Null(store.DailyScore("2026-12-02"));
        }
        Assert.Equal(HistoryLayout.Current, UserVersion(file));
        Assert.Empty(Directory.GetFiles(dir.Path, HistoryStore.FileName + ".damaged-*"));

        // Read again by a later start: the old rows and the new one, the flag kept.
        using var again = HistoryStore.Open(dir.Path);
        Assert.Equal(3, again.ReadAnswers().Count);
        Assert.Equal(new[] { ("aracade", false), ("time", true), ("daily", true) }, again.ReadLevels().Select(l => (l.mode, l.left_early)));
        Assert.Empty(Lines(again));
    }

    [Fact]
    public void A_new_history_carries_the_current_layout_number()
    {
        using var dir = new TempDirectory();
        using (var store = HistoryStore.Open(dir.Path))
        {
            Assert.True(store.Available);
            // The file comes with the first level.
            store.Append(Left("time"), ReadOnlySpan<AnswerRecord>.Empty);
        }
        Assert.Equal(HistoryLayout.Current, UserVersion(dir.Combine(HistoryStore.FileName)));
        Assert.True(HistoryLayout.Current >= 2);
    }

    public static TheoryData<string, string> UnknownLayouts => new()
    {
        { "a newer game's number", FirstLayout + "PRAGMA user_version = 99;" },
        { "levels with another column, no number", FirstLayout.Replace("result INTEGER NOT NULL, age INTEGER", "result INTEGER NOT NULL, years INTEGER") },
        { "answers without their times", "CREATE TABLE answers(id INTEGER PRIMARY KEY, a INTEGER, b INTEGER);" },
        { "the current number on the first layout's tables", FirstLayout + "PRAGMA user_version = 2;" },
    };

    [Theory]
    [MemberData(nameof(UnknownLayouts))]
    public void A_history_of_an_unknown_layout_is_kept_aside_whole_and_a_new_one_records(string what, string sql)
    {
        using var dir = new TempDirectory();
        string file = dir.Combine(HistoryStore.FileName);
        Sql(file, sql);
        var before = File.ReadAllBytes(file);

        using var store = HistoryStore.Open(dir.Path);
        Assert.True(store.Available, what);
        var line = Assert.Single(Lines(store));
        Assert.Contains("moved aside", line);
        var aside = Assert.Single(Directory.GetFiles(dir.Path, HistoryStore.FileName + ".damaged-*"));
        Assert.Equal(before, File.ReadAllBytes(aside));

        store.Append(Left("time"), ReadOnlySpan<AnswerRecord>.Empty);
        store.WaitPending();
        Assert.Empty(Lines(store));
        Assert.Single(store.ReadLevels());
    }

    [Fact]
    public void A_level_that_cannot_be_written_says_so()
    {
        using var dir = new TempDirectory();
        HistoryFixture.Write(dir.Path);
        using var store = HistoryStore.Open(dir.Path);
        Assert.True(store.Available);
        // Someone else changes the tables under the running game.
        Sql(dir.Combine(HistoryStore.FileName), "DROP TABLE levels;");

        store.Append(Left("time"), ReadOnlySpan<AnswerRecord>.Empty);
        store.WaitPending();
        Assert.Contains(Lines(store), l => l.Contains("not kept", StringComparison.Ordinal));
    }
}
