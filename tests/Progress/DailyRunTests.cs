/*
 * Checks the daily run from question generation to the home screen's mark. The tests fix the date
 * through GameHost, play with ProgressHost's helpers, and compare the questions with
 * DailyQuestions, the uploads with what a local RankServer received, and the results with the
 * history store. Restarts are simulated by closing one host and opening another on the same data
 * folder. As look-ups and writes finish in the background, tests pump frames or wait for pending
 * writes before they check.
 */
using Numbra.Tests.Game;
using Numbra.Tests.Result;
using MathsType = MathsAndAnswerScript.MathsType;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Progress;

/// <summary>The daily run: the same 30 Arcade questions for everybody on a day, on the day's board.</summary>
public sealed class DailyRunTests
{
    /// <summary>
    /// The day most tests play on; uploads, store and labels spell it "2026-12-24".
    /// </summary>
    private static readonly DateOnly Christmas = new(2026, 12, 24);

    [Fact]
    public void Two_fresh_data_folders_on_the_same_date_play_the_same_questions_and_another_date_others()
    {
        // Plays in a host of its own and returns the questions as plain tuples, which compare by
        // value between runs.
        List<(int, int, MathsType)> Play(DateOnly day, int seed)
        {
            using var host = new GameHost(seed: seed, date: day);
            ProgressHost.StartDaily(host);
            Assert.Equal(GameManager.Mode.Aracade, host.GM.GameMode);
            Assert.Equal("Daily", host.UI.mode_text!.text);
            return ProgressHost.Questions(host);
        }

        var first = Play(Christmas, seed: 1);
        // The same day with a different seed: equal questions prove that the date alone decides
        // them.
        var second = Play(Christmas, seed: 999);
        var other = Play(Christmas.AddDays(1), seed: 1);
        Assert.Equal(30, first.Count);
        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
        // Also ties the played questions to the generator, in the same order, so the game neither
        // shuffles nor replaces them.
        Assert.Equal(DailyQuestions.For(Christmas).Select(q => (q.num_a, q.num_b, q.math_type)), first);
    }

    [Fact]
    public void The_days_questions_follow_the_rules_of_a_batch_and_never_change()
    {
        // Steps through the year a week at a time, from 1 January to 31 December, 53 days in all.
        for (var day = new DateOnly(2026, 1, 1); day.Year == 2026; day = day.AddDays(7))
        {
            var qs = DailyQuestions.For(day);
            Assert.Equal(30, qs.Count);
            Assert.All(qs, q => Assert.InRange(q.GetAnswer(), 0, 81));
            // Division must come out whole: 20/5 passes, 20/3 would not. A divisor of zero would
            // make the remainder throw and fail the test too.
            Assert.All(qs.Where(q => q.math_type == MathsType.division), q => Assert.Equal(0, q.num_a % q.num_b));
            Assert.All(qs.Where(q => q.math_type == MathsType.subtraction), q => Assert.True(q.num_a >= q.num_b));
            Assert.True(qs.Select(q => q.math_type).Distinct().Count() >= 3, $"{day}: the four operations are mixed");
        }
        // Pinned: a change of the generator would give players of one day different questions.
        var pinned = DailyQuestions.For(Christmas).Take(4).Select(q => $"{q.num_a}{"+-*/"[(int)q.math_type]}{q.num_b}");
        Assert.Equal(PinnedChristmas, string.Join(" ", pinned));
    }

    private const string PinnedChristmas = "20/5 3+7 49/7 8/4";

