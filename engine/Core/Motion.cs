namespace Numbra.Engine;

/// <summary>
/// How much the game moves, decided in one place and read by the effects. With reduced motion
/// the camera does not shake, the screen does not flash, bursts (sparks, coins, fireworks, tap
/// echoes) are left out, a slide or pop longer than <see cref="ShortFade"/> becomes a jump to
/// its end and a fade of that length, and reveals show their end at once.
/// </summary>
public sealed class Motion
{
    /// <summary>The longest any change takes on screen with reduced motion, in seconds.</summary>
    public const float ShortFade = 0.2f;

    public bool Reduced { get; set; }

    public bool Shakes => !Reduced;
    public bool Flashes => !Reduced;
    public bool Bursts => !Reduced;

    /// <summary>Whether a step-by-step reveal (the result screen's) plays, or shows its end at once.</summary>
    public bool Reveals => !Reduced;

    /// <summary>Whether a movement of this length is replaced by a jump and a short fade.</summary>
    public bool Replaces(float seconds) => Reduced && seconds > ShortFade;
}
