namespace Numbra.Game.Rules;

/// <summary>What a verdict changed beyond the counters.</summary>
public readonly record struct Verdict(bool Ends, int BonusSeconds = 0, bool StreakBroken = false);
