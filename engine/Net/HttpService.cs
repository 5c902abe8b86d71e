namespace Numbra.Engine.Net;

/// <summary>One shared client for the whole run; every request gives up after the time limit.</summary>
public sealed class HttpService : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    private readonly HttpClient _client;

    public HttpService(HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        _client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
        _client.Timeout = timeout ?? DefaultTimeout;
    }

    public HttpOperation Get(string url) => Send(url, () => new HttpRequestMessage(HttpMethod.Get, url));

    public HttpOperation PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        var list = fields.ToList();
        return Send(url, () => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(list) });
    }

    private HttpOperation Send(string url, Func<HttpRequestMessage> make)
    {
        var op = new HttpOperation(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            op.Fail(0, "not an http address: " + url);
            return op;
        }
        _ = Run(op, make);
        return op;
    }

    private async Task Run(HttpOperation op, Func<HttpRequestMessage> make)
    {
        try
        {
            using var request = make();
            using var response = await _client.SendAsync(request).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            if (response.IsSuccessStatusCode) op.Succeed((int)response.StatusCode, bytes);
            else op.Fail((int)response.StatusCode, $"HTTP {(int)response.StatusCode}");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException or InvalidOperationException)
        {
            op.Fail(0, e is TaskCanceledException ? "timed out" : e.Message);
        }
    }

    public void Dispose() => _client.Dispose();
}
