namespace Numbra.Game.Rules;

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
