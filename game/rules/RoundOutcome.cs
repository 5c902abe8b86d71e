using Level = GameManager.Level;

namespace Numbra.Game.Rules;

/// <summary>What a finished level earned, decided once when it ended.</summary>
public sealed record RoundOutcome(
    EndReason Reason,
    int Right,
    int Wrong,
    float AllTime,
    int Age,
    Level Level,
    bool Passed,
    int Coins,
    int RecordValue,
    bool KeepsRecord,
    bool NoWrong)
{
    /// <summary>Whether the level ran to its end rather than being left.</summary>
    public bool Finished => Reason != EndReason.Left;
}
