/*
 * Checks the result screen that follows a finished game: the rank looked up on a score board, the
 * layout of the panel, the timed reveal, and where the buttons lead. Most tests create a
 * ResultHost, set the counters and put the game into LevelFinish, then step the simulated clock
 * and read the nodes. The rank arrives over the network, so two tests use a RankServer whose gate
 * holds back the reply until a chosen moment of the reveal. PumpUntil runs frames with the clock
 * standing still, so waiting for the server uses up none of the reveal's time, while Step moves it
 * on.
 */
using System.Text.Json.Nodes;
using Numbra.Engine.Scene;
using NorvaLib;
using Xunit;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Result;

/// <summary>
/// ResultHost's static nodes go through GUIManager.Instance, so a test has to create its host
/// before it reads Menu, View or a button. xUnit runs the tests of one class one after another,
/// which keeps hosts sharing those static instances from overlapping here.
/// </summary>
public class ResultScreenTests
{
    /// <summary>
    /// An expected 100 means that no row was reached, which includes the empty board. One board
    /// mixes a quoted score with a plain number, so both forms must be read. For Aracade, 3 wrong
    /// answers make 15 s, or 1500 hundredths, which ties with the second row and gives 2; 5 make
    /// 2500, slower than the last row, and give 100.
    /// </summary>
    public static TheoryData<string, GameConfig.Mode, GameManager.Mode, int, int, int> RankCases => new()
    {
        // board, ladder, mode, own value (right answers / wrong answers for Aracade / rally total), expected
        { "[40,35,30]", GameConfig.Mode.Normal, GameManager.Mode.Time, 35, 0, 2 },
        { "[40,35,30]", GameConfig.Mode.Normal, GameManager.Mode.Time, 29, 0, 100 },
        { "[40,35,30]", GameConfig.Mode.Normal, GameManager.Mode.Time, 50, 0, 1 },
        { "[]", GameConfig.Mode.Normal, GameManager.Mode.Limit, 5, 0, 100 },
        { "[\"30\",20]", GameConfig.Mode.Normal, GameManager.Mode.Master, 30, 0, 1 },
        // Aracade: 5 s per wrong answer, in hundredths; lower is better.
        { "[1000,1500,2000]", GameConfig.Mode.Normal, GameManager.Mode.Aracade, 0, 3, 2 },
        { "[1000,1500,2000]", GameConfig.Mode.Normal, GameManager.Mode.Aracade, 0, 1, 1 },
        { "[1000,1500,2000]", GameConfig.Mode.Normal, GameManager.Mode.Aracade, 0, 5, 100 },
        // The rally ranks its total, higher is better, whatever the stage's mode.
        { "[20,18,10]", GameConfig.Mode.Rally, GameManager.Mode.Aracade, 18, 0, 2 },
    };

    [Theory]
    [MemberData(nameof(RankCases))]
    public void The_rank_is_the_first_row_the_player_matches_or_beats(string scores, GameConfig.Mode ladder, GameManager.Mode mode, int value, int wrong, int expected)
    {
        using var g = new ResultHost();
        g.Launch();
        // DeepClone is needed because a JsonNode can have only one parent: the parsed score
        // already belongs to its array, and putting it into a new object as it is would throw.
        var rows = new JsonArray(JsonNode.Parse(scores)!.AsArray().Select(s => (JsonNode)new JsonObject { ["score"] = s!.DeepClone(), ["id"] = "x" }).ToArray());
        GameConfig.Instance.GameMode = ladder;
        g.GM.GameMode = mode;
        g.Score.Score = value;
        // Both totals get the same value, so only the ladder and the mode decide how it is ranked.
        // In the rally case, ranking by Aracade time would compare 0 with 20 and give 1, not the
        // expected 2.
        g.Score.RallyScore = value;
        g.Score.WrongNum = wrong;
        Assert.Equal(expected, g.Screens.GetRank(rows));
    }

