using System.Text.Json.Nodes;
using Numbra.Engine.Json;
using Numbra.Engine.Storage;

/// <summary>
/// The player's settings file, "settings.json" in the data directory: the leaderboard and the
/// promotion list addresses. Written once with the defaults when missing; a file that cannot be
/// read is kept aside as ".bad" and the defaults are used.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    public const string LeaderboardKey = "leaderboard_url";
    public const string PromoKey = "promo_url";
    private const int MaxFileBytes = 64 * 1024;

    /// <summary>"" means none: no leaderboard address plays on the game's own board.</summary>
    public string LeaderboardUrl { get; init; } = "";
    public string PromoUrl { get; init; } = "";

    /// <summary>Reads the settings of <paramref name="dataDirectory"/>; <paramref name="log"/> gets at most one line.</summary>
    public static GameSettings Load(string dataDirectory, Action<string> log)
    {
        var path = Path.Combine(dataDirectory, FileName);
        var status = SafeFile.TryReadAllBytes(path, MaxFileBytes, out var bytes, out var problem);
        if (status == FileStatus.Missing)
        {
            TryWriteDefaults(path, log);
            return new GameSettings();
        }
        GameSettings? settings = null;
        string? why = status == FileStatus.Ok ? Problem(bytes, out settings) : problem ?? status.ToString();
        if (why is null) return settings!;

        string kept;
        try { kept = Path.GetFileName(DamagedFiles.MoveAside(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"settings: {path} is unreadable ({why}) and could not be moved aside ({e.Message}); using the defaults");
            return new GameSettings();
        }
        log($"settings: {path} is unreadable ({why}); kept it as {kept} and wrote the defaults");
        TryWriteDefaults(path, _ => { });
        return new GameSettings();
    }

    private static string? Problem(byte[] bytes, out GameSettings? settings)
    {
        settings = null;
        if (SafeJson.Parse(bytes) is not JsonObject obj) return "not a JSON object";
        string? leaderboard = "", promo = "";
        if (SafeJson.Member(obj, LeaderboardKey) is { } lb && (leaderboard = SafeJson.Text(lb)) is null) return LeaderboardKey + " is not a string";
        if (SafeJson.Member(obj, PromoKey) is { } pr && (promo = SafeJson.Text(pr)) is null) return PromoKey + " is not a string";
        settings = new GameSettings { LeaderboardUrl = leaderboard.Trim(), PromoUrl = promo.Trim() };
        return null;
    }

    public string ToJson() => new JsonObject
    {
        [LeaderboardKey] = LeaderboardUrl,
        [PromoKey] = PromoUrl,
    }.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n";

    private static void TryWriteDefaults(string path, Action<string> log)
    {
        try { AtomicFile.WriteAllText(path, new GameSettings().ToJson()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"settings: could not write {path}: {e.Message}");
        }
    }
}
