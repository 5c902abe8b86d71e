/*
 * Checks the exchange with the leaderboard server: which form a finished game uploads, which board
 * it then asks for and how the rank is shown. ResultHost plays a game against a RankServer, which
 * records requests and serves a set board. The upload comes first and the board request second, so
 * waiting for BoardRequests to reach 1 means that the upload is already recorded. Tests that read
 * the shown rank also wait for RankInfo and then step the game through the result screen's
 * animation.
 */
using System.Text.Json.Nodes;
using NorvaLib;
using Xunit;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Result;

public class LeaderboardProtocolTests
{
    /// <summary>
    /// Compared as a sequence, so both the field names and their order in the form are fixed.
    /// </summary>
    private static readonly string[] FormOrder = { "id", "mode_id", "score", "play_time", "platform" };

    [Fact]
    public void A_free_play_result_uploads_the_form_then_fetches_its_board_and_shows_the_rank()
    {
        // The first score is a string and the others are numbers, and both kinds must be read. The
        // player's 4 is below the 9 and equals the second row, and a tie takes that row's place,
        // so the rank is 2.
        using var server = new RankServer { Board = """[{"score":"9","id":"a"},{"score":4,"id":"b"},{"score":1,"id":"c"}]""" };
        using var g = new ResultHost(server.BaseUrl);
        g.FinishFreePlay(GameManager.Mode.Limit, right: 4);
        g.PumpUntil(() => server.BoardRequests == 1, "the board request");

        var reqs = server.Requests;
        Assert.Equal(2, reqs.Count);
        var upload = reqs[0];
        Assert.Equal(("POST", "/Rank/Sable417/Sable417.php"), (upload.Method, upload.PathAndQuery));
        Assert.StartsWith("application/x-www-form-urlencoded", upload.ContentType);
        var form = upload.Form;
        Assert.Equal(FormOrder, form.Select(f => f.Key));
        Assert.Equal(NorvaLib.GameData.GetInstance().GetUserId(), form[0].Value);
        Assert.Equal("3", form[1].Value);
        Assert.Equal("4", form[2].Value);
        // The expected play time is read back from the saved value, as it depends on how long the
        // game ran.
        Assert.Equal(GameIO.GetInt("PlayTime", 0).ToString(), form[3].Value);
        Assert.Matches("^(Linux|Windows|OSX)Player$", form[4].Value);
        Assert.Equal(("GET", "/Rank/Sable417/get_rank.php?mode_id=3"), (reqs[1].Method, reqs[1].PathAndQuery));

        g.PumpUntil(() => g.UI.RankInfo is not null, "the board");
        g.Step(8);
        Assert.Equal("2", ResultHost.View.RightCount[GameManager.Mode.Limit].Rank.Number.text);
        Assert.True(ResultHost.View.RightCount[GameManager.Mode.Limit].Rank.Number.node.ActiveInHierarchy && ResultHost.View.RightCount[GameManager.Mode.Limit].Rank.Caption.node.ActiveInHierarchy);
        // Once a rank is known the rank button has slid to its resting place; without a board it
        // stays at ResultHideY.
        Assert.Equal(g.Screens.ResultButtonHome(ResultHost.RankBtn)!.Value.Y, ResultHost.RankBtn.AnchoredY, 2);
    }

    [Fact]
    public void A_rally_uploads_the_running_total_on_board_5_whatever_mode_the_stage_is()
    {
        using var server = new RankServer();
        using var g = new ResultHost(server.BaseUrl);
        g.Launch();
        // The 8 stands for the total of earlier stages. This stage adds 10, so 18 is uploaded and
        // shown, not the stage's own 10.
        g.Score.RallyScore = 8;
        g.FinishStage(GameConfig.Mode.Rally, right: 10);
        g.PumpUntil(() => server.BoardRequests == 1, "the board request");

        var form = server.Requests[0].Form.ToDictionary(f => f.Key, f => f.Value);
        Assert.Equal(("5", "18"), (form["mode_id"], form["score"]));
        Assert.Equal("/Rank/Sable417/get_rank.php?mode_id=5", server.Requests[1].PathAndQuery);
        Assert.Equal("18", ResultHost.View.Mission.Score.text);
    }

    [Fact]
    public void Missions_are_never_uploaded()
    {
        using var server = new RankServer();
        using var g = new ResultHost(server.BaseUrl);
        g.FinishStage(GameConfig.Mode.Mission, right: 1);
        // Gives a mistaken upload time to start. The proof comes below, where the server's whole
        // list of requests is compared.
        g.Step(6);
        Assert.False(ResultHost.View.Mission.Rank.Number.node.ActiveInHierarchy);

        // The barrier: a free game afterwards. Its exchange is all that ever reaches the server.
        g.GM.GameState = State.ModeSelect;
        g.Step(1);
        g.FinishFreePlay(GameManager.Mode.Time, right: 2);
        g.PumpUntil(() => server.BoardRequests == 1, "the free game's board request");
        var reqs = server.Requests;
        // The list must match exactly, so a request from the mission would show up as an extra
        // entry.
        Assert.Equal(new[] { "/Rank/Sable417/Sable417.php", "/Rank/Sable417/get_rank.php?mode_id=2" }, reqs.Select(r => r.PathAndQuery));
        Assert.Equal(("2", "2"), (reqs[0].Form.Single(f => f.Key == "mode_id").Value, reqs[0].Form.Single(f => f.Key == "score").Value));
    }

