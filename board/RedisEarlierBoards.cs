using System.Globalization;
using StackExchange.Redis;

namespace Numbra.Board;

/// <summary>
/// Boards kept by the Redis layout before shards: one sorted set a board (<c>PREFIX:{board:B}:best</c>),
/// each member a player whose score packs the order key above the upload's sequence. At start they
/// are moved into today's layout, best first, so ties keep their order; the old set stays beside
/// as <c>:best-before-shards</c>, so nothing is ever lost to the move.
/// </summary>
public static class RedisEarlierBoards
{
    /// <summary>Room the earlier layout left for the upload sequence below the order key.</summary>
    private const double SeqSpan = 2147483648d;

    public const string KeptSuffix = "-before-shards";

    /// <summary>Moves every board of the earlier layout on every master; returns how many were moved.</summary>
    public static async Task<int> MoveAsync(RedisBoardStore store, string prefix = "numbra")
    {
        var redis = store.Redis;
        var db = redis.GetDatabase();
        int moved = 0;
        foreach (var key in await RedisMasters.KeysAsync(redis, prefix + ":{board:*}:best").ConfigureAwait(false))
        {
            if (BoardOf(key, prefix) is not { } board) continue;
            // One server moves a board; another that starts meanwhile finds it taken.
            if (!await db.StringSetAsync(key + "-moving", 1, TimeSpan.FromMinutes(10), When.NotExists).ConfigureAwait(false)) continue;
            var rows = await db.SortedSetRangeByRankWithScoresAsync(key).ConfigureAwait(false);
            foreach (var row in rows)
            {
                int orderKey = (int)Math.Floor(row.Score / SeqSpan);
                await store.SubmitAsync(new Upload(board, row.Element.ToString(), BoardRules.ScoreOf(board.ModeId, orderKey), 0, "")).ConfigureAwait(false);
            }
            await db.KeyRenameAsync(key, key + KeptSuffix).ConfigureAwait(false);
            await db.KeyDeleteAsync(key + "-moving").ConfigureAwait(false);
            moved++;
        }
        return moved;
    }

    /// <summary>The board a key of the earlier layout names ("1", "6:2026-12-25"), or null.</summary>
    public static BoardKey? BoardOf(string key, string prefix)
    {
        string head = prefix + ":{board:", tail = "}:best";
        if (!key.StartsWith(head, StringComparison.Ordinal) || !key.EndsWith(tail, StringComparison.Ordinal)) return null;
        var name = key[head.Length..^tail.Length];
        int colon = name.IndexOf(':', StringComparison.Ordinal);
        var mode = colon < 0 ? name : name[..colon];
        if (!int.TryParse(mode, NumberStyles.None, CultureInfo.InvariantCulture, out int id)) return null;
        return new BoardKey(id, colon < 0 ? "" : name[(colon + 1)..]);
    }
}
