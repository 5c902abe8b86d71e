namespace Numbra.Board;

/// <summary>An HTTP answer of the board: status, media type and body.</summary>
public sealed record BoardReply(int Status, string ContentType, byte[] Body)
{
    public const string Json = "application/json; charset=utf-8";
    public const string Plain = "text/plain; charset=utf-8";

    private static readonly BoardReply OkReply = new(200, Plain, "ok\n"u8.ToArray());

    public static BoardReply Ok() => OkReply;

    /// <summary>A refusal: 400 with one line that says why (never echoing the request).</summary>
    public static BoardReply Refuse(string reason) => new(400, Plain, System.Text.Encoding.UTF8.GetBytes(reason + "\n"));
}
