/*
 * Plays drills from start to result on a headless GameHost: keys or button presses go in, frames
 * are stepped until a state is reached, then score, screen texts and stored history are compared.
 * A drill is chosen by preset name, by a settings line such as "mul=10-12,10-12;count=10", by
 * play: "drill", or through DrillSetupScreen. DrillRun.Current holds the running drill and must be
 * null again once home or practice takes over. Input only counts when the game has settled, so the
 * tests wait for the question rows to stop moving before they type.
 */
using Numbra.Engine.Input;
using Numbra.Game.Rules;
using Numbra.Tests.Game;
using Numbra.Tests.Progress;
using Numbra.Tests.Result;
using MathsType = MathsAndAnswerScript.MathsType;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Drill;

/// <summary>A drill played on the headless game by key presses, its answers in the history under its preset.</summary>
public sealed class DrillPlayTests
{
    /// <summary>
    /// One operand is fixed at 7, the other runs from 1 to 12, and the drill ends after 20
    /// problems.
    /// </summary>
    private const string Sevens = "mul=1-12;fixed=7;count=20";

    /// <summary>Types <paramref name="number"/> on the keyboard, one frame per key.</summary>
    internal static void TypeKeys(GameHost host, int number)
    {
        // Turns the number into key presses: -12 becomes Minus, D1 and D2 over three frames. The
        // digit is added to Key.D0, which relies on the digit keys being consecutive in the enum.
        // The invariant culture guarantees a plain '-' to compare with.
        foreach (char c in number.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            host.App.Input.QueueKey(c == '-' ? Key.Minus : Key.D0 + (c - '0'));
            host.Host.Frames(1);
        }
    }

    [Fact]
    public void A_drill_of_the_seven_times_table_by_keyboard_asks_in_range_ends_after_twenty_and_keeps_them_under_its_preset()
    {
        string dir = Directory.CreateTempSubdirectory("numbra-drill-").FullName;
        // The play runs in a method of its own, so its host and server are disposed before the
        // folder they use is deleted.
        try { PlaySevens(dir); }
        finally { Directory.Delete(dir, recursive: true); }
    }

