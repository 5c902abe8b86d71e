/*
 * Drives uploads and board reads over HTTP and checks what comes back, running nearly the same
 * expectations against each store named in the theory data. Each test starts a fresh host with
 * ServerHost.Start, passing settings such as "Board:Rows=3" where the defaults do not fit, and the
 * host is disposed when the test ends. Uploads are awaited one at a time, because their order
 * decides ties and which daily run counts. Boards come back as (id, score, rank) tuples, so one
 * comparison covers order, stored score and rank together.
 */
namespace Numbra.Board.Tests;

/// <summary>The two endpoints as the game sees them, on each store.</summary>
[Collection(RedisCollection.Name)]
public class BoardEndpointTests(RedisProcess redis)
{
    [Theory, InlineData("sqlite"), RedisData, InlineData("local")]
    public async Task Each_player_keeps_the_best_score_and_the_board_is_best_first_with_ties_by_the_earlier_upload(string store)
    {
        await using var s = await ServerHost.Start(store, redis);
        // Arcade keeps the lowest time.
        await s.Upload("p1", 1, 2500);
        await s.Upload("p2", 1, 2234);
        // Sent after p1's 2500 on purpose: with equal scores only the order of arrival can
        // separate the two.
        await s.Upload("p3", 1, 2500);   // ties p1, later
        await s.Upload("p1", 1, 2600);   // worse: ignored
        await s.Upload("p4", 1, 3000);
        await s.Upload("p4", 1, 2100);   // better: replaces
        // Tied players do not share a rank: p1 and p3 both hold 2500 but get 3 and 4. The refused
        // 2600 leaves p1 at 2500, and p4 has one row, not two.
        Assert.Equal(new[] { ("p4", 2100, 1), ("p2", 2234, 2), ("p1", 2500, 3), ("p3", 2500, 4) }, await s.Board(1));

        // Every other board keeps the highest.
        await s.Upload("p1", 2, 30);
        await s.Upload("p2", 2, 41);
        await s.Upload("p3", 2, 30);
        await s.Upload("p2", 2, 12);
        await s.Upload("p1", 2, 30);    // equal again: keeps its earlier place
        // A store that renewed a row's place on an equal score would put p3 ahead of p1 here,
        // since p1 sent its second 30 after p3's.
        Assert.Equal(new[] { ("p2", 41, 1), ("p1", 30, 2), ("p3", 30, 3) }, await s.Board(2));

        // Boards are apart per mode.
        Assert.Empty(await s.Board(3));
        await s.Upload("p9", 5, 18);
        Assert.Equal(new[] { ("p9", 18, 1) }, await s.Board(5));
    }

    [Theory, InlineData("sqlite"), RedisData, InlineData("local")]
    public async Task The_reply_holds_the_configured_number_of_rows(string store)
    {
        await using var s = await ServerHost.Start(store, redis, "Board:Rows=3");
        // Scores rise with the index, p0 with 10 up to p4 with 14, so a board of three rows holds
        // 14, 13 and 12 and leaves p1 and p0 outside, though still stored.
        for (int i = 0; i < 5; i++) await s.Upload("p" + i, 4, 10 + i);
        Assert.Equal(new[] { "p4", "p3", "p2" }, (await s.Board(4)).Select(r => r.Id));

        // Each read sees every upload before it.
        await s.Upload("p5", 4, 20);
        Assert.Equal(new[] { "p5", "p4", "p3" }, (await s.Board(4)).Select(r => r.Id));
        // Two uploads that must not change the reply: 1 is below the third row, and p1 going from
        // 11 to 13 only ties p3, who got there earlier.
        await s.Upload("p6", 4, 1);
        await s.Upload("p1", 4, 13);
        Assert.Equal(new[] { "p5", "p4", "p3" }, (await s.Board(4)).Select(r => r.Id));
        // p0 was outside the reply with 10. Its 14 ties p4 and ranks behind it as the later
        // upload, which pushes p3 and its 13 out.
        await s.Upload("p0", 4, 14);
        Assert.Equal(new[] { "p5", "p4", "p0" }, (await s.Board(4)).Select(r => r.Id));
        // p3 comes back from outside the reply to first place, so p0 drops off again. Rows beyond
        // the configured number have to stay known for their players to return correctly.
        await s.Upload("p3", 4, 25);
        Assert.Equal(new[] { ("p3", 25, 1), ("p5", 20, 2), ("p4", 14, 3) }, await s.Board(4));
    }

