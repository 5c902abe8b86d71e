using StackExchange.Redis;

namespace Numbra.Board;

/// <summary>A Lua script run by its hash; a node that lost its script cache (restart, another cluster node) gets the text again.</summary>
public sealed class LoadedScript(string text)
{
    // Redis names a script by its SHA-1: a name, not a safeguard.
#pragma warning disable CA5350
    private readonly byte[] _sha = System.Security.Cryptography.SHA1.HashData(System.Text.Encoding.UTF8.GetBytes(text));
#pragma warning restore CA5350

    public async Task<RedisResult> Run(IDatabaseAsync db, RedisKey[] keys, RedisValue[] values)
    {
        try { return await db.ScriptEvaluateAsync(_sha, keys, values).ConfigureAwait(false); }
        catch (RedisServerException e) when (e.Message.StartsWith("NOSCRIPT", StringComparison.Ordinal)) { }
        return await db.ScriptEvaluateAsync(text, keys, values).ConfigureAwait(false);
    }
}
