using System.Text;
using System.Text.Json.Nodes;
using Numbra.Engine.Timing;

namespace Numbra.Engine.Net;

/// <summary>
/// A request running in the background that routines poll each frame. It always ends: with a
/// reply, or with an error (no network, error status, a refused redirect, a body over its limit,
/// the time limit, or anything else that went wrong).
/// </summary>
public sealed class HttpOperation : IYieldCondition
{
    private volatile bool _done;
    private string? _text;

    public HttpOperation(string url) => Url = url;

    public string Url { get; }
    public bool IsDone => _done;
    public int StatusCode { get; private set; }
    public string? Error { get; private set; }
    public byte[] Bytes { get; private set; } = Array.Empty<byte>();
    public bool IsError => Error is not null;

    /// <summary>The body as UTF-8 text; decoded in the background for requests that asked for text.</summary>
    public string Text => _text ??= Encoding.UTF8.GetString(Bytes);

    /// <summary>The body's JSON value for <see cref="HttpService.GetJson"/>, parsed in the background; null when it holds none.</summary>
    public JsonNode? Json { get; private set; }

    public bool KeepWaiting => !_done;

    internal void Succeed(int status, byte[] bytes, string? text = null, JsonNode? json = null)
    {
        StatusCode = status;
        Bytes = bytes;
        _text = text;
        Json = json;
        _done = true;
    }

    internal void Fail(int status, string error)
    {
        StatusCode = status;
        Error = string.IsNullOrEmpty(error) ? "request failed" : error;
        _done = true;
    }
}