    [Theory, InlineData("sqlite"), RedisData, InlineData("local")]
    public async Task The_daily_board_keeps_the_first_run_of_each_day(string store)
    {
        await using var s = await ServerHost.Start(store, redis);
        // Days are written as yyyy-MM-dd in UTC. Yesterday is still accepted for uploads, unlike
        // the long past day among the bad uploads.
        string today = ServerHost.Today, yesterday = DateTime.UtcNow.AddDays(-1).ToString("yyyy-MM-dd");
        await s.Upload("a", 6, 3000, today);
        await s.Upload("a", 6, 1500, today);     // a second run today does not count
        await s.Upload("b", 6, 2000, today);
        await s.Upload("a", 6, 1200, yesterday); // another day, another board
        // Lower is better between players, yet a player's first run stands: had the 1500 counted,
        // a would lead b's 2000.
        Assert.Equal(new[] { ("b", 2000, 1), ("a", 3000, 2) }, await s.Board(6, today));
        Assert.Equal(new[] { ("a", 1200, 1) }, await s.Board(6, yesterday));
        // Daily runs must not spill over onto the board of mode 1, which also ranks the lowest
        // score first.
        Assert.Empty(await s.Board(1));
    }

    [Theory, InlineData("sqlite"), RedisData, InlineData("local")]
    public async Task An_id_holding_sql_is_kept_as_text(string store)
    {
        await using var s = await ServerHost.Start(store, redis);
        // The comment marks stand where SQL would have blanks, because an id with a blank is
        // refused with 400 and would never reach the store.
        const string id = "x');DROP/**/TABLE/**/best;--";
        await s.Upload(id, 2, 9);
        // A second upload after the first shows that the store still takes writes, and the read
        // shows both rows intact.
        await s.Upload("y", 2, 8);
        Assert.Equal(new[] { (id, 9, 1), ("y", 8, 2) }, await s.Board(2));
    }

