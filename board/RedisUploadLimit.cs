using System.Net;
using StackExchange.Redis;

namespace Numbra.Board;

/// <summary>
/// The limit kept in Redis, one count per address and minute for every server of that Redis, so
/// adding servers does not add to an address's allowance. The minute starts at the address's first
/// upload, as the in-process limit's does.
/// </summary>
public sealed class RedisUploadLimit(IConnectionMultiplexer redis, int perMinute, string prefix = "numbra") : IUploadLimit
{
    // KEYS[1] the address's count; ARGV the window in ms. The count and its expiry are set in one step,
    // so no count outlives its minute.
    private const string Take = """
        local n = redis.call('INCR', KEYS[1])
        if n == 1 then redis.call('PEXPIRE', KEYS[1], ARGV[1]) end
        return n
        """;

    private static readonly RedisValue[] Window = { 60_000 };
    private readonly IDatabase _db = redis.GetDatabase();
    private readonly LoadedScript _take = new(Take);

    public int PerMinute { get; } = perMinute;

    /// <summary>Each address under a hash tag of its own: on a cluster the counts spread over the nodes.</summary>
    public static string KeyName(string prefix, IPAddress address) => $"{prefix}:{{limit:{address}}}";

    public async ValueTask<bool> TryTakeAsync(IPAddress address, CancellationToken cancel = default)
    {
        var count = (long)await _take.Run(_db, new RedisKey[] { KeyName(prefix, address) }, Window).ConfigureAwait(false);
        return count <= PerMinute;
    }
}