    private static void PlaySevens(string dir)
    {
        // Earlier play is written before the host opens the folder. It gives the statistics
        // something to filter out later.
        HistoryFixture.Write(dir);
        // The preset has to be on disk before the host starts, because the host is given only its
        // name.
        Assert.True(DrillPresetStore.Load(dir, _ => { }).Save(new DrillPreset("Sevens", DrillLine.Parse(Sevens, out _)!), out _));
        // A local server stands in as the leaderboard and records requests. It is declared before
        // the host, so it is disposed after it and can catch anything the host sends.
        using var server = new RankServer();
        using var host = new GameHost(dataDirectory: dir, drill: "Sevens", leaderboardUrl: server.BaseUrl);
        int coins = host.Score.Coin;
        host.StepUntil(() => host.State == State.LevelStart, 8, "the drill to start");
        host.Host.Frames(1);
        Assert.Equal("20 left", host.UI.mode_text!.text);
        Assert.False(host.UI.game_star_contain.ActiveInHierarchy, "a drill shows no stars");

        var asked = new List<(int a, int b, MathsType op)>();
        // The cap of 25 lies above the 20 expected: a drill that fails to stop leaves the loop and
        // then fails on the count, instead of running on.
        while (host.State == State.LevelStart && asked.Count < 25)
        {
            host.StepUntil(() => !host.UI.IsQuestionMove && !host.UI.IsWrongPending, 3, "the rows to settle");
            // The drill may end while the rows settle after the last answer. Leaving here keeps a
            // question that is no longer asked out of the list.
            if (host.State != State.LevelStart || !host.GM.Round.Asking) break;
            // The question being asked is the last in the list. It is noted before typing, since
            // the answer moves the game on.
            var q = host.Maths.question_list[^1];
            asked.Add((q.num_a, q.num_b, q.math_type));
            // Every fifth one wrong: a wrong answer is a problem done too.
            TypeKeys(host, asked.Count % 5 == 0 ? q.GetAnswer() + 1 : q.GetAnswer());
        }
        host.StepUntil(() => host.State == State.LevelFinish, 5, "the drill to end");

        Assert.Equal(20, asked.Count);
        // The 7 may stand on either side, so 7×4 and 4×7 both count, with the other operand from 1
        // to 12.
        Assert.All(asked, q => Assert.True(q.op == MathsType.multiplication && (q.a == 7 && q.b is >= 1 and <= 12 || q.b == 7 && q.a is >= 1 and <= 12), $"{q.a}×{q.b}"));
        // Answers 5, 10, 15 and 20 were typed wrong, which makes 4 wrong and 16 right.
        Assert.Equal((16, 4), (host.Score.RightNum, host.Score.WrongNum));
        Assert.Equal(coins, host.Score.Coin);
        // Nothing goes to the board: give a request the time a reply from 127.0.0.1 takes, and more.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Waiting ends at the first request or after 1.5 seconds. Checking at once could pass
        // merely because a request was still on its way.
        host.Host.PumpUntil(() => server.Requests.Count > 0 || waited.Elapsed > TimeSpan.FromSeconds(1.5), "a second and a half", 5);
        Assert.Empty(server.Requests);

        // The store also holds the fixture's play, so the answers are filtered by mode before they
        // are counted.
        var answers = ProgressHost.Answers(host).Where(a => a.mode == "drill").ToList();
        Assert.Equal(20, answers.Count);
        Assert.All(answers, a => Assert.Equal("Sevens", a.preset));
        // Compares order as well as content: the history must hold the questions as they were
        // asked, wrongly answered ones included.
        Assert.Equal(asked, answers.Select(a => (a.a, a.b, a.op)));
        var level = ProgressHost.Store(host).ReadLevels().Single(l => l.mode == "drill");
        Assert.Equal(("Sevens", 16, 4), (level.preset, level.right, level.wrong));

        // The result names right answers a minute, the first best, and the slowest facts.
        var result = host.App.Scenes.FindObjectOfType<DrillResult>()!;
        Assert.True(result.box.ActiveInHierarchy);
        // The screen must show the rate of the stored level, put into words by the same
        // DrillReport.Rate.
        Assert.Equal(DrillReport.Rate(level.result), result.per_minute.text);
        Assert.StartsWith("New best", result.best.text, StringComparison.Ordinal);
        // Exactly three facts are listed, each with a 7 on one side and its time to one decimal.
        Assert.Matches(@"^Slowest: (7×\d+|\d+×7) \d+\.\d s   (7×\d+|\d+×7) \d+\.\d s   (7×\d+|\d+×7) \d+\.\d s$", result.slowest.text);

        // The statistics from the drill's result: the preset alone, then the whole history, then the preset again.
        host.Host.Tap("Canvas/GUI/GameSuccessMenu/StatsBtn");
        ProgressHost.WaitShown(host);
        // Stats is read only after WaitShown, and again after each press of the filter button,
        // since each switch shows new statistics.
        var alone = StatsScreen.Instance!.Stats!;
        Assert.Equal(("Sevens", 20), (alone.Preset, alone.AnswerCount));
        Assert.All(alone.Facts.Keys, f => Assert.True(f.op == MathsType.multiplication && (f.a == 7 || f.b == 7), f.Text));
        Assert.Equal("Sevens", StatsScreen.Instance.filter_text.text);
        host.Host.Tap(ProgressHost.StatsMenu + "/FilterBtn");
        ProgressHost.WaitShown(host);
        Assert.Null(StatsScreen.Instance.Stats!.Preset);
        Assert.True(StatsScreen.Instance.Stats.AnswerCount > 20, "the fixture's answers are in the whole history");
        Assert.Equal("All play", StatsScreen.Instance.filter_text.text);
        host.Host.Tap(ProgressHost.StatsMenu + "/FilterBtn");
        ProgressHost.WaitShown(host);
        Assert.Equal("Sevens", StatsScreen.Instance.Stats!.Preset);
    }

