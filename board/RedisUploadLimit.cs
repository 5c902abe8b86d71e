using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using StackExchange.Redis;

namespace Numbra.Board;

/// <summary>
/// The limit kept in Redis, one count per address and minute for every server of that Redis, so
/// adding servers does not add to an address's allowance. The minute starts at the address's first
/// upload, as the in-process limit's does. Counts asked for at once go to Redis together, in one
/// script run per node slot.
/// </summary>
/// <remarks>
/// An address that keeps uploading through this server is counted in blocks: each time it needs
/// Redis again within its minute the server counts twice as many of its uploads at once, up to a
/// thirty-second of the allowance, and counts the next block when a quarter of one is left, so most
/// of a busy address's uploads pass here without a round trip. Every upload let through was counted
/// in Redis first, so no server lets more through than the allowance. What a server counted ahead
/// and did not use (the address went on through another server) stays counted until the minute
/// ends: an address spread over several servers may be refused up to a block and a quarter per
/// other server early, never late. With the default 60 a minute a block is one upload, and every
/// upload is counted in Redis as it comes.
/// </remarks>
public sealed class RedisUploadLimit : IUploadLimit
{
    // KEYS the addresses' counts (an address may come more than once); ARGV the window in ms, then how
    // many uploads each count takes. Per key: its count after, and the ms left of its minute. A count
    // and its expiry are set in one step, so no count outlives its minute.
    private const string Take = """
        local out = {}
        for i, key in ipairs(KEYS) do
          local taken = tonumber(ARGV[i + 1])
          local n = redis.call('INCRBY', key, taken)
          if n == taken then redis.call('PEXPIRE', key, ARGV[1]) end
          out[2 * i - 1] = n
          out[2 * i] = redis.call('PTTL', key)
        end
        return out
        """;

    private const int MaxBlock = 4096;

    private static readonly LoadedScript TakeScript = new(Take);
    private readonly IDatabase _db;
    private readonly string _prefix;
    private readonly bool _cluster;
    private readonly long _windowMs;
    private readonly long _windowTicks;
    private readonly int _maxBlock;
    private readonly int _maxAddresses;
    // A script may only touch keys of one slot on a cluster; on one Redis every count goes in one batch.
    private readonly ConcurrentDictionary<int, Batches<Ask, Counted>> _batches = new();
    private readonly ConcurrentDictionary<IPAddress, Allowance> _allowances = new();
    // Kept apart from the map: counting a concurrent map takes all its locks.
    private int _remembered;
    private long _nextSweep;

    /// <param name="window">The minute; shorter only in tests.</param>
    /// <param name="maxAddresses">Addresses remembered at once; past it, an address's uploads are counted one by one.</param>
    public RedisUploadLimit(IConnectionMultiplexer redis, int perMinute, string prefix = "numbra", TimeSpan? window = null, int maxAddresses = 100_000)
    {
        _maxAddresses = maxAddresses;
        _db = redis.GetDatabase();
        _prefix = prefix;
        _cluster = redis.GetServers().Any(s => s.ServerType == ServerType.Cluster);
        PerMinute = perMinute;
        _windowMs = (long)(window ?? TimeSpan.FromMinutes(1)).TotalMilliseconds;
        _windowTicks = _windowMs * Stopwatch.Frequency / 1000;
        _maxBlock = Math.Clamp(perMinute / 32, 1, MaxBlock);
    }

    public int PerMinute { get; }

    /// <summary>Each address under a hash tag of its own: on a cluster the counts spread over the nodes.</summary>
    public static string KeyName(string prefix, IPAddress address) => $"{prefix}:{{{Tag(address)}}}";

    private static string Tag(IPAddress address) => $"limit:{address}";

    public ValueTask<bool> TryTakeAsync(IPAddress address, CancellationToken cancel = default)
    {
        var a = Remembered(address);
        if (a is null) return new ValueTask<bool>(Count(address, null, own: true, block: 0));
        bool had;
        int block = 0;
        Task? coming = null;
        lock (a)
        {
            if (Stopwatch.GetTimestamp() >= a.Until) a.Over();
            had = a.Left > 0;
            if (had) a.Left--;
            else if (a.Spent) return new ValueTask<bool>(false);
            else if (a.Coming is { } pending) coming = pending.Task;
            // A busy address is counted a block at a time, the next one when a quarter of one is
            // left, so the uploads behind this one find it here.
            if (a.Coming is null && a.Block > 1 && (!had || (!a.Spent && a.Left * 4 <= a.Block)))
            {
                a.Coming = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                block = had ? a.Block : a.Block - 1;
            }
        }
        if (coming is not null) return AfterBlock(address, coming);
        if (!had) return new ValueTask<bool>(Count(address, a, own: true, block));
        if (block > 0) _ = Count(address, a, own: false, block);
        return new ValueTask<bool>(true);
    }

    /// <summary>An upload that found a block on its way waits for it rather than asking Redis itself.</summary>
    private async ValueTask<bool> AfterBlock(IPAddress address, Task coming)
    {
        await coming.ConfigureAwait(false);
        return await TryTakeAsync(address).ConfigureAwait(false);
    }

