/*
 * Plays a free game against a local server whose board reply is odd, oversized or a redirect, and
 * checks that the result screen carries on. Each test pumps until the board request has visibly
 * ended, by a parsed board or by a line in the log, then steps the game so that the result screen
 * has settled before it is read.
 */
using System.Text;
using Numbra.Tests.Net;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Result;

/// <summary>A hostile leaderboard cannot end, hang or freeze the game: the rank just stays hidden.</summary>
public sealed class HostileBoardTests
{
    private static readonly byte[] UploadOk = RawHttpServer.Ok("ok");

    private static bool IsBoard(string path) => path.Contains("get_rank.php", StringComparison.Ordinal);

    [Fact]
    public void A_board_row_with_a_repeated_member_is_read_with_its_last_value()
    {
        // With the last values the rows score 41 and 2, so the player's 4 falls between them and
        // ranks second.
        using var server = new RankServer { Board = """[{"score":40,"score":41,"id":"a"},{"id":"b","score":3,"score":2}]""" };
        using var g = new ResultHost(server.BaseUrl);
        g.FinishFreePlay(GameManager.Mode.Limit, right: 4);

        g.PumpUntil(() => g.UI.RankInfo is not null, "the board");
        g.Step(8);

        Assert.Equal("2", ResultHost.View.RightCount[GameManager.Mode.Limit].Rank.Number.text);
        Assert.Equal(State.LevelFinish, g.State);
    }

    public static TheoryData<string> Replies => new() { "redirect to a file", "redirect to data", "unparseable location", "a board of 400,000 rows", "a body of 10 MB" };

    /// <summary>
    /// Names without an arm of their own get the 10 MB body, so a new case in Replies needs an arm
    /// here too. The 400,000 rows come to about 4.8 MB of valid JSON, which tests the number of
    /// rows and not the syntax.
    /// </summary>
    private static byte[] Reply(string what) => what switch
    {
        "redirect to a file" => RawHttpServer.Redirect("file:///etc/passwd"),
        "redirect to data" => RawHttpServer.Redirect("data:application/json,[]"),
        "unparseable location" => RawHttpServer.Redirect("http://[::1"),
        "a board of 400,000 rows" => RawHttpServer.OkUntilClose(Encoding.ASCII.GetBytes(
            "[" + string.Join(",", Enumerable.Repeat("""{"score":1}""", 400_000)) + "]")),
        _ => RawHttpServer.Ok(new byte[10 * 1024 * 1024]),
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_hostile_board_reply_ends_the_request_with_a_reason_and_the_result_screen_goes_on(string what)
    {
        // Built once up front, so the server's handler does not spend time on a large body while
        // the game waits.
        var reply = Reply(what);
        using var server = new RawHttpServer(path => IsBoard(path) ? reply : UploadOk);
        using var g = new ResultHost(server.BaseUrl);
        g.FinishFreePlay(GameManager.Mode.Time, right: 3);

        g.PumpUntil(() => g.App.Log.Lines.Any(l => l.StartsWith("rank board failed", StringComparison.Ordinal)), "the board request to end");
        g.Step(8);

        Assert.Null(g.UI.RankInfo);
        Assert.False(ResultHost.View.RightCount[GameManager.Mode.Time].Rank.Number.node.ActiveInHierarchy, what);
        Assert.Equal("3", ResultHost.View.RightCount[GameManager.Mode.Time].Right.text);
        Assert.True(ResultHost.RestartBtn.Pressable());
    }
}
