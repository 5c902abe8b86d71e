using StackExchange.Redis;

namespace Numbra.Board;

/// <summary>What is asked of every master of a Redis or a Cluster at once.</summary>
public static class RedisMasters
{
    /// <summary>The names of the keys matching <paramref name="pattern"/> on every master that answers.</summary>
    public static async Task<List<string>> KeysAsync(IConnectionMultiplexer redis, string pattern)
    {
        int database = redis.GetDatabase().Database;
        var names = new List<string>();
        foreach (var endpoint in redis.GetEndPoints())
        {
            var server = redis.GetServer(endpoint);
            if (!server.IsConnected || server.IsReplica) continue;
            await foreach (var key in server.KeysAsync(database, pattern)) names.Add(key.ToString());
        }
        return names;
    }
}
