using System.Globalization;
using System.Text.Json.Nodes;
using Numbra.Engine;
using Numbra.Game.Rules;
using NorvaLib;

/// <summary>The leaderboard requests for the game just played.</summary>
public partial class GameManager
{
    /// <summary>The setting that holds the leaderboard server's scheme and host.</summary>
    public const string LeaderboardSetting = "leaderboard_url";
    public const string RankUploadPath = "/Rank/Sable417/Sable417.php";
    public const string RankBoardPath = "/Rank/Sable417/get_rank.php?mode_id={0}";
    private static readonly System.Text.CompositeFormat BoardPathFormat = System.Text.CompositeFormat.Parse(RankBoardPath);
    public const int RallyRankModeId = PlayRules.RallyBoard;

    /// <summary>One board per value: the free-play mode + 1, 5 in the rally, 6 for the daily run (from the table of modes).</summary>
    public int RankModeId()
    {
        var row = PlayRow();
        // A mission is never uploaded; its stage's mode names the board it would have.
        return row.Play.Board(row) is > 0 and var board ? board : (int)_mode + 1;
    }

    /// <summary>
    /// The score as the board keeps it: hundredths of a second in free-play Aracade (lower is
    /// better), the rally total in the rally, else the right answers.
    /// </summary>
    public int RankScore()
    {
        var config = GameConfig.Instance;
        var score = ScoreManager.Instance;
        if (config.GameMode == GameConfig.Mode.Rally) return score.RallyScore;
        if (PlayRow().Timed is { CountsUp: true } timed) return timed.RecordValue(_clock, score.Tally);
        return score.RightNum;
    }

    /// <summary>
    /// The leaderboard address for <paramref name="path"/>, or null (with a log line) when no server
    /// is set or the setting is not an http or https address.
    /// </summary>
    public static string? LeaderboardAddress(string path)
    {
        var app = App.Current;
        var root = app.Setting(LeaderboardSetting).Trim().TrimEnd('/');
        if (root.Length == 0)
        {
            app.Log.Info("leaderboard: no server set");
            return null;
        }
        if (!Uri.TryCreate(root, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
        {
            app.Log.Info("leaderboard: refused server address " + root);
            return null;
        }
        return root + path;
    }

    /// <summary>Uploads this game's score; <paramref name="callback"/> runs once the upload has gone through.</summary>
    public void UploadRank(Action? callback)
    {
        if (SideRun.IsPractice || DrillRun.Current is not null) return;
        var url = LeaderboardAddress(RankUploadPath);
        if (url is null) return;
        var form = new List<KeyValuePair<string, string>>
        {
            new("id", NorvaLib.GameData.GetInstance().GetUserId()),
            new("mode_id", Decimal(RankModeId())),
            new("score", Decimal(RankScore())),
            new("play_time", Decimal(GameIO.GetInt("PlayTime", 0))),
            new("platform", PlatformName()),
        };
        AddDailyField(form);
        StartCoroutine(Helper.UpLoadRank(url, form, callback));
    }

    /// <summary>Fetches the board of the current mode; <paramref name="callback"/> gets the reply text.</summary>
    public void GetRankInfo(Action<string>? callback) => GetRankBoard((text, _) => callback?.Invoke(text));

    /// <summary>Fetches the board of the current mode; <paramref name="callback"/> gets the text and the board parsed once.</summary>
    public void GetRankBoard(Action<string, JsonNode>? callback)
    {
        if (SideRun.IsPractice || DrillRun.Current is not null) return;
        var path = string.Format(CultureInfo.InvariantCulture, BoardPathFormat, Uri.EscapeDataString(Decimal(RankModeId()))) + DailyQuery();
        var url = LeaderboardAddress(path);
        if (url is null) return;
        StartCoroutine(Helper.GetRankBoard(url, callback));
    }

    /// <summary>The running platform by its player name.</summary>
    public static string PlatformName() =>
        OperatingSystem.IsWindows() ? "WindowsPlayer"
        : OperatingSystem.IsMacOS() ? "OSXPlayer"
        : "LinuxPlayer";
}
