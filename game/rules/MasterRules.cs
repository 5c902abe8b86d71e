/*
 * Times each question instead of the whole level: Begin and OnRight store the seconds allowed in
 * the clock's PerRound, and Limit reads them back, so the state lives in the clock and not here.
 */
using Mode = GameManager.Mode;
using Level = GameManager.Level;

namespace Numbra.Game.Rules;

/// <summary>A limit for each question that shrinks as right answers pile up; one wrong answer ends it.</summary>
public sealed class MasterRules : ModeRules
{
    public override Mode Id => Mode.Master;
    public override bool ShowsSeconds => false;

    public override float Limit(RoundClock clock) => clock.PerRound;

    public override void Begin(RoundClock clock, RoundTally tally) => clock.PerRound = PerRound(tally.Right);

    /// <summary>Seconds for one question after <paramref name="right"/> right answers.</summary>
    public static float PerRound(int right) => right switch
    {
        < 10 => 3.0f,
        < 20 => 2.0f,
        < 40 => 1.5f,
        < 60 => 1.2f,
        _ => 0.8f,
    };

    public override Verdict OnRight(RoundClock clock, RoundTally tally)
    {
        // The next question starts with its full time.
        clock.Elapsed = 0;
        // Follows the tally: with 9 right the limit is 3 seconds, with 10 it is 2.
        clock.PerRound = PerRound(tally.Right);
        return default;
    }

    public override Verdict OnWrong(RoundClock clock, RoundTally tally) => new(Ends: true);

    public override void Reward(RoundClock clock) => clock.Elapsed = 0;

    public override int AgeByRightNum(int right) => AgeByRight(right, 40, 2);

    public override Level Rate(RoundClock clock, RoundTally tally) =>
        tally.Right >= 100 ? Level.High : tally.Right >= 60 ? Level.Mid : Level.Low;

    /// <summary>
    /// Whole division: 17 right answers give 2 stars, 18 give 3.
    /// </summary>
    public override int Stars(RoundTally tally, int slots, int questions) => tally.Right / 6;
}
