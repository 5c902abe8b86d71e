using System.Reflection;
using Xunit.Sdk;

namespace Numbra.Board.Tests;

/// <summary>
/// The "redis" row of a store theory. Skipped, saying why, when redis-server is missing, except
/// on CI (CI=true), where the row runs and fails.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RedisDataAttribute : DataAttribute
{
    public override string Skip
    {
        get => base.Skip ?? (RedisProcess.OnCi || RedisProcess.Find() is not null ? null! : "redis-server is not installed");
        set => base.Skip = value;
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => new[] { new object[] { "redis" } };
}
