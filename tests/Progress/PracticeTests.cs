/*
 * Tests practice on two levels: the plan that PracticePlan.Build makes from the statistics, and
 * whole runs started from the statistics screen of a headless game. The runs write the fixture
 * history to a fresh directory before the game opens it, go home, open the statistics and tap the
 * practice button. They then answer through ProgressHost and compare the questions, the result
 * card, the score and the stored rows. A local RankServer stands in for the leaderboard, so that a
 * submitted score would be noticed.
 */
using Numbra.Tests.Game;
using Numbra.Tests.Result;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Progress;

/// <summary>Practice: untimed, from the weakest facts, missed facts back a few questions later, nothing paid or recorded.</summary>
public sealed class PracticeTests
{
    private static readonly FactKey[] Weak =
        { HistoryFixture.SevenEights, HistoryFixture.SixNine, HistoryFixture.FortyTwoBySix };

    [Fact]
    public void The_plan_draws_mostly_from_the_weak_facts_with_todays_misses_first()
    {
        var stats = HistoryStats.Build(HistoryFixture.Answers(), HistoryFixture.Levels(), HistoryFixture.Day3);
        // A fixed seed makes the draw repeatable, so the counts below do not vary between runs.
        var plan = PracticePlan.Build(stats, new Random(5));
        Assert.Equal(30, plan.Count);
        var keys = plan.Select(q => new FactKey(q.math_type, q.num_a, q.num_b)).ToList();
        // 7×8 was missed today: it leads.
        Assert.Equal(HistoryFixture.SevenEights, keys[0]);
        // The fixture has 3 weak facts among 24: they are asked far more than their share.
        int weak = keys.Count(Weak.Contains);
        // An even draw would give the weak facts 3/24 of 30 questions, about 4; at least 6 shows
        // the preference.
        Assert.InRange(weak, 6, 30);
        var pool = stats.Weakest().Take(PracticePlan.PoolSize).Select(f => f.Key).ToHashSet();
        // The pool is the first PoolSize facts by weakness, and 24 is four fifths of 30.
        Assert.True(keys.Count(pool.Contains) >= 24, "four of five questions come from the weakest facts");
    }

    [Fact]
    public void An_empty_history_still_gives_thirty_fair_questions()
    {
        var plan = PracticePlan.Build(HistoryStats.Build([], [], HistoryFixture.Day3), new Random(1));
        Assert.Equal(30, plan.Count);
        // With no facts to draw from, the answers must still lie between 0 and 81, both ends
        // included.
        Assert.All(plan, q => Assert.InRange(q.GetAnswer(), 0, 81));
    }