    [Fact]
    public void An_arcade_game_of_12_345_s_with_2_wrong_uploads_2234_on_board_1()
    {
        using var server = new RankServer();
        using var g = new ResultHost(server.BaseUrl);
        g.Launch();
        // The clock ticks in 0.02 s, so the edge case's time is set directly.
        g.GM.Clock.Elapsed = 12.345f;
        g.FinishFreePlay(GameManager.Mode.Aracade, right: 28, wrong: 2);
        g.PumpUntil(() => server.BoardRequests == 1, "the board request");
        var form = server.Requests[0].Form.ToDictionary(f => f.Key, f => f.Value);
        // 12.345 s is cut to 1234 hundredths, and the two wrong answers add the other 1000 as a
        // time penalty, which gives 2234.
        Assert.Equal(("1", "2234"), (form["mode_id"], form["score"]));
        Assert.Equal("/Rank/Sable417/get_rank.php?mode_id=1", server.Requests[1].PathAndQuery);
    }

    [Fact]
    public void An_error_status_on_the_upload_still_leads_to_the_board()
    {
        using var server = new RankServer { UploadStatus = 500 };
        using var g = new ResultHost(server.BaseUrl);
        g.FinishFreePlay(GameManager.Mode.Time, right: 2);
        g.PumpUntil(() => server.BoardRequests == 1, "the board request");
        g.PumpUntil(() => g.UI.RankInfo is not null, "the board");
        // An empty board is still a board: RankInfo holds an empty array and is not null, which is
        // how a failed request differs.
        Assert.Equal("[]", g.UI.RankInfo!.ToJsonString());
    }

    /// <summary>
    /// The second value is either an address used as it is or one of the words "closed" and
    /// "garbage", which the test turns into an address at run time because the port is not known
    /// before.
    /// </summary>
    public static TheoryData<string, string?> Failures => new()
    {
        { "not an http address", "ftp://127.0.0.1/board" },
        { "nothing listening", "closed" },
        { "a board that is not JSON", "garbage" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Without_a_board_the_rank_stays_hidden_and_the_rest_of_the_screen_works(string why, string? url)
    {
        // A server is started for the garbage case alone; the using statement accepts the null of
        // the others.
        using var server = url == "garbage" ? new RankServer { Board = "<html>busy</html>" } : null;
        string? address = url switch
        {
            "closed" => $"http://127.0.0.1:{RankServer.FreePort()}",
            "garbage" => server!.BaseUrl,
            _ => url,
        };
        using var g = new ResultHost(address);
        g.FinishFreePlay(GameManager.Mode.Master, right: 3);
        // Without a server there is no request to count, so those cases go straight to waiting for
        // the log.
        if (server is not null) g.PumpUntil(() => server.BoardRequests == 1, "the board request");
        // Every way of failing ends with a line in the log: wait for it, not for a guessed time.
        g.PumpUntil(() => g.App.Log.Lines.Any(l => l.StartsWith("leaderboard:") || l.StartsWith("rank ")), "the failure to be logged");
        g.Step(7);

        Assert.Null(g.UI.RankInfo);
        Assert.False(ResultHost.View.RightCount[GameManager.Mode.Master].Rank.Number.node.ActiveInHierarchy, why);
        Assert.False(ResultHost.View.RightCount[GameManager.Mode.Master].Rank.Caption.node.ActiveInHierarchy, why);
        // The button for the leaderboard view must still be at its hidden position, while the
        // score and the restart button work as usual.
        Assert.Equal(GUIManager.ResultHideY, ResultHost.RankBtn.AnchoredY);
        Assert.Equal("3", ResultHost.View.RightCount[GameManager.Mode.Master].Right.text);
        Assert.True(ResultHost.RestartBtn.Pressable());
    }

    [Fact]
    public void The_play_screen_asks_for_its_board_at_the_start_and_shows_the_live_rank()
    {
        using var server = new RankServer { Board = """[{"score":40},{"score":"2"},{"score":1}]""" };
        using var g = new ResultHost(server.BaseUrl);
        g.Launch();
        // The mode is set before the state moves to PreStart, because the board asked for at the
        // start depends on it: Time is mode_id 2.
        GameConfig.Instance.GameMode = GameConfig.Mode.Normal;
        g.GM.GameMode = GameManager.Mode.Time;
        g.GM.GameState = State.PreStart;
        g.StepUntil(() => g.State == State.LevelStart, 5, "the level");
        g.PumpUntil(() => g.UI.RankInfo is not null, "the live board");
        // Single also shows that the start of a level uploads nothing.
        Assert.Equal("/Rank/Sable417/get_rank.php?mode_id=2", server.Requests.Single().PathAndQuery);
        // A score of 0 reaches none of the rows 40, 2 and 1, and the rank then reads 100.
        Assert.Equal("Rank: 100", g.UI.rank_text.text);
        Assert.True(g.UI.rank_text.node.ActiveInHierarchy);

        // A score of 2 ties with the second row and takes its place, so the rank becomes 2.
        g.Score.Score = 2;
        g.UI.UpdateRank();
        Assert.Equal("Rank: 2", g.UI.rank_text.text);
    }
}
