using System.Collections.Concurrent;
using System.Diagnostics;
using StackExchange.Redis;

namespace Numbra.Board;

/// <summary>
/// The boards in Redis. A board's players are spread by id over its shards ("Board:Shards"), each
/// shard under a hash tag of its own so a Redis Cluster can put them on different nodes; a read
/// merges the shards' tops. A shard keeps each player's best in a hash (the order key in 7 digits,
/// enough below the score ceiling, then the upload's time: the shard's clock in µs, 16 digits, never
/// going back), and its best rows in a small sorted set, the lead, by order key and among equal keys
/// by member, which is that time and the player id: ties go to the earlier upload across shards
/// without any counter they share. Only the lead is ranked: nothing reads past a board's rows, and a
/// sorted set of every player cost Redis most of an upload.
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
    // KEYS the shard's lead, bests, clock, top version, lead depth; ARGV watched rows, channel, message, then
    // each upload's player, order key and first-counts flag, in the order they came. Per upload: 0
    // kept as it was, 1 stored, 2 stored within the top. The batch is decided as if its uploads came
    // one by one (a player's later upload sees the earlier one's result), then written with one
    // command of each kind: running a script's commands costs Redis more than the data itself. The
    // clock is read once a batch and each stored upload takes the next microsecond: no upload is
    // dated ahead of the clock, as each costs Redis more than that. A version starts from the clock,
    // so a shard emptied and filled again never repeats one. Whether an upload lands within the top
    // is told by the lead's edge when the batch began: a member leaves the top only when its player's
    // better one enters it, so nothing behind that edge can be within the top at the batch's end.
    private const string Submit = """
        local function many(command, key, list)
          for i = 1, #list, 4000 do redis.call(command, key, unpack(list, i, math.min(i + 3999, #list))) end
        end
        local watched = tonumber(ARGV[1])
        local last = tonumber(redis.call('GET', KEYS[3]) or '0')
        -- A shard that starts here has its lead whole to this depth from its first upload on.
        if last == 0 and redis.call('EXISTS', KEYS[2]) == 0 then redis.call('SET', KEYS[5], watched) end
        local edge = redis.call('ZRANGE', KEYS[1], watched - 1, watched - 1, 'WITHSCORES')
        local edgeKey = edge[2] and tonumber(edge[2])
        local players = {}
        for i = 4, #ARGV, 3 do players[#players + 1] = ARGV[i] end
        local held = redis.call('HMGET', KEYS[2], unpack(players))
        -- Each player's best as the batch goes, first as Redis holds it.
        local first, best = {}, {}
        for n, player in ipairs(players) do
          if first[player] == nil then first[player] = held[n] or false; best[player] = first[player] end
        end
        local results, stored, entered, clock, now, top = {}, {}, {}, nil, nil, false
        for n, player in ipairs(players) do
          local i = 4 + 3 * (n - 1)
          local key, old = tonumber(ARGV[i + 1]), best[player]
          local r = 0
          if not (old and (ARGV[i + 2] == '1' or tonumber(string.sub(old, 1, 7)) <= key)) then
            if not now then
              local t = redis.call('TIME')
              now = tonumber(t[1]) * 1000000 + tonumber(t[2])
            end
            if now <= last then now = last + 1 end
            last = now
            clock = string.format('%016d', now)
            best[player], stored[player] = string.format('%07d', key) .. clock, true
            r = 1
            -- On a tie the new member, later by its clock, goes behind the edge.
            if not edgeKey or key < edgeKey then r = 2; top = true; entered[player] = true end
          end
          results[n] = r
        end
        if clock then
          local named, left, ranked = {}, {}, {}
          for player in pairs(stored) do
            named[#named + 1] = player; named[#named + 1] = best[player]
            -- Cheap on a set of a few rows, and it keeps the lead right if it holds more than this server's rows.
            if first[player] then left[#left + 1] = string.sub(first[player], 8) .. player end
          end
          for player in pairs(entered) do
            ranked[#ranked + 1] = tonumber(string.sub(best[player], 1, 7)); ranked[#ranked + 1] = string.sub(best[player], 8) .. player
          end
          many('HSET', KEYS[2], named)
          many('ZREM', KEYS[1], left)
          many('ZADD', KEYS[1], ranked)
          redis.call('ZREMRANGEBYRANK', KEYS[1], watched, -1)
          -- A server of fewer rows keeps the lead to its own depth: a deeper one ranks it again at its next read.
          if tonumber(redis.call('GET', KEYS[5]) or '0') > watched then redis.call('SET', KEYS[5], watched) end
          redis.call('SET', KEYS[3], clock)
        end
        if top then
          if redis.call('INCR', KEYS[4]) == 1 then redis.call('SET', KEYS[4], clock) end
          redis.call('PUBLISH', ARGV[2], ARGV[3])
        end
        return results
        """;

    // KEYS as Submit's; ARGV rows. The version and the rows it stands for in one step, and 1 when
    // the shard has players and its lead is whole to fewer rows than these.
    private const string ReadTop = """
        local rows = tonumber(ARGV[1])
        local short = tonumber(redis.call('GET', KEYS[5]) or '0') < rows and redis.call('EXISTS', KEYS[2]) == 1
        return { redis.call('GET', KEYS[4]) or '0', redis.call('ZRANGE', KEYS[1], 0, rows - 1, 'WITHSCORES'), short and 1 or 0 }
        """;

    // KEYS as Submit's; ARGV cursor, rows, channel, message. Ranks one slice of the bests into the lead,
    // each read and ranked in one step: a best replaced after its slice had its member taken out by
    // the upload that replaced it. Once the last slice is in, the lead is whole to this depth.
    private const string Deepen = """
        local r = redis.call('HSCAN', KEYS[2], ARGV[1], 'COUNT', 1000)
        local kv, ranked = r[2], {}
        for i = 1, #kv, 2 do
          ranked[#ranked + 1] = tonumber(string.sub(kv[i + 1], 1, 7)); ranked[#ranked + 1] = string.sub(kv[i + 1], 8) .. kv[i]
        end
        if #ranked > 0 then redis.call('ZADD', KEYS[1], unpack(ranked)) end
        redis.call('ZREMRANGEBYRANK', KEYS[1], tonumber(ARGV[2]), -1)
        if r[1] == '0' then
          redis.call('SET', KEYS[5], ARGV[2])
          if redis.call('INCR', KEYS[4]) == 1 then redis.call('SET', KEYS[4], redis.call('GET', KEYS[3]) or '1') end
          redis.call('PUBLISH', ARGV[3], ARGV[4])
        end
        return r[1]
        """;

    /// <summary>Digits of the upload time at the start of a member; the player id follows.</summary>
    public const int ClockDigits = 16;

    private static readonly LoadedScript SubmitScript = new(Submit);
    private static readonly LoadedScript ReadTopScript = new(ReadTop);
    private static readonly LoadedScript DeepenScript = new(Deepen);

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
        var keys = top.Keys[shard];
        var reply = (RedisResult[])(await ReadTopScript.Run(_db, keys, new RedisValue[] { _watched }).ConfigureAwait(false))!;
        if ((long)reply[2] == 1)
        {
            // The lead is whole to fewer rows than asked for (more rows than before, or a shard moved
            // from the layout that ranked every player): rank the bests into it first, once.
            RedisValue cursor = 0;
            do cursor = (RedisValue)(await DeepenScript.Run(_db, keys, new[] { cursor, _watched, _channelName, (RedisValue)top.Tags[shard] }).ConfigureAwait(false));
            while (cursor != 0);
            reply = (RedisResult[])(await ReadTopScript.Run(_db, keys, new RedisValue[] { _watched }).ConfigureAwait(false))!;
        }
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
