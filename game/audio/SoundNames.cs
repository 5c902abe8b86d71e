namespace Numbra.Game.Audio;

/// <summary>
/// Names of the synthesised effect clips, as the game asks for them.
/// Look-ups through <see cref="SoundLibrary"/> ignore case, so "Fireworks" finds <see cref="Fireworks"/>.
/// </summary>
public static class SoundNames
{
    /// <summary>Right answer: a bright two-note chime.</summary>
    public const string Right = "right";

    /// <summary>Wrong answer: a low descending buzz.</summary>
    public const string Wrong = "wrong";

    /// <summary>Key and button taps: a short soft tick.</summary>
    public const string Click = "click";

    /// <summary>One coin counted on the result screen: a metallic ding pair.</summary>
    public const string Coin = "coin";

    /// <summary>A short brass-like fanfare.</summary>
    public const string Cheer = "cheer";

    /// <summary>The clock ran out: a falling alarm.</summary>
    public const string TimeOut = "time_out";

    /// <summary>One firework on the result screen: a burst followed by crackle.</summary>
    public const string Fireworks = "fireworks";

    /// <summary>The title jingle: a rising bell motif over a soft chord.</summary>
    public const string Title = "title";

    /// <summary>Typewriter text: a tiny tick played for every revealed character.</summary>
    public const string Typing = "typing";

    /// <summary>Count-down beep shown with the digit 3.</summary>
    public const string CountDown3 = "count_down_3";

    /// <summary>Count-down beep shown with the digit 2.</summary>
    public const string CountDown2 = "count_down_2";

    /// <summary>Count-down beep shown with the digit 1: higher and longer than the others.</summary>
    public const string CountDown1 = "count_down_1";

    /// <summary>The count-down clips in playing order: entries 0, 1, 2 go with the digits 3, 2, 1.</summary>
    public static IReadOnlyList<string> CountDown { get; } = [CountDown3, CountDown2, CountDown1];

    /// <summary>Every effect name, each once.</summary>
    public static IReadOnlyList<string> AllEffects { get; } =
    [
        Right, Wrong, Click, Coin, Cheer, TimeOut, Fireworks, Title, Typing, CountDown3, CountDown2, CountDown1,
    ];
}
