namespace Numbra.Board.Tests;

/// <summary>
/// Redis reads come from each server's copy of a board's top: it must never lag behind an upload
/// that has been answered, whichever server took it.
/// </summary>
[Collection(RedisCollection.Name)]
public class RedisBoardCacheTests(RedisProcess redis)
{
    [Theory, RedisData]
    public async Task A_second_server_on_the_same_redis_sees_each_change_at_its_next_read(string store)
    {
        var shared = redis.FreshDatabase();
        await using var a = await ServerHost.Start(store, redis, "Board:Redis=" + shared, "Board:MaxStaleMs=0", "Board:Rows=3");
        await using var b = await ServerHost.Start(store, redis, "Board:Redis=" + shared, "Board:MaxStaleMs=0", "Board:Rows=3");
        await a.Upload("p1", 3, 10);
        await a.Upload("p2", 3, 20);
        Assert.Equal(new[] { ("p2", 20, 1), ("p1", 10, 2) }, await b.Board(3));
        Assert.Equal(new[] { ("p2", 20, 1), ("p1", 10, 2) }, await a.Board(3));

        // Each step is uploaded to one server and read from both, after both hold the board.
        var steps = new (ServerHost To, string Id, int Score, (string, int, int)[] Board)[]
        {
            (a, "p3", 30, new[] { ("p3", 30, 1), ("p2", 20, 2), ("p1", 10, 3) }),   // a new best
            (b, "p4", 20, new[] { ("p3", 30, 1), ("p2", 20, 2), ("p4", 20, 3) }),   // a tie goes after the earlier upload
            (a, "p5", 5, new[] { ("p3", 30, 1), ("p2", 20, 2), ("p4", 20, 3) }),    // below the top: nothing to see
            (b, "p5", 25, new[] { ("p3", 30, 1), ("p5", 25, 2), ("p2", 20, 3) }),   // from below into the top
            (a, "p3", 30, new[] { ("p3", 30, 1), ("p5", 25, 2), ("p2", 20, 3) }),   // the same score again keeps its place
            (b, "p4", 40, new[] { ("p4", 40, 1), ("p3", 30, 2), ("p5", 25, 3) }),   // a row moves up inside the top
        };
        foreach (var (to, id, score, board) in steps)
        {
            await to.Upload(id, 3, score);
            Assert.Equal(board, await a.Board(3));
            Assert.Equal(board, await b.Board(3));
        }
    }

    [Theory, RedisData]
    public async Task A_servers_own_uploads_show_at_its_next_read_with_change_messages_lost(string store)
    {
        var shared = redis.FreshDatabase();
        await using var s = await ServerHost.Start(store, redis, "Board:Redis=" + shared, "Board:MaxStaleMs=60000", "Board:Rows=2");
        await s.Upload("p1", 5, 100);
        Assert.Equal(new[] { ("p1", 100, 1) }, await s.Board(5));
        // Each time, every subscription is cut just before the upload: its message is lost unless
        // the server's client has already come back.
        using var admin = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(shared + ",allowAdmin=true");
        for (int i = 2; i <= 12; i++)
        {
            await admin.GetDatabase().ExecuteAsync("CLIENT", "KILL", "TYPE", "pubsub");
            await s.Upload("p" + i, 5, 100 * i);
            Assert.Equal(new[] { ("p" + i, 100 * i, 1), ("p" + (i - 1), 100 * (i - 1), 2) }, await s.Board(5));
        }
    }

    [Theory, RedisData]
    public async Task A_board_emptied_under_a_running_server_is_read_afresh(string store)
    {
        var shared = redis.FreshDatabase();
        await using var s = await ServerHost.Start(store, redis, "Board:Redis=" + shared, "Board:MaxStaleMs=0");
        await s.Upload("old", 4, 9);
        Assert.Equal(new[] { ("old", 9, 1) }, await s.Board(4));
        redis.Flush(shared);
        Assert.Empty(await s.Board(4));
        await s.Upload("new", 4, 3);
        Assert.Equal(new[] { ("new", 3, 1) }, await s.Board(4));
    }

    [Theory, RedisData]
    public async Task Readers_racing_uploads_each_see_every_upload_answered_before_they_asked(string store)
    {
        var shared = redis.FreshDatabase();
        await using var a = await ServerHost.Start(store, redis, "Board:Redis=" + shared, "Board:MaxStaleMs=0", "Board:Rows=5", "Board:UploadsPerMinute=1000");
        await using var b = await ServerHost.Start(store, redis, "Board:Redis=" + shared, "Board:MaxStaleMs=0", "Board:Rows=5");
        // Scores rise, so each answered upload is the new best; a read begun after it must show at least that score.
        int answered = -1;
        var uploads = Task.Run(async () =>
        {
            for (int i = 0; i < 150; i++)
            {
                await a.Upload("p" + i, 2, i);
                Volatile.Write(ref answered, i);
            }
        });
        var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(async () =>
        {
            while (!uploads.IsCompleted)
            {
                int before = Volatile.Read(ref answered);
                var rows = await b.Board(2);
                if (before >= 0) Assert.True(rows.Count > 0 && rows[0].Score >= before, $"read after upload {before} shows {(rows.Count == 0 ? "nothing" : rows[0].Score)}");
            }
        })).ToArray();
        await uploads;
        await Task.WhenAll(readers);
        Assert.Equal(new[] { 149, 148, 147, 146, 145 }, (await b.Board(2)).Select(r => r.Score));
    }
}