    /// <summary>Other code may still reach the panel's parts by name: each part is where its name says.</summary>
    [Fact]
    public void The_result_panel_keeps_its_containers_and_texts_under_their_names()
    {
        using var g = new ResultHost();
        var view = ResultHost.View;
        var card = ResultHost.Menu.Find("ScoreBackImage");
        Assert.Same(view.ScoreBack, card);
        Assert.Same(view.Header.node, ResultHost.Menu.Find("Header"));
        Assert.Same(view.RestartLabel.node, ResultHost.RestartBtn.Find("Text"));
        // Paths are relative to the score card, in the form container/part. The per-mode entries
        // added below use the enum's name as the container name, so renaming a mode or its node
        // breaks the lookup.
        var expected = new List<(string, Numbra.Engine.UI.Text)>
        {
            ("Aracade/Time", view.Aracade.Time), ("Aracade/WrongTime", view.Aracade.WrongTime),
            ("Aracade/Score", view.Aracade.Score), ("Aracade/Age", view.Aracade.Age),
            ("Mission/Score", view.Mission.Score), ("Mission/MissionText", view.Mission.MissionText),
        };
        foreach (var mode in new[] { GameManager.Mode.Time, GameManager.Mode.Limit, GameManager.Mode.Master })
        {
            var r = view.RightCount[mode];
            expected.Add(($"{mode}/Right", r.Right));
            expected.Add(($"{mode}/Age", r.Age));
        }
        var ranks = new[] { ("Aracade", view.Aracade.Rank), ("Mission", view.Mission.Rank) }
            .Concat(view.RightCount.Select(kv => (kv.Key.ToString(), kv.Value.Rank)));
        foreach (var (name, rank) in ranks)
        {
            expected.Add((name + "/Rank", rank.Number));
            expected.Add((name + "/RankText", rank.Caption));
        }
        Assert.All(expected, e => Assert.Same(e.Item2.node, card!.Find(e.Item1)));
        // Both sides are sorted, so the order of the containers is free, but a missing, extra or
        // renamed one fails.
        Assert.Equal(new[] { "Aracade", "Time", "Limit", "Master", "Mission" }.Order(), view.Containers.Select(c => c.Name).Order());
        Assert.All(view.Containers, c => Assert.Same(card, c.Parent));
    }

    [Fact]
    public void The_Aracade_panel_shows_time_wrong_answers_and_total_with_two_decimals()
    {
        // Uses the playing host, since the panel's time has to come from real play and its wrong
        // answers from real presses.
        using var game = new Numbra.Tests.Game.GameHost();
        game.StartFreePlay(GameManager.Mode.Aracade);
        for (int i = 0; i < 3; i++) game.AnswerWrong();
        // At 60 frames a second, 25.30 s is frame 1518. The limit sits slightly below that, so
        // rounding in the summed float time can't push the stop to the next frame, which would
        // read 25.32.
        game.StepUntil(() => game.GM.GameTime >= 25.295f, 40, "25.3 s of play");
        game.GM.GameState = State.LevelFinish;
        game.Step(8);
        var c = ResultHost.View.Aracade;
        // The total is the time plus 5 s per wrong answer: 25.30 + 3 × 5 = 40.30.
        Assert.Equal(("25.30", "3", "40.30"), (c.Time.text, c.WrongTime.text, c.Score.text));
        Assert.Equal(game.GM.GetAge().ToString(), c.Age.text);
        Assert.False(ResultHost.View.RightCount[GameManager.Mode.Time].Contain.ActiveInHierarchy);
    }

    /// <summary>Samples every frame of the reveal: when coins were added, texts shown, fireworks set off, buttons moved.</summary>
    private sealed class Timeline
    {
        /// <summary>
        /// Holds one entry per coin, not per frame, so two coins added in the same frame give the
        /// same time twice.
        /// </summary>
        public readonly List<double> Coins = new();
        public readonly Dictionary<string, double> Shown = new();
        public readonly Dictionary<Node, double> Moved = new();

        /// <summary>
        /// Call it right after the game enters LevelFinish, before any other step: times count from
        /// the clock at the call, and anything already visible would be recorded at the first
        /// frame. Shown and Moved keep only the first time for each key; something that never
        /// happens has no key, so looking it up throws.
        /// </summary>
        public static Timeline Record(ResultHost g, (string Name, Numbra.Engine.UI.Text Text)[] texts, double seconds)
        {
            var t = new Timeline();
            var fireworks = g.Screens.particle_contain;
            var buttons = new[] { ResultHost.ShareBtn, ResultHost.ModeBtn, ResultHost.RestartBtn, ResultHost.RankBtn };
            int coin = g.GM.ShownCoins();
            double start = g.App.Clock.Time;
            for (int f = 0; f < seconds * 60; f++)
            {
                g.Host.Frames(1);
                double now = g.App.Clock.Time - start;
                for (; coin < g.GM.ShownCoins(); coin++) t.Coins.Add(now);
                foreach (var (name, text) in texts)
                    if (!t.Shown.ContainsKey(name) && text.node.ActiveInHierarchy) t.Shown[name] = now;
                // Fireworks are keyed by child index, "fw0" and up, so the expected names in
                // FireworkCases depend on the order of the children in the container.
                for (int i = 0; i < fireworks.ChildCount; i++)
                    if (!t.Shown.ContainsKey("fw" + i) && fireworks.GetChild(i).ActiveSelf) t.Shown["fw" + i] = now;
                // A button counts as moved once it is more than half a unit above its hidden
                // position, so the time is that of the start of its slide, not its arrival.
                foreach (var b in buttons)
                    if (!t.Moved.ContainsKey(b) && b.AnchoredY > GUIManager.ResultHideY + 0.5f) t.Moved[b] = now;
            }
            return t;
        }
    }

