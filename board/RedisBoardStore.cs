using System.Collections.Concurrent;
using System.Diagnostics;
using StackExchange.Redis;

namespace Numbra.Board;

/// <summary>
/// The boards in Redis. A board's players are spread by id over its shards ("Board:Shards"), each
/// shard under a hash tag of its own so a Redis Cluster can put them on different nodes; a read
/// merges the shards' tops. In a shard, a sorted set ranks members by order key, and among equal
/// keys by the member itself, which starts with the upload's time (the shard's clock in µs, never
/// going back): ties go to the earlier upload across shards without any counter they share. A
/// hash gives each player's member.
/// </summary>
/// <remarks>
/// Reads come from this process's copy of each shard's top, kept by a version key the upload script
/// bumps whenever a player's new place is within the watched rows. An upload through this server
/// marks its shard stale before it is answered; the script also publishes the change, and every
/// server marks that shard stale when the message comes. A copy is trusted without asking Redis
/// for at most <c>maxStale</c>, after which the next read checks the versions: that bounds how long
/// a change through another server can stay unseen when a message is lost. With a zero bound every
/// read checks the versions, and sees every upload answered before it through any server.
/// </remarks>
public sealed class RedisBoardStore : IBoardStore
{
    // KEYS the shard's ranking, players, clock, top version; ARGV watched rows, channel, message,
    // then each upload's player, order key and first-counts flag, in the order they came. Per upload:
    // 0 kept as it was, 1 stored, 2 stored within the top. Each stored upload takes the clock as it is
    // stored (time runs on inside a script), so a batch never dates its uploads ahead of the clock.
    // A version starts from the clock, so a shard emptied and filled again never repeats an old one.
    // Whether an upload lands within the top is told by the member at the top's edge when the batch
    // began: a member leaves the top only when its player's better one enters it, so nothing behind
    // that edge can be within the top at the batch's end, and an upload ahead of it marks the change.
    private const string Submit = """
        local watched = tonumber(ARGV[1])
        local last = tonumber(redis.call('GET', KEYS[3]) or '0')
        local edge = redis.call('ZRANGE', KEYS[1], watched - 1, watched - 1, 'WITHSCORES')
        local edgeKey = edge[2] and tonumber(edge[2])
        local results, clock, top = {}, nil, false
        for i = 4, #ARGV, 3 do
          local player, key = ARGV[i], tonumber(ARGV[i + 1])
          local old = redis.call('HGET', KEYS[2], player)
          local keep = false
          if old then
            if ARGV[i + 2] == '1' then keep = true
            else
              local cur = redis.call('ZSCORE', KEYS[1], old)
              if cur and tonumber(cur) <= key then keep = true else redis.call('ZREM', KEYS[1], old) end
            end
          end
          local r = 0
          if not keep then
            local t = redis.call('TIME')
            local now = tonumber(t[1]) * 1000000 + tonumber(t[2])
            if now <= last then now = last + 1 end
            last = now
            clock = string.format('%016d', now)
            local member = clock .. player
            redis.call('ZADD', KEYS[1], key, member)
            redis.call('HSET', KEYS[2], player, member)
            r = 1
            -- On a tie the new member, later by its clock, goes behind the edge.
            if not edgeKey or key < edgeKey then r = 2; top = true end
          end
          results[#results + 1] = r
        end
        if clock then redis.call('SET', KEYS[3], clock) end
        if top then
          if redis.call('INCR', KEYS[4]) == 1 then redis.call('SET', KEYS[4], clock) end
          redis.call('PUBLISH', ARGV[2], ARGV[3])
        end
        return results
        """;

    // KEYS as Submit's; ARGV rows. The version and the rows it stands for, in one step.
    private const string ReadTop = """
        return { redis.call('GET', KEYS[4]) or '0', redis.call('ZRANGE', KEYS[1], 0, tonumber(ARGV[1]) - 1, 'WITHSCORES') }
        """;

    /// <summary>Digits of the upload time at the start of a member; the player id follows.</summary>
    public const int ClockDigits = 16;

    private static readonly LoadedScript SubmitScript = new(Submit);
    private static readonly LoadedScript ReadTopScript = new(ReadTop);

    private readonly ConnectionMultiplexer _redis;
    private readonly IDatabase _db;
    private readonly string _prefix;
    private readonly int _rows;
    private readonly int _shards;
    private readonly long _maxStaleTicks;
    private readonly RedisValue _watched;
    private readonly RedisChannel _channel;
    private readonly RedisValue _channelName;