    [Fact]
    public void A_practice_run_from_the_statistics_screen_asks_the_weak_facts_and_brings_a_miss_back()
    {
        using var server = new RankServer();
        string dir = Path.Combine(Path.GetTempPath(), "numbra-practice-" + Guid.NewGuid().ToString("N"));
        HistoryFixture.Write(dir);
        using var host = new GameHost(dataDirectory: dir, date: HistoryFixture.Day3, leaderboardUrl: server.BaseUrl);
        // Taken before the run, because the check at the end is that practice leaves the balance
        // unchanged.
        int coins = host.Score.Coin;
        ProgressHost.Home(host);
        host.Host.Tap(ProgressHost.HomeStats);
        ProgressHost.WaitShown(host);
        host.Host.Tap(ProgressHost.StatsMenu + "/PracticeBtn");
        host.StepUntil(() => host.State == State.LevelStart, 6, "practice to start");

        Assert.Equal("Practice", host.UI.mode_text!.text);
        Assert.False(host.UI.time_text.node.ActiveInHierarchy, "practice is untimed: no clock is shown");
        var asked = ProgressHost.Questions(host);
        Assert.Equal((7, 8, MathsAndAnswerScript.MathsType.multiplication), asked[0]);

        // Miss 7×8: it comes back three questions later.
        int before = host.Score.WrongNum;
        // 7×8 is 56, so the first typed digit is right and the second makes the answer wrong.
        ProgressHost.Answer(host, 0.3, 55);
        host.StepUntil(() => host.Score.WrongNum > before, 3, "the wrong verdict");
        var next = ProgressHost.Questions(host);
        // The list is read after the verdict, when the missed question has left it. Index 0 is
        // therefore the next question, and the third one to come sits at ComeBackAfter - 1.
        Assert.Equal((7, 8, MathsAndAnswerScript.MathsType.multiplication), next[PracticePlan.ComeBackAfter - 1]);

        // The rest right and quickly: 7×8 is now right and the slow facts got faster.
        ProgressHost.PlayOut(host, think: 0.2);
        host.Step(10);
        Assert.Equal(coins, host.Score.Coin);
        Assert.Equal(0, host.Score.GetHighScore(GameManager.Mode.Aracade));
        Assert.False(host.Score.IsNoWrong(GameManager.Mode.Aracade));
        Assert.Empty(server.Requests);
        var extras = ProgressHost.ResultExtras(host);
        Assert.False(extras.date_line.ActiveInHierarchy);
        Assert.Equal("Practice", ResultHost.View.Header.text);
        Assert.True(extras.practice_box.ActiveInHierarchy);
        Assert.Contains("7×8", extras.practice_right_facts.text);
        Assert.NotEqual("0", extras.practice_right.text);
        // Only the old time is fixed, 4.5 s from the fixture; the new one depends on how the
        // frames fall and is left open.
        Assert.StartsWith("42÷6: 4.5→", extras.practice_faster_facts.text);
        // Untimed and unrated: no time, no penalty for a wrong answer, no brain age.
        Assert.False(ResultHost.View.Aracade.Contain.ActiveInHierarchy);
        var shown = ResultTexts();
        Assert.Contains("Left to learn", shown);
        Assert.DoesNotContain(shown, t => t is "Total time" or "Wrong (+5 s each)" or "Brain age");

        // The directory also holds the fixture's answers, hence the filter by mode. The total
        // stays 30 with the miss included, so a returning question does not lengthen the run.
        var rows = ProgressHost.Answers(host).Where(r => r.mode == "practice").ToList();
        Assert.Equal(30, rows.Count);
        // The host is still open here and may hold the history file, which can block deletion on
        // some systems. A failed cleanup must not fail the test.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>The texts the result card shows.</summary>
    private static List<string> ResultTexts()
    {
        var texts = new List<Numbra.Engine.UI.Text>();
        ResultHost.View.ScoreBack.GetComponentsInChildren(texts, includeInactive: false);
        return texts.Select(t => t.text).ToList();
    }

    /// <summary>The question the top row shows, as the player reads it.</summary>
    private static (int, int, MathsAndAnswerScript.MathsType) Shown(GameHost host)
    {
        var row = host.Maths.TargetRow;
        // The row shows its operator as a picture. Its index in Art.Operators is cast to the enum,
        // so both must keep the same order.
        var op = Array.IndexOf(Art.Operators, row.Symbol.sprite);
        return (int.Parse(row.ValueA.text), int.Parse(row.ValueB.text), (MathsAndAnswerScript.MathsType)op);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(13)]
    public void A_missed_question_is_asked_again_three_questions_later(int missed)
    {
        using var server = new RankServer();
        string dir = Path.Combine(Path.GetTempPath(), "numbra-practice-" + Guid.NewGuid().ToString("N"));
        HistoryFixture.Write(dir);
        using var host = new GameHost(dataDirectory: dir, date: HistoryFixture.Day3, leaderboardUrl: server.BaseUrl);
        ProgressHost.Home(host);
        host.Host.Tap(ProgressHost.HomeStats);
        ProgressHost.WaitShown(host);
        host.Host.Tap(ProgressHost.StatsMenu + "/PracticeBtn");
        host.StepUntil(() => host.State == State.LevelStart, 6, "practice to start");

        // Question 1 is the first asked; the miss is question missed + 1.
        var seen = new List<(int, int, MathsAndAnswerScript.MathsType)>();
        // Runs up to and including the question where the miss should return: for missed = 6 that
        // is k = 0 to 9, ten questions.
        for (int k = 0; k <= missed + 3; k++)
        {
            // Waiting for the pending verdict as well as the slide keeps Shown from reading the
            // old question a second time.
            host.StepUntil(() => !host.UI.IsQuestionMove && !host.UI.IsWrongPending, 3, "the rows to settle");
            seen.Add(Shown(host));
            int answer = host.Maths.GetAnswer();
            if (k == missed)
            {
                int before = host.Score.WrongNum;
                // Types a single digit next to the last digit of the answer: 7 gives 8, and 9
                // wraps to 0.
                ProgressHost.Answer(host, 0.3, (answer + 1) % 10);
                host.StepUntil(() => host.Score.WrongNum > before, 3, "the wrong verdict");
            }
            else ProgressHost.Answer(host, 0.3, answer);
        }

        var miss = seen[missed];
        Assert.Equal(miss, seen[missed + 3]);
        // The two questions in between must differ from the miss, which rules out an early return.
        Assert.NotEqual(miss, seen[missed + 1]);
        Assert.NotEqual(miss, seen[missed + 2]);
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
