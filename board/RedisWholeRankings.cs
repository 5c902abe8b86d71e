using StackExchange.Redis;

namespace Numbra.Board;

/// <summary>
/// Shards kept by the layout that ranked every player: a sorted set of all of them
/// (<c>PREFIX:{TAG}:rank</c>, by order key, members the upload time then the player id) and each
/// player's member (<c>:player</c>). At start each is brought into the bests the store keeps now;
/// its lead is ranked from them at the shard's first read. The old keys stay beside as
/// <c>:rank-before-lead</c> and <c>:player-before-lead</c>, so nothing is lost to the move.
/// </summary>
public static class RedisWholeRankings
{
    public const string KeptSuffix = "-before-lead";

    // KEYS old players, old ranking, bests; ARGV cursor. A best already there came from an upload
    // after the move began and stays.
    private const string MoveSlice = """
        local r = redis.call('HSCAN', KEYS[1], ARGV[1], 'COUNT', 1000)
        local kv = r[2]
        for i = 1, #kv, 2 do
          local key = redis.call('ZSCORE', KEYS[2], kv[i + 1])
          if key then redis.call('HSETNX', KEYS[3], kv[i], string.format('%07d', tonumber(key)) .. string.sub(kv[i + 1], 1, 16)) end
        end
        return r[1]
        """;

    private static readonly LoadedScript MoveScript = new(MoveSlice);

    /// <summary>Moves every such shard on every master; returns how many were moved.</summary>
    public static async Task<int> MoveAsync(IConnectionMultiplexer redis, string prefix = "numbra")
    {
        var db = redis.GetDatabase();
        int moved = 0;
        foreach (var players in await RedisMasters.KeysAsync(redis, prefix + ":{board:*}:player").ConfigureAwait(false))
        {
            var shard = players[..^":player".Length];
            string ranking = shard + ":rank", bests = shard + ":bests", moving = shard + ":moving";
            // One server moves a shard; one that starts meanwhile waits for it, so it never serves a shard half moved.
            if (!await db.StringSetAsync(moving, 1, TimeSpan.FromMinutes(10), When.NotExists).ConfigureAwait(false))
            {
                while (await db.KeyExistsAsync(moving).ConfigureAwait(false)) await Task.Delay(100).ConfigureAwait(false);
                continue;
            }
            if (await db.KeyExistsAsync(players).ConfigureAwait(false))
            {
                RedisValue cursor = 0;
                do cursor = (RedisValue)await MoveScript.Run(db, new RedisKey[] { players, ranking, bests }, new[] { cursor }).ConfigureAwait(false);
                while (cursor != 0);
                await db.KeyRenameAsync(players, players + KeptSuffix).ConfigureAwait(false);
                if (await db.KeyExistsAsync(ranking).ConfigureAwait(false))
                    await db.KeyRenameAsync(ranking, ranking + KeptSuffix).ConfigureAwait(false);
                moved++;
            }
            await db.KeyDeleteAsync(moving).ConfigureAwait(false);
        }
        return moved;
    }
}
