using System.Net;
using StackExchange.Redis;

namespace Numbra.Board.Tests;

/// <summary>
/// A busy address is counted in Redis a block of uploads at a time: most of its uploads take no
/// round trip, and still no server lets it through more than its allowance.
/// </summary>
[Collection(RedisCollection.Name)]
public class RedisUploadLimitTests(RedisProcess redis)
{
    private static readonly IPAddress Busy = IPAddress.Parse("10.1.2.3");

    [RedisFact]
    public async Task Two_servers_together_let_a_busy_address_through_at_most_its_allowance_with_few_round_trips()
    {
        var cs = redis.FreshDatabase();
        using var one = await ConnectionMultiplexer.ConnectAsync(cs);
        using var other = await ConnectionMultiplexer.ConnectAsync(cs);
        using var admin = await ConnectionMultiplexer.ConnectAsync(cs + ",allowAdmin=true");
        const int allowance = 3200; // blocks of up to 100
        var a = new RedisUploadLimit(one, allowance);
        var b = new RedisUploadLimit(other, allowance);

        long countsBefore = await Counts(admin);
        int passedA = await Take(a, 2000);
        long counts = await Counts(admin) - countsBefore;
        Assert.Equal(2000, passedA);
        // One by one would be 2000 counts in Redis.
        Assert.True(counts <= 40, $"{counts} counts in Redis for 2000 uploads");

        // The rest of the minute's allowance is shared: the second server lets through what is left,
        // less at most what the first holds counted ahead (a block and a quarter).
        int passedB = await Take(b, 2000);
        Assert.InRange(passedB, allowance - 2000 - 125, allowance - 2000);
        int passedLate = await Take(a, 500) + await Take(b, 500);
        Assert.InRange(passedA + passedB + passedLate, allowance - 2 * 125, allowance);
        Assert.False(await a.TryTakeAsync(Busy));
        Assert.False(await b.TryTakeAsync(Busy));
    }

    [RedisFact]
    public async Task A_refused_address_is_let_through_again_when_its_minute_is_over()
    {
        var cs = redis.FreshDatabase();
        using var mux = await ConnectionMultiplexer.ConnectAsync(cs);
        // A minute of half a second, an allowance counted in blocks of two.
        var limit = new RedisUploadLimit(mux, perMinute: 64, window: TimeSpan.FromMilliseconds(500));
        Assert.Equal(64, await Take(limit, 70));
        await Task.Delay(TimeSpan.FromMilliseconds(900));
        Assert.Equal(64, await Take(limit, 70));
    }

    [RedisFact]
    public async Task Addresses_past_those_remembered_are_counted_one_by_one_and_still_limited()
    {
        var cs = redis.FreshDatabase();
        using var mux = await ConnectionMultiplexer.ConnectAsync(cs);
        var limit = new RedisUploadLimit(mux, perMinute: 64, maxAddresses: 2);
        var addresses = Enumerable.Range(1, 4).Select(i => IPAddress.Parse("10.9.0." + i)).ToArray();
        // The last two are past what is remembered: every one of their uploads is a count in Redis.
        foreach (var address in addresses) Assert.Equal(64, await Take(limit, 70, address));
    }

    /// <summary>One upload after another, each answered before the next; how many passed.</summary>
    private static async Task<int> Take(RedisUploadLimit limit, int uploads, IPAddress? address = null)
    {
        int passed = 0;
        for (int i = 0; i < uploads; i++)
            if (await limit.TryTakeAsync(address ?? Busy)) passed++;
        return passed;
    }

    /// <summary>Counts Redis has made since it started (the limit's script makes one per address it counts).</summary>
    private static async Task<long> Counts(ConnectionMultiplexer mux)
    {
        var server = mux.GetServers()[0];
        var stats = await server.InfoAsync("commandstats");
        var line = stats.SelectMany(g => g).FirstOrDefault(kv => kv.Key == "cmdstat_incrby").Value;
        if (line is null) return 0;
        // calls=N,usec=…
        return long.Parse(line.Split(',')[0]["calls=".Length..], System.Globalization.CultureInfo.InvariantCulture);
    }
}
