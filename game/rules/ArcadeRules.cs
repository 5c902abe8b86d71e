using Mode = GameManager.Mode;
using Level = GameManager.Level;

namespace Numbra.Game.Rules;

/// <summary>Thirty questions against a clock that counts up; a wrong answer costs five seconds.</summary>
public sealed class ArcadeRules : ModeRules
{
    public override Mode Id => Mode.Aracade;
    public override bool CountsUp => true;

    public override int Age(RoundClock clock, RoundTally tally) => Math.Clamp(AgeByTime(AllTime(clock, tally)), 3, 70);

    public override Level Rate(RoundClock clock, RoundTally tally)
    {
        float t = AllTime(clock, tally);
        return t < 20 ? Level.High : t < 30 ? Level.Mid : Level.Low;
    }

    public override int Stars(RoundTally tally, int slots, int questions) => (int)(tally.Right * ((float)slots / questions));

    /// <summary>Hundredths of a second, as the board keeps it; lower is better.</summary>
    public override int RecordValue(RoundClock clock, RoundTally tally) => (int)MathF.Floor(AllTime(clock, tally) * 100);

    public override bool Beats(int value, int record) => value <= record;
}
