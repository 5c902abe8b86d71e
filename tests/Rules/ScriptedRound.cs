using Numbra.Game.Rules;

namespace Numbra.Tests.Rules;

/// <summary>
/// A round without any scene, played from a script of steps separated by blanks:
/// "r" a right answer, "w" a wrong one (a digit left standing, then judged), "t500" 500 clock
/// ticks, "c" the continue taken, "d" the offer turned down, "e" an erase. Every question's
/// answer is 7; an Arcade batch has <see cref="Questions"/> of them and turns after each verdict,
/// the other modes top theirs up as the game does.
/// </summary>
internal sealed class ScriptedRound : IQuestionFeed
{
    private int _left;

    public ScriptedRound(ModeRules mode, PlayRules? play = null, int? target = null, int questions = 30, int fullLimit = -1, RoundClock? clock = null)
    {
        Questions = questions;
        _left = mode.CountsUp ? questions : int.MaxValue;
        Clock = clock ?? new RoundClock();
        Round = new Round(mode, play ?? PlayRules.Free, Tally, Clock, this, target);
        Round.Ended += r => Ends++;
        Round.Judged += (right, typed) => Verdicts.Add((right, typed));
        Round.Begin(fullLimit >= 0 ? fullLimit : mode.FreePlayLimit, freshContinue: true);
    }

    public int Questions { get; }
    public RoundTally Tally { get; } = new();
    public RoundClock Clock { get; }
    public Round Round { get; }
    public int Ends { get; private set; }
    public List<(bool right, int typed)> Verdicts { get; } = new();

    /// <summary>Seconds of the last bonus a right answer gave.</summary>
    public int LastBonus { get; private set; }

    public int Answer => 7;
    public bool OnLast => _left < 2;

    public ScriptedRound Play(string script)
    {
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step[0])
            {
                case 'r':
                    if (Round.Digit(7) == Entry.Right)
                    {
                        LastBonus = Round.LastRight.BonusSeconds;
                        _left--;
                    }
                    break;
                case 'w':
                    Round.Digit(3);
                    if (Round.Judge() is not null) _left--;
                    break;
                case 't':
                    int n = int.Parse(step[1..]);
                    for (int i = 0; i < n && !Round.Tick(); i++) { }
                    break;
                case 'c': Round.Continue(); break;
                case 'd': Round.Decline(); break;
                case 'e': Round.Erase(); break;
                default: throw new ArgumentException("unknown step " + step);
            }
        }
        return this;
    }

    /// <summary>n times the same step.</summary>
    public static string Times(int n, string step) => string.Join(' ', Enumerable.Repeat(step, n));
}
