/*
 * Starts the app on temporary data directories and checks where its addresses come from: built-in
 * defaults, settings.json, or options given at start, which win over the file. The tests put a
 * settings.json in place first or leave it out, start the app through Start, read the values with
 * Setting, and look at the files once the app is disposed. Content that cannot be used is moved
 * aside to settings.json.bad and a readable settings.json takes its place.
 */
namespace Numbra.Tests.Game;

/// <summary>settings.json in the data directory, and the command line over it.</summary>
public class SettingsTests
{
    /// <summary>
    /// The directory is created at once because several tests write settings.json into it before
    /// the app starts.
    /// </summary>
    private static string NewDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "numbra-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Null for an address means that the command line gave none, so the file or the default
    /// decides. KeepLogLines is needed by the tests that search app.Log.Lines.
    /// </summary>
    private static Numbra.Engine.App Start(string dir, string? leaderboard = null, string? promo = null) =>
        NumbraGame.Create(new GameOptions { DataDirectory = dir, Language = "en", KeepLogLines = true, LeaderboardUrl = leaderboard, PromoUrl = promo });

    [Fact]
    public void A_first_run_writes_the_defaults_and_plays_on_its_own_board()
    {
        var dir = NewDir();
        using (var app = Start(dir))
            Assert.Equal(LocalBoardHandler.BaseUrl, app.Setting(GameManager.LeaderboardSetting));
        var written = NorvaLib.Helper.ParseJson(File.ReadAllText(Path.Combine(dir, "settings.json")))!;
        // The file holds an empty address although the app reports the local board's: empty stands
        // for the default and is resolved when the setting is read.
        Assert.Equal(("", ""), ((string)written["leaderboard_url"]!, (string)written["promo_url"]!));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_file_sets_the_addresses_and_the_command_line_overrides_it()
    {
        var dir = NewDir();
        File.WriteAllText(Path.Combine(dir, "settings.json"), """{"leaderboard_url":"http://127.0.0.1:7001","promo_url":"http://127.0.0.1:7002"}""");
        using (var app = Start(dir))
            Assert.Equal(("http://127.0.0.1:7001", "http://127.0.0.1:7002"), (app.Setting(GameManager.LeaderboardSetting), app.Setting("promo_url")));
        using (var app = Start(dir, leaderboard: "http://127.0.0.1:7003", promo: "http://127.0.0.1:7004"))
            Assert.Equal(("http://127.0.0.1:7003", "http://127.0.0.1:7004"), (app.Setting(GameManager.LeaderboardSetting), app.Setting("promo_url")));
        // An override counts for that run only. The file must still hold 7001, or one start with
        // other options would change later starts.
        Assert.Contains("7001", File.ReadAllText(Path.Combine(dir, "settings.json")));
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Four ways to be unusable: JSON cut off in the middle, valid JSON that is an array instead of
    /// an object, an object with a number where text is expected, and bytes that are not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"leaderboard_url\": ")]
    [InlineData("[\"http://127.0.0.1:7001\"]")]
    [InlineData("{\"leaderboard_url\": 7001}")]
    [InlineData("\u0000\u0001garbage")]
    public void A_broken_file_is_kept_as_bad_the_defaults_are_used_and_one_line_says_so(string content)
    {
        var dir = NewDir();
        File.WriteAllText(Path.Combine(dir, "settings.json"), content);
        using (var app = Start(dir))
        {
            Assert.Equal(LocalBoardHandler.BaseUrl, app.Setting(GameManager.LeaderboardSetting));
            // Single demands exactly one matching line, so both silence and repeated warnings
            // fail.
            Assert.Single(app.Log.Lines, l => l.Contains("settings.json"));
        }
        // The player's text is kept unchanged under the new name, so a typing mistake costs no
        // data, while settings.json itself can be parsed again.
        Assert.Equal(content, File.ReadAllText(Path.Combine(dir, "settings.json.bad")));
        Assert.NotNull(NorvaLib.Helper.ParseJson(File.ReadAllText(Path.Combine(dir, "settings.json"))));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void One_unreadable_setting_falls_back_alone_and_the_readable_one_is_kept()
    {
        var dir = NewDir();
        var content = """{"leaderboard_url": "http://127.0.0.1:7001", "promo_url": ["http://127.0.0.1:7002"]}""";
        File.WriteAllText(Path.Combine(dir, "settings.json"), content);
        using (var app = Start(dir))
        {
            Assert.Equal("http://127.0.0.1:7001", app.Setting(GameManager.LeaderboardSetting));
            Assert.Single(app.Log.Lines, l => l.Contains("promo_url is not a string"));
        }
        Assert.Equal(content, File.ReadAllText(Path.Combine(dir, "settings.json.bad")));
        // The rewritten file is a mix: the good address is carried over and the bad one becomes
        // the empty default. The .bad copy still has both as they were typed.
        var written = NorvaLib.Helper.ParseJson(File.ReadAllText(Path.Combine(dir, "settings.json")))!;
        Assert.Equal("http://127.0.0.1:7001", (string?)written["leaderboard_url"]);
        Assert.Equal("", (string?)written["promo_url"]);
        Directory.Delete(dir, true);
    }
}
