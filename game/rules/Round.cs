namespace Numbra.Game.Rules;

/// <summary>
/// One level under the rules of its mode and its way of playing. The counters and the clock are
/// the game's own objects, so the names the rest of the game reads always hold the round's values.
/// </summary>
public sealed class Round : IRound
{
    private readonly IQuestionFeed _questions;
    private int _typed;
    private bool _hasTyped;
    private bool _negative;
    private RoundOutcome? _outcome;

    /// <param name="target">Right answers that end a ladder stage; null in free play.</param>
    public Round(ModeRules mode, PlayRules play, RoundTally tally, RoundClock clock, IQuestionFeed questions, int? target = null)
    {
        Mode = mode;
        Play = play;
        Tally = tally;
        Clock = clock;
        _questions = questions;
        Target = target;
    }

    public ModeRules Mode { get; }
    public PlayRules Play { get; }
    public RoundTally Tally { get; }
    public RoundClock Clock { get; }
    public int? Target { get; }
    public Phase Phase { get; private set; }
    public EndReason EndReason { get; private set; }
    public int Typed => _negative ? -_typed : _typed;
    public bool HasTyped => _hasTyped;
    public Verdict LastRight { get; private set; }

    /// <summary>Raised once when the level's end is decided, before anything shows it.</summary>
    public event Action<Round>? Ended;

    /// <summary>Raised on every verdict (right or wrong, and the number typed), before the level can end on it.</summary>
    public event Action<bool, int>? Judged;

    /// <summary>Whether a level was begun under this round (a round made only to be read was not).</summary>
    public bool Begun { get; private set; }

    /// <summary>Whether answers are taken.</summary>
    public bool Asking => Phase == Phase.Playing;

    /// <summary>A new level: counters cleared, the clock at 0 with the limit of the mode or stage.</summary>
    public void Begin(int fullLimit, bool freshContinue)
    {
        Tally.Clear();
        Clock.Elapsed = 0;
        Clock.FullLimit = fullLimit;
        if (freshContinue) Clock.RewardTaken = false;
        Mode.Begin(Clock, Tally);
        Phase = Phase.Playing;
        EndReason = EndReason.None;
        _outcome = null;
        Begun = true;
        Erase();
    }

    public Entry Digit(int digit)
    {
        // The box holds as many digits as the mode's longest answer.
        if (!Asking || _typed >= Full || digit is < 0 or > 9) return Entry.Ignored;
        _typed = _typed * 10 + digit;
        _hasTyped = true;
        return Taken();
    }

    /// <summary>The minus key: turns the sign of the number typed (or to come), where answers may be negative.</summary>
    public Entry Minus()
    {
        if (!Asking || !Mode.Negatives) return Entry.Ignored;
        _negative = !_negative;
        return _hasTyped ? Taken() : Entry.Typing;
    }

    private Entry Taken()
    {
        if (Typed != _questions.Answer) return Entry.Typing;
        LastRight = CountRight();
        Erase();
        return Entry.Right;
    }

    /// <summary>The box is full from this number on: the first with as many digits as the longest answer.</summary>
    private int Full
    {
        get
        {
            int full = 1;
            for (int i = 1; i < Mode.AnswerDigits; i++) full *= 10;
            return full;
        }
    }

    /// <summary>Whether the number typed (or to come) is negative.</summary>
    public bool Negative => _negative;

    public void Erase()
    {
        _typed = 0;
        _hasTyped = false;
        _negative = false;
    }

    private Verdict CountRight()
    {
        Tally.Score++;
        Tally.Right++;
        var verdict = Mode.OnRight(Clock, Tally);
        Judged?.Invoke(true, Typed);
        // An Arcade stage runs its thirty questions whatever its target.
        if (Target is int target && !Mode.CountsUp && Tally.Right >= target) End(EndReason.Target);
        else if (Mode.CountsUp && _questions.OnLast) End(EndReason.AllAnswered);
        return verdict with { Ends = Phase == Phase.Ended };
    }

    public Verdict? Judge()
    {
        if (!Asking || !_hasTyped) return null;
        Tally.Wrong++;
        var verdict = Mode.OnWrong(Clock, Tally);
        Judged?.Invoke(false, Typed);
        Erase();
        if (verdict.Ends) End(EndReason.Wrong);
        else if (_questions.OnLast) End(EndReason.AllAnswered);
        return verdict with { Ends = Phase == Phase.Ended };
    }

    public bool Tick()
    {
        if (Phase != Phase.Playing) return false;
        if (!Mode.CountsUp && Mode.Limit(Clock) - Clock.Elapsed <= 0)
        {
            // A number left standing at the time-out is dropped, not judged.
            Erase();
            Phase = Phase.TimedOut;
            return true;
        }
        Clock.Elapsed += RoundClock.Tick;
        return false;
    }

    public bool ContinueOffered(bool noAds)
    {
        if (Phase != Phase.TimedOut || Clock.RewardTaken || !Play.HasContinue) return false;
        return noAds || Play.OffersContinue(Age);
    }

    public void Continue()
    {
        if (Phase != Phase.TimedOut) return;
        Clock.RewardTaken = true;
        Mode.Reward(Clock);
        Erase();
        Phase = Phase.Playing;
    }

    public void Decline()
    {
        if (Phase == Phase.TimedOut) End(EndReason.TimeUp);
    }

    public void Close(EndReason reason)
    {
        if (Phase != Phase.Ended) End(reason);
    }

    private void End(EndReason reason)
    {
        Phase = Phase.Ended;
        EndReason = reason;
        Erase();
        Ended?.Invoke(this);
    }

    public int Age => Mode.Age(Clock, Tally);

    /// <summary>Whether a ladder stage's target is reached.</summary>
    public bool Passed => Target is not int target || Tally.Right >= target;

    public RoundOutcome Outcome()
    {
        if (Phase != Phase.Ended) throw new InvalidOperationException("The level has not ended.");
        return _outcome ??= Decide();
    }

    private RoundOutcome Decide()
    {
        bool finished = EndReason != EndReason.Left;
        int age = Age;
        bool passed = Passed;
        // The count-up on the result screen adds one coin more than the age is worth.
        int coins = finished && Play.Pays(passed) ? ModeRules.CoinsForAge(age) + 1 : 0;
        return new RoundOutcome(EndReason, Tally.Right, Tally.Wrong, ModeRules.AllTime(Clock, Tally), age,
            Mode.Rate(Clock, Tally), passed, coins, Mode.RecordValue(Clock, Tally), finished && Play.KeepsRecords,
            Tally.Wrong <= 0);
    }
}
