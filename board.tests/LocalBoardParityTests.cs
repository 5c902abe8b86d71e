/*
 * Sends one fixed script to a server on SQLite and to the local board, each starting empty, and
 * compares the two lists of answers. Order matters within the script, since each read depends on
 * the uploads before it.
 */
namespace Numbra.Board.Tests;

/// <summary>The game's own board and the server answer one script of requests alike, byte for byte.</summary>
public class LocalBoardParityTests
{
    /// <summary>
    /// Must stay above Script: static fields are initialised in textual order, so below it the
    /// daily entries would be built with a null day.
    /// </summary>
    private static readonly string Today = ServerHost.Today;

    /// <summary>Uploads (a body) and board reads (a query starting with "?"), good and bad, in one order.</summary>
    private static readonly string[] Script =
    {
        ServerHost.Form("p1", 1, 2500), ServerHost.Form("p2", 1, 2234), ServerHost.Form("p1", 1, 2234), "?mode_id=1",
        ServerHost.Form("p1", 2, 30), ServerHost.Form("p2", 2, 30), ServerHost.Form("p3", 2, 31), "?mode_id=2",
        ServerHost.Form("a", 6, 2000, day: Today), ServerHost.Form("a", 6, 1000, day: Today), "?mode_id=6&day=" + Today,
        ServerHost.Form("a", 0, 5), ServerHost.Form("a", 2, -1), ServerHost.Form("a b", 2, 1), ServerHost.Form("a", 2, 5) + "&score=6",
        ServerHost.Form("a", 2, 5, day: Today), ServerHost.Form("a", 1, 10), "id=a%zz", "",
        "?mode_id=99", "?mode_id=6", "?", "?mode_id=1&mode_id=1", "?mode_id=3",
    };

    private static async Task<List<string>> Run(ServerHost s)
    {
        var answers = new List<string>();
        foreach (var step in Script)
        {
            // The empty entry does not start with "?", so it is posted as an empty form.
            if (step.StartsWith('?'))
            {
                using var reply = await s.Client.GetAsync("/Rank/Sable417/get_rank.php" + step);
                // The request leads each answer, so a mismatch shows which step differed in
                // status, content type or body.
                answers.Add($"{step} -> {(int)reply.StatusCode} {reply.Content.Headers.ContentType} {await reply.Content.ReadAsStringAsync()}");
            }
            else
            {
                var content = new StringContent(step, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
                using var reply = await s.Client.PostAsync("/Rank/Sable417/Sable417.php", content);
                answers.Add($"{step} -> {(int)reply.StatusCode} {reply.Content.Headers.ContentType} {await reply.Content.ReadAsStringAsync()}");
            }
        }
        return answers;
    }

    [Fact]
    public async Task The_games_own_board_answers_exactly_as_the_server()
    {
        await using var server = await ServerHost.Start("sqlite", null, "Board:UploadsPerMinute=1000");
        await using var local = await ServerHost.Start("local", null);
        var fromServer = await Run(server);
        var fromLocal = await Run(local);
        Assert.Equal(fromServer, fromLocal);
        // Two hosts failing alike would also compare equal, so these check that the script drew
        // refusals and a real board. Rank 3 comes from mode 2, where p2's 30 follows p3's 31 and
        // p1's earlier 30.
        Assert.Contains(fromServer, a => a.Contains(" -> 400 "));
        Assert.Contains(fromServer, a => a.Contains("\"rank\":3"));
    }
}