    [Fact]
    public void The_setup_from_the_mode_screen_saves_a_preset_of_your_own_and_plays_it()
    {
        using var host = new GameHost();
        host.Launch();
        // The state is set directly to skip the way there through the menus; the steps after it
        // let the mode screen appear.
        host.GM.GameState = State.ModeSelect;
        host.Step(2);
        Assert.True(host.Host.Press("Canvas/GUI/ModelSelectMenu/BottomBtns/Drill"));
        host.Host.Frames(1);
        var setup = DrillSetupScreen.Instance!;
        Assert.True(setup.IsOpen);
        Assert.Equal("Sprint 120 s", setup.Drill!.Name);
        // Times tables, then its fixed operand stepped to 2: a changed drill, saved under a name of its own.
        host.Host.Press("Canvas/GUI/DrillSetup/PresetBtn");
        host.Host.Press("Canvas/GUI/DrillSetup/FixedBtn");
        host.Host.Frames(1);
        Assert.Equal("mul=1-12;fixed=2;count=20", setup.Line());
        // A name typed on the keyboard: a blank is a blank, not a press; Backspace takes back one character.
        foreach (char c in "Two  tables=;x") host.App.Input.QueueText(c);
        // The blanks arrive as text, and the Space key is queued on top as a real keyboard would
        // send it. That key must neither add a third blank nor press the focused button.
        host.App.Input.QueueKey(Key.Space);
        host.Host.Frames(1);
        host.App.Input.QueueKey(Key.Backspace);
        host.Host.Frames(1);
        // The settings line uses '=' and ';' as separators, so the name field drops them.
        // Backspace then removes the x, both blanks stay, and the underscore at the end is only
        // shown, as the saved name proves.
        Assert.Equal("Name: Two  tables_", setup.name_text.text);
        host.Host.Press("Canvas/GUI/DrillSetup/SaveBtn");
        Assert.Equal("Two  tables", setup.Drill!.Name);
        // A fresh load from the data folder shows that the preset reached the disk, not just the
        // open screen.
        Assert.Equal("mul=1-12;fixed=2;count=20", DrillPresetStore.Load(host.DataDirectory, _ => { }).Find("Two  tables")!.Line);
        // With no name typed, a shipped preset changed is saved as "My drill 1".
        host.Host.Press("Canvas/GUI/DrillSetup/PresetBtn");
        host.Host.Press("Canvas/GUI/DrillSetup/EndBtn");
        host.Host.Press("Canvas/GUI/DrillSetup/SaveBtn");
        Assert.Equal("My drill 1", setup.Drill!.Name);
        // Saving a second preset must keep the first, and the player's own presets stay in the
        // order they were saved.
        Assert.Equal(new[] { "Two  tables", "My drill 1" }, DrillPresetStore.Load(host.DataDirectory, _ => { }).Own.Select(p => p.Name));
        // Back to the first of the player's own, and played.
        host.Host.Press("Canvas/GUI/DrillSetup/PresetBtn");
        host.Host.Press("Canvas/GUI/DrillSetup/PresetBtn");
        host.Host.Press("Canvas/GUI/DrillSetup/PresetBtn");
        host.Host.Press("Canvas/GUI/DrillSetup/PresetBtn");
        Assert.Equal("Two  tables", setup.Drill!.Name);
        host.Host.Press("Canvas/GUI/DrillSetup/PlayBtn");
        host.StepUntil(() => host.State == State.LevelStart, 8, "the drill to start");
        Assert.False(setup.IsOpen);
        // The setup screen takes typed text for the name. It has to give that up on closing, or
        // the digits of the answers would go to the name.
        Assert.False(host.App.Input.TakingText);
        Assert.Equal("Two  tables", DrillRun.Current!.Name);
        // The fixed 2 may be either operand, and it must hold for each question in the list.
        Assert.All(host.Maths.question_list, q => Assert.True(q.num_a == 2 || q.num_b == 2));
    }

    [Fact]
    public void A_timed_drill_with_negatives_counts_down_takes_minus_answers_and_ends_at_its_seconds_without_a_continue()
    {
        // The drill is given as a settings line here, with no preset saved. Subtracting up to 50
        // from at most 20 often goes below zero, and neg=yes allows that.
        using var host = new GameHost(drill: "sub=0-20,0-50;neg=yes;time=30");
        host.StepUntil(() => host.State == State.LevelStart, 8, "the drill to start");
        var minus = host.Host.Node("Canvas/HUD/Keypad/Row3/Minus");
        Assert.True(minus.ActiveInHierarchy, "the keypad has a minus key");
        int answered = 0;
        for (int i = 0; i < 6; i++)
        {
            host.StepUntil(() => !host.UI.IsQuestionMove, 3, "the rows to settle");
            int answer = host.Maths.GetAnswer();
            // Half by the keyboard's '-', half by the keypad's minus key before the digits.
            if (i % 2 == 0) TypeKeys(host, answer);
            else
            {
                // The minus key is pressed only for a negative answer, and then the digits of the
                // absolute value follow: -14 is minus, 1, 4.
                if (answer < 0) minus.GetComponent<Numbra.Engine.UI.Button>()!.Press();
                host.Host.Frames(1);
                TypeKeys(host, Math.Abs(answer));
            }
            answered++;
        }
        Assert.Equal((answered, 0), (host.Score.RightNum, host.Score.WrongNum));
        Assert.Contains(AnswerRecorder.Instance!.Level.ToArray(), a => a.answer < 0 && a.correct);
        // The clock counts down from 30 s; at 0 the drill ends, with no continue offered.
        Assert.StartsWith("2", host.UI.time_text.text, StringComparison.Ordinal);
        // Gathers over every step whether the popup was seen. One look at the end would miss a
        // popup that had already closed.
        bool offered = false;
        host.StepUntil(() =>
        {
            offered |= host.App.Scenes.FindWithTag(AlertPopUp.PopUpTag) is not null;
            return host.State == State.LevelFinish;
        }, 40, "the drill's seconds to run out");
        Assert.False(offered, "a drill offers no continue");
        Assert.Equal(EndReason.TimeUp, host.GM.Round.EndReason);
    }

