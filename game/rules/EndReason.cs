namespace Numbra.Game.Rules;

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