    /// <summary>
    /// Counts this upload (when <paramref name="own"/>) and <paramref name="block"/> more to come in
    /// Redis; true when this one is within the allowance.
    /// </summary>
    private async Task<bool> Count(IPAddress address, Allowance? a, bool own, int block)
    {
        int taken = (own ? 1 : 0) + block;
        long sent = Stopwatch.GetTimestamp();
        Counted reply;
        try
        {
            int slot = _cluster ? ClusterSlot.Of(Tag(address)) : 0;
            if (!_batches.TryGetValue(slot, out var batches)) batches = _batches.GetOrAdd(slot, _ => new Batches<Ask, Counted>(Send));
            reply = await batches.Add(new Ask(KeyName(_prefix, address), taken)).ConfigureAwait(false);
        }
        catch when (block > 0)
        {
            // Whoever waited for the block asks Redis itself; a block asked for ahead of need is
            // asked for again by the next upload that needs it.
            Arrived(a!);
            if (!own) return false;
            throw;
        }
        long before = reply.Count - taken;
        bool allowed = !own || before < PerMinute;
        if (a is null) return allowed;
        lock (a)
        {
            // Minutes follow each other, so the ends of two differ by a minute at least; the end is
            // reckoned from when the count was sent, so it is never later than Redis's.
            long end = sent + Math.Max(0, reply.MsLeft < 0 ? _windowMs : reply.MsLeft) * Stopwatch.Frequency / 1000;
            bool sameMinute = Math.Abs(end - a.Until) < _windowTicks / 2;
            if (!sameMinute && end > a.Until)
            {
                a.Over();
                a.Until = end;
                sameMinute = true;
            }
            else if (sameMinute) a.Until = Math.Min(a.Until, end);
            // A late reply of a minute already over has nothing to add.
            if (sameMinute)
            {
                long firstOfBlock = before + (own ? 1 : 0);
                a.Left += (int)Math.Clamp(PerMinute - firstOfBlock, 0, block);
                if (reply.Count >= PerMinute) a.Spent = true;
                a.Block = Math.Min(_maxBlock, a.Block * 2);
            }
        }
        if (block > 0) Arrived(a);
        return allowed;
    }

    private static void Arrived(Allowance a)
    {
        TaskCompletionSource? coming;
        lock (a)
        {
            coming = a.Coming;
            a.Coming = null;
        }
        coming?.TrySetResult();
    }

    private Allowance? Remembered(IPAddress address)
    {
        if (_allowances.TryGetValue(address, out var a)) return a;
        if (Volatile.Read(ref _remembered) >= _maxAddresses && !Sweep()) return null;
        var fresh = new Allowance();
        if (_allowances.TryAdd(address, fresh))
        {
            Interlocked.Increment(ref _remembered);
            return fresh;
        }
        return _allowances.TryGetValue(address, out a) ? a : null;
    }

    /// <summary>Forgets addresses whose minute is over, at most once a second; true when there is room again.</summary>
    private bool Sweep()
    {
        long now = Stopwatch.GetTimestamp(), next = Volatile.Read(ref _nextSweep);
        if (now >= next && Interlocked.CompareExchange(ref _nextSweep, now + Stopwatch.Frequency, next) == next)
            foreach (var (address, a) in _allowances)
                if (now >= Volatile.Read(ref a.Until) && _allowances.TryRemove(address, out _)) Interlocked.Decrement(ref _remembered);
        return Volatile.Read(ref _remembered) < _maxAddresses;
    }

    private async Task<Counted[]> Send(IReadOnlyList<Ask> asks)
    {
        var keys = new RedisKey[asks.Count];
        var values = new RedisValue[asks.Count + 1];
        values[0] = _windowMs;
        for (int i = 0; i < asks.Count; i++)
        {
            keys[i] = asks[i].Key;
            values[i + 1] = asks[i].Taken;
        }
        var flat = (long[])(await TakeScript.Run(_db, keys, values).ConfigureAwait(false))!;
        var counted = new Counted[asks.Count];
        for (int i = 0; i < counted.Length; i++) counted[i] = new Counted(flat[2 * i], flat[2 * i + 1]);
        return counted;
    }

    private readonly record struct Ask(RedisKey Key, int Taken);

    private readonly record struct Counted(long Count, long MsLeft);

    /// <summary>What this server holds of one address's minute; changed under its own lock.</summary>
    private sealed class Allowance
    {
        /// <summary>Uploads counted in Redis and not yet let through.</summary>
        public int Left;

        /// <summary>The minute's end (a timestamp), as early as Redis's or earlier.</summary>
        public long Until;

        /// <summary>The allowance is used up: once <see cref="Left"/> is gone, uploads are refused until the minute ends.</summary>
        public bool Spent;

        /// <summary>How many uploads the next count in Redis takes.</summary>
        public int Block = 1;

        /// <summary>Set when the block being counted has come back from Redis.</summary>
        public TaskCompletionSource? Coming;

        public void Over()
        {
            Left = 0;
            Spent = false;
            Block = 1;
        }
    }
}
