namespace Numbra.Game.Rules;

/// <summary>The counters of the level being played: what the player got right and wrong.</summary>
public sealed class RoundTally
{
    public int Right;
    public int Wrong;

    /// <summary>Right answers as the boards of the timed modes count them.</summary>
    public int Score;

    public void Clear() => Right = Wrong = Score = 0;
}
