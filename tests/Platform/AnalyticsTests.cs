/*
 * Checks which reports reach analytics.jsonl, for which service, and what happens when the profile
 * or the file can't be used. Most tests start a core app with their own AppInfo.json, call
 * AnalyticsManager and read the lines back through AnalyticsLine. One plays whole games instead.
 * The first GetInstance call writes the start-up event, so its two lines come before the others.
 */
using Numbra.Tests.Core;
using Numbra.Tests.Game;
using NorvaLib;

namespace Numbra.Tests.Platform;

/// <summary>Analytics reports, kept on the machine as lines of analytics.jsonl.</summary>
public sealed class AnalyticsTests
{
    /// <summary>
    /// The store is pasted in without escaping, so it must not contain quotes or backslashes.
    /// </summary>
    private static string Profile(string store) =>
        "{ \"first_scene_name\": \"Game\", \"androidStore\": \"" + store + "\" }";

    [Fact]
    public void The_start_up_event_names_the_store_goes_to_both_services_and_is_sent_once()
    {
        using var core = CoreApp.WithAssets(new Dictionary<string, string> { ["AppInfo.json"] = Profile("Cool") });
        // A second of slack on both sides keeps rounding of the stored times from failing the
        // range check.
        var before = DateTime.UtcNow.AddSeconds(-1);
        // The first call creates the start-up lines; the second, on the next line, must add only
        // "Share". The expected list of four would show a repeated start-up event.
        AnalyticsManager.GetInstance();
        AnalyticsManager.GetInstance().Log("Share");
        var lines = AnalyticsLine.ReadAll(core.DataDirectory);
        Assert.Equal(
            new[] { ("engine", "GameStart:Cool"), ("mobile", "GameStart:Cool"), ("engine", "Share"), ("mobile", "Share") },
            lines.Select(l => (l.Service, l.Name)));
        Assert.All(lines, l => Assert.Equal("event", l.Kind));
        Assert.All(lines, l => Assert.Null(l.Value));
        Assert.All(lines, l => Assert.InRange(l.Time, before, DateTime.UtcNow.AddSeconds(1)));
    }

    [Fact]
    public void A_user_property_reaches_the_mobile_service_only_and_the_user_id_both()
    {
        using var core = CoreApp.WithAssets(new Dictionary<string, string> { ["AppInfo.json"] = Profile("Google") });
        var analytics = AnalyticsManager.GetInstance();
        analytics.SetUserProperty("Coin", 120);
        analytics.SetUserID("2026_01_02_03_04_05");
        // Skips the start-up event, which takes two lines, one for each service.
        var lines = AnalyticsLine.ReadAll(core.DataDirectory).Skip(2).ToList();
        Assert.Equal(
            new[]
            {
                ("mobile", "user_property", "Coin", "120"),
                ("engine", "user_id", "2026_01_02_03_04_05", (string?)null),
                ("mobile", "user_id", "2026_01_02_03_04_05", null),
            },
            lines.Select(l => (l.Service, l.Kind, l.Name, l.Value)));
    }

    [Fact]
    public void Three_games_of_time_give_three_time_events_and_a_growing_play_time()
    {
        using var g = new GameHost();
        g.Launch();
        // Each round runs until the time is up and then returns to Home, with a second of game
        // time after each change, before the next game starts.
        for (int i = 0; i < 3; i++)
        {
            g.StartFreePlay(GameManager.Mode.Time);
            g.StepUntil(() => g.State == BaseGameManager.State.LevelFinish, 40, "the time-out");
            g.Step(1);
            g.GM.GameState = BaseGameManager.State.Home;
            g.Step(1);
        }
        var lines = AnalyticsLine.ReadAll(g.DataDirectory);
        // Events go to both services, so only the engine's lines are counted to get one for each
        // game.
        Assert.Equal(3, lines.Count(l => l is { Service: "engine", Kind: "event", Name: "Time" }));
        // Needs no service filter, because a user property is written for the mobile service only:
        // three games give three values.
        var playTimes = lines.Where(l => l.Name == "PlayTime").Select(l => int.Parse(l.Value!)).ToList();
        Assert.Equal(3, playTimes.Count);
        // Strictly growing values show that the play time adds up over games and isn't restarted
        // by each one.
        Assert.True(playTimes[0] > 0 && playTimes[1] > playTimes[0] && playTimes[2] > playTimes[1], string.Join(",", playTimes));
    }

    [Fact]
    public void Without_a_readable_profile_the_start_up_event_names_the_default_store_and_the_report_goes_through()
    {
        using var core = CoreApp.WithAssets(new Dictionary<string, string> { ["AppInfo.json"] = "{ broken" }, keepLog: true);
        AnalyticsManager.GetInstance().SetUserProperty("Coin", 5);
        // The start-up event appears once for each service and the property once, so the broken
        // profile costs neither.
        Assert.Equal(new[] { "GameStart:Google", "GameStart:Google", "Coin" }, AnalyticsLine.ReadAll(core.DataDirectory).Select(l => l.Name));
    }

    [Fact]
    public void A_data_folder_that_takes_no_file_drops_the_report_and_the_game_goes_on()
    {
        using var core = CoreApp.WithAssets(new Dictionary<string, string> { ["AppInfo.json"] = Profile("Google") }, keepLog: true);
        // A folder with the file's own name takes its place, so opening it for writing fails.
        Directory.CreateDirectory(Path.Combine(core.DataDirectory, "analytics.jsonl"));
        AnalyticsManager.GetInstance().Log("Share");
        // Getting this far already shows that Log didn't throw; the kept log must also say that
        // the report was dropped.
        Assert.Contains(core.App.Log.Lines, l => l.StartsWith("analytics not kept", StringComparison.Ordinal));
    }
}
