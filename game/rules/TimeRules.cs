/*
 * Rates a timed level by its right answers alone; wrong ones change neither level nor stars.
 */
using Mode = GameManager.Mode;
using Level = GameManager.Level;

namespace Numbra.Game.Rules;

/// <summary>As many right answers as the player can give in thirty seconds.</summary>
public sealed class TimeRules : ModeRules
{
    public override Mode Id => Mode.Time;

    /// <summary>
    /// Hands back up to 15 seconds: 30 used become 15, while 10 used stop at 0.
    /// </summary>
    public override void Reward(RoundClock clock) => clock.Elapsed = Math.Clamp(clock.Elapsed - 15, 0, clock.FullLimit);

    public override int AgeByRightNum(int right) => AgeByRight(right, 40, 2);

    public override Level Rate(RoundClock clock, RoundTally tally) =>
        tally.Right >= 40 ? Level.High : tally.Right >= 25 ? Level.Mid : Level.Low;

    /// <summary>
    /// Whole division, so 8 right give 2; slots sets no cap here.
    /// </summary>
    public override int Stars(RoundTally tally, int slots, int questions) => tally.Right / 3;
}
