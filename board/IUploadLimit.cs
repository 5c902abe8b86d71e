using System.Net;

namespace Numbra.Board;

/// <summary>How many uploads an address may make in a minute ("Board:UploadsPerMinute").</summary>
public interface IUploadLimit
{
    int PerMinute { get; }

    /// <summary>Counts one upload of <paramref name="address"/>; false when it is past the limit.</summary>
    ValueTask<bool> TryTakeAsync(IPAddress address, CancellationToken cancel = default);
}
