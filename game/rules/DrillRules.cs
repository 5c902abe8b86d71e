using Mode = GameManager.Mode;
using Level = GameManager.Level;

namespace Numbra.Game.Rules;

/// <summary>
/// A custom drill: so many problems against a clock that counts up, or as many as the player can
/// answer before the seconds run out; rated in right answers per minute. The controller knows four
/// modes, so a counted drill runs as Arcade's clock and a timed one as Time's.
/// </summary>
public sealed class DrillRules(DrillSettings settings) : ModeRules
{
    public DrillSettings Settings => settings;

    public override Mode Id => settings.Counted ? Mode.Aracade : Mode.Time;

    public override bool CountsUp => settings.Counted;

    // A drill is rated by its rate, not by stars.
    public override bool ShowsStars => false;

    public override int FreePlayLimit => settings.Seconds ?? 0;

    // Read at every key press: worked out once.
    private readonly int _answerDigits = settings.AnswerDigits();

    public override int AnswerDigits => _answerDigits;

    public override bool Negatives => settings.Negatives;

    /// <summary>Right answers per minute in hundredths: the drill's result and its best.</summary>
    public override int RecordValue(RoundClock clock, RoundTally tally) => PerMinute(tally.Right, clock.Elapsed);

    public static int PerMinute(int right, float seconds) => seconds <= 0 ? 0 : (int)Math.Round(right * 6000.0 / seconds);

    /// <summary>No wrong answer rates high, one in ten or fewer middling.</summary>
    public override Level Rate(RoundClock clock, RoundTally tally) =>
        tally.Wrong == 0 && tally.Right > 0 ? Level.High : tally.Wrong * 10 <= tally.Right + tally.Wrong ? Level.Mid : Level.Low;
}
