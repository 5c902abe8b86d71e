using System.Collections.Concurrent;
using StackExchange.Redis;

namespace Numbra.Board;

/// <summary>
/// The boards as Redis sorted sets, one per board. A member is a player; its score packs the
/// order key above the upload's sequence number, so the set's own order is best first with
/// ties by the earlier upload. Each board's keys share one hash tag, so a Redis Cluster keeps
/// them on one node and the scripts that touch them stay legal there.
/// </summary>
/// <remarks>
/// Reads come from a copy of each board's top rows in this process, kept exact by a version
/// counter in Redis: the upload script bumps it whenever the player's new place is within the
/// watched rows, so a read costs one GET of that counter while the top stays as it was. Any
/// number of servers may share one Redis this way; each sees another's change at its next read.
/// </remarks>
public sealed class RedisBoardStore : IBoardStore
{
    /// <summary>Room for the upload sequence below the order key: 2^31 uploads per board.</summary>
    private const double SeqSpan = 2147483648d;

    // KEYS[1] the board, KEYS[2] its sequence, KEYS[3] its top version;
    // ARGV player, order key, first-counts flag, watched rows. 0 kept as it was, 1 stored, 2 stored within the top.
    // A version starts from the server's clock, so a board emptied and filled again never repeats an old one.
    private const string Submit = """
        local cur = redis.call('ZSCORE', KEYS[1], ARGV[1])
        local key = tonumber(ARGV[2])
        if cur then
          if ARGV[3] == '1' then return 0 end
          if math.floor(tonumber(cur) / 2147483648) <= key then return 0 end
        end
        local seq = redis.call('INCR', KEYS[2])
        redis.call('ZADD', KEYS[1], key * 2147483648 + seq, ARGV[1])
        if redis.call('ZRANK', KEYS[1], ARGV[1]) >= tonumber(ARGV[4]) then return 1 end
        if redis.call('INCR', KEYS[3]) == 1 then
          local t = redis.call('TIME')
          redis.call('SET', KEYS[3], t[1] .. string.format('%06d', tonumber(t[2])))
        end
        return 2
        """;

    // KEYS[1] the board, KEYS[3] its top version (the keys of Submit); ARGV rows. The version and the rows it stands for, in one step.
    private const string ReadTop = """
        return { redis.call('GET', KEYS[3]) or '0', redis.call('ZRANGE', KEYS[1], 0, tonumber(ARGV[1]) - 1, 'WITHSCORES') }
        """;

    private static readonly LoadedScript SubmitScript = new(Submit);
    private static readonly LoadedScript ReadTopScript = new(ReadTop);

    // Reads have a connection of their own, so a version check never waits behind a queue of uploads.
    private readonly ConnectionMultiplexer _redis;
    private readonly ConnectionMultiplexer _readRedis;
    private readonly IDatabase _db;
    private readonly IDatabase _readDb;
    private readonly string _prefix;
    private readonly int _rows;
    private readonly RedisValue _watched;

    // Only boards that hold rows get an entry, so reads of empty boards (any past day) leave nothing behind.
    private readonly ConcurrentDictionary<BoardKey, Entry> _boards = new();

    /// <param name="rows">
    /// Rows of a reply (Board:Rows). An upload reports a change of the top to this depth, so every server
    /// that shares one Redis must use the same value.
    /// </param>
    public RedisBoardStore(string configuration, int rows = 100, string prefix = "numbra")
    {
        _redis = ConnectionMultiplexer.Connect(configuration);
        _readRedis = ConnectionMultiplexer.Connect(configuration);
        _db = _redis.GetDatabase();
        _readDb = _readRedis.GetDatabase();
        _prefix = prefix;
        _rows = Math.Max(1, rows);
        _watched = _rows;
    }

    public static string BoardKeyName(string prefix, BoardKey board) => $"{prefix}:{{board:{board}}}:best";

    public static string SeqKeyName(string prefix, BoardKey board) => $"{prefix}:{{board:{board}}}:seq";

    public static string VersionKeyName(string prefix, BoardKey board) => $"{prefix}:{{board:{board}}}:top";

