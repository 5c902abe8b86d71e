using System.Text.Json.Nodes;
using Numbra.Engine.Json;
using Numbra.Engine.Storage;

/// <summary>
/// The player's settings file, "settings.json" in the data directory: the leaderboard and the
/// promotion list addresses. Written once with the defaults when missing; a file that is not a
/// settings file is kept aside as ".bad" and the defaults are used.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    public const string LeaderboardKey = GameManager.LeaderboardSetting;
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
        if (status == FileStatus.Unreadable)
        {
            // It may be fine: kept as it is, for the next start to read.
            log($"settings: cannot read {path} now ({problem}); it is kept as it is, and this start uses the defaults");
            return new GameSettings();
        }
        var settings = new GameSettings();
        string? why = status == FileStatus.Ok ? Read(bytes, out settings) : problem ?? status.ToString();
        if (why is null) return settings;

        // What could be read is kept; the file as it was goes aside, and a clean one replaces it.
        string kept;
        try { kept = Path.GetFileName(DamagedFiles.MoveAside(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"settings: {path} is unreadable ({why}) and could not be moved aside ({e.Message}); using the defaults for it");
            return settings;
        }
        log($"settings: {path} is unreadable ({why}); kept it as {kept} and wrote what could be read, with defaults for the rest");
        TryWrite(path, settings, _ => { });
        return settings;
    }

    /// <summary>The settings in <paramref name="bytes"/>, each unreadable one at its default; null when all were read.</summary>
    private static string? Read(byte[] bytes, out GameSettings settings)
    {
        settings = new GameSettings();
        if (SafeJson.Parse(bytes) is not JsonObject obj) return "not a JSON object";
        var problems = new List<string>();
        string Text(string key)
        {
            var node = SafeJson.Member(obj, key);
            if (node is null) return "";
            if (SafeJson.Text(node) is { } text) return text.Trim();
            problems.Add(key + " is not a string");
            return "";
        }
        settings = new GameSettings { LeaderboardUrl = Text(LeaderboardKey), PromoUrl = Text(PromoKey) };
        return problems.Count == 0 ? null : string.Join("; ", problems);
    }

    public string ToJson() => new JsonObject
    {
        [LeaderboardKey] = LeaderboardUrl,
        [PromoKey] = PromoUrl,
    }.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n";

    private static void TryWriteDefaults(string path, Action<string> log) => TryWrite(path, new GameSettings(), log);

    private static void TryWrite(string path, GameSettings settings, Action<string> log)
    {
        try { AtomicFile.WriteAllText(path, settings.ToJson()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"settings: could not write {path}: {e.Message}");
        }
    }
}
