using System.Text;
using Numbra.Engine.Timing;

namespace Numbra.Engine.Net;

/// <summary>
/// A request running in the background that routines poll each frame. It always ends: with a
/// reply, or with an error (no network, error status, or the time limit).
/// </summary>
public sealed class HttpOperation : IYieldCondition
{
    private volatile bool _done;

    public HttpOperation(string url) => Url = url;

    public string Url { get; }
    public bool IsDone => _done;
    public int StatusCode { get; private set; }
    public string? Error { get; private set; }
    public byte[] Bytes { get; private set; } = Array.Empty<byte>();
    public bool IsError => Error is not null;
    public string Text => Encoding.UTF8.GetString(Bytes);

    public bool KeepWaiting => !_done;

    internal void Succeed(int status, byte[] bytes)
    {
        StatusCode = status;
        Bytes = bytes;
        _done = true;
    }

    internal void Fail(int status, string error)
    {
        StatusCode = status;
        Error = string.IsNullOrEmpty(error) ? "request failed" : error;
        _done = true;
    }
}
