using StackExchange.Redis;

namespace Numbra.Board.Tests;

/// <summary>
/// Shards kept in the layout that ranked every player are read by a server of today in their order,
/// and a board read with more rows than it was kept for shows the rows below as well.
/// </summary>
[Collection(RedisCollection.Name)]
public class RedisWholeRankingsTests(RedisProcess redis)
{
    [Theory, RedisData]
    public async Task A_server_brings_shards_that_ranked_every_player_over_in_their_order_and_keeps_the_old_keys(string store)
    {
        var shared = redis.FreshDatabase();
        using (var admin = await ConnectionMultiplexer.ConnectAsync(shared))
        {
            // As that layout wrote Limit (higher is better): p2 and p3 tie at 20, p2 uploaded first.
            var db = admin.GetDatabase();
            var rows = new[] { ("p1", 10, 1000L), ("p3", 20, 3000L), ("p2", 20, 2000L), ("p4", 5, 4000L) };
            foreach (var (id, score, clock) in rows)
            {
                var member = clock.ToString("D16") + id;
                await db.SortedSetAddAsync("numbra:{board:3}:rank", member, BoardRules.OrderKey(3, score));
                await db.HashSetAsync("numbra:{board:3}:player", id, member);
            }
            await db.StringSetAsync("numbra:{board:3}:clock", "0000000000004000");
            await db.StringSetAsync("numbra:{board:3}:top", "4000");
        }

        // Three rows: the lead is whole to three, p4 below it.
        await using (var server = await ServerHost.Start(store, redis, "Board:Redis=" + shared, "Board:MaxStaleMs=0", "Board:Rows=3"))
        {
            Assert.Equal(new[] { ("p2", 20, 1), ("p3", 20, 2), ("p1", 10, 3) }, await server.Board(3));
            // A worse upload changes nothing; a better one moves its player up, once; a new player on top pushes the last out.
            await server.Upload("p2", 3, 15);
            await server.Upload("p1", 3, 30);
            Assert.Equal(new[] { ("p1", 30, 1), ("p2", 20, 2), ("p3", 20, 3) }, await server.Board(3));
            await server.Upload("p5", 3, 40);
            Assert.Equal(new[] { ("p5", 40, 1), ("p1", 30, 2), ("p2", 20, 3) }, await server.Board(3));
        }

        using (var admin = await ConnectionMultiplexer.ConnectAsync(shared))
        {
            var db = admin.GetDatabase();
            Assert.False(await db.KeyExistsAsync("numbra:{board:3}:player"));
            Assert.False(await db.KeyExistsAsync("numbra:{board:3}:rank"));
            Assert.Equal(4, await db.HashLengthAsync("numbra:{board:3}:player" + RedisWholeRankings.KeptSuffix));
            Assert.Equal(4, await db.SortedSetLengthAsync("numbra:{board:3}:rank" + RedisWholeRankings.KeptSuffix));
            // Only the board's rows are ranked: the others are in the bests alone.
            Assert.Equal(3, await db.SortedSetLengthAsync("numbra:{board:3}:lead"));
            Assert.Equal(5, await db.HashLengthAsync("numbra:{board:3}:bests"));
        }

        // More rows than the lead was whole to: the bests below it are ranked in at the first read.
        await using (var wider = await ServerHost.Start(store, redis, "Board:Redis=" + shared, "Board:MaxStaleMs=0", "Board:Rows=10"))
        {
            Assert.Equal(new[] { ("p5", 40, 1), ("p1", 30, 2), ("p2", 20, 3), ("p3", 20, 4), ("p4", 5, 5) }, await wider.Board(3));
            await wider.Upload("p4", 3, 25);
            Assert.Equal(new[] { ("p5", 40, 1), ("p1", 30, 2), ("p4", 25, 3), ("p2", 20, 4), ("p3", 20, 5) }, await wider.Board(3));
        }

        // Back to two rows, an upload keeps the lead to two; ten rows again show all six.
        await using (var narrow = await ServerHost.Start(store, redis, "Board:Redis=" + shared, "Board:MaxStaleMs=0", "Board:Rows=2"))
            await narrow.Upload("p6", 3, 1);
        await using (var again = await ServerHost.Start(store, redis, "Board:Redis=" + shared, "Board:MaxStaleMs=0", "Board:Rows=10"))
            Assert.Equal(new[] { ("p5", 40, 1), ("p1", 30, 2), ("p4", 25, 3), ("p2", 20, 4), ("p3", 20, 5), ("p6", 1, 6) }, await again.Board(3));
    }
}
