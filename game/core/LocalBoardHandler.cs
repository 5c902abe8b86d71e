using System.Net;
using System.Net.Http.Headers;
using Numbra.Board;

/// <summary>
/// The game's own leaderboard, used when no server is set: it sits behind the game's HTTP client
/// and answers the upload and board requests for <see cref="BaseUrl"/> itself, with the same
/// checks, order and replies as the server, stored in "leaderboard.db" (SQLite, WAL) in the data
/// directory. Every other request goes on to the network. Requests already run off the game
/// thread; the database is opened on the first one, never while the game starts.
/// </summary>
public sealed class LocalBoardHandler : DelegatingHandler
{
    /// <summary>A name that can never reach the network (".invalid" is reserved).</summary>
    public const string Host = "leaderboard.invalid";
    public const string BaseUrl = "http://" + Host;
    public const string FileName = "leaderboard.db";

    private readonly Lazy<BoardProtocol> _board;

    public LocalBoardHandler(string databasePath, HttpMessageHandler inner, BoardLimits? limits = null) : base(inner)
    {
        DatabasePath = databasePath;
        _board = new Lazy<BoardProtocol>(() =>
            new BoardProtocol(new SqliteBoardStore(databasePath, keepUploads: true), limits ?? new BoardLimits()), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string DatabasePath { get; }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var uri = request.RequestUri;
        if (uri is null || !uri.IsAbsoluteUri || !string.Equals(uri.Host, Host, StringComparison.OrdinalIgnoreCase))
            return await base.SendAsync(request, cancellationToken).ConfigureAwait(false);

        BoardReply reply;
        var path = uri.AbsolutePath;
        if (path == BoardProtocol.UploadPath)
        {
            if (request.Method != HttpMethod.Post) reply = NotAllowed();
            else
            {
                var content = request.Content;
                var body = content is null ? Array.Empty<byte>() : await content.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(false);
                reply = await _board.Value.UploadAsync(content?.Headers.ContentType?.ToString(), body, cancellationToken).ConfigureAwait(false);
            }
        }
        else if (path == BoardProtocol.BoardPath)
            reply = request.Method != HttpMethod.Get ? NotAllowed() : await _board.Value.BoardAsync(uri.Query, cancellationToken).ConfigureAwait(false);
        else
            reply = new BoardReply(404, BoardReply.Plain, "no such endpoint\n"u8.ToArray());

        var response = new HttpResponseMessage((HttpStatusCode)reply.Status)
        {
            RequestMessage = request,
            Content = new ByteArrayContent(reply.Body),
        };
        response.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(reply.ContentType);
        return response;
    }

    private static BoardReply NotAllowed() => new(405, BoardReply.Plain, "method not allowed\n"u8.ToArray());

    protected override void Dispose(bool disposing)
    {
        if (disposing && _board.IsValueCreated) _board.Value.Store.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose(disposing);
    }
}
