using Mode = GameManager.Mode;
using Level = GameManager.Level;

namespace Numbra.Game.Rules;

/// <summary>A mode value outside the four: a clock of the usual limit that rates nothing.</summary>
public sealed class UnratedRules : ModeRules
{
    public static readonly UnratedRules Instance = new();

    public override Mode Id => (Mode)(-1);

    public override Level Rate(RoundClock clock, RoundTally tally) => Level.Low;
}
