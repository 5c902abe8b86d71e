using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Numbra.App.Gallery;

/// <summary>
/// Answers the leaderboard in-process, so the gallery's result and board screens have rows
/// without a server or a network: the board is a fixed list, an upload is taken.
/// </summary>
internal sealed class GalleryBoard : HttpMessageHandler
{
    public const string BaseUrl = "http://gallery.invalid";

    public const string Rows =
        """[{"id":"Ada","score":42},{"id":"Lin","score":37},{"id":"Sam","score":31},{"id":"Mei","score":28},{"id":"Joe","score":22},{"id":"Kai","score":19},{"id":"Zoe","score":15},{"id":"Bo","score":9}]""";

    private int _requests;

    /// <summary>The player's own row, placed among the others by its score; none when null.</summary>
    public (string Id, int Score)? Own { get; set; }

    /// <summary>Requests answered so far (from any thread).</summary>
    public int Requests => Volatile.Read(ref _requests);

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        Interlocked.Increment(ref _requests);
        bool board = request.RequestUri?.AbsolutePath.EndsWith("get_rank.php", StringComparison.Ordinal) == true;
        return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK)
        {
            Content = new StringContent(board ? Board() : "ok", Encoding.UTF8, board ? "application/json" : "text/plain"),
        });
    }

    private string Board()
    {
        if (Own is not { } own) return Rows;
        var rows = JsonNode.Parse(Rows)!.AsArray();
        int at = rows.TakeWhile(r => (int)r!["score"]! >= own.Score).Count();
        rows.Insert(at, new JsonObject { ["id"] = own.Id, ["score"] = own.Score });
        return rows.ToJsonString();
    }
}