    [Fact]
    public void Play_drill_starts_the_first_preset_and_the_four_modes_keep_their_keypad()
    {
        using var host = new GameHost(play: "drill");
        host.StepUntil(() => host.State == State.LevelStart, 8, "the drill to start");
        Assert.Equal("Sprint 120 s", DrillRun.Current!.Name);
        // The preset runs 120 s, so a clock that has just started counting down still begins with
        // a 1.
        Assert.StartsWith("1", host.UI.time_text.text, StringComparison.Ordinal);
        Assert.False(host.Host.Node("Canvas/HUD/Keypad/Row3/Minus").ActiveInHierarchy);
        // Going home must end the drill. A DrillRun.Current left behind would carry over into the
        // Arcade game started next.
        host.GM.GameState = State.Home;
        host.Step(1);
        Assert.Null(DrillRun.Current);
        host.StartFreePlay(GameManager.Mode.Aracade);
        Assert.False(host.Host.Node("Canvas/HUD/Keypad/Row3/Minus").ActiveInHierarchy);
        Assert.True(host.UI.game_star_contain.ActiveInHierarchy, "Arcade shows its stars again");
        // With the minus key hidden, key 0 is as wide as two keys and the gap between them.
        Assert.Equal(2 * GameScene.KeyWidth + GameScene.KeyGap, host.Key(0).node.SizeDelta.X);
    }

    [Theory]
    [InlineData("en", "Sprint 120 s")]
    [InlineData("zh", "冲刺 120 秒")]
    [InlineData("ja", "スプリント 120 秒")]
    public void A_shipped_preset_is_named_in_the_players_language_and_kept_under_its_one_name(string language, string shown)
    {
        using var host = new GameHost(language: language, play: "drill");
        host.StepUntil(() => host.State == State.LevelStart, 8, "the drill to start");
        host.Host.Frames(1);
        Assert.Equal(shown, host.UI.mode_text!.text);
        // The name in DrillRun does not change with the language. History is looked up by preset
        // name, so a translated name would split one preset's results.
        Assert.Equal("Sprint 120 s", DrillRun.Current!.Name);
    }

