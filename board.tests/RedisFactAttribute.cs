namespace Numbra.Board.Tests;

/// <summary>
/// A test of the Redis store alone: skipped as <see cref="RedisDataAttribute"/>'s row is. A batch
/// that is never answered fails it in two minutes rather than holding the run.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute() => Timeout = 120_000;

    public override string Skip
    {
        get => base.Skip ?? (RedisProcess.OnCi || RedisProcess.Find() is not null ? null! : "redis-server is not installed");
        set => base.Skip = value;
    }
}
