using Numbra.Tests.Game;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Progress;

/// <summary>Helpers for the progress features on a headless game: play a level with chosen pauses, read the history.</summary>
public static class ProgressHost
{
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
}
