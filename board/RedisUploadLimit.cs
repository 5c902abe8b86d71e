using System.Collections.Concurrent;
using System.Net;
using StackExchange.Redis;

namespace Numbra.Board;

/// <summary>
/// The limit kept in Redis, one count per address and minute for every server of that Redis, so
/// adding servers does not add to an address's allowance. The minute starts at the address's first
/// upload, as the in-process limit's does. Counts asked for at once go to Redis together, in one
/// script run per node slot, each counted in the order it was asked.
/// </summary>
public sealed class RedisUploadLimit : IUploadLimit
{
    // KEYS the addresses' counts, one per upload (an address may come more than once); ARGV the window
    // in ms. Each count and its expiry are set in one step, so no count outlives its minute.
    private const string Take = """
        local counts = {}
        for i, key in ipairs(KEYS) do
          local n = redis.call('INCR', key)
          if n == 1 then redis.call('PEXPIRE', key, ARGV[1]) end
          counts[i] = n
        end
        return counts
        """;

    private static readonly RedisValue[] Window = { 60_000 };
    private static readonly LoadedScript TakeScript = new(Take);
    private readonly IDatabase _db;
    private readonly string _prefix;
    private readonly bool _cluster;
    // A script may only touch keys of one slot on a cluster; on one Redis every count goes in one batch.
    private readonly ConcurrentDictionary<int, Batches<RedisKey, long>> _batches = new();

    public RedisUploadLimit(IConnectionMultiplexer redis, int perMinute, string prefix = "numbra")
    {
        _db = redis.GetDatabase();
        _prefix = prefix;
        _cluster = redis.GetServers().Any(s => s.ServerType == ServerType.Cluster);
        PerMinute = perMinute;
    }

    public int PerMinute { get; }

    /// <summary>Each address under a hash tag of its own: on a cluster the counts spread over the nodes.</summary>
    public static string KeyName(string prefix, IPAddress address) => $"{prefix}:{{{Tag(address)}}}";

    private static string Tag(IPAddress address) => $"limit:{address}";

    public async ValueTask<bool> TryTakeAsync(IPAddress address, CancellationToken cancel = default)
    {
        int slot = _cluster ? ClusterSlot.Of(Tag(address)) : 0;
        if (!_batches.TryGetValue(slot, out var batches)) batches = _batches.GetOrAdd(slot, _ => new Batches<RedisKey, long>(Send));
        return await batches.Add(KeyName(_prefix, address)).ConfigureAwait(false) <= PerMinute;
    }

    private async Task<long[]> Send(IReadOnlyList<RedisKey> keys) =>
        (long[])(await TakeScript.Run(_db, keys.ToArray(), Window).ConfigureAwait(false))!;
}
