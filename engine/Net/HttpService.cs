using System.Net;
using System.Text;
using Numbra.Engine.Json;

namespace Numbra.Engine.Net;

/// <summary>
/// One shared client for the whole run. Every request ends, within the time limit: redirects are
/// followed here, to http and https only and a few hops at most, and a body larger than the
/// request's limit is a failure. Decoding and parsing run off the game thread.
/// </summary>
public sealed class HttpService : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Far above a board of a hundred rows or a promotion list; a reply beyond it is refused.</summary>
    public const int DefaultMaxBodyBytes = 256 * 1024;

    public const int MaxRedirects = 5;

    private readonly HttpClient _client;
    private readonly TimeSpan _timeout;
    private readonly Action<string>? _log;

    public HttpService(HttpMessageHandler? handler = null, TimeSpan? timeout = null, Action<string>? log = null)
    {
        // Redirects are ours to follow, so a Location of another scheme never opens anything.
        handler ??= NetworkHandler();
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        _timeout = timeout ?? DefaultTimeout;
        _log = log;
    }

    /// <summary>The handler that reaches the network, for a handler in front of it to pass requests on to.</summary>
    public static HttpMessageHandler NetworkHandler() => new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false };

    /// <summary>Gets raw bytes (a picture, a file to cache).</summary>
    public HttpOperation Get(string url, int maxBodyBytes = DefaultMaxBodyBytes) =>
        Send(url, HttpMethod.Get, null, maxBodyBytes, BodyKind.Bytes);

    /// <summary>Gets a JSON reply: the text and its parsed value are ready when the operation is done.</summary>
    public HttpOperation GetJson(string url, int maxBodyBytes = DefaultMaxBodyBytes) =>
        Send(url, HttpMethod.Get, null, maxBodyBytes, BodyKind.Json);

    /// <summary>Posts the fields as a URL-encoded form, in the given order.</summary>
    public HttpOperation PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, int maxBodyBytes = DefaultMaxBodyBytes)
    {
        var list = fields.ToList();
        return Send(url, HttpMethod.Post, list, maxBodyBytes, BodyKind.Text);
    }

    private enum BodyKind { Bytes, Text, Json }

    private HttpOperation Send(string url, HttpMethod method, List<KeyValuePair<string, string>>? form, int maxBodyBytes, BodyKind kind)
    {
        var op = new HttpOperation(url);
        if (!TryHttpUri(url, null, out var uri))
        {
            Fail(op, 0, "not an http address: " + url);
            return op;
        }
        _ = Task.Run(() => Run(op, uri, method, form, maxBodyBytes, kind));
        return op;
    }

    private async Task Run(HttpOperation op, Uri uri, HttpMethod method, List<KeyValuePair<string, string>>? form, int maxBodyBytes, BodyKind kind)
    {
        using var limit = new CancellationTokenSource(_timeout);
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(method, uri);
                if (form is not null) request.Content = new FormUrlEncodedContent(form);
                using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;

                if (IsRedirect(response.StatusCode))
                {
                    if (hop >= MaxRedirects)
                    {
                        Fail(op, status, $"more than {MaxRedirects} redirects");
                        return;
                    }
                    var location = response.Headers.Location?.OriginalString;
                    if (location is null || !TryHttpUri(location, uri, out var next))
                    {
                        Fail(op, status, "redirect to a non-http address: " + (location ?? "(none)"));
                        return;
                    }
                    // As browsers do: 303, and 301/302 after a post, continue as a plain GET.
                    if (response.StatusCode == HttpStatusCode.SeeOther || (method == HttpMethod.Post && status is 301 or 302))
                    {
                        method = HttpMethod.Get;
                        form = null;
                    }
                    uri = next;
                    continue;
                }

                var bytes = await ReadBody(response.Content, maxBodyBytes, limit.Token).ConfigureAwait(false);
                if (bytes is null)
                {
                    Fail(op, status, $"reply larger than {maxBodyBytes} bytes");
                    return;
                }
                if (!response.IsSuccessStatusCode)
                {
                    Fail(op, status, $"HTTP {status}");
                    return;
                }
                switch (kind)
                {
                    case BodyKind.Json:
                        op.Succeed(status, bytes, Decode(bytes), SafeJson.Parse(bytes));
                        break;
                    case BodyKind.Text:
                        op.Succeed(status, bytes, Decode(bytes));
                        break;
                    default:
                        op.Succeed(status, bytes);
                        break;
                }
                return;
            }
        }
        catch (OperationCanceledException) when (limit.IsCancellationRequested)
        {
            Fail(op, 0, "timed out");
        }
        catch (Exception e)
        {
            // Whatever the handler or a hostile peer throws, the request still ends.
            Fail(op, 0, e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>The body, or null when it is longer than <paramref name="maxBytes"/>; never reads more than one byte past it.</summary>
    private static async Task<byte[]?> ReadBody(HttpContent content, int maxBytes, CancellationToken token)
    {
        if (content.Headers.ContentLength is long declared && declared > maxBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    private static string Decode(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    private static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>An absolute http or https address, <paramref name="text"/> resolved against <paramref name="baseUri"/> when given.</summary>
    private static bool TryHttpUri(string text, Uri? baseUri, out Uri uri)
    {
        Uri? result = null;
        bool ok = baseUri is null ? Uri.TryCreate(text, UriKind.Absolute, out result) : Uri.TryCreate(baseUri, text, out result);
        uri = result!;
        return ok && result is not null && result.IsAbsoluteUri && (result.Scheme == Uri.UriSchemeHttp || result.Scheme == Uri.UriSchemeHttps);
    }

    private void Fail(HttpOperation op, int status, string reason)
    {
        _log?.Invoke($"http: {op.Url}: {reason}");
        op.Fail(status, reason);
    }

    public void Dispose() => _client.Dispose();
}