    /// <summary>
    /// Right answers in Time mode, then the fireworks in the order they must go off, not merely the
    /// set of them.
    /// </summary>
    public static TheoryData<int, string[]> FireworkCases => new()
    {
        { 10, new[] { "fw0" } },               // Low
        { 30, new[] { "fw1", "fw2" } },        // Mid
        { 45, new[] { "fw0", "fw1", "fw2" } }, // High
    };

    [Theory]
    [MemberData(nameof(FireworkCases))]
    public void The_reveal_counts_coins_pops_texts_sets_off_fireworks_by_rating_then_slides_the_buttons(int right, string[] fireworks)
    {
        using var g = new ResultHost();
        g.Launch();
        g.FinishFreePlay(GameManager.Mode.Time, right);
        int coins = g.GM.GetCoins();
        var time = ResultHost.View.RightCount[GameManager.Mode.Time];
        // The count-up adds about one coin a frame, so the window grows by coins / 60 seconds; the
        // other 10 s cover the first second's wait, the texts, the fireworks and the slides.
        var t = Timeline.Record(g, new[] { ("Right", time.Right), ("Age", time.Age) }, 10 + coins / 60.0);

        Assert.Equal(coins + 1, t.Coins.Count);
        Assert.True(t.Coins[0] >= 1.0 - 1e-6, "coins start after a second");
        // One coin at each end of frame: the first frame's update and its end of frame both add one.
        Assert.InRange(t.Coins.Distinct().Count(), coins, coins + 1);
        double textsAt = t.Shown["Right"];
        Assert.True(textsAt >= t.Coins[^1]);
        // The last argument is a number of decimals: both values are rounded to tenths before
        // comparing, which absorbs a frame's delay.
        Assert.Equal(0.3, t.Shown["Age"] - textsAt, 1);
        var set = t.Shown.Keys.Where(k => k.StartsWith("fw")).OrderBy(k => t.Shown[k]).ToArray();
        Assert.Equal(fireworks, set);
        for (int i = 1; i < set.Length; i++) Assert.Equal(0.5, t.Shown[set[i]] - t.Shown[set[i - 1]], 1);
        double firstFirework = t.Shown[set[0]];
        Assert.Equal(0.6, firstFirework - textsAt, 1); // the last text's 0.3 s wait after 0.3 s
        // RankBtn has no entry because the default host has no board, so no rank ever brings it
        // in.
        Assert.Equal(new[] { ResultHost.ShareBtn, ResultHost.ModeBtn, ResultHost.RestartBtn }, t.Moved.Keys.OrderBy(k => t.Moved[k]));
        // Measured from the first firework, and the same 1.7 s whether one, two or three go off.
        Assert.Equal(1.7, t.Moved[ResultHost.ShareBtn] - firstFirework, 1);
        Assert.Equal(0.2, t.Moved[ResultHost.ModeBtn] - t.Moved[ResultHost.ShareBtn], 1);
        Assert.Equal(g.Screens.ResultButtonHome(ResultHost.RestartBtn)!.Value.Y, ResultHost.RestartBtn.AnchoredY, 1);
        Assert.Same(ResultHost.RestartBtn.GetComponent<Numbra.Engine.UI.Button>(), g.App.Input.Focused);
    }

    [Fact]
    public void A_rank_arriving_during_the_texts_pops_after_them_and_its_button_slides_in_second()
    {
        using var server = new RankServer { Board = """[{"score":50},{"score":3}]""" };
        // The gate is closed before the game ends, so the reply can't overtake the reveal. The
        // server records a request before it waits at the gate, which is why BoardRequests can
        // reach 1 while the reply is held.
        server.BoardGate.Reset();
        using var g = new ResultHost(server.BaseUrl);
        g.FinishFreePlay(GameManager.Mode.Time, 10);
        g.PumpUntil(() => server.BoardRequests == 1, "the board request");
        // Stops with one text still queued, so the reveal is under way and the rank must join
        // behind that text, at index 1.
        g.StepUntil(() => g.Screens.PendingResultTexts.Count == 1, 10, "the text reveal");
        server.BoardGate.Set();
        g.PumpUntil(() => g.Screens.PendingResultTexts.Count == 2, "the rank to queue");
        Assert.Equal("Rank", g.Screens.PendingResultTexts[1].node.Name);
        Assert.Equal(new[] { "ShareBtn", "RankBtn", "ModeBtn", "RestartBtn" }, g.Screens.PendingResultButtons.Select(b => b.Name));
        g.Step(6);
        // 10 right answers miss the first row's 50 but beat the second row's 3, hence rank 2.
        Assert.Equal("2", ResultHost.View.RightCount[GameManager.Mode.Time].Rank.Number.text);
        Assert.Equal(g.Screens.ResultButtonHome(ResultHost.RankBtn)!.Value.Y, ResultHost.RankBtn.AnchoredY, 1);
    }

