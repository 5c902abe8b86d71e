/*
 * Tests how GameConfig moves through two stage lists: the mission ladder, where each completed
 * mission is stored for good, and the rally, where only the best run is stored. Stages come from
 * small asset files written by CoreApp, and GameConfig.Instance is fetched after the app is made
 * because it belongs to the running app. Restarts are played by disposing one app and opening
 * another on the same data folder. Such tests create that folder themselves and delete it in a
 * finally block, since CoreApp removes only folders it made.
 */
using static Numbra.Tests.Core.CoreApp;

namespace Numbra.Tests.Core;

/// <summary>The mission ladder and the rally: queues, completion kept for good, the best rally run.</summary>
public class LadderTests
{
    /// <summary>
    /// Ids of the completed missions in ladder order, which need not be ascending.
    /// </summary>
    private static int[] Ids(GameConfig c) => c.GameMissions.missions.Where(m => m.is_complete).Select(m => m.mission_id).ToArray();

    /// <summary>
    /// A next mission means an uncompleted one besides the current. With 1, 2 and 4 done, mission 3
    /// is current and nothing is left after it, so the flag is false although the ladder isn't
    /// finished. With all four done there is no current mission at all. The stored id 9 isn't in
    /// the ladder and must count for nothing.
    /// </summary>
    public static TheoryData<int[], int?, int, bool, bool> Completions => new()
    {
        // completed ids, current mission, completed count, has a next mission, all finished
        { [], 1, 0, true, false },
        { [1, 3], 2, 2, true, false },
        { [2, 4], 1, 2, true, false },
        { [1, 2, 3], 4, 3, false, false },
        { [1, 2, 4], 3, 3, false, false },
        { [1, 2, 3, 4], null, 4, false, true },
        { [9], 1, 0, true, false },
    };

    [Theory]
    [MemberData(nameof(Completions))]
    public void The_current_mission_is_the_first_one_not_completed_in_an_earlier_run(
        int[] completed, int? current, int finished, bool hasNext, bool allFinished)
    {
        var data = NewFolder("data");
        try
        {
            // Writes the completion keys directly, without going through SaveMission. The literal
            // two zeros give the three-digit key only for one-digit ids. The using block ends
            // before the next app opens, so the second app starts from what the first one left on
            // disk.
            using (var earlier = WithStages(Stages(1, 2, 3, 4), Stages(1), data))
                foreach (var id in completed) earlier.App.Prefs.SetInt($"CompleteMission_00{id}", 1);

            using var app = WithStages(Stages(1, 2, 3, 4), Stages(1), data);
            var config = GameConfig.Instance;
            Assert.Equal(current, config.Mission?.mission_id);
            Assert.Equal(finished, config.FinishMissionNum());
            Assert.Equal(4, config.AllMissionNum());
            Assert.Equal(hasNext, config.HasNextMission());
            Assert.Equal(allFinished, config.IsAllMissionFinish());
            Assert.Equal(completed.Where(id => id <= 4).Order(), Ids(config));
            Assert.All(new[] { 1, 2, 3, 4 }, id => Assert.Equal(completed.Contains(id), config.HasFinishMission(id)));
        }
        finally
        {
            DeleteFolder(data);
        }
    }