    [Fact]
    public void A_daily_result_goes_to_the_days_board_and_the_result_screen_shows_the_date()
    {
        // Scores are hundredths of a second, so the two rows stand for 12.00 s and 9999.99 s, and
        // a normal run lands between them.
        using var server = new RankServer { Board = """[{"score":1200,"id":"a"},{"score":999999,"id":"b"}]""" };
        using var host = new GameHost(date: Christmas, leaderboardUrl: server.BaseUrl);
        int coins = host.Score.Coin;
        ProgressHost.StartDaily(host);
        ProgressHost.PlayOut(host, wrongAt: new HashSet<int> { 2 });
        // Once the board has been requested, the upload has already arrived: it is request 0 and
        // the board request is 1, an order the checks below depend on.
        ProgressHost.PumpUntil(host, () => server.BoardRequests == 1, "the board request");

        var upload = server.Requests[0];
        // Compares names and order together, so an added, missing or moved form field fails.
        Assert.Equal(new[] { "id", "mode_id", "score", "play_time", "platform", "day" }, upload.Form.Select(f => f.Key));
        var form = upload.Form.ToDictionary(f => f.Key, f => f.Value);
        Assert.Equal(("6", "2026-12-24"), (form["mode_id"], form["day"]));
        // The time is cut down, not rounded: 34.567 s is sent as 3456.
        Assert.Equal(((int)MathF.Floor(host.GM.GetAllTime() * 100)).ToString(), form["score"]);
        Assert.Equal("/Rank/Sable417/get_rank.php?mode_id=6&day=2026-12-24", server.Requests[1].PathAndQuery);

        ProgressHost.PumpUntil(host, () => host.UI.RankInfo is not null, "the board");
        // Gives the result screen time to finish its animation before its labels are read.
        host.Step(10);
        // Lower is better, as in Arcade: behind 12.00 s, ahead of the second row.
        Assert.Equal("2", ResultHost.View.Aracade.Rank.Number.text);
        var extras = ProgressHost.ResultExtras(host);
        Assert.True(extras.date_line.ActiveInHierarchy);
        Assert.Equal("Daily 2026-12-24", extras.date_text.text);
        Assert.False(ResultHost.View.Header.node.ActiveInHierarchy, "the date takes the header's place");
        // Arcade's own record is not the daily run's; coins are paid as in Arcade.
        Assert.Equal(0, host.Score.GetHighScore(GameManager.Mode.Aracade));
        // Compared with the balance taken before the run, so the payment is proven without fixing
        // its amount.
        Assert.True(host.Score.Coin > coins);
    }

    [Fact]
    public void A_second_run_of_the_day_is_allowed_but_the_first_stays_on_the_board()
    {
        using var host = new GameHost(date: Christmas);
        ProgressHost.StartDaily(host);
        ProgressHost.PlayOut(host, wrongAt: new HashSet<int> { 0, 1, 2 });
        // Read before the restart, while the total time is still that of the first run.
        int firstScore = (int)MathF.Floor(host.GM.GetAllTime() * 100);
        host.Step(8);
        ResultHost.RestartBtn.Press();
        host.StepUntil(() => host.State == State.LevelStart, 6, "the second run");
        // The second run gets the same questions again, not the next batch.
        Assert.Equal(DailyQuestions.For(Christmas).Select(q => (q.num_a, q.num_b, q.math_type)), ProgressHost.Questions(host));
        ProgressHost.PlayOut(host);

        // Dividing by 100 turns the stored score back into seconds, 3456 into "34.56", with a
        // point whatever the machine's culture.
        Assert.Equal("On today's board: " + (firstScore / 100f).ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + " s",
            ProgressHost.ResultExtras(host).first_text.text);
        var store = ProgressHost.Store(host);
        // Writes are queued, so the store is read only after they are through.
        store.WaitPending();
        Assert.Equal(firstScore, store.DailyScore("2026-12-24"));
        // Both runs are kept in the history, 30 answers each, although only the first one's score
        // counts for the day.
        Assert.Equal(60, store.ReadAnswers().Count(r => r.mode == "daily"));
    }