    [Fact]
    public void A_rank_arriving_after_the_buttons_brings_its_button_in_alone()
    {
        using var server = new RankServer { Board = """[{"score":50},{"score":3}]""" };
        server.BoardGate.Reset();
        using var g = new ResultHost(server.BaseUrl);
        g.FinishFreePlay(GameManager.Mode.Time, 10);
        g.PumpUntil(() => server.BoardRequests == 1, "the board request");
        // Long enough for the reveal to end with the reply still held; the empty button queue on
        // the next line proves it.
        g.Step(8);
        Assert.Empty(g.Screens.PendingResultButtons);
        Assert.Equal(GUIManager.ResultHideY, ResultHost.RankBtn.AnchoredY);
        server.BoardGate.Set();
        g.PumpUntil(() => ResultHost.View.RightCount[GameManager.Mode.Time].Rank.Number.node.ActiveInHierarchy, "the rank");
        // The rank's text and button start on arrival, so half a second must cover both the slide
        // home and the pop back to full scale.
        g.Step(0.5);
        Assert.Equal(g.Screens.ResultButtonHome(ResultHost.RankBtn)!.Value.Y, ResultHost.RankBtn.AnchoredY, 1);
        Assert.Equal(1, ResultHost.View.RightCount[GameManager.Mode.Time].Rank.Number.node.LocalScale.X, 2);
    }