    /// <summary>
    /// Each case is meant to break one rule, and Why names it in the failure message. Some sit just
    /// past an edge: 151 follows 150, the highest Time score used in these tests, and
    /// 99,999,999,999 does not fit an int, whose maximum is 2,147,483,647. A new case needs the
    /// rest of its body valid, or it may be refused for another reason than the one it names.
    /// </summary>
    public static readonly (string Why, string Body, string Type)[] BadUploads =
    {
        ("a body above the limit", ServerHost.Form("big", 2, 5, platform: new string('P', 10_000)), "application/x-www-form-urlencoded"),
        ("not a form", """{"id":"a","mode_id":2,"score":5}""", "application/json"),
        ("missing score", "id=a&mode_id=2&play_time=1&platform=LinuxPlayer", "application/x-www-form-urlencoded"),
        ("missing platform", "id=a&mode_id=2&score=5&play_time=1", "application/x-www-form-urlencoded"),
        ("repeated score", ServerHost.Form("a", 2, 5) + "&score=150", "application/x-www-form-urlencoded"),
        ("an unknown field", ServerHost.Form("a", 2, 5) + "&level=3", "application/x-www-form-urlencoded"),
        ("mode_id 0", ServerHost.Form("a", 0, 5), "application/x-www-form-urlencoded"),
        ("mode_id 99", ServerHost.Form("a", 99, 5), "application/x-www-form-urlencoded"),
        ("mode_id text", "id=a&mode_id=two&score=5&play_time=1&platform=LinuxPlayer", "application/x-www-form-urlencoded"),
        ("an empty id", ServerHost.Form("", 2, 5), "application/x-www-form-urlencoded"),
        ("an id with a blank", ServerHost.Form("a b", 2, 5), "application/x-www-form-urlencoded"),
        ("sql with blanks in the id", ServerHost.Form("'; DROP TABLE best; --", 2, 5), "application/x-www-form-urlencoded"),
        ("a long id", ServerHost.Form(new string('i', 65), 2, 5), "application/x-www-form-urlencoded"),
        ("a control character in the id", "id=a%0Ab&mode_id=2&score=5&play_time=1&platform=LinuxPlayer", "application/x-www-form-urlencoded"),
        ("a broken escape", "id=a%zz&mode_id=2&score=5&play_time=1&platform=LinuxPlayer", "application/x-www-form-urlencoded"),
        ("bytes that are not UTF-8", "id=a%FF&mode_id=2&score=5&play_time=1&platform=LinuxPlayer", "application/x-www-form-urlencoded"),
        ("score -1", ServerHost.Form("a", 2, -1), "application/x-www-form-urlencoded"),
        ("score 1.5", "id=a&mode_id=2&score=1.5&play_time=1&platform=LinuxPlayer", "application/x-www-form-urlencoded"),
        ("score beyond an int", ServerHost.Form("a", 2, 99_999_999_999), "application/x-www-form-urlencoded"),
        ("a Time score no one can make", ServerHost.Form("a", 2, 151), "application/x-www-form-urlencoded"),
        ("an Arcade time below 30 answers", ServerHost.Form("a", 1, 899), "application/x-www-form-urlencoded"),
        ("play_time -1", ServerHost.Form("a", 2, 5, playTime: "-1"), "application/x-www-form-urlencoded"),
        ("play_time text", ServerHost.Form("a", 2, 5, playTime: "lots"), "application/x-www-form-urlencoded"),
        ("a day on a board without days", ServerHost.Form("a", 2, 5, day: ServerHost.Today), "application/x-www-form-urlencoded"),
        ("a daily run without its day", ServerHost.Form("a", 6, 2000), "application/x-www-form-urlencoded"),
        ("a day that is no date", ServerHost.Form("a", 6, 2000, day: "2026-02-30"), "application/x-www-form-urlencoded"),
        ("a day long past", ServerHost.Form("a", 6, 2000, day: "2001-01-01"), "application/x-www-form-urlencoded"),
        ("a trailing ampersand", ServerHost.Form("a", 2, 5) + "&", "application/x-www-form-urlencoded"),
    };

    [Theory, InlineData("sqlite"), RedisData, InlineData("local")]
    public async Task Hostile_uploads_get_400_with_one_line_and_leave_every_board_as_it_was(string store)
    {
        // The limit is set far above the number of requests sent here, so a 429 cannot take the
        // place of the 400 under test.
        await using var s = await ServerHost.Start(store, redis, "Board:UploadsPerMinute=1000");
        await s.Upload("kept", 2, 7);
        await s.Upload("kept", 1, 4000);
        foreach (var (why, body, type) in BadUploads)
        {
            var (status, reply) = await s.Post(body, type);
            Assert.True(status == 400, $"{why}: {status} {reply}");
            // One line means some text with no line break inside it; line breaks at the end are
            // allowed.
            Assert.True(reply.TrimEnd('\n').Length > 0 && !reply.TrimEnd('\n').Contains('\n'), $"{why}: '{reply}'");
        }
        // The bad bodies use other ids than "kept", so one that slipped through would show as an
        // extra row on its board.
        Assert.Equal(new[] { ("kept", 7, 1) }, await s.Board(2));
        Assert.Equal(new[] { ("kept", 4000, 1) }, await s.Board(1));
        Assert.Empty(await s.Board(6, ServerHost.Today));
    }