    [Fact]
    public void Home_marks_the_days_run_as_done_once_played_also_after_a_restart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "numbra-daily-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block closes this host before the next one opens the same folder, as a real
            // restart would.
            using (var host = new GameHost(dataDirectory: dir, date: Christmas))
            {
                ProgressHost.Home(host);
                Assert.Equal("2026-12-24", host.Text(ProgressHost.HomeDaily + "/Date"));
                ProgressHost.StartDaily(host);
                ProgressHost.PlayOut(host);
                ProgressHost.Store(host).WaitPending();
            }
            using (var again = new GameHost(dataDirectory: dir, date: Christmas))
            {
                ProgressHost.Home(again);
                // Home shows the bare date until the look-up has answered, so the test waits for
                // the label to change.
                ProgressHost.PumpUntil(again, () => again.Text(ProgressHost.HomeDaily + "/Date") != "2026-12-24", "the day's mark");
                Assert.Equal("done 2026-12-24", again.Text(ProgressHost.HomeDaily + "/Date"));
            }
            using var nextDay = new GameHost(dataDirectory: dir, date: Christmas.AddDays(1));
            ProgressHost.Home(nextDay);
            // An unplayed day leaves the label as it was, so there is no change to wait for. The
            // test waits until the answer is known, then gives the label two frames in which a
            // wrong mark would show.
            ProgressHost.PumpUntil(nextDay, () => SideRun.Instance!.PlayedTodayKnown, "the look-up");
            nextDay.Host.Frames(2);
            Assert.Equal("2026-12-25", nextDay.Text(ProgressHost.HomeDaily + "/Date"));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private const string DateLabel = ProgressHost.HomeDaily + "/Date";

    [Fact]
    public void A_data_folder_from_before_the_mark_asks_the_history_once_and_keeps_its_answer()
    {
        using var dir = new Numbra.Tests.Storage.TempDirectory();
        // Writing through the store alone records a daily result without the separate mark the
        // game keeps. It is disposed at once so that the host can open the same folder.
        using (var older = HistoryStore.Open(dir.Path))
            older.Append(new LevelRecord { mode = "daily", result = 4321 }, ReadOnlySpan<AnswerRecord>.Empty, "2026-12-24");

        using (var host = new GameHost(dataDirectory: dir.Path, date: Christmas))
        {
            ProgressHost.Home(host);
            ProgressHost.PumpUntil(host, () => host.Text(DateLabel) != "2026-12-24", "the day's mark");
            Assert.Equal("done 2026-12-24", host.Text(DateLabel));
        }
        // The next start answers from the mark: a history it cannot read changes nothing at home.
        File.WriteAllBytes(dir.Combine(HistoryStore.FileName), new byte[4096]);
        // SQLite's side files could still hold valid pages of the old history, so they go too.
        // Deleting one that does not exist is no error.
        foreach (var side in new[] { "-wal", "-shm" }) File.Delete(dir.Combine(HistoryStore.FileName + side));
        using (var again = new GameHost(dataDirectory: dir.Path, date: Christmas))
        {
            ProgressHost.Home(again);
            // Checked without pumping: the mark answers at once, where a look-up in the history
            // would need time.
            Assert.Equal("done 2026-12-24", again.Text(DateLabel));
            // An unreadable history would be set aside under this name, so finding none shows that
            // home did not need to open it.
            Assert.Empty(Directory.GetFiles(dir.Path, HistoryStore.FileName + ".damaged-*"));
        }
        using var nextDay = new GameHost(dataDirectory: dir.Path, date: Christmas.AddDays(1));
        ProgressHost.Home(nextDay);
        // The mark belongs to one date, so the next day starts undone, even with the unreadable
        // history in place.
        Assert.Equal("2026-12-25", nextDay.Text(DateLabel));
    }

    [Fact]
    public void A_daily_run_left_before_its_end_leaves_the_day_unmarked_also_after_a_restart()
    {
        using var dir = new Numbra.Tests.Storage.TempDirectory();
        using (var host = new GameHost(dataDirectory: dir.Path, date: Christmas))
        {
            ProgressHost.StartDaily(host);
            // Questions are taken from the end of the list, so the last entry is the current one.
            // One right answer makes this a run that was started but not finished.
            ProgressHost.Answer(host, 0.3, host.Maths.question_list[^1].GetAnswer());
            host.GM.GameState = State.Home;
            host.Step(3);
            Assert.Equal("2026-12-24", host.Text(DateLabel));
        }
        using var again = new GameHost(dataDirectory: dir.Path, date: Christmas);
        ProgressHost.Home(again);
        // Waiting for the look-up matters here: the bare date is also what home shows before the
        // answer is known, so an earlier check would prove nothing.
        ProgressHost.PumpUntil(again, () => SideRun.Instance!.PlayedTodayKnown, "the look-up");
        again.Host.Frames(2);
        Assert.Equal("2026-12-24", again.Text(DateLabel));
    }
}
