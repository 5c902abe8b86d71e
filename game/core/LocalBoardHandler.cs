using System.Net;
using System.Net.Http.Headers;
using Numbra.Board;
using Numbra.Engine.Storage;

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

    private readonly object _gate = new();
    private readonly BoardLimits _limits;
    private readonly TimeProvider? _time;
    private BoardProtocol? _board;
    private int _inFlight;
    private bool _disposed;

    public LocalBoardHandler(string databasePath, HttpMessageHandler inner, BoardLimits? limits = null, TimeProvider? time = null) : base(inner)
    {
        DatabasePath = databasePath;
        _limits = limits ?? new BoardLimits();
        _time = time;
    }

    public string DatabasePath { get; }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var uri = request.RequestUri;
        if (uri is null || !uri.IsAbsoluteUri || !string.Equals(uri.Host, Host, StringComparison.OrdinalIgnoreCase))
            return await base.SendAsync(request, cancellationToken).ConfigureAwait(false);

        BoardProtocol board;
        lock (_gate)
        {
            // Once the game has closed, nothing may touch the data folder any more.
            ObjectDisposedException.ThrowIf(_disposed, this);
            board = _board ??= OpenBoard();
            _inFlight++;
        }
        try
        {
            return await Answer(board, request, uri, cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            lock (_gate)
            {
                _inFlight--;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>
    /// Opens the board's file. A broken one is kept aside as leaderboard.db.bad (with its journal)
    /// and a new one begun; any other failure (no space, no permission, a lock) leaves the file as
    /// it is, fails this request, and the next request tries again.
    /// </summary>
    private BoardProtocol OpenBoard()
    {
        DataFolder.ClaimFiles(null, DataFolder.DatabaseFiles(DatabasePath));
        try
        {
            return new BoardProtocol(new SqliteBoardStore(DatabasePath, _limits.Rows, keepUploads: true), _limits, _time);
        }
        catch (Microsoft.Data.Sqlite.SqliteException e) when (SqliteFault.IsDamage(e))
        {
            string aside = DamagedFiles.MoveAside(DatabasePath);
            foreach (var side in new[] { "-wal", "-shm" })
                if (File.Exists(DatabasePath + side)) File.Move(DatabasePath + side, aside + side, overwrite: true);
            return new BoardProtocol(new SqliteBoardStore(DatabasePath, _limits.Rows, keepUploads: true), _limits, _time);
        }
    }

    private static async Task<HttpResponseMessage> Answer(BoardProtocol board, HttpRequestMessage request, Uri uri, CancellationToken cancellationToken)
    {
        BoardReply reply;
        var path = uri.AbsolutePath;
        if (path == BoardProtocol.UploadPath)
        {
            if (request.Method != HttpMethod.Post) reply = NotAllowed();
            else
            {
                var content = request.Content;
                var body = content is null ? Array.Empty<byte>() : await content.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(false);
                reply = await board.UploadAsync(content?.Headers.ContentType?.ToString(), body, cancellationToken).ConfigureAwait(false);
            }
        }
        else if (path == BoardProtocol.BoardPath)
            reply = request.Method != HttpMethod.Get ? NotAllowed() : await board.BoardAsync(uri.Query, cancellationToken).ConfigureAwait(false);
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
        if (disposing)
        {
            BoardProtocol? board;
            lock (_gate)
            {
                _disposed = true;
                // Requests still running end soon: they were cancelled with the client.
                var until = DateTime.UtcNow.AddSeconds(5);
                while (_inFlight > 0 && DateTime.UtcNow < until) Monitor.Wait(_gate, TimeSpan.FromMilliseconds(50));
                board = _board;
            }
            // The writer finishes what it was given, then the files are closed.
            board?.Store.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        base.Dispose(disposing);
    }
}
