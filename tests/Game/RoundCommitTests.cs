/*
 * Checks what survives a level in the data directory: coins, answers and the level's own entry.
 * Most tests play with one GameHost, dispose it to stand for quitting, then open a second host on
 * the same directory and read back what was stored. The others stay in one host to follow the coin
 * counter on the result screen and the thinking time across a continue. Coins are in the balance
 * as soon as the level ends, while the counter only catches up with it for show. Answers are
 * written when the level ends or is left, not one by one.
 */
using Numbra.Tests.Menus;
using Numbra.Tests.Progress;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Game;

/// <summary>What a level earned is kept the moment it ends; what was answered is kept even when the level is left.</summary>
public class RoundCommitTests
{
    /// <summary>An Arcade level played to its last answer with the same seed every time.</summary>
    private static GameHost PlayArcade(string data)
    {
        var g = new GameHost(dataDirectory: data, seed: 77);
        g.StartFreePlay(GameManager.Mode.Aracade);
        ProgressHost.PlayOut(g, new HashSet<int> { 4 });
        return g;
    }

    /// <summary>
    /// Only makes a unique path and creates nothing, which is why the clean-up asks whether the
    /// directory exists before deleting it.
    /// </summary>
    private static string NewData() => Path.Combine(Path.GetTempPath(), "numbra-commit-" + Guid.NewGuid().ToString("N"));

    [Theory]
    // Seconds after the result screen came up: before the count-up, during it, during the texts.
    [InlineData(0.0)]
    [InlineData(1.05)]
    [InlineData(1.5)]
    [InlineData(2.5)]
    public void Quitting_at_any_moment_of_the_result_keeps_the_levels_coins(double after)
    {
        // Two separate directories played with the same seed: the first run is watched to the end
        // and gives the expected amount, the second is quit part way through the result.
        string watched = NewData(), quit = NewData();
        try
        {
            int earned;
            using (var g = PlayArcade(watched))
            {
                // Runs well past the count-up, so that the reference amount is taken when nothing
                // is left to count.
                g.Step(12);
                Assert.True(g.GM.CoinsToCount == 0, "the count-up has finished");
                earned = g.Score.Coin;
            }
            Assert.True(earned > 0);

            using (var g = PlayArcade(quit))
            {
                g.Step(after);
                // The full amount must be there even at 0 seconds, so it cannot depend on how far
                // the count-up has come.
                Assert.Equal(earned, g.Score.Coin);
            }
            // A new host on the same directory knows only what reached the disk.
            using (var again = new GameHost(dataDirectory: quit, seed: 77))
            {
                again.Launch();
                Assert.Equal(earned, again.Score.Coin);
                // Exactly one level entry, not marked as left early, with one answer per question
                // of the 30: quitting on the result screen neither repeats the level nor turns it
                // into an abandoned one.
                var level = Assert.Single(ProgressHost.Store(again).ReadLevels());
                Assert.False(level.left_early);
                Assert.Equal(30, ProgressHost.Answers(again).Count);
            }
        }
        finally
        {
            foreach (var d in new[] { watched, quit })
                if (Directory.Exists(d)) Directory.Delete(d, true);
        }
    }

    [Fact]
    public void The_result_counter_counts_up_to_what_the_balance_already_holds()
    {
        using var g = PlayArcade(NewData());
        int balance = g.Score.Coin;
        var shown = new List<int>();
        // Goes one frame at a time through 360 frames, so that a value shown for a single frame is
        // caught too.
        for (int f = 0; f < 60 * 6; f++)
        {
            g.Host.Frames(1);
            shown.Add(g.GM.ShownCoins());
            Assert.Equal(balance, g.Score.Coin);
        }
        Assert.Equal(0, shown[0]);
        Assert.Equal(balance, shown[^1]);
        // A list equal to its own sorted copy never steps back. Repeated values are allowed, as
        // the counter may stand still between frames.
        Assert.Equal(shown.OrderBy(c => c), shown);
        Assert.Equal("x" + balance, g.UI.FinishCoin!.Label.text);
    }

