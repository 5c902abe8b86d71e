namespace Numbra.Game.Rules;

/// <summary>What a typed digit did.</summary>
public enum Entry
{
    /// <summary>Not taken: the round is not asking, or the box is full.</summary>
    Ignored,

    /// <summary>Taken; a wrong verdict follows unless another digit comes first.</summary>
    Typing,

    /// <summary>The typed number is the answer: a right verdict.</summary>
    Right,
}

/// <summary>Where a round stands.</summary>
public enum Phase
{
    /// <summary>Questions are asked and the clock runs.</summary>
    Playing,

    /// <summary>The time ran out; a continue may be on offer.</summary>
    TimedOut,

    /// <summary>The level is over; its results are decided.</summary>
    Ended,
}

/// <summary>Why a level ended.</summary>
public enum EndReason
{
    None,

    /// <summary>The last question of the batch was answered (Arcade).</summary>
    AllAnswered,

    /// <summary>A wrong answer ended it (Master).</summary>
    Wrong,

    /// <summary>A ladder stage's target was reached.</summary>
    Target,

    /// <summary>The time ran out with no continue.</summary>
    TimeUp,

    /// <summary>The level was closed from outside (the result screen was entered).</summary>
    Closed,

    /// <summary>The player left the level before its end.</summary>
    Left,
}

/// <summary>What a verdict changed beyond the counters.</summary>
public readonly record struct Verdict(bool Right, bool Ends, int BonusSeconds = 0, bool StreakBroken = false);
