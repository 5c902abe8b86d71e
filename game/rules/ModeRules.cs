using Mode = GameManager.Mode;
using Level = GameManager.Level;

namespace Numbra.Game.Rules;

/// <summary>
/// What sets one timed mode apart: its clock, what a verdict does beyond the counters, the
/// continue's reward, and how a level of it is rated. The instances hold no state.
/// </summary>
public abstract class ModeRules
{
    /// <summary>Wrong answers add this many seconds to an Arcade time.</summary>
    public const int WrongPenalty = 5;

    public abstract Mode Id { get; }

    /// <summary>Whether the clock counts the time taken (Arcade) rather than down to a limit.</summary>
    public virtual bool CountsUp => false;

    /// <summary>Whether the HUD shows the seconds (Master shows its bar instead).</summary>
    public virtual bool ShowsSeconds => true;

    /// <summary>Whether the HUD shows the run of right answers as a row of stars (Limit).</summary>
    public virtual bool ShowsStreak => false;

    /// <summary>Whether the HUD shows the row of stars earned through the level.</summary>
    public virtual bool ShowsStars => true;

    /// <summary>Digits the answer box takes: every answer of the four modes has at most two.</summary>
    public virtual int AnswerDigits => 2;

    /// <summary>Whether an answer may be negative (the minus key is taken).</summary>
    public virtual bool Negatives => false;

    /// <summary>Seconds of a free-play level of this mode.</summary>
    public virtual int FreePlayLimit => 30;

    /// <summary>The limit the clock runs down to.</summary>
    public virtual float Limit(RoundClock clock) => clock.FullLimit;

    /// <summary>Sets the clock up for a new level.</summary>
    public virtual void Begin(RoundClock clock, RoundTally tally) { }

    /// <summary>A right answer was counted.</summary>
    public virtual Verdict OnRight(RoundClock clock, RoundTally tally) => default;

    /// <summary>A wrong answer was counted.</summary>
    public virtual Verdict OnWrong(RoundClock clock, RoundTally tally) => default;

    /// <summary>The continue gives time back.</summary>
    public virtual void Reward(RoundClock clock) { }

    /// <summary>The time with the wrong-answer penalty, in seconds.</summary>
    public static float AllTime(RoundClock clock, RoundTally tally) => clock.Elapsed + WrongPenalty * tally.Wrong;

    /// <summary>The brain age of the level so far, 3 to 70.</summary>
    public virtual int Age(RoundClock clock, RoundTally tally) => AgeByRightNum(tally.Right);

    /// <summary>The brain age that <paramref name="right"/> right answers are worth in this mode (70 where answers do not rate).</summary>
    public virtual int AgeByRightNum(int right) => 70;

    /// <summary>The three-step rating of the level so far.</summary>
    public abstract Level Rate(RoundClock clock, RoundTally tally);

    /// <summary>Stars of the HUD's row of <paramref name="slots"/>, earned so far.</summary>
    public virtual int Stars(RoundTally tally, int slots, int questions) => 0;

    /// <summary>The level's result as its record keeps it.</summary>
    public virtual int RecordValue(RoundClock clock, RoundTally tally) => tally.Right;

    /// <summary>Whether <paramref name="value"/> beats (or ties) the record <paramref name="record"/>.</summary>
    public virtual bool Beats(int value, int record) => value >= record;

    /// <summary>A brain age from an adjusted time: 20 at 20 s, two years a second either side, 40 and up past 30 s.</summary>
    public static int AgeByTime(float time)
    {
        if (time > 30) return Math.Clamp(40 + (int)(time - 30), 0, 70);
        if (time >= 20) return 20 + 2 * (int)(time - 20);
        return 20 - 2 * (int)MathF.Floor((20 - time) * 2);
    }

    /// <summary>A brain age from right answers: one year younger per answer up to 30, then <paramref name="from"/> − n ÷ <paramref name="per"/>.</summary>
    protected static int AgeByRight(int right, int from, int per) =>
        Math.Clamp(right <= 30 ? 55 - right : from - right / per, 3, 70);

    /// <summary>The coins a level of brain age <paramref name="age"/> is worth.</summary>
    public static int CoinsForAge(int age) => Math.Clamp(age <= 25 ? 225 - 5 * age : 200 - 4 * age, 0, 999);
}
