using Mode = GameManager.Mode;
using Level = GameManager.Level;

namespace Numbra.Game.Rules;

/// <summary>Twenty seconds, and two more for every five right answers in a row.</summary>
public sealed class LimitRules : ModeRules
{
    public override Mode Id => Mode.Limit;
    public override int FreePlayLimit => 20;
    public override bool ShowsStreak => true;

    public override void Begin(RoundClock clock, RoundTally tally) => clock.Streak = 0;

    public override Verdict OnRight(RoundClock clock, RoundTally tally)
    {
        clock.Streak++;
        return new(false, TakeBonus(clock));
    }

    /// <summary>Gives the bonus seconds back when the run of right answers is long enough; the seconds given.</summary>
    public static int TakeBonus(RoundClock clock)
    {
        if (clock.Streak < clock.BonusStreak) return 0;
        clock.Streak = 0;
        // Never more time left than the level's limit.
        clock.Elapsed = Math.Max(clock.Elapsed - clock.BonusSeconds, 0);
        return clock.BonusSeconds;
    }

    public override Verdict OnWrong(RoundClock clock, RoundTally tally)
    {
        clock.Streak = 0;
        return new(false, StreakBroken: true);
    }

    public override void Reward(RoundClock clock) => clock.Elapsed = Math.Clamp(clock.Elapsed - 8, 0, clock.FullLimit);

    public override int AgeByRightNum(int right) => AgeByRight(right, 25, 3);

    public override Level Rate(RoundClock clock, RoundTally tally) =>
        tally.Right >= 80 ? Level.High : tally.Right >= 50 ? Level.Mid : Level.Low;
}