    [Fact]
    public void A_long_answer_typed_a_digit_at_a_time_is_judged_a_second_after_it_is_as_long_as_the_answer()
    {
        // Every answer has three digits (100 to 144).
        using var host = new GameHost(drill: "mul=10-12,10-12;count=10");
        host.StepUntil(() => host.State == State.LevelStart, 8, "the drill to start");
        host.StepUntil(() => !host.UI.IsQuestionMove, 3, "the rows to settle");
        string answer = host.Maths.GetAnswer().ToString(System.Globalization.CultureInfo.InvariantCulture);

        // A pause of two seconds after the first digit is not a wrong answer...
        TypeKeys(host, answer[0] - '0');
        // One digit of a three-digit answer is still incomplete, so two seconds of waiting must
        // not count it as wrong.
        host.Step(2);
        Assert.Equal(0, host.Score.WrongNum);
        TypeKeys(host, int.Parse(answer[1..], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal((1, 0), (host.Score.RightNum, host.Score.WrongNum));

        // ...but one left standing is, in time; and three digits that are not the answer, a second after the third.
        host.StepUntil(() => !host.UI.IsQuestionMove, 3, "the rows to settle");
        TypeKeys(host, 1);
        // A lone digit gets more time than a full-length answer but not forever: after two seconds
        // it still stood, after three it is judged wrong.
        host.Step(3);
        Assert.Equal(1, host.Score.WrongNum);
        host.StepUntil(() => !host.UI.IsQuestionMove && !host.UI.IsWrongPending, 3, "the rows to settle");
        // Products of 10 to 12 stop at 144, so 999 is wrong here; the alternative 998 keeps it
        // wrong if the ranges are changed.
        TypeKeys(host, host.Maths.GetAnswer() == 999 ? 998 : 999);
        // Just over the one second after which an answer of full length is judged.
        host.Step(1.1);
        Assert.Equal(2, host.Score.WrongNum);
    }

    /// <summary>Tab until the keyboard's focus is on the button named <paramref name="name"/>.</summary>
    private static void TabTo(GameHost host, string name)
    {
        // The name is checked before each Tab, so nothing is pressed when the focus is already
        // there. After 40 presses the loop gives up and the assertion reports where the focus
        // ended.
        for (int i = 0; i < 40 && host.App.Input.Focused?.node.Name != name; i++) host.Host.Key(Key.Tab);
        Assert.Equal(name, host.App.Input.Focused?.node.Name);
    }

    [Fact]
    public void The_drill_is_set_up_and_started_by_the_keyboard_alone()
    {
        using var host = new GameHost();
        host.Launch();
        host.GM.GameState = State.ModeSelect;
        host.Step(2.5);
        TabTo(host, "Drill");
        host.Host.Key(Key.Enter);
        Assert.True(DrillSetupScreen.Instance!.IsOpen);
        // Opening the setup puts the focus on the play button, so a second Enter would start the
        // drill unchanged.
        Assert.Equal("PlayBtn", host.App.Input.Focused?.node.Name);
        // From 120 s to 300 s, then played.
        TabTo(host, "EndBtn");
        host.Host.Key(Key.Enter);
        TabTo(host, "PlayBtn");
        host.Host.Key(Key.Enter);
        host.StepUntil(() => host.State == State.LevelStart, 8, "the drill to start");
        // One Enter on EndBtn moves the ending from 120 to 300 seconds.
        Assert.Equal(300, DrillRun.Current!.Settings.Seconds);
        // The changed drill was not saved, so it goes by its full settings line and not by "Sprint
        // 120 s", which would mix its results with that preset's.
        Assert.Equal("add=2-100,2-100;sub=2-100,2-100;mul=2-12,2-100;div=2-12,2-100;time=300", DrillRun.Current.Name);
    }

    [Fact]
    public void Practice_begun_over_a_drills_result_is_practice_and_the_share_line_names_the_drills_rate()
    {
        using var host = new GameHost(drill: "add=1-9,1-9;count=10");
        host.StepUntil(() => host.State == State.LevelStart, 8, "the drill to start");
        ProgressHost.PlayOut(host);
        // The drill stays the current mode while its result is on show, and the share line depends
        // on that.
        Assert.Equal("drill", AnswerRecorder.CurrentMode().mode);
        string rate = DrillReport.Rate(DrillRun.Instance!.LastReport!.PerMinute);
        // A drill given as a settings line is called simply "Drill" in the share line, and the
        // rate comes from the last report.
        Assert.Equal($"I got {rate} right a minute in the Numbra drill \"Drill\". How many can you?", GUIManager.ShareLine());

        host.Host.Tap("Canvas/GUI/GameSuccessMenu/StatsBtn");
        ProgressHost.WaitShown(host);
        host.Host.Tap(ProgressHost.StatsMenu + "/PracticeBtn");
        host.StepUntil(() => host.State == State.LevelStart, 8, "practice to start");
        // Practice starts from the statistics opened over the drill's result, without passing
        // through home. The drill has to be cleared on this path too, or answers would be recorded
        // as a drill and judged by DrillRules.
        Assert.Null(DrillRun.Current);
        Assert.Equal(("practice", "Practice"), (AnswerRecorder.CurrentMode().mode, host.UI.mode_text!.text));
        Assert.IsNotType<DrillRules>(host.GM.Round.Mode);
        // The number of questions must come from the practice plan and not from the drill's
        // count=10.
        Assert.Equal(PracticePlan.Count, host.Maths.question_list.Count);
    }
}
