namespace Numbra.Game.Rules;

/// <summary>
/// The rules of one level, whatever its mode: it takes digits, erases, clock ticks and the
/// continue, and says what they decided. It knows nothing of how any of it is shown.
/// </summary>
public interface IRound
{
    ModeRules Mode { get; }
    PlayRules Play { get; }
    RoundTally Tally { get; }
    RoundClock Clock { get; }
    Phase Phase { get; }
    EndReason EndReason { get; }

    /// <summary>The number in the answer box; 0 with <see cref="HasTyped"/> false when it is empty.</summary>
    int Typed { get; }
    bool HasTyped { get; }

    Entry Digit(int digit);

    /// <summary>The minus key, taken only where answers may be negative.</summary>
    Entry Minus();
    void Erase();

    /// <summary>The typed number was left standing: the wrong verdict on it (null when nothing was typed or nothing is asked).</summary>
    Verdict? Judge();

    /// <summary>The right verdict on the number typed (reported by <see cref="Digit"/>).</summary>
    Verdict LastRight { get; }

    /// <summary>One step of the clock; true when it ran out on this step.</summary>
    bool Tick();

    /// <summary>After a time-out: whether the one continue is offered now.</summary>
    bool ContinueOffered(bool noAds);

    /// <summary>The continue was taken: time is given back and the level goes on.</summary>
    void Continue();

    /// <summary>The offer was turned down or ran out: the level ends.</summary>
    void Decline();

    /// <summary>Ends a level that is still going (for outside reasons).</summary>
    void Close(EndReason reason);

    /// <summary>What the level earned, once it has ended.</summary>
    RoundOutcome Outcome();
}
