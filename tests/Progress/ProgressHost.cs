using Numbra.Engine.UI;
using Numbra.Tests.Game;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Progress;

/// <summary>Helpers for the progress features on a headless game: play a level with chosen pauses, read the history.</summary>
public static class ProgressHost
{
    public const string StatsMenu = "Canvas/GUI/StatsMenu";
    public const string StatsContent = StatsMenu + "/View/Content";
    public const string HomeStats = "Canvas/GUI/HomeMenu/StatsBtn";
    public const string HomeDaily = "Canvas/GUI/HomeMenu/DailyBtn";

    /// <summary>The result screen's Stats button, daily date line and practice report.</summary>
    public static ProgressResult ResultExtras(GameHost host) => host.App.Scenes.FindObjectOfType<ProgressResult>()!;

    /// <summary>Home, with its buttons in place.</summary>
    public static void Home(GameHost host)
    {
        host.Launch();
        host.StepUntil(() => host.Host.Node(HomeStats).GetComponent<Button>()!.IsPressable
            && host.Host.Node(HomeStats).GetComponent<Button>()!.interactable, 5, "the home buttons");
    }

    /// <summary>Waits for the screen's work off the main thread, then lets the frames show it.</summary>
    public static void WaitBackground(GameHost host)
    {
        Assert.True(StatsScreen.Instance!.Background?.Wait(TimeSpan.FromSeconds(20)) ?? true, "the statistics screen's background work");
        host.Host.Frames(2);
    }

    public static void WaitShown(GameHost host)
    {
        WaitBackground(host);
        Assert.NotNull(StatsScreen.Instance!.Stats);
        Assert.True(host.Host.Node(StatsContent).ChildCount > 0, "the statistics are drawn");
    }


    public static HistoryStore Store(GameHost host) => AnswerRecorder.Instance!.Store!;

    public static List<AnswerRecord> Answers(GameHost host)
    {
        var store = Store(host);
        store.WaitPending();
        return store.ReadAnswers();
    }

    /// <summary>Waits for the rows to settle, looks for <paramref name="think"/> seconds, then types <paramref name="typed"/> (one frame per key).</summary>
    public static void Answer(GameHost host, double think, int typed)
    {
        host.StepUntil(() => !host.UI.IsQuestionMove, 2, "the rows to settle");
        host.Step(think);
        host.Type(typed);
    }

    /// <summary>Plays the current Arcade-ruled level to its end: right answers after a short look, and <paramref name="wrongAt"/> answered wrong.</summary>
    public static void PlayOut(GameHost host, ISet<int>? wrongAt = null, double think = 0.3)
    {
        for (int i = 0; host.State == State.LevelStart && i < 200; i++)
        {
            if (host.UI.IsWrongPending || host.UI.IsQuestionMove)
            {
                host.Step(0.05);
                continue;
            }
            int answer = host.Maths.GetAnswer();
            if (wrongAt?.Contains(host.Score.RightNum + host.Score.WrongNum) == true)
            {
                int before = host.Score.WrongNum;
                Answer(host, think, (answer + 1) % 10);
                host.StepUntil(() => host.Score.WrongNum > before || host.State != State.LevelStart, 3, "the wrong verdict");
            }
            else Answer(host, think, answer);
        }
        host.StepUntil(() => host.State == State.LevelFinish, 5, "the level to end");
    }

    /// <summary>Runs frames without moving the clock until <paramref name="condition"/> holds (for replies from the network).</summary>
    public static void PumpUntil(GameHost host, Func<bool> condition, string what, double seconds = 10) =>
        host.Host.PumpUntil(condition, what, seconds);

    /// <summary>From home, the Daily button, into the level.</summary>
    public static void StartDaily(GameHost host)
    {
        Home(host);
        host.Host.Tap(HomeDaily);
        host.StepUntil(() => host.State == State.LevelStart, 6, "the daily run to start");
    }

    /// <summary>The questions of the level as asked, first first.</summary>
    public static List<(int, int, MathsAndAnswerScript.MathsType)> Questions(GameHost host) =>
        Enumerable.Reverse(host.Maths.question_list).Select(q => (q.num_a, q.num_b, q.math_type)).ToList();
}
