using System.Net;
using Numbra.Tests.Result;

namespace Numbra.Tests.Platform;

/// <summary>
/// A promotion server on 127.0.0.1 for one test: answers each path from <see cref="Files"/> (404
/// otherwise) and records the paths asked for. Bounded in requests and in time.
/// </summary>
public sealed class PromoServer : IDisposable
{
    private const int MaxRequests = 40;
    private readonly HttpListener _listener;
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromSeconds(60));
    private readonly List<string> _paths = new();
    private readonly Task _loop;

    public PromoServer()
    {
        _listener = RankServer.Listen("/promo/", out int port);
        BaseUrl = $"http://127.0.0.1:{port}/promo/";
        _stop.Token.Register(() => { try { _listener.Stop(); } catch (ObjectDisposedException) { } });
        _loop = Task.Run(Serve);
    }

    public string BaseUrl { get; }

    /// <summary>Replies by path under the base, e.g. "moregame/moregame.json".</summary>
    public Dictionary<string, byte[]> Files { get; } = new();

    public IReadOnlyList<string> Paths
    {
        get { lock (_paths) return _paths.ToList(); }
    }

    private async Task Serve()
    {
        for (int n = 0; n < MaxRequests && !_stop.IsCancellationRequested; n++)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync().WaitAsync(_stop.Token); }
            catch (Exception) { return; }
            var path = ctx.Request.Url!.AbsolutePath;
            var relative = path.StartsWith("/promo/", StringComparison.Ordinal) ? path["/promo/".Length..] : path;
            lock (_paths) _paths.Add(relative);
            try
            {
                if (Files.TryGetValue(relative, out var body))
                {
                    ctx.Response.StatusCode = 200;
                    await ctx.Response.OutputStream.WriteAsync(body);
                }
                else ctx.Response.StatusCode = 404;
                ctx.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        // After Stop, Close looks the port up again and may bind it anew, failing when another
        // test has taken it meanwhile; the listener is released either way.
        try { _listener.Close(); } catch (HttpListenerException) { }
        _stop.Dispose();
    }
}