    [Theory, InlineData("sqlite"), RedisData, InlineData("local")]
    public async Task A_board_request_for_no_board_gets_400(string store)
    {
        await using var s = await ServerHost.Start(store, redis);
        // These cover a missing, empty, repeated, unknown or malformed mode, a day on a board
        // without days, and a daily board with no day or a bad one. The last query decodes to the
        // digit 1 followed by a NUL character, which must not pass as 1.
        foreach (var query in new[] { "", "?mode_id=", "?mode_id=0", "?mode_id=99", "?mode_id=1.5", "?mode_id=-1", "?mode_id=1&mode_id=2",
                     "?mode_id=1&day=" + ServerHost.Today, "?mode_id=6", "?mode_id=6&day=tomorrow", "?mode_id=%31%00" })
        {
            var (status, body) = await s.Get(query);
            Assert.True(status == 400, $"'{query}': {status} {body}");
        }
        // Reading is looser than uploading: a well-formed day long past gets 200 here, while an
        // upload for that same day is refused.
        Assert.Equal(200, (await s.Get("?mode_id=6&day=2001-01-01")).Status);
    }

    [Theory, InlineData("sqlite"), RedisData]
    public async Task Uploads_past_the_limit_of_an_address_get_429_and_are_not_stored(string store)
    {
        await using var s = await ServerHost.Start(store, redis, "Board:UploadsPerMinute=5");
        var statuses = new List<int>();
        for (int i = 0; i < 8; i++) statuses.Add((await s.Post(ServerHost.Form("p" + i, 3, i))).Status);
        // Five uploads pass and the next three are refused, all sent by one client and so counted
        // against one address.
        Assert.Equal(new[] { 200, 200, 200, 200, 200, 429, 429, 429 }, statuses);
        // The scores equal the index, so the refused p5 to p7 would stand at the top if they had
        // been stored.
        Assert.Equal(new[] { "p4", "p3", "p2", "p1", "p0" }, (await s.Board(3)).Select(r => r.Id));
        // Reading is not limited.
        for (int i = 0; i < 10; i++) Assert.Equal(200, (await s.Get("?mode_id=3")).Status);
    }

    [Theory, RedisData]
    public async Task Servers_on_one_redis_share_the_limit_of_an_address(string store)
    {
        // Both servers get the same database address, which is what lets them share the count as
        // well as the board.
        var shared = redis.FreshDatabase();
        await using var a = await ServerHost.Start(store, redis, "Board:Redis=" + shared, "Board:UploadsPerMinute=5");
        await using var b = await ServerHost.Start(store, redis, "Board:Redis=" + shared, "Board:UploadsPerMinute=5");
        // Turn by turn on the two servers: five in all pass, then either refuses.
        var statuses = new List<int>();
        // Even indexes go to a and odd ones to b. Each server gets only four of the eight uploads,
        // so with a count per server none would reach the limit of five.
        for (int i = 0; i < 8; i++) statuses.Add((await (i % 2 == 0 ? a : b).Post(ServerHost.Form("p" + i, 3, i))).Status);
        Assert.Equal(new[] { 200, 200, 200, 200, 200, 429, 429, 429 }, statuses);
        // This is only the fifth upload sent to a, so its refusal can come only from the count
        // shared with b.
        Assert.Equal(429, (await a.Post(ServerHost.Form("late", 3, 99))).Status);
        // Read through b, the board also holds p0, p2 and p4, which a accepted.
        Assert.Equal(new[] { "p4", "p3", "p2", "p1", "p0" }, (await b.Board(3)).Select(r => r.Id));
    }

    [Theory, InlineData("sqlite"), RedisData]
    public async Task The_health_endpoint_answers_while_the_store_does(string store)
    {
        await using var s = await ServerHost.Start(store, redis);
        using var reply = await s.Client.GetAsync("/health");
        Assert.Equal(200, (int)reply.StatusCode);
    }
}
