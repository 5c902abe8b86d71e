using System.Net;
using StackExchange.Redis;

namespace Numbra.Board.Tests;

/// <summary>
/// Uploads and limit counts that arrive together go to Redis together: each is still counted once,
/// in the order it came, and answered only once it is in Redis.
/// </summary>
[Collection(RedisCollection.Name)]
public class RedisBatchTests(RedisProcess redis)
{
    private static readonly string Today = ServerHost.Today;

    private static readonly (string Why, int Mode, (string Id, int Score)[] Uploads, (string Id, int Score)[] Board)[] Cases =
    {
        // why, mode, the uploads sent at once (in this order), the board they leave
        ("ties go to the one sent first", 3, Ties(60), Ties(60)),
        ("a better upload later in the same batch moves the player up", 2, new[] { ("p1", 10), ("p2", 20), ("p1", 30) }, new[] { ("p1", 30), ("p2", 20) }),
        ("a worse one later is kept out", 2, new[] { ("p1", 30), ("p2", 20), ("p1", 10) }, new[] { ("p1", 30), ("p2", 20) }),
        // p1's first upload goes alone, p2's in the second batch, both of p1's better ones in the third.
        ("a player on the board bettering twice in one batch keeps one row", 2, new[] { ("p1", 10), ("p2", 20), ("p1", 30), ("p1", 40) }, new[] { ("p1", 40), ("p2", 20) }),
        ("an equal one later keeps the earlier place", 4, new[] { ("p1", 20), ("p2", 20), ("p1", 20) }, new[] { ("p1", 20), ("p2", 20) }),
        ("lower is better", 1, new[] { ("p1", 3000), ("p2", 2000), ("p1", 1000) }, new[] { ("p1", 1000), ("p2", 2000) }),
        ("the day's first run counts", 6, new[] { ("p1", 3000), ("p2", 2000), ("p1", 1000) }, new[] { ("p2", 2000), ("p1", 3000) }),
    };

    private static (string, int)[] Ties(int n) => Enumerable.Range(0, n).Select(i => ("t" + i, 50)).ToArray();

    [RedisFact]
    public async Task Uploads_sent_at_once_leave_the_board_as_if_sent_one_by_one()
    {
        foreach (var (why, mode, uploads, board) in Cases)
        {
            var cs = redis.FreshDatabase();
            await using var store = new RedisBoardStore(cs, rows: 100);
            var key = new BoardKey(mode, BoardRules.HasDays(mode) ? Today : "");
            // Not awaited one by one: all but the first wait for the first's batch and go in the next.
            var sent = uploads.Select(u => store.SubmitAsync(new Upload(key, u.Id, u.Score, 10, "LinuxPlayer"))).ToArray();
            await Task.WhenAll(sent);
            var rows = await store.TopAsync(key);
            Assert.True(board.SequenceEqual(rows.Select(r => (r.Id, r.Score))), $"{why}: {string.Join(" ", rows)}");
        }
    }

    [RedisFact]
    public async Task A_batch_sent_after_another_was_answered_ties_behind_all_of_it_and_every_answered_upload_is_in_redis()
    {
        var cs = redis.FreshDatabase();
        // On three shards: what is answered before another is sent ranks first on any shard.
        await using var board = new RedisBoardStore(cs, rows: 400, shards: 3);
        using var direct = await ConnectionMultiplexer.ConnectAsync(cs);
        var key = new BoardKey(5, "");
        var expected = new List<string>();
        for (int wave = 0; wave < 3; wave++)
        {
            var ids = Enumerable.Range(0, 100).Select(i => $"w{wave}p{i}").ToArray();
            await Task.WhenAll(ids.Select(id => board.SubmitAsync(new Upload(key, id, 77, 10, "LinuxPlayer"))));
            expected.AddRange(ids);
            // Answered means stored: Redis itself holds every one of them now.
            var players = new List<string>();
            for (int s = 0; s < 3; s++)
                players.AddRange((await direct.GetDatabase().HashKeysAsync($"numbra:{{{RedisBoardStore.ShardTag(key, s, 3)}}}:bests")).Select(p => p.ToString()));
            Assert.Equal(expected.Order(StringComparer.Ordinal), players.Order(StringComparer.Ordinal));
        }
        // Within a wave nothing was answered before another was sent: only the waves' order is promised.
        var rows = (await board.TopAsync(key)).Select(r => r.Id).ToList();
        Assert.Equal(expected.Order(StringComparer.Ordinal), rows.Order(StringComparer.Ordinal));
        var waves = rows.Select(id => id[1] - '0').ToList();
        Assert.Equal(waves.Order(), waves);
    }

    [RedisFact]
    public async Task Counts_asked_for_at_once_count_every_upload_of_each_address_once_with_its_minute()
    {
        var cs = redis.FreshDatabase();
        using var mux = await ConnectionMultiplexer.ConnectAsync(cs);
        var limit = new RedisUploadLimit(mux, perMinute: 25);
        var addresses = new[] { IPAddress.Parse("10.0.0.1"), IPAddress.Parse("10.0.0.2"), IPAddress.Parse("::1") };
        int[] asks = { 40, 25, 3 };
        var taken = addresses.Select((a, i) => Enumerable.Range(0, asks[i]).Select(_ => limit.TryTakeAsync(a).AsTask()).ToArray()).ToArray();
        await Task.WhenAll(taken.SelectMany(t => t));
        for (int i = 0; i < addresses.Length; i++)
        {
            // The first 25 asked for pass, whatever batch they went in; every ask counts, refused ones too.
            Assert.Equal(Enumerable.Range(0, asks[i]).Select(n => n < 25), taken[i].Select(t => t.Result));
            var name = RedisUploadLimit.KeyName("numbra", addresses[i]);
            Assert.Equal(asks[i], (long)await mux.GetDatabase().StringGetAsync(name));
            var ttl = await mux.GetDatabase().KeyTimeToLiveAsync(name);
            Assert.True(ttl is { } t && t > TimeSpan.Zero && t <= TimeSpan.FromMinutes(1), $"{addresses[i]}: {ttl}");
        }
    }
}
