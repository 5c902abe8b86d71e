using System.Net;
using System.Threading.RateLimiting;

namespace Numbra.Board;

/// <summary>The limit kept in this process: right for one server (the SQLite store).</summary>
public sealed class LocalUploadLimit : IUploadLimit, IDisposable
{
    private readonly PartitionedRateLimiter<IPAddress> _limiter;

    public LocalUploadLimit(int perMinute)
    {
        PerMinute = perMinute;
        // Keyed by the address itself: no string made per upload.
        _limiter = PartitionedRateLimiter.Create<IPAddress, IPAddress>(address => RateLimitPartition.GetFixedWindowLimiter(address,
            _ => new FixedWindowRateLimiterOptions { PermitLimit = perMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
    }

    public int PerMinute { get; }

    public ValueTask<bool> TryTakeAsync(IPAddress address, CancellationToken cancel = default)
    {
        using var lease = _limiter.AttemptAcquire(address);
        return ValueTask.FromResult(lease.IsAcquired);
    }

    public void Dispose() => _limiter.Dispose();
}