    [Theory]
    [InlineData("home")]
    [InlineData("closed")]
    public void Answers_of_a_level_left_before_its_end_are_kept_and_it_earns_nothing(string how)
    {
        string data = NewData();
        try
        {
            using (var g = new GameHost(dataDirectory: data))
            {
                g.StartFreePlay(GameManager.Mode.Time);
                for (int i = 0; i < 3; i++) g.AnswerRight();
                g.AnswerWrong();
                // Leaving for home goes through the state change and gets a second to run. In the
                // closed case the host is simply disposed while the level is still going.
                if (how == "home")
                {
                    g.GM.GameState = State.Home;
                    g.Step(1);
                }
            }
            using var again = new GameHost(dataDirectory: data);
            again.Launch();
            var rows = ProgressHost.Answers(again);
            Assert.Equal(4, rows.Count);
            Assert.Equal(3, rows.Count(r => r.correct));
            Assert.All(rows, r => Assert.Equal("time", r.mode));
            var level = Assert.Single(ProgressHost.Store(again).ReadLevels());
            Assert.True(level.left_early);
            Assert.Equal((3, 1), (level.right, level.wrong));
            // Three right answers would normally count for something, but a level left early adds
            // neither coins nor a record.
            Assert.Equal(0, again.Score.Coin);
            Assert.Equal(0, again.Score.GetHighScore(GameManager.Mode.Time));
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [Fact]
    public void After_a_continue_the_box_is_empty_time_is_up_once_and_the_dialog_is_nobodys_thinking_time()
    {
        using var g = new GameHost(date: new DateOnly(2026, 12, 20));
        g.StartFreePlay(GameManager.Mode.Master);
        g.AnswerRight();
        g.StepUntil(() => !g.UI.IsQuestionMove, 2, "the rows to settle");
        // A digit that is not the answer, typed just before the time runs out: it is never judged.
        g.StepUntil(() => g.GM.RestTime < 0.5f, 4, "the question's last half second");
        int answer = g.Maths.GetAnswer();
        // Picks a digit that cannot complete the answer. A two-digit answer gets its first digit
        // only, so 42 gives 4; a one-digit answer gets the next digit, so 3 gives 4 and 9 wraps to
        // 0.
        g.PressDigit(answer >= 10 ? answer / 10 : (answer + 1) % 10);
        g.StepUntil(() => g.PopUp() is not null, 6, "the offer");
        Assert.Equal(0, g.Score.WrongNum);
        g.Step(2); // the player reads the dialog
        Assert.True(g.PopUp()!.sure_btn!.Press());
        g.StepUntil(() => g.GM.IsCounting, 5, "play to resume");

        // The digit typed before the time-out must be gone from both the display and the click
        // count, or the next digit would be added to it.
        Assert.Equal("?", g.Maths.TargetRow.Answer.text);
        Assert.Equal(0, g.UI.ClickNum);
        Assert.False(g.UI.time_out_text.node.ActiveSelf);
        // The question has its whole limit again: no second time-out within it.
        for (int f = 0; f < 60 * 2.5; f++)
        {
            g.Host.Frames(1);
            Assert.False(g.UI.time_out_text.node.ActiveSelf, "time's up again right after the continue");
        }
        g.Step(0.2);
        g.Type(g.Maths.GetAnswer());
        g.StepUntil(() => g.Score.RightNum == 2, 2, "the right answer");
        var last = ProgressHost.Answers(g);
        Assert.Empty(last); // still in the level: nothing is written before it ends
        // Going home in mid-level is what triggers the write: the same query was empty just before
        // and now finds both answers.
        g.GM.GameState = State.Home;
        var rows = ProgressHost.Answers(g);
        Assert.Equal(2, rows.Count);
        Assert.True(Assert.Single(ProgressHost.Store(g).ReadLevels()).left_early);
        // 2.7 s since play resumed; the dialog and the count-down before it are not counted.
        Assert.InRange(rows[1].think_ms, 2500, 2900);
    }
}
