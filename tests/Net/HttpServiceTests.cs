/*
 * Runs HttpService against local servers, or a handler that throws, and checks that each request
 * finishes with a usable reply or an error. A test scripts the replies by path through
 * RawHttpServer, starts a request, and passes the operation to Finish, which blocks until it is
 * done. The cases cover redirects, body size, silence and exceptions from the transport.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Numbra.Engine.Net;

namespace Numbra.Tests.Net;

/// <summary>Every request ends: with a reply, or with a failure and a logged reason.</summary>
public sealed class HttpServiceTests
{
    /// <summary>
    /// Far longer than the 300 ms time limit tested below, so running out means a request hung and
    /// not that it was slow.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Polls every 5 ms and fails the test if the operation is still running after Patience. A
    /// failed request is returned like a successful one, so the caller has to check IsError.
    /// </summary>
    private static HttpOperation Finish(HttpOperation op)
    {
        var until = DateTime.UtcNow + Patience;
        while (!op.IsDone && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.True(op.IsDone, "the request never ended");
        return op;
    }

    /// <summary>
    /// The first value only labels the case in the failure message; the second goes into the
    /// Location header as it stands.
    /// </summary>
    public static TheoryData<string, string> RefusedRedirects => new()
    {
        { "a file", "file:///etc/passwd" },
        { "data", "data:text/plain,[]" },
        { "script", "javascript:alert(1)" },
        { "unparseable", "http://[::1" },
        { "empty host", "http://" },
    };

    [Theory]
    [MemberData(nameof(RefusedRedirects))]
    public void A_redirect_anywhere_but_http_ends_the_request_with_a_logged_reason(string what, string location)
    {
        using var server = new RawHttpServer(_ => RawHttpServer.Redirect(location));
        var log = new List<string>();
        // The list is locked here and where it is read, because the service may log from a thread
        // other than the test's.
        using var http = new HttpService(log: l => { lock (log) log.Add(l); });

        var op = Finish(http.GetJson(server.BaseUrl + "/board"));

        Assert.True(op.IsError, what);
        Assert.Null(op.Json);
        lock (log) Assert.Contains(log, l => l.Contains(op.Error!, StringComparison.Ordinal));
    }

    [Fact]
    public void A_redirect_to_ftp_opens_no_connection_at_all()
    {
        // Port 0 lets the system pick a free port. The listener really listens but accepts
        // nothing, so a connection attempt would stay queued and Pending would report it.
        var ftp = new TcpListener(IPAddress.Loopback, 0);
        ftp.Start();
        try
        {
            int port = ((IPEndPoint)ftp.LocalEndpoint).Port;
            using var server = new RawHttpServer(_ => RawHttpServer.Redirect($"ftp://127.0.0.1:{port}/board.json"));
            using var http = new HttpService();

            var op = Finish(http.Get(server.BaseUrl + "/board"));

            Assert.True(op.IsError);
            Assert.False(ftp.Pending(), "something connected to the ftp address");
        }
        finally { ftp.Stop(); }
    }

    [Fact]
    public void Redirects_to_http_are_followed_a_few_hops_and_no_further()
    {
        // The chain mixes both forms of location: /board names the path /hop/1, and there the
        // relative "2" resolves to /hop/2. The loop counts upwards, /loop/0 to /loop/1 and so on,
        // so no address repeats and only a hop limit can end it.
        using var server = new RawHttpServer(path => path switch
        {
            "/board" => RawHttpServer.Redirect("/hop/1", 301),
            "/hop/1" => RawHttpServer.Redirect("2", 307),
            "/hop/2" => RawHttpServer.Ok("""[{"id":"a","score":3}]"""),
            _ when path.StartsWith("/loop/", StringComparison.Ordinal) =>
                RawHttpServer.Redirect("/loop/" + (int.Parse(path[6..]) + 1)),
            _ => RawHttpServer.Response("HTTP/1.1 404 Not Found\nContent-Length: 0\nConnection: close"),
        });
        using var http = new HttpService();

        var followed = Finish(http.GetJson(server.BaseUrl + "/board"));
        Assert.False(followed.IsError, followed.Error);
        Assert.Equal(3, (int)followed.Json![0]!["score"]!);

        // The counter runs for the server's whole life, so the connections of the first chain are
        // subtracted.
        int before = server.Connections;
        var loop = Finish(http.GetJson(server.BaseUrl + "/loop/0"));
        Assert.True(loop.IsError);
        // One connection for the first request plus one for each redirect followed, as every reply
        // closes its connection. The total must stay within the 40 connections the server accepts.
        Assert.Equal(HttpService.MaxRedirects + 1, server.Connections - before);
    }

    [Theory]
    [InlineData("declared length")]
    [InlineData("length not given")]
    public void A_body_over_the_limit_is_a_failure_not_a_freeze(string how)
    {
        // Each element is 20 bytes, so 30000 of them with 29999 commas and two brackets make
        // 630001 bytes. The next line guards the test should the default limit be raised above
        // that.
        var big = Encoding.ASCII.GetBytes("[" + string.Join(",", Enumerable.Repeat("""{"id":"x","score":1}""", 30000)) + "]");
        Assert.True(big.Length > HttpService.DefaultMaxBodyBytes);
        // With a declared length the size is known from the header; without one it shows only as
        // the bytes arrive. Both must end in the same error with no bytes kept.
        using var server = new RawHttpServer(_ => how == "declared length" ? RawHttpServer.Ok(big) : RawHttpServer.OkUntilClose(big));
        using var http = new HttpService();

        var op = Finish(http.GetJson(server.BaseUrl + "/board"));

        Assert.True(op.IsError);
        Assert.Contains("larger than", op.Error);
        Assert.Empty(op.Bytes);
    }

    [Fact]
    public void A_body_of_exactly_the_limit_is_read_whole()
    {
        // An opening bracket, 998 spaces and a closing bracket: valid JSON of exactly 1000 bytes,
        // which shows that the limit is inclusive.
        var body = new byte[1000];
        Array.Fill(body, (byte)' ');
        body[0] = (byte)'[';
        body[^1] = (byte)']';
        using var server = new RawHttpServer(_ => RawHttpServer.OkUntilClose(body));
        using var http = new HttpService();

        var op = Finish(http.GetJson(server.BaseUrl + "/board", maxBodyBytes: 1000));

        Assert.False(op.IsError, op.Error);
        Assert.Equal(1000, op.Bytes.Length);
        Assert.NotNull(op.Json);
    }

    [Fact]
    public void A_server_that_never_answers_ends_at_the_time_limit()
    {
        // A null reply holds the connection open without a byte, so the client's own 300 ms limit
        // has to end the request.
        using var server = new RawHttpServer(_ => null);
        using var http = new HttpService(timeout: TimeSpan.FromMilliseconds(300));

        var op = Finish(http.GetJson(server.BaseUrl + "/board"));

        Assert.Equal("timed out", op.Error);
    }

    /// <summary>
    /// Throws straight from the call instead of returning a failed task, so the service must also
    /// catch what is thrown before there is a task to await.
    /// </summary>
    private sealed class ThrowingHandler(Exception e) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) => throw e;
    }

    public static TheoryData<string> Throws => new() { "UriFormatException", "NotSupportedException", "NullReferenceException" };

    [Theory]
    [MemberData(nameof(Throws))]
    public void Whatever_the_transport_throws_the_request_ends_and_says_why(string kind)
    {
        // The theory data carries names and not exceptions; the last arm serves
        // NullReferenceException and would also take any name added without its own arm.
        Exception e = kind switch
        {
            "UriFormatException" => new UriFormatException("bad location"),
            "NotSupportedException" => new NotSupportedException("scheme"),
            _ => new NullReferenceException("oops"),
        };
        var log = new List<string>();
        using var http = new HttpService(new ThrowingHandler(e), log: l => { lock (log) log.Add(l); });

        var op = Finish(http.PostForm("http://127.0.0.1:9/x", [new("id", "a")]));

        Assert.True(op.IsError);
        Assert.Contains(kind, op.Error);
        // Exactly one line: the failure must be neither silent nor logged twice.
        lock (log) Assert.Single(log);
    }
}
