using StackExchange.Redis;

namespace Numbra.Board.Tests;

/// <summary>Boards kept in the Redis layout before shards are read by a server of today, in their order.</summary>
[Collection(RedisCollection.Name)]
public class RedisEarlierBoardsTests(RedisProcess redis)
{
    // As the earlier layout wrote a row: the order key above the upload's sequence.
    private static double Packed(int mode, int score, int seq) => BoardRules.OrderKey(mode, score) * 2147483648d + seq;

    [Theory, RedisData]
    public async Task A_server_brings_the_earlier_boards_over_in_their_order_and_keeps_the_old_sets(string store)
    {
        var shared = redis.FreshDatabase();
        string day = ServerHost.Today;
        using (var admin = await ConnectionMultiplexer.ConnectAsync(shared))
        {
            var db = admin.GetDatabase();
            // Limit (higher is better): p2 and p3 tie, p2 uploaded first.
            await db.SortedSetAddAsync("numbra:{board:3}:best",
                [new("p1", Packed(3, 10, 1)), new("p3", Packed(3, 20, 3)), new("p2", Packed(3, 20, 2))]);
            // Arcade (lower is better) and a day's board.
            await db.SortedSetAddAsync("numbra:{board:1}:best", [new("a", Packed(1, 2345, 1)), new("b", Packed(1, 1200, 2))]);
            await db.SortedSetAddAsync($"numbra:{{board:6:{day}}}:best", [new("d", Packed(6, 3000, 1))]);
        }

        await using (var server = await ServerHost.Start(store, redis, "Board:Redis=" + shared, "Board:MaxStaleMs=0"))
        {
            Assert.Equal(new[] { ("p2", 20, 1), ("p3", 20, 2), ("p1", 10, 3) }, await server.Board(3));
            Assert.Equal(new[] { ("b", 1200, 1), ("a", 2345, 2) }, await server.Board(1));
            Assert.Equal(new[] { ("d", 3000, 1) }, await server.Board(6, day));
            // The move is done once: a later upload that does not beat a row leaves the board as it is.
            await server.Upload("p1", 3, 5);
            Assert.Equal(new[] { ("p2", 20, 1), ("p3", 20, 2), ("p1", 10, 3) }, await server.Board(3));
        }

        using (var admin = await ConnectionMultiplexer.ConnectAsync(shared))
        {
            var db = admin.GetDatabase();
            Assert.False(await db.KeyExistsAsync("numbra:{board:3}:best"));
            Assert.Equal(3, await db.SortedSetLengthAsync("numbra:{board:3}:best" + RedisEarlierBoards.KeptSuffix));
        }

        // A second start finds nothing more to move and the boards stay as they were.
        await using (var again = await ServerHost.Start(store, redis, "Board:Redis=" + shared, "Board:MaxStaleMs=0"))
            Assert.Equal(new[] { ("p2", 20, 1), ("p3", 20, 2), ("p1", 10, 3) }, await again.Board(3));
    }

    [Theory]
    [InlineData("numbra:{board:3}:best", 3, "")]
    [InlineData("numbra:{board:6:2026-12-25}:best", 6, "2026-12-25")]
    [InlineData("numbra:{board:x}:best", -1, "")]
    [InlineData("numbra:{board:3}:seq", -1, "")]
    [InlineData("other:{board:3}:best", -1, "")]
    public void A_key_of_the_earlier_layout_names_its_board(string key, int mode, string day)
    {
        var board = RedisEarlierBoards.BoardOf(key, "numbra");
        Assert.Equal(mode < 0 ? null : new BoardKey(mode, day), board);
    }
}