    // Only boards that hold rows get an entry, so reads of empty boards (any past day) leave nothing behind.
    private readonly ConcurrentDictionary<BoardKey, RedisBoardTop> _boards = new();
    private readonly ConcurrentDictionary<string, (RedisBoardTop Board, int Shard)> _byTag = new();
    private readonly ConcurrentDictionary<BoardKey, Batches<ShardUpload, long>[]> _uploads = new();

    /// <param name="rows">
    /// Rows of a reply (Board:Rows). An upload reports a change of the top to this depth, so every server
    /// that shares one Redis must use the same value, and the same <paramref name="shards"/>.
    /// </param>
    /// <param name="maxStale">How long a copy of a top is served without asking Redis; zero asks at every read.</param>
    public RedisBoardStore(string configuration, int rows = 100, int shards = 1, TimeSpan maxStale = default, string prefix = "numbra")
    {
        var options = ConfigurationOptions.Parse(configuration);
        // Replies complete on the pool's threads, not on the client's own: one hand-off less per command.
        options.SocketManager = SocketManager.ThreadPool;
        _redis = ConnectionMultiplexer.Connect(options);
        _db = _redis.GetDatabase();
        _prefix = prefix;
        _rows = Math.Max(1, rows);
        _shards = Math.Max(1, shards);
        _maxStaleTicks = (long)(Math.Max(0, maxStale.TotalSeconds) * Stopwatch.Frequency);
        _watched = _rows;
        // Messages reach every database of a Redis: the channel names its own.
        _channelName = $"{prefix}:top:{_db.Database}";
        _channel = RedisChannel.Literal(_channelName.ToString());
        if (_maxStaleTicks > 0) _redis.GetSubscriber().Subscribe(_channel, (_, tag) => Changed(tag.ToString()));
    }

    /// <summary>The connection uploads go through, for what else belongs beside them (the upload limit).</summary>
    public IConnectionMultiplexer Redis => _redis;

    /// <summary>
    /// The hash tag of one shard of a board: with one shard, the board's own. Shard i of n takes the
    /// first tag whose slot lies in the i-th n-th of the slots, so a cluster whose masters split the
    /// slots evenly (as redis-cli's create does) holds the shards on different masters.
    /// </summary>
    public static string ShardTag(BoardKey board, int shard, int shards)
    {
        if (shards == 1) return $"board:{board}";
        int from = (int)((long)ClusterSlot.Count * shard / shards), to = (int)((long)ClusterSlot.Count * (shard + 1) / shards);
        for (int k = 0; ; k++)
        {
            var tag = k == 0 ? $"board:{board}#{shard}" : $"board:{board}#{shard}.{k}";
            int slot = ClusterSlot.Of(tag);
            if (slot >= from && slot < to) return tag;
        }
    }

    /// <summary>The shard that keeps <paramref name="player"/>: the same on every server (FNV-1a of the id).</summary>
    public static int ShardOf(string player, int shards)
    {
        uint h = 2166136261;
        foreach (char c in player) h = (h ^ c) * 16777619;
        return (int)(h % (uint)shards);
    }

    public async Task SubmitAsync(Upload upload, CancellationToken cancel = default)
    {
        var board = upload.Board;
        int shard = ShardOf(upload.Id, _shards);
        if (!_uploads.TryGetValue(board, out var shards)) shards = _uploads.GetOrAdd(board, NewUploads);
        await shards[shard].Add(new ShardUpload(upload.Id, BoardRules.OrderKey(board.ModeId, upload.Score), BoardRules.FirstCounts(board.ModeId)))
            .ConfigureAwait(false);
    }

    /// <summary>One upload as a shard's batch carries it.</summary>
    private readonly record struct ShardUpload(string Player, int OrderKey, bool FirstCounts);

    /// <summary>A board's shards, each sending the uploads that reach it in batches: one script run a batch.</summary>
    private Batches<ShardUpload, long>[] NewUploads(BoardKey board)
    {
        var top = TopOf(board);
        var shards = new Batches<ShardUpload, long>[_shards];
        for (int s = 0; s < _shards; s++)
        {
            var keys = top.Keys[s];
            var message = (RedisValue)top.Tags[s];
            int shard = s;
            shards[s] = new Batches<ShardUpload, long>(async uploads =>
            {
                var values = new RedisValue[3 + 3 * uploads.Count];
                values[0] = _watched;
                values[1] = _channelName;
                values[2] = message;
                for (int i = 0; i < uploads.Count; i++)
                {
                    values[3 + 3 * i] = uploads[i].Player;
                    values[4 + 3 * i] = uploads[i].OrderKey;
                    values[5 + 3 * i] = uploads[i].FirstCounts ? 1 : 0;
                }
                var results = (long[])(await SubmitScript.Run(_db, keys, values).ConfigureAwait(false))!;
                // Before any of the batch is answered, so a read through this server after an answer sees the change.
                if (Array.IndexOf(results, 2L) >= 0) top.Invalidate(shard);
                return results;
            });
        }
        return shards;
    }

