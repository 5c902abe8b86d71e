using StackExchange.Redis;

namespace Numbra.Board;

/// <summary>
/// The boards as Redis sorted sets, one per board. A member is a player; its score packs the
/// order key above the upload's sequence number, so the set's own order is best first with
/// ties by the earlier upload. Each board's keys share one hash tag, so a Redis Cluster keeps
/// them on one node and the script that updates them stays legal there.
/// </summary>
public sealed class RedisBoardStore : IBoardStore
{
    /// <summary>Room for the upload sequence below the order key: 2^31 uploads per board.</summary>
    private const double SeqSpan = 2147483648d;

    // KEYS[1] the board, KEYS[2] its sequence; ARGV player, order key, first-counts flag.
    private const string Submit = """
        local cur = redis.call('ZSCORE', KEYS[1], ARGV[1])
        local key = tonumber(ARGV[2])
        if cur then
          if ARGV[3] == '1' then return 0 end
          if math.floor(tonumber(cur) / 2147483648) <= key then return 0 end
        end
        local seq = redis.call('INCR', KEYS[2])
        redis.call('ZADD', KEYS[1], key * 2147483648 + seq, ARGV[1])
        return 1
        """;

    private readonly ConnectionMultiplexer _redis;
    private readonly IDatabase _db;
    private readonly string _prefix;
    private byte[]? _sha;

    public RedisBoardStore(string configuration, string prefix = "numbra")
    {
        _redis = ConnectionMultiplexer.Connect(configuration);
        _db = _redis.GetDatabase();
        _prefix = prefix;
    }

    public static string BoardKeyName(string prefix, BoardKey board) => $"{prefix}:{{board:{board}}}:best";

    public static string SeqKeyName(string prefix, BoardKey board) => $"{prefix}:{{board:{board}}}:seq";

    public async Task<bool> SubmitAsync(Upload upload, CancellationToken cancel = default)
    {
        var board = upload.Board;
        var keys = new RedisKey[] { BoardKeyName(_prefix, board), SeqKeyName(_prefix, board) };
        var values = new RedisValue[]
        {
            upload.Id,
            BoardRules.OrderKey(board.ModeId, upload.Score),
            BoardRules.FirstCounts(board.ModeId) ? 1 : 0,
        };
        // By its hash once loaded; a node that lost its script cache (restart, another cluster node) gets the text again.
        if (_sha is { } sha)
        {
            try { return (int)await _db.ScriptEvaluateAsync(sha, keys, values).ConfigureAwait(false) == 1; }
            catch (RedisServerException e) when (e.Message.StartsWith("NOSCRIPT", StringComparison.Ordinal)) { }
        }
        var result = await _db.ScriptEvaluateAsync(Submit, keys, values).ConfigureAwait(false);
        _sha ??= System.Security.Cryptography.SHA1.HashData(System.Text.Encoding.UTF8.GetBytes(Submit));
        return (int)result == 1;
    }

    public async Task<IReadOnlyList<BoardRow>> TopAsync(BoardKey board, int rows, CancellationToken cancel = default)
    {
        var entries = await _db.SortedSetRangeByRankWithScoresAsync(BoardKeyName(_prefix, board), 0, rows - 1).ConfigureAwait(false);
        var list = new List<BoardRow>(entries.Length);
        foreach (var e in entries)
        {
            int key = (int)Math.Floor(e.Score / SeqSpan);
            list.Add(new BoardRow(e.Element.ToString(), BoardRules.ScoreOf(board.ModeId, key)));
        }
        return list;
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
