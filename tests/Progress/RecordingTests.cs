/*
 * Plays levels in a headless game and checks what AnswerRecorder's store holds afterwards: one row
 * per verdict, with mode, stage, digits and times. ProgressHost.Answers waits for pending writes
 * before it reads, so the rows can be compared as soon as a level ends. The export test compares
 * the CSV with those same rows. The remaining tests spoil the history file before or during play
 * and look for the "history:" log lines, while the game itself must carry on to the end of the
 * level.
 */
using Numbra.Tests.Storage;
using Numbra.Tests.Game;
using Numbra.Tests.Result;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Progress;

/// <summary>Every verdict of every mode goes to history.db with its times, and the CSV export gives the same rows.</summary>
public sealed class RecordingTests
{
    [Fact]
    public void An_arcade_level_keeps_one_row_per_verdict_with_its_thinking_and_typing_time()
    {
        using var host = new GameHost(date: new DateOnly(2026, 12, 20));
        host.StartFreePlay(GameManager.Mode.Aracade);
        // The question list is used from its end, so the last element is the current question. It
        // is kept here because the list changes once the question is answered.
        var first = host.Maths.question_list[^1];

        // First question: 0.8 s of looking, then the right answer.
        ProgressHost.Answer(host, 0.8, first.GetAnswer());
        // Second: 0.4 s of looking, then a wrong digit; the verdict falls 1 s after it.
        var second = host.Maths.question_list[^1];
        int wrong = (second.GetAnswer() + 1) % 10;
        ProgressHost.Answer(host, 0.4, wrong);
        host.StepUntil(() => host.Score.WrongNum == 1, 3, "the wrong verdict");
        ProgressHost.PlayOut(host);

        var rows = ProgressHost.Answers(host);
        Assert.Equal(30, rows.Count);
        Assert.All(rows, r => Assert.Equal("aracade", r.mode));
        Assert.All(rows, r => Assert.Equal(new DateOnly(2026, 12, 20), DateOnly.FromDateTime(r.TimeUtc)));
        // Thirty verdicts less the one deliberate miss.
        Assert.Equal(29, rows.Count(r => r.correct));

        var a = rows[0];
        Assert.Equal((first.num_a, first.num_b, first.math_type, first.GetAnswer(), first.GetAnswer(), true),
            (a.a, a.b, a.op, a.answer, a.typed, a.correct));
        // The look lasts 800 ms; the range leaves room for whole frames on either side.
        Assert.InRange(a.think_ms, 780, 860);
        // A one-digit answer is judged on its digit; a two-digit one a frame after the first.
        Assert.InRange(a.type_ms, 0, first.GetAnswer() >= 10 ? 40 : 0);

        var b = rows[1];
        Assert.Equal((second.GetAnswer(), wrong, false), (b.answer, b.typed, b.correct));
        // Becoming current at the first verdict, then the 0.15 s slide and 0.4 s of looking.
        Assert.InRange(b.think_ms, 530, 620);
        // The wrong digit waits about 1 s for its verdict, and that wait is counted as typing
        // time, not as thinking.
        Assert.InRange(b.type_ms, 990, 1030);
        // PlayOut looks for 0.3 s after a 0.15 s slide, so about 450 ms is usual; the wide range
        // allows for its polling steps.
        Assert.All(rows.Skip(2), r => Assert.InRange(r.think_ms, 250, 600));
    }

    [Fact]
    public void A_time_game_is_kept_under_its_mode_with_right_and_wrong()
    {
        using var host = new GameHost();
        host.StartFreePlay(GameManager.Mode.Time);
        for (int i = 0; i < 6; i++) host.AnswerRight();
        host.AnswerWrong();
        // After seven answers the player stays idle until the clock runs out. Either the finished
        // state or the alert pop-up ends this wait, and the next line then waits for the finish
        // itself.
        host.StepUntil(() => host.State == State.LevelFinish || host.App.Scenes.FindWithTag("Canvas")?.Find("AlertPopUp") is not null, 40, "the time-out");
        host.StepUntil(() => host.State == State.LevelFinish, 20, "the level to end");

        var rows = ProgressHost.Answers(host);
        Assert.Equal(7, rows.Count);
        // Stage is 0 for a level outside the ladders; a ladder stage stores its mission_id
        // instead.
        Assert.All(rows, r => Assert.Equal(("time", 0), (r.mode, r.stage)));
        Assert.Equal(new[] { true, true, true, true, true, true, false }, rows.Select(r => r.correct));
        Assert.All(rows, r => Assert.Equal(r.correct, r.typed == r.answer));
    }