    /// <summary>
    /// Ladder, whether the target is reached, the button's label, and the state after pressing it.
    /// A failed mission restarts directly, while a failed rally goes back to the selection. The
    /// pass flag has no effect in the Normal row, which ends a free-play game.
    /// </summary>
    public static TheoryData<GameConfig.Mode, bool, string, State> Transitions => new()
    {
        { GameConfig.Mode.Normal, true, "Retry", State.PreStart },
        { GameConfig.Mode.Mission, false, "Retry", State.PreStart },
        { GameConfig.Mode.Mission, true, "Next", State.MissionSelect },
        { GameConfig.Mode.Rally, false, "Retry", State.MissionSelect },
        { GameConfig.Mode.Rally, true, "Next", State.MissionSelect },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Retry_or_Next_leads_where_the_outcome_says_after_the_buttons_slide_out(GameConfig.Mode ladder, bool pass, string label, State after)
    {
        using var g = new ResultHost();
        g.Launch();
        var config = GameConfig.Instance;
        int target = ladder == GameConfig.Mode.Mission ? config.Mission!.TargetScore : config.RallyMission!.TargetScore;
        // Reaching the target exactly is a pass; one answer fewer is a fail, so both sides of the
        // limit are tested.
        int right = pass ? target : target - 1;
        var firstRally = config.RallyMission;
        // A rally total from earlier stages: a pass must add this stage's answers to the 7, and a
        // fail must clear it to 0.
        g.Score.RallyScore = 7;
        if (ladder == GameConfig.Mode.Normal) g.FinishFreePlay(GameManager.Mode.Limit, 12);
        else g.FinishStage(ladder, right);
        g.Step(8);
        Assert.Equal(label, ResultHost.View.RestartLabel.text);

        Assert.True(ResultHost.RestartBtn.Press());
        Assert.False(ResultHost.ModeBtn.Press(), "one press at a time");
        // The counters are cleared at the press itself, but the state changes only after the slide
        // out: still LevelFinish at 1.2 s, changed by 1.5 s.
        Assert.Equal(0, g.Score.RightNum);
        g.Step(0.6 + 0.6);
        Assert.Equal(State.LevelFinish, g.State);
        g.Step(0.3);
        Assert.Equal(after, g.State);
        Assert.False(g.GM.isGameOver);
        Assert.Equal(GUIManager.ResultHideY, ResultHost.RestartBtn.AnchoredY, 1);
        if (ladder == GameConfig.Mode.Rally)
        {
            Assert.Equal(pass ? 7 + right : 0, g.Score.RallyScore);
            Assert.Equal(pass, config.RallyMission != firstRally);
        }
    }

    [Fact]
    public void Mode_leads_to_the_mode_select()
    {
        using var g = new ResultHost();
        // No Launch is needed first: FinishFreePlay goes to the home screen itself when the state
        // is still None.
        g.FinishFreePlay(GameManager.Mode.Master, 5);
        g.Step(8);
        Assert.True(ResultHost.ModeBtn.Press());
        g.Step(1.5);
        Assert.Equal(State.ModeSelect, g.State);
        Assert.False(ResultHost.Menu.ActiveInHierarchy);
    }

    [Fact]
    public void Passing_the_last_mission_leaves_Retry_parked_and_failing_adds_no_coins()
    {
        using var g = new ResultHost();
        g.Launch();
        var config = GameConfig.Instance;
        var missions = config.GameMissions.missions;
        // Marks all missions but the last as done, then InitMission picks the current one from
        // those saved flags, leaving no next mission.
        foreach (var m in missions.Take(missions.Length - 1)) GameIO.SetBool(GameConfig.MissionKey(m.mission_id), true);
        config.InitMission();
        Assert.False(config.HasNextMission());
        g.FinishStage(GameConfig.Mode.Mission, config.Mission!.TargetScore);
        g.Step(8);
        Assert.Equal("Mission Complete", ResultHost.View.Mission.MissionText.text);
        // Compared exactly, without rounding, since a parked button must not have moved at all.
        Assert.Equal(GUIManager.ResultHideY, ResultHost.RestartBtn.AnchoredY);
        Assert.Equal(GUIManager.ResultHideY, ResultHost.RankBtn.AnchoredY);
        Assert.NotEqual(GUIManager.ResultHideY, ResultHost.ModeBtn.AnchoredY);
        Assert.True(config.HasFinishMission(config.Mission.mission_id));

        ResultHost.ModeBtn.Press();
        g.Step(1.5);
        config.InitMission();
        // Read after the first win has paid out, so the comparison at the end sees only what the
        // failed stage adds.
        int coins = g.Score.Coin;
        g.FinishStage(GameConfig.Mode.Mission, 0);
        g.Step(8);
        Assert.Equal("Mission Fail", ResultHost.View.Mission.MissionText.text);
        Assert.Equal(coins, g.Score.Coin);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("click")]
    public void A_key_or_a_click_shows_the_end_of_the_reveal_at_once(string how)
    {
        using var g = new ResultHost();
        g.Launch();
        g.FinishFreePlay(GameManager.Mode.Time, 30);
        // The balance already includes the reward when the game ends; only the shown number still
        // counts up to it, so a skip must catch up the display without paying again.
        int balance = g.Score.Coin;
        g.Step(1.1); // the count-up has begun
        Assert.True(g.GM.ShownCoins() < balance);
        // Back is not a skip: it asks to quit.
        g.Host.Key(Numbra.Engine.Input.Key.Escape);
        Assert.True(g.Screens.Revealing);
        g.Host.Key(Numbra.Engine.Input.Key.Escape);

        if (how == "key") g.Host.Key(Numbra.Engine.Input.Key.Space);
        else g.Host.Tap(ResultHost.View.ScoreBack);

        // No step comes between the input and these checks, so the skip has to put coins, texts,
        // buttons and focus in their final state at once.
        Assert.False(g.Screens.Revealing);
        Assert.Equal(balance, g.GM.ShownCoins());
        Assert.Equal(balance, g.Score.Coin);
        var time = ResultHost.View.RightCount[GameManager.Mode.Time];
        Assert.True(time.Right.node.ActiveInHierarchy && time.Age.node.ActiveInHierarchy);
        foreach (var b in new[] { ResultHost.ShareBtn, ResultHost.ModeBtn, ResultHost.RestartBtn })
            Assert.Equal(g.Screens.ResultButtonHome(b)!.Value.Y, b.AnchoredY, 1);
        Assert.Same(ResultHost.RestartBtn.GetComponent<Numbra.Engine.UI.Button>(), g.App.Input.Focused);
        // Nothing of the reveal comes after it.
        g.Step(6);
        // Six more seconds would expose a delayed step of the reveal that the skip left running,
        // such as a second payout or another slide.
        Assert.Equal(balance, g.Score.Coin);
        Assert.Equal(g.Screens.ResultButtonHome(ResultHost.ShareBtn)!.Value.Y, ResultHost.ShareBtn.AnchoredY, 1);
    }
}
