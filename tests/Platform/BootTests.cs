/*
 * Follows a start from the first frame to the home screen, with the logo, with the logo skipped
 * and with options that go past it. The tests start a BootHost, step it, and compare the active
 * scene and the game clock with what is expected. What was reported is read back from the data
 * directory with AnalyticsLine, where each line carries a service, a kind and a name. The order of
 * those lines matters: the start event comes first, then the user id, then the rest.
 */
using Numbra.Engine.Input;
using NorvaLib;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Platform;

/// <summary>The logo screen before the game: its timing, skipping it, and the reports it makes.</summary>
public sealed class BootTests
{
    [Fact]
    public void The_logo_shows_about_a_second_and_a_third_then_the_first_scene_of_the_profile_opens()
    {
        using var g = new BootHost();
        Assert.Equal("Logo", g.Scene);
        Assert.Null(GameManager.singleton);
        // Just short of the logo's end. The wait that follows allows 0.2 s more, and the clock
        // check then narrows the change to between 1.3 and 1.4 s.
        g.Step(1.25);
        Assert.Equal("Logo", g.Scene);
        g.StepUntil(() => g.Scene == "Game", 0.2, "the game scene");
        Assert.InRange(g.App.Clock.Time, 1.3, 1.4);
        g.ReachHome();
        Assert.True(CrashReporter.GetInstance().IsHandlerEnabled);
    }

    [Fact]
    public void One_launch_and_one_game_report_in_the_order_of_start_up_id_opens_mode_and_play_time()
    {
        using var g = new BootHost();
        g.ReachHome();
        GameConfig.Instance.GameMode = GameConfig.Mode.Normal;
        g.GM.GameMode = GameManager.Mode.Limit;
        // Starts a round that nobody answers, so it ends through the time limit, for which 40 s of
        // game time is allowed.
        g.GM.GameState = State.PreStart;
        g.StepUntil(() => g.GM.GameState == State.LevelFinish, 40, "the time-out");

        var mobile = AnalyticsLine.ReadAll(g.DataDirectory).Where(l => l.Service == "mobile").Select(l => (l.Kind, l.Name)).ToList();
        var userId = NorvaLib.GameData.GetInstance().GetUserId();
        // Coin lines are filtered out before comparing, so coins earned on the way cannot disturb
        // the expected order.
        Assert.Equal(new[]
        {
            ("event", "GameStart:Google"), ("user_id", userId), ("user_property", "OpenTimes"), ("event", "Limit"), ("user_property", "PlayTime"),
        }, mobile.Where(m => m.Name != "Coin"));
        // The engine service gets the events and the id but no user properties, hence three names
        // against five.
        var engine = AnalyticsLine.ReadAll(g.DataDirectory).Where(l => l.Service == "engine").Select(l => l.Name);
        Assert.Equal(new[] { "GameStart:Google", userId, "Limit" }, engine);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("letter")]
    [InlineData("click")]
    public void A_key_or_a_click_skips_the_logo_and_the_id_still_comes_before_the_opens(string how)
    {
        using var g = new BootHost();
        g.Step(0.1);
        if (how == "key") g.Host.Key(Key.Space);
        else if (how == "letter")
        {
            g.App.Input.QueueOtherKey(); // a key the game has no use for, such as a letter
            g.Host.Frames(1);
        }
        else g.Host.Tap("Canvas/Skip");
        // One more frame lets the scene change asked for by the input take effect before the scene
        // is read.
        g.Host.Frames(1);
        Assert.Equal("Game", g.Scene);
        // An unskipped logo lasts about 1.33 s, so a clock below 0.2 s proves that the input ended
        // it.
        Assert.True(g.App.Clock.Time < 0.2);
        g.ReachHome();
        var names = AnalyticsLine.ReadAll(g.DataDirectory).Where(l => l.Service == "mobile").Select(l => l.Kind).ToList();
        Assert.Equal(new[] { "event", "user_id", "user_property" }, names.Take(3));
    }

    /// <summary>
    /// The columns are play, scene, stats and the scene expected to open. The logo option keeps its
    /// default of true, so each row shows that its one option is enough to bypass the logo.
    /// </summary>
    public static TheoryData<string?, string?, bool, string> DirectStarts => new()
    {
        { "time", null, false, "Game" },
        { "mission", null, false, "Game" },
        { null, null, true, "Game" },
        { null, "MainMenu", false, "MainMenu" },
        { null, "ModeSelector", false, "ModeSelector" },
    };

    [Theory]
    [MemberData(nameof(DirectStarts))]
    public void A_start_past_the_logo_still_starts_crash_reports_and_reports_the_start_and_the_id_first(
        string? play, string? scene, bool stats, string opens)
    {
        using var g = new BootHost(play: play, scene: scene, stats: stats);
        Assert.Equal(opens, g.Scene);
        Assert.True(CrashReporter.GetInstance().IsHandlerEnabled);
        var id = NorvaLib.GameData.GetInstance().GetUserId();
        Assert.Equal(id, GameIO.GetString("user_id", ""));
        var scenes = new List<string?>();
        // Sixty frames are watched, not just the first, so a logo opened late would be caught too.
        for (int i = 0; i < 60; i++)
        {
            g.Host.Frames(1);
            scenes.Add(g.Scene);
        }
        Assert.DoesNotContain("Logo", scenes);

        foreach (var service in new[] { "engine", "mobile" })
        {
            var first = AnalyticsLine.ReadAll(g.DataDirectory).Where(l => l.Service == service).Select(l => (l.Kind, l.Name)).Take(2);
            Assert.Equal(new[] { ("event", "GameStart:Google"), ("user_id", id) }, first);
        }
    }

    [Fact]
    public void The_old_menu_scenes_open_by_name_and_lead_into_each_other_and_into_the_game()
    {
        using var g = new BootHost(scene: "MainMenu");
        Assert.Equal("MainMenu", g.Scene);
        g.Step(0.2);
        Assert.True(g.Host.Press("Canvas/PlayBtn"));
        // A press only asks for the new scene; it is active after a further frame, which is why
        // each press here is followed by one.
        g.Host.Frames(1);
        Assert.Equal("ModeSelector", g.Scene);
        g.Host.Press("Canvas/BackBtn");
        g.Host.Frames(1);
        Assert.Equal("MainMenu", g.Scene);
        g.Host.Press("Canvas/PlayBtn");
        g.Host.Frames(1);
        g.Host.Press("Canvas/DivisionBtn");
        g.Host.Frames(1);
        Assert.Equal("GamePlay", g.Scene);
        g.ReachHome();
        Assert.NotNull(g.Host.TryNode("Canvas/GUI/HomeMenu"));
    }
}