    public async Task SubmitAsync(Upload upload, CancellationToken cancel = default)
    {
        var board = upload.Board;
        var keys = EntryOf(board).Keys;
        var values = new RedisValue[]
        {
            upload.Id,
            BoardRules.OrderKey(board.ModeId, upload.Score),
            BoardRules.FirstCounts(board.ModeId) ? 1 : 0,
            _watched,
        };
        await SubmitScript.Run(_db, keys, values).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<BoardRow>> TopAsync(BoardKey board, CancellationToken cancel = default)
    {
        if (!_boards.TryGetValue(board, out var entry))
        {
            var first = await Load(board, Keys(board)).ConfigureAwait(false);
            if (first.Version == 0) return first.List;
            entry = EntryOf(board);
            entry.Offer(first);
            return first.List;
        }
        var version = await _readDb.StringGetAsync(entry.Keys[2]).ConfigureAwait(false);
        long now = version.IsNull ? 0 : (long)version;
        var top = entry.Top;
        if (top is null || top.Version != now) top = await entry.Fresh(now, () => Load(board, entry.Keys)).ConfigureAwait(false);
        return top.List;
    }

    /// <summary>The connection uploads go through, for what else belongs beside them (the upload limit).</summary>
    public IConnectionMultiplexer Redis => _redis;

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

    public async ValueTask DisposeAsync()
    {
        await _redis.DisposeAsync().ConfigureAwait(false);
        await _readRedis.DisposeAsync().ConfigureAwait(false);
    }

    private async Task<Top> Load(BoardKey board, RedisKey[] keys)
    {
        var reply = (RedisResult[])(await ReadTopScript.Run(_readDb, keys, new RedisValue[] { _watched }).ConfigureAwait(false))!;
        long version = (long)reply[0];
        var flat = (RedisResult[])reply[1]!;
        var list = new BoardRow[flat.Length / 2];
        for (int i = 0; i < list.Length; i++)
        {
            int key = (int)Math.Floor((double)flat[2 * i + 1] / SeqSpan);
            list[i] = new BoardRow(flat[2 * i].ToString()!, BoardRules.ScoreOf(board.ModeId, key));
        }
        return new Top(version, list);
    }

    private Entry EntryOf(BoardKey board) => _boards.GetOrAdd(board, b => new Entry(Keys(b)));

    private RedisKey[] Keys(BoardKey board) =>
        new RedisKey[] { BoardKeyName(_prefix, board), SeqKeyName(_prefix, board), VersionKeyName(_prefix, board) };

    /// <summary>A board's top rows as they stood at one version.</summary>
    private sealed record Top(long Version, BoardRow[] List);

    /// <summary>One board's keys and its last top; readers who find it stale share one load.</summary>
    private sealed class Entry(RedisKey[] keys)
    {
        private readonly object _lock = new();
        private Task<Top>? _loading;

        public RedisKey[] Keys { get; } = keys;
        public Top? Top { get; private set; }

        /// <summary>Keeps <paramref name="top"/> unless a newer one is in place.</summary>
        public void Offer(Top top)
        {
            lock (_lock)
                if (Top is null || top.Version > Top.Version) Top = top;
        }

        /// <summary>
        /// A top of at least version <paramref name="seen"/> (read after the request began, so it covers
        /// every upload finished before). A load already under way serves when it is new enough.
        /// </summary>
        public async Task<Top> Fresh(long seen, Func<Task<Top>> load)
        {
            Task<Top> task;
            lock (_lock)
            {
                if (Top is { } t && t.Version == seen) return t;
                task = _loading ??= Run(load);
            }
            Top top;
            try { top = await task.ConfigureAwait(false); }
            finally
            {
                lock (_lock)
                    if (_loading == task) _loading = null;
            }
            if (top.Version >= seen) return top;
            top = await load().ConfigureAwait(false);
            Offer(top);
            return top;
        }

        private async Task<Top> Run(Func<Task<Top>> load)
        {
            var top = await load().ConfigureAwait(false);
            Offer(top);
            return top;
        }
    }
}