    [Theory]
    [InlineData("mission")]
    [InlineData("rally")]
    public void A_ladder_stage_is_kept_with_its_stage_id(string play)
    {
        using var host = new GameHost(play: play);
        host.StepUntil(() => host.State == State.LevelStart, 6, "the stage to start");
        var config = GameConfig.Instance;
        // Each ladder has its own current stage in the config, and the expected answer count and
        // stage id are read from it, so the test does not depend on particular stage data.
        var stage = play == "mission" ? config.Mission! : config.RallyMission!;
        for (int i = 0; i < stage.TargetScore; i++) host.AnswerRight();
        host.StepUntil(() => host.State == State.LevelFinish, 3, "the stage to end");

        var rows = ProgressHost.Answers(host);
        Assert.Equal(stage.TargetScore, rows.Count);
        Assert.All(rows, r => Assert.Equal((play, stage.mission_id, true), (r.mode, r.stage, r.correct)));
    }

    [Fact]
    public void The_export_writes_the_header_and_the_same_rows_oldest_first()
    {
        using var host = new GameHost();
        host.StartFreePlay(GameManager.Mode.Aracade);
        // The index counts the verdicts given so far, from zero, so 3 means the fourth question.
        ProgressHost.PlayOut(host, wrongAt: new HashSet<int> { 3 });
        var rows = ProgressHost.Answers(host);

        string csv = Path.Combine(host.DataDirectory, "out.csv");
        // Export returns the number of rows written; the header is not counted, hence 31 lines in
        // the file.
        Assert.Equal(30, HistoryCsv.Export(ProgressHost.Store(host), csv));
        var lines = File.ReadAllLines(csv);
        Assert.Equal("time_utc,mode,stage,a,op,b,answer,typed,correct,think_ms,type_ms,preset", lines[0]);
        Assert.Equal(31, lines.Length);
        for (int i = 0; i < rows.Count; i++)
        {
            var f = lines[i + 1].Split(',');
            var r = rows[i];
            Assert.Equal(12, f.Length);
            // AdjustToUniversal keeps the parsed time in UTC, whatever the machine's zone. The
            // tolerance covers digits lost when the time is written as text.
            Assert.Equal(r.TimeUtc, DateTime.Parse(f[0], null, System.Globalization.DateTimeStyles.AdjustToUniversal), TimeSpan.FromMilliseconds(1));
            // The sign is picked by the enum's number, so the order addition, subtraction,
            // multiplication, division matters. The last field, preset, is empty here but still
            // takes its column.
            Assert.Equal(new[] { "aracade", "0", r.a.ToString(), "+-*/"[(int)r.op].ToString(), r.b.ToString(), r.answer.ToString(),
                r.typed.ToString(), r.correct ? "1" : "0", r.think_ms.ToString(), r.type_ms.ToString(), "" }, f.Skip(1));
        }
        Assert.Equal("0", lines[4].Split(',')[8]);
        // The time is the first column, so comparing the lines as text compares their times.
        Assert.True(string.CompareOrdinal(lines[1], lines[^1]) < 0, "rows are oldest first");
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    public void A_damaged_history_is_moved_aside_with_one_line_and_the_game_records_afresh(string damage)
    {
        string dir = Path.Combine(Path.GetTempPath(), "numbra-hist-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string db = Path.Combine(dir, HistoryStore.FileName);
            if (damage == "garbage") File.WriteAllBytes(db, Enumerable.Range(0, 8192).Select(i => (byte)(i * 7)).ToArray());
            else
            {
                // A real history cut short in the middle of its pages.
                using (var good = HistoryStore.Open(dir))
                {
                    good.Append(new LevelRecord { mode = "aracade" }, new AnswerRecord[] { new() { mode = "aracade" } });
                    good.WaitPending();
                }
                var bytes = File.ReadAllBytes(db);
                // Keeps the first 100 bytes, the length of SQLite's file header, and puts zeros
                // after them. The file still looks like a database at its start, but its pages are
                // blank, a different kind of damage from the garbage case.
                File.WriteAllBytes(db, bytes.AsSpan(0, 100).ToArray().Concat(new byte[bytes.Length]).ToArray());
                // The side files must go too, or SQLite could restore pages from a leftover
                // write-ahead log.
                foreach (var side in new[] { "-wal", "-shm" }) File.Delete(db + side);
            }

            using var host = new GameHost(dataDirectory: dir);
            host.StartFreePlay(GameManager.Mode.Aracade);
            ProgressHost.PlayOut(host);
            Assert.Equal(30, ProgressHost.Answers(host).Count);

            // Found with the first level's write, said with the next screen.
            host.Step(8);
            ResultHost.RestartBtn.Press();
            host.StepUntil(() => host.State == State.LevelStart, 6, "the next level");
            var lines = host.App.Log.Lines.Where(l => l.StartsWith("history:", StringComparison.Ordinal)).ToList();
            // One line in spite of several reads and writes: the damage is reported once and not
            // again for each use.
            Assert.Single(lines);
            Assert.Contains("moved aside", lines[0]);
            Assert.Single(Directory.GetFiles(dir, HistoryStore.FileName + ".damaged-*"));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_last_level_that_cannot_be_written_says_so_even_when_the_game_closes_at_once()
    {
        using var dir = new TempDirectory();
        // A player with a history already.
        HistoryFixture.Write(dir.Path);
        // Not in a using declaration, because closing the game is the step under test and the log
        // is examined after it.
        var host = new GameHost(dir.Path);
        host.StartFreePlay(GameManager.Mode.Aracade);
        // Read (as the statistics do), so the file is checked before it changes.
        Assert.NotEmpty(ProgressHost.Store(host).ReadLevels());
        // Someone else changes the tables under the running game.
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(host.DataDirectory, HistoryStore.FileName)};Pooling=False"))
        {
            // Pooling is off in the connection string, so disposing the connection really closes
            // it and leaves no handle on the file.
            db.Open();
            using var cmd = db.CreateCommand();
            // Without this table the level's write must fail, although the file was found sound by
            // the read above.
            cmd.CommandText = "DROP TABLE levels;";
            cmd.ExecuteNonQuery();
        }
        ProgressHost.PlayOut(host);
        var log = host.App.Log;
        // No wait for pending writes comes before this, so Dispose itself has to deal with the
        // failing level and report it.
        host.Dispose();
        Assert.Contains(log.Lines, l => l.StartsWith("history: a level's answers were not kept", StringComparison.Ordinal));
        // Two messages are expected: one for the write that failed, and one for the answers given
        // up at closing.
        Assert.Contains(log.Lines, l => l.Contains("before the game closed; their answers are lost", StringComparison.Ordinal));
    }

    [Fact]
    public void A_history_that_cannot_be_made_leaves_the_game_playing()
    {
        string dir = Path.Combine(Path.GetTempPath(), "numbra-hist-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // A folder (with content) where the file should be: set aside, said once, and the game plays on.
        Directory.CreateDirectory(Path.Combine(dir, HistoryStore.FileName, "inside"));
        // The folder made above has content, so it cannot be replaced by simply deleting it as an
        // empty one.
        try
        {
            using var host = new GameHost(dataDirectory: dir);
            host.StartFreePlay(GameManager.Mode.Aracade);
            ProgressHost.PlayOut(host);
            Assert.Equal(State.LevelFinish, host.State);
            // Assert.Single with a condition demands exactly one match, so silence fails the test
            // just as repeated messages do.
            Assert.Single(host.App.Log.Lines, l => l.StartsWith("history:", StringComparison.Ordinal));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
