namespace Numbra.Game.Rules;

/// <summary>The game clock of a level and what the modes change on it.</summary>
public sealed class RoundClock
{
    /// <summary>One step of the clock, in seconds.</summary>
    public const float Tick = 0.02f;

    /// <summary>Seconds played (Arcade) or used of the limit (the other modes).</summary>
    public float Elapsed;

    /// <summary>Seconds of a Time or Limit level.</summary>
    public int FullLimit = 30;

    /// <summary>Seconds for one question in Master.</summary>
    public float PerRound = 3.0f;

    /// <summary>Right answers in a row (Limit's bonus).</summary>
    public int Streak;

    /// <summary>Right answers in a row that earn Limit's bonus, and its seconds.</summary>
    public int BonusStreak = 5;
    public int BonusSeconds = 2;

    /// <summary>Whether this run's one continue was taken.</summary>
    public bool RewardTaken;
}
