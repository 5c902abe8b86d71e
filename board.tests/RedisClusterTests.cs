using StackExchange.Redis;

namespace Numbra.Board.Tests;

/// <summary>A board spread over shards on a three-master Redis Cluster, with two servers side by side.</summary>
[Collection(RedisClusterCollection.Name)]
public class RedisClusterTests(RedisCluster cluster)
{
    private async Task<ServerHost> Server(string store, params string[] settings)
    {
        Assert.Null(cluster.Problem);
        return await ServerHost.Start(store, null, new[] { "Board:Redis=" + cluster.Configuration, "Board:UploadsPerMinute=100000" }.Concat(settings).ToArray());
    }

    /// <summary>Many ties, players who better, worsen and repeat their score, on a board that keeps the highest and one that keeps the lowest.</summary>
    private static IEnumerable<(string Id, int Mode, int Score)> Uploads()
    {
        for (int i = 0; i < 40; i++) yield return ("p" + i, 2, i % 4 * 10);
        for (int i = 0; i < 40; i += 3) yield return ("p" + i, 2, 30);        // up to the best score, after the others
        for (int i = 1; i < 40; i += 5) yield return ("p" + i, 2, 0);         // worse: kept as they were
        for (int i = 0; i < 30; i++) yield return ("q" + i, 1, 1000 + i % 3 * 100);
        for (int i = 0; i < 30; i += 4) yield return ("q" + i, 1, 1000);      // a tie with the earlier ones, later
    }

    [Theory, RedisData]
    public async Task Three_shards_read_in_the_same_order_as_one_and_spread_over_the_masters(string store)
    {
        cluster.Flush();
        await using var a = await Server(store, "Board:Shards=3", "Board:Rows=12", "Board:MaxStaleMs=0");
        // In a process of its own, so both must place each player alike by the id alone.
        await using var b = await ServerHost.StartProcess("Board:Store=" + store, "Board:Redis=" + cluster.Configuration, "Board:UploadsPerMinute=100000",
            "Board:Shards=3", "Board:Rows=12", "Board:MaxStaleMs=0");
        await using var one = await Server(store, "Board:Shards=1", "Board:Rows=12", "Board:MaxStaleMs=0");
        int n = 0;
        foreach (var (id, mode, score) in Uploads())
        {
            await (n++ % 3 == 0 ? b : a).Upload(id, mode, score);
            await one.Upload(id, mode, score);
        }
        foreach (var mode in new[] { 1, 2 })
        {
            var expected = await one.Board(mode);
            Assert.Equal(12, expected.Count);
            Assert.Equal(expected, await a.Board(mode));
            Assert.Equal(expected, await b.Board(mode));
        }
        // Ties by upload order: the first ten at 30 are the players who had it first, then those who rose to it.
        Assert.Equal(new[] { "p3", "p7", "p11", "p15", "p19", "p23", "p27", "p31", "p35", "p39", "p0", "p6" }, (await a.Board(2)).Select(r => r.Id));
        Assert.Equal(new[] { "q0", "q3", "q6", "q9", "q12", "q15", "q18", "q21", "q24", "q27", "q4", "q8" }, (await b.Board(1)).Select(r => r.Id));

        // Each master holds part of the sharded board.
        using var redis = await ConnectionMultiplexer.ConnectAsync(cluster.Configuration);
        foreach (var master in cluster.Masters)
        {
            var keys = redis.GetServer(master).Keys(pattern: "numbra:{board:2#*}:lead").ToList();
            Assert.True(keys.Count == 1, $"{master} holds {keys.Count} shards of board 2");
        }
    }

    [Theory, RedisData]
    public async Task Another_servers_change_shows_at_once_by_its_message_long_before_the_bound(string store)
    {
        cluster.Flush();
        await using var a = await Server(store, "Board:Shards=3", "Board:MaxStaleMs=60000");
        await using var b = await Server(store, "Board:Shards=3", "Board:MaxStaleMs=60000");
        await a.Upload("first", 3, 10);
        Assert.Equal(new[] { ("first", 10, 1) }, await b.Board(3));
        await a.Upload("second", 3, 20);
        var seen = await Eventually(b, 3, rows => rows.Count == 2, TimeSpan.FromSeconds(5));
        Assert.Equal(new[] { ("second", 20, 1), ("first", 10, 2) }, seen);
    }

    [Theory, RedisData]
    public async Task A_change_no_message_tells_of_shows_within_the_bound(string store)
    {
        cluster.Flush();
        await using var s = await Server(store, "Board:Shards=3", "Board:MaxStaleMs=300");
        await s.Upload("old", 4, 9);
        Assert.Equal(new[] { ("old", 9, 1) }, await s.Board(4));
        var emptied = DateTime.UtcNow;
        cluster.Flush();
        await Eventually(s, 4, rows => rows.Count == 0, TimeSpan.FromSeconds(5));
        // 300 ms, and room for a busy machine; without the bound the copy would be served for ever.
        Assert.True(DateTime.UtcNow - emptied < TimeSpan.FromSeconds(2), $"the emptied board showed after {(DateTime.UtcNow - emptied).TotalMilliseconds:F0} ms");
    }

    /// <summary>Reads <paramref name="mode"/>'s board until <paramref name="done"/> holds.</summary>
    private static async Task<List<(string Id, int Score, int Rank)>> Eventually(ServerHost s, int mode, Func<List<(string Id, int Score, int Rank)>, bool> done, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (true)
        {
            var rows = await s.Board(mode);
            if (done(rows)) return rows;
            Assert.True(DateTime.UtcNow < until, "the change never showed");
            await Task.Delay(10);
        }
    }
}