    public Task<IReadOnlyList<BoardRow>> TopAsync(BoardKey board, CancellationToken cancel = default)
    {
        long started = Stopwatch.GetTimestamp();
        if (_boards.TryGetValue(board, out var top))
        {
            bool trusted = true;
            for (int s = 0; s < _shards && trusted; s++) trusted = top.Trusted(s, started, _maxStaleTicks);
            if (trusted) return top.Rows();
        }
        return Refresh(board, started);
    }

    private async Task<IReadOnlyList<BoardRow>> Refresh(BoardKey board, long started)
    {
        if (!_boards.TryGetValue(board, out var top))
        {
            // A board not read before: load it whole, and keep it only if it holds rows.
            var fresh = new RedisBoardTop(board, _shards, _rows, _prefix);
            var loads = new Task<RedisBoardTop.ShardTop>[_shards];
            for (int s = 0; s < _shards; s++) loads[s] = Load(fresh, s);
            var tops = await Task.WhenAll(loads).ConfigureAwait(false);
            bool empty = true;
            for (int s = 0; s < _shards; s++)
            {
                fresh.Install(s, tops[s], started, 0);
                empty &= tops[s].Version == 0;
            }
            if (empty) return await fresh.Rows().ConfigureAwait(false);
            top = TopOf(board, fresh);
            if (top != fresh)
                for (int s = 0; s < _shards; s++) top.Install(s, tops[s], started, 0);
            return await top.Rows().ConfigureAwait(false);
        }
        Task[]? checks = null;
        for (int s = 0; s < _shards; s++)
        {
            if (top.Trusted(s, started, _maxStaleTicks)) continue;
            (checks ??= new Task[_shards])[s] = Check(top, s, started);
        }
        if (checks is not null)
            foreach (var c in checks)
                if (c is not null) await c.ConfigureAwait(false);
        return await top.Rows().ConfigureAwait(false);
    }

    /// <summary>Asks the shard's version; loads its top again only when it moved.</summary>
    private async Task Check(RedisBoardTop top, int shard, long started)
    {
        int epoch = top.Epoch(shard);
        var version = await _db.StringGetAsync(top.Keys[shard][3]).ConfigureAwait(false);
        long now = version.IsNull ? 0 : (long)version;
        if (top.Confirm(shard, now, started, epoch)) return;
        var fresh = await top.Load(shard, now, () => Load(top, shard)).ConfigureAwait(false);
        top.Install(shard, fresh, started, epoch);
    }

    private async Task<RedisBoardTop.ShardTop> Load(RedisBoardTop top, int shard)
    {
        var reply = (RedisResult[])(await ReadTopScript.Run(_db, top.Keys[shard], new RedisValue[] { _watched }).ConfigureAwait(false))!;
        long version = (long)reply[0];
        var flat = (RedisResult[])reply[1]!;
        var rows = new RedisBoardTop.Row[flat.Length / 2];
        for (int i = 0; i < rows.Length; i++) rows[i] = new RedisBoardTop.Row((int)(double)flat[2 * i + 1], flat[2 * i].ToString()!);
        return new RedisBoardTop.ShardTop(version, rows);
    }

    private void Changed(string tag)
    {
        if (_byTag.TryGetValue(tag, out var at)) at.Board.Invalidate(at.Shard);
    }

    private RedisBoardTop TopOf(BoardKey board, RedisBoardTop? fresh = null)
    {
        if (_boards.TryGetValue(board, out var top)) return top;
        top = _boards.GetOrAdd(board, fresh ?? new RedisBoardTop(board, _shards, _rows, _prefix));
        for (int s = 0; s < _shards; s++) _byTag[top.Tags[s]] = (top, s);
        return top;
    }

    public async Task<bool> PingAsync(CancellationToken cancel = default)
    {
        try
        {
            await _db.PingAsync().ConfigureAwait(false);
            return true;
        }
        catch (RedisException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync() => await _redis.DisposeAsync().ConfigureAwait(false);
}