    [Fact]
    public void Passing_each_mission_in_turn_completes_the_ladder_for_good()
    {
        var data = NewFolder("data");
        try
        {
            using (WithStages(Stages(5, 2, 8), Stages(1), data))
            {
                var config = GameConfig.Instance;
                var played = new List<(int, bool)>();
                // The loop ends because each SaveMission raises the finished count by one.
                while (config.FinishMissionNum() < config.AllMissionNum())
                {
                    // What the result screen does on a pass: ask for a next one, store, rebuild the queue.
                    played.Add((config.Mission!.mission_id, config.HasNextMission()));
                    config.SaveMission();
                    config.InitMission();
                }
                // The order is that of the file (5, 2, 8), not of the ids. HasNextMission is asked
                // before saving, so it is already false while 8 is still being played.
                Assert.Equal(new[] { (5, true), (2, true), (8, false) }, played);
                // Rebuilding the queue with nothing left keeps the last mission current in the
                // same session, unlike a fresh start on a finished ladder, where Mission is null.
                Assert.Equal(8, config.Mission!.mission_id);
                Assert.True(config.IsAllMissionFinish());
                Assert.False(config.HasNextMission());
            }
            using (WithStages(Stages(5, 2, 8), Stages(1), data))
            {
                var config = GameConfig.Instance;
                Assert.Equal(3, config.FinishMissionNum());
                Assert.True(config.IsAllMissionFinish());
                Assert.All(config.GameMissions.missions, m => Assert.True(m.is_complete));
            }
            // A stage added to a finished ladder becomes current, while the older completions
            // still hold.
            using (WithStages(Stages(5, 2, 8, 11), Stages(1), data))
                Assert.Equal(11, GameConfig.Instance.Mission!.mission_id);
        }
        finally
        {
            DeleteFolder(data);
        }
    }

    [Fact]
    public void Next_mission_completes_the_current_one_and_stays_on_the_last()
    {
        using var app = WithStages(Stages(1, 2, 3), Stages(1));
        var config = GameConfig.Instance;
        var seen = new List<int>();
        // Four rounds on three missions: the last one calls NextMission with the ladder already at
        // its end, which must neither move on nor fail.
        for (int i = 0; i < 4; i++)
        {
            seen.Add(config.Mission!.mission_id);
            config.NextMission();
        }
        Assert.Equal(new[] { 1, 2, 3, 3 }, seen);
        Assert.Equal(3, config.Mission!.mission_id);
        Assert.Equal(3, config.FinishMissionNum());
        Assert.False(config.HasNextMission());
    }

    /// <summary>
    /// Padding only fills up to three digits; the longer id 1234 is kept whole.
    /// </summary>
    [Theory]
    [InlineData(7, "CompleteMission_007")]
    [InlineData(42, "CompleteMission_042")]
    [InlineData(999, "CompleteMission_999")]
    [InlineData(1234, "CompleteMission_1234")]
    public void A_completed_mission_is_stored_under_its_id_padded_to_three_digits(int id, string key)
    {
        using var app = WithStages(Stages(id), Stages(1));
        GameConfig.Instance.SaveMission();
        var saved = app.SavedPrefs();
        Assert.Equal(1, (int?)saved[key]);
        // Rules out a second completion key, such as an unpadded one stored beside the right one.
        Assert.Single(saved, p => p.Key.StartsWith("CompleteMission_", StringComparison.Ordinal));
    }

    /// <summary>
    /// The count of passed stages is also the position of the current one, so it can reach only 4
    /// of 5: passing the last stage has nothing to move on to. After 4 passes stage 15 is current
    /// and no next stage is left, and further passes change nothing.
    /// </summary>
    public static TheoryData<int, int, int, bool> RallyRuns => new()
    {
        // stages passed in a row out of 5, stages counted as passed, best run stored, a next stage is left
        { 0, 0, 0, true },
        { 1, 1, 1, true },
        { 3, 3, 3, true },
        { 4, 4, 4, false },
        { 5, 4, 4, false },
        { 9, 4, 4, false },
    };

    [Theory]
    [MemberData(nameof(RallyRuns))]
    public void A_rally_run_counts_the_stages_passed_and_keeps_the_best(int passes, int finished, int best, bool hasNext)
    {
        using var app = WithStages(Stages(1), Stages(11, 12, 13, 14, 15));
        var config = GameConfig.Instance;
        Assert.Equal(11, config.RallyMission!.mission_id);
        for (int i = 0; i < passes; i++)
        {
            // What the result screen does on a pass.
            config.SaveRallyRound();
            if (config.HasNextRallyMission()) config.NextRallyMission();
        }
        Assert.Equal(finished, config.FinsihRallyNum());
        Assert.Equal(best, config.BestRallyRound());
        // A preference that was never written counts as 0, which covers the row without passes.
        Assert.Equal(best, (int?)app.SavedPrefs()["RallyRound"] ?? 0);
        Assert.Equal(hasNext, config.HasNextRallyMission());
        // Works because the stage ids are consecutive from 11, so 3 passes lead to stage 14.
        Assert.Equal(11 + finished, config.RallyMission!.mission_id);
        Assert.Equal(5, config.AllRallyMissionNum());
    }

