namespace Numbra.Game.Rules;

/// <summary>
/// What sets one way of playing apart — free play, a mission or rally stage, the daily run,
/// practice: when it ends, whether it pays and keeps records, the continue, its board.
/// The instances hold no state.
/// </summary>
public abstract class PlayRules
{
    public static readonly PlayRules Free = new FreePlay();
    public static readonly PlayRules Mission = new StagePlay(Ladder.Mission);
    public static readonly PlayRules Rally = new StagePlay(Ladder.Rally);
    public static readonly PlayRules Daily = new DailyRun();
    public static readonly PlayRules Practice = new PracticeRun();
    public static readonly PlayRules Drill = new DrillRun();

    /// <summary>The board of the rally's running total.</summary>
    public const int RallyBoard = 5;

    /// <summary>The daily run's board.</summary>
    public const int DailyBoard = 6;

    public virtual Ladder Ladder => Ladder.None;

    /// <summary>Whether the level's result goes to the mode's record and no-wrong flag.</summary>
    public virtual bool KeepsRecords => false;

    /// <summary>Whether a level of this kind pays coins (a ladder stage only when passed).</summary>
    public virtual bool Pays(bool passed) => true;

    /// <summary>Whether the HUD shows the clock's seconds.</summary>
    public virtual bool ShowsClock => true;

    /// <summary>Whether a time-out may be followed by a continue at all.</summary>
    public virtual bool HasContinue => true;

    /// <summary>Whether a continue is offered after a time-out, at brain age <paramref name="age"/>.</summary>
    public virtual bool OffersContinue(int age) => age > 20;

    /// <summary>The leaderboard this level is uploaded to (0: none), for a level of <paramref name="mode"/>.</summary>
    public virtual int Board(ModeRow mode) => mode.BoardId;

    /// <summary>Whether the HUD shows a live rank while playing <paramref name="mode"/>.</summary>
    public virtual bool LiveRank(ModeRules mode) => false;

    /// <summary>The mode's name in the answer history.</summary>
    public virtual string HistoryName(ModeRow mode) => mode.Key;

    private sealed class FreePlay : PlayRules
    {
        public override bool KeepsRecords => true;
        public override bool LiveRank(ModeRules mode) => !mode.CountsUp;
    }

    private sealed class StagePlay(Ladder ladder) : PlayRules
    {
        public override Ladder Ladder => ladder;
        public override bool Pays(bool passed) => passed;
        public override bool OffersContinue(int age) => ladder == Ladder.Rally;
        public override int Board(ModeRow mode) => ladder == Ladder.Rally ? RallyBoard : 0;
        public override string HistoryName(ModeRow mode) => ladder == Ladder.Rally ? "rally" : "mission";
    }

    private sealed class DailyRun : PlayRules
    {
        public override int Board(ModeRow mode) => DailyBoard;
        public override string HistoryName(ModeRow mode) => "daily";
    }

    private sealed class PracticeRun : PlayRules
    {
        public override bool Pays(bool passed) => false;
        public override bool ShowsClock => false;
        public override int Board(ModeRow mode) => 0;
        public override string HistoryName(ModeRow mode) => "practice";
    }

    private sealed class DrillRun : PlayRules
    {
        public override bool Pays(bool passed) => false;
        public override bool HasContinue => false;
        public override int Board(ModeRow mode) => 0;
        public override string HistoryName(ModeRow mode) => "drill";
    }
}
