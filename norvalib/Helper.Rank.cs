using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Numbra.Engine;
using Numbra.Engine.Json;
using Numbra.Engine.Net;

namespace NorvaLib;

/// <summary>The leaderboard's two exchanges: a form upload and a board download.</summary>
public static partial class Helper
{
    /// <summary>
    /// Posts <paramref name="data"/> as a form (fields in the given order) to <paramref name="upload_url"/>.
    /// Any reply, whatever its status, calls <paramref name="callback"/>; a transport failure (no
    /// connection, refused address, time limit) only writes a line to the debug log.
    /// </summary>
    public static IEnumerator UpLoadRank(string upload_url, IEnumerable<KeyValuePair<string, string>> data, Action? callback)
    {
        var op = App.Current.Http.PostForm(upload_url, data);
        yield return op;
        if (IsTransportError(op))
        {
            App.Current.Log.Info("rank upload failed: " + op.Error);
            yield break;
        }
        callback?.Invoke();
    }

    /// <summary>Posts the player's id with a score and a level; otherwise as the form upload.</summary>
    public static IEnumerator UpLoadRank(string upload_url, int level, int score, Action? callback)
    {
        var data = new List<KeyValuePair<string, string>>
        {
            new("id", GameData.GetInstance().GetUserId()),
            new("score", score.ToString(CultureInfo.InvariantCulture)),
            new("level", level.ToString(CultureInfo.InvariantCulture)),
        };
        return UpLoadRank(upload_url, data, callback);
    }

    /// <summary>
    /// Gets <paramref name="get_rank_url"/> and hands the body text to <paramref name="callback"/>
    /// when it is a JSON value; anything else (a failure, an empty or broken body) ends quietly.
    /// </summary>
    public static IEnumerator GetRankInfo(string get_rank_url, Action<string>? callback) =>
        GetRankBoard(get_rank_url, (text, _) => callback?.Invoke(text));

    /// <summary>
    /// As <see cref="GetRankInfo(string, Action{string})"/>, and also hands over the board already
    /// parsed (in the background, once), so no caller parses it again on the game thread.
    /// </summary>
    public static IEnumerator GetRankBoard(string get_rank_url, Action<string, JsonNode>? callback)
    {
        var op = App.Current.Http.GetJson(get_rank_url);
        yield return op;
        if (op.IsError)
        {
            App.Current.Log.Info("rank board failed: " + op.Error);
            yield break;
        }
        if (op.Json is not { } board)
        {
            App.Current.Log.Info("rank board is not JSON");
            yield break;
        }
        callback?.Invoke(op.Text, board);
    }

    /// <summary>Gets the board of one level: the address with "?level=" and the level added.</summary>
    public static IEnumerator GetRankInfo(string get_rank_url, int level, Action<string>? callback_) =>
        GetRankInfo(string.Format(CultureInfo.InvariantCulture, "{0}?level={1}", get_rank_url,
            Uri.EscapeDataString(level.ToString(CultureInfo.InvariantCulture))), callback_);

    /// <summary>The JSON value of <paramref name="text"/>, or null when it holds none.</summary>
    public static JsonNode? ParseJson(string? text) => SafeJson.Parse(text);

    /// <summary>No reply at all, as opposed to a reply with an error status.</summary>
    private static bool IsTransportError(HttpOperation op) => op.IsError && op.StatusCode == 0;
}