    [Fact]
    public void Going_on_past_the_last_rally_stage_keeps_it_current()
    {
        using var app = WithStages(Stages(1), Stages(11, 12));
        var config = GameConfig.Instance;
        // The first call moves from 11 to 12 and the second finds no further stage, so both the
        // count and the best run stay at 1.
        config.NextRallyMission();
        config.NextRallyMission();
        Assert.Equal(12, config.RallyMission!.mission_id);
        Assert.Equal((1, 1), (config.FinsihRallyNum(), config.BestRallyRound()));
    }

    [Fact]
    public void A_failed_rally_starts_over_without_lowering_the_best_run_and_a_restart_keeps_only_the_best()
    {
        var data = NewFolder("data");
        try
        {
            using (WithStages(Stages(1), Stages(11, 12, 13, 14, 15), data))
            {
                var config = GameConfig.Instance;
                // NextRallyMission records the best run by itself; SaveRallyRound isn't called
                // before the best is read.
                for (int i = 0; i < 3; i++) config.NextRallyMission();
                Assert.Equal(3, config.BestRallyRound());

                // InitRally resets the position and the count but leaves the stored best alone.
                // The shorter run that follows then saves 1 against a best of 3, and 3 must win.
                config.InitRally();
                Assert.Equal((0, 11), (config.FinsihRallyNum(), config.RallyMission!.mission_id));
                config.NextRallyMission();
                config.SaveRallyRound();
                Assert.Equal((1, 3), (config.FinsihRallyNum(), config.BestRallyRound()));
            }
            using (WithStages(Stages(1), Stages(11, 12, 13, 14, 15), data))
            {
                var config = GameConfig.Instance;
                Assert.Equal((0, 11), (config.FinsihRallyNum(), config.RallyMission!.mission_id));
                Assert.Equal(3, config.BestRallyRound());
            }
        }
        finally
        {
            DeleteFolder(data);
        }
    }

    [Fact]
    public void Each_app_has_its_own_configuration()
    {
        using (WithStages(Stages(1, 2), Stages(11, 12)))
        {
            // Changes both the mode and the rally position, so state carried over into the second
            // app would show.
            GameConfig.Instance.GameMode = GameConfig.Mode.Rally;
            GameConfig.Instance.NextRallyMission();
        }
        // The stage ids differ from those of the first app, so a stale configuration can't pass by
        // chance.
        using var app = WithStages(Stages(3), Stages(21, 22, 23));
        var config = GameConfig.Instance;
        Assert.Equal(GameConfig.Mode.Normal, config.GameMode);
        Assert.Equal((3, 21, 0), (config.Mission!.mission_id, config.RallyMission!.mission_id, config.FinsihRallyNum()));
    }

    [Fact]
    public void A_stage_dumps_itself_as_one_log_line()
    {
        var stage = Stage(7, "Limit", 20, 25);
        // Uses WithAssets directly because WithStages has no way to ask for the log lines to be
        // kept.
        using var app = WithAssets(new Dictionary<string, string>
        {
            ["AllGameMission.json"] = StageList([stage]),
            ["RallyMissions.json"] = StageList(Stages(1)),
        }, keepLog: true);
        GameConfig.Instance.Mission!.Dump();
        // Reads the last log line, so Dump must write exactly one line and nothing may be logged
        // after it. Both descriptions are included whichever language is in use.
        Assert.Equal("id:7 Mode:Limit given_time:20 target_score:25 china:在20秒内答对25题 english:Get 25 right in 20 seconds",
            app.App.Log.Lines[^1]);
    }
}
