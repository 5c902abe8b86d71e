/*
 * Plays games with no leaderboard address and checks the board that the game then keeps in its
 * data folder. PlayTimeGame runs one whole game on a given folder and returns the rank shown, so
 * calling it twice with the same folder tests what lasts between games. The other tests compare
 * the board's JSON in RankInfo and the rank on the result screen.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Numbra.Tests.Game;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Result;

/// <summary>With no leaderboard address the game keeps its own board in leaderboard.db.</summary>
public class LocalBoardTests
{
    private static Numbra.Engine.UI.Text TimeRank => ResultHost.View.RightCount[GameManager.Mode.Time].Rank.Number;

    /// <summary>A direct-start Time game with <paramref name="right"/> right answers, played to its end and its rank.</summary>
    private static string PlayTimeGame(string dir, int right)
    {
        // The host is disposed when the method returns, so the next game on this folder starts
        // anew and knows the earlier score from the database alone.
        using var g = new GameHost(dir, play: "time");
        g.StepUntil(() => g.State == State.LevelStart && g.GM.IsCounting, 10, "the level");
        for (int i = 0; i < right; i++) g.AnswerRight();
        g.StepUntil(() => g.State == State.LevelFinish, 50, "the time-out and the offer");
        // The loop advances game time by steps and lets a little real time pass as well, since the
        // rank needs both the board's answer and the screen's animation. The stopwatch stops a
        // rank that is not coming from hanging the test.
        var sw = Stopwatch.StartNew();
        while (!TimeRank.node.ActiveInHierarchy)
        {
            Assert.True(sw.Elapsed < TimeSpan.FromSeconds(20), "the rank never showed");
            g.Host.Step(0.1);
            Thread.Sleep(1);
        }
        Assert.Equal(right.ToString(), ResultHost.View.RightCount[GameManager.Mode.Time].Right.text);
        return TimeRank.text;
    }

    [Fact]
    public void Two_time_games_keep_both_uploads_and_one_best_row_and_each_result_shows_its_rank()
    {
        var dir = Path.Combine(Path.GetTempPath(), "numbra-local-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal("1", PlayTimeGame(dir, right: 3));
            // The second game is worse: the board keeps the 3, which this game's 2 does not reach.
            Assert.Equal("100", PlayTimeGame(dir, right: 2));

            // Without pooling, disposing the connection closes the file, so the folder can be
            // deleted in the finally block.
            using var db = new SqliteConnection($"Data Source={Path.Combine(dir, "leaderboard.db")};Pooling=false");
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode";
            Assert.Equal("wal", cmd.ExecuteScalar());
            cmd.CommandText = "SELECT group_concat(score, ',') FROM (SELECT score FROM upload WHERE mode_id = 2 ORDER BY seq)";
            Assert.Equal("3,2", cmd.ExecuteScalar());
            // One row with a best of 3 gives "1:3". A second row for the worse game would give
            // "2:3".
            cmd.CommandText = "SELECT count(*) || ':' || max(score) FROM best WHERE mode_id = 2";
            Assert.Equal("1:3", cmd.ExecuteScalar());
        }
        finally
        {
            // A file still in use must not turn a passed test into a failed one, so that error is
            // dropped.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_own_board_answers_the_result_screen_and_the_view_lists_the_player()
    {
        using var g = new ResultHost(leaderboardUrl: null);
        g.FinishFreePlay(GameManager.Mode.Master, right: 6);
        g.PumpUntil(() => g.UI.RankInfo is not null, "the board");
        Assert.Equal("""[{"id":"ME","score":6,"rank":1}]""".Replace("ME", NorvaLib.GameData.GetInstance().GetUserId()), g.UI.RankInfo!.ToJsonString());
        g.Step(8);
        Assert.Equal("1", ResultHost.View.RightCount[GameManager.Mode.Master].Rank.Number.text);
        Assert.True(File.Exists(Path.Combine(g.DataDirectory, "leaderboard.db")));
    }

    [Fact]
    public void A_daily_run_goes_to_the_own_boards_board_of_the_games_day_even_a_fixed_one()
    {
        var day = new DateOnly(2020, 5, 5);
        using var g = new GameHost(date: day);
        Numbra.Tests.Progress.ProgressHost.StartDaily(g);
        // A player's pace: 30 answers cannot take less than 9 s on the board.
        Numbra.Tests.Progress.ProgressHost.PlayOut(g, think: 0.5);
        Numbra.Tests.Progress.ProgressHost.PumpUntil(g, () => g.UI.RankInfo is not null, "the day's board");
        var id = NorvaLib.GameData.GetInstance().GetUserId();
        // The time is uploaded in whole hundredths, rounded down: 15.237 s becomes 1523.
        var score = (int)MathF.Floor(g.GM.GetAllTime() * 100);
        Assert.Equal($$"""[{"id":"{{id}}","score":{{score}},"rank":1}]""", g.UI.RankInfo!.ToJsonString());
        g.Step(10);
        Assert.Equal("1", ResultHost.View.Aracade.Rank.Number.text);
    }
}
