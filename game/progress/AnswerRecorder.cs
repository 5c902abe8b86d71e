using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Game.Rules;
using State = NorvaLib.BaseGameManager.State;

/// <summary>
/// Keeps every verdict of a level in a preallocated buffer (nothing is allocated while playing)
/// and hands the level to the history store when its round ends, or is left; the store writes it
/// off the main thread.
/// </summary>
public sealed class AnswerRecorder : GameStateListener
{
    /// <summary>More verdicts than any level holds; a longer one keeps its first answers.</summary>
    public const int Capacity = 4096;

    private static readonly PerApp<AnswerRecorder> _instance = new();

    private readonly AnswerRecord[] _buffer = new AnswerRecord[Capacity];
    private int _count;
    private double _currentSince;
    private double _firstDigit = -1;
    private bool _inLevel;
    private string _mode = "aracade";
    private string _preset = "";
    private int _stage;
    private DateOnly _today;

    public HistoryStore? Store { get; set; }

    public static AnswerRecorder? Instance => _instance.Value;

    /// <summary>This level's verdicts so far.</summary>
    public ReadOnlySpan<AnswerRecord> Level => _buffer.AsSpan(0, _count);

    protected override void Awake() => _instance.Value = this;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_instance.Value == this) _instance.Value = null;
        Store?.Dispose();
    }

    private double Now => App.Clock.Time;

    protected override void OnGameStateChange(State state, State old_state)
    {
        if (state == State.LevelStart) BeginLevel();
        if (Store is { } store) store.DrainLog(App.Log.Info);
    }

    private void BeginLevel()
    {
        _count = 0;
        _inLevel = true;
        _currentSince = Now;
        _firstDigit = -1;
        _today = ProgressClock.Today();
        (_mode, _stage) = CurrentMode();
        _preset = DrillRun.Current?.Name ?? "";
    }

    /// <summary>The mode's name as the history writes it, and the ladder stage's id.</summary>
    public static (string mode, int stage) CurrentMode()
    {
        var row = GameManager.PlayRow();
        return (row.Play.HistoryName(row), GameManager.Stage()?.mission_id ?? 0);
    }

    /// <summary>Play goes on after a dialog: the time it was up is nobody's thinking time.</summary>
    public static void Resumed()
    {
        var r = Instance;
        if (r is null || !r._inLevel) return;
        r._currentSince = r.Now;
        r._firstDigit = -1;
    }

    /// <summary>A digit was taken for the current question.</summary>
    public static void OnDigit()
    {
        var r = Instance;
        if (r is null || !r._inLevel || r._firstDigit >= 0) return;
        r._firstDigit = r.Now;
    }

    /// <summary>A verdict on the current question, before the next one takes its place.</summary>
    public static void OnVerdict(bool correct, int typed)
    {
        var r = Instance;
        var maths = MathsAndAnswerScript.instance;
        if (r is null || !r._inLevel || maths is null || maths.question_list.Count == 0) return;
        var q = maths.question_list[^1];
        double now = r.Now;
        double first = r._firstDigit >= 0 ? r._firstDigit : now;
        if (r._count < Capacity)
        {
            ref var rec = ref r._buffer[r._count++];
            rec.time_utc = ProgressClock.NowTicks(r._today);
            rec.mode = r._mode;
            rec.stage = r._stage;
            rec.a = q.num_a;
            rec.b = q.num_b;
            rec.op = q.math_type;
            rec.answer = q.GetAnswer();
            rec.typed = typed;
            rec.correct = correct;
            rec.think_ms = Ms(first - r._currentSince);
            rec.type_ms = Ms(now - first);
            rec.preset = r._preset;
        }
        SideRun.Instance?.OnVerdict(new FactKey(q.math_type, q.num_a, q.num_b), correct, Ms(now - r._currentSince));
        r._currentSince = now;
        r._firstDigit = -1;
    }

    private static int Ms(double seconds) => Math.Max(0, (int)Math.Round(seconds * 1000));

    /// <summary>The round ended or was left: its answers go to the history, a left one marked as such.</summary>
    public void Finish(RoundOutcome outcome)
    {
        if (!_inLevel) return;
        _inLevel = false;
        bool timed = _mode is "aracade" or "daily" or "practice";
        var level = new LevelRecord
        {
            time_utc = ProgressClock.NowTicks(_today),
            mode = _mode,
            stage = _stage,
            right = outcome.Right,
            wrong = outcome.Wrong,
            result = _preset.Length > 0 ? outcome.RecordValue : timed ? (int)MathF.Floor(outcome.AllTime * 100) : outcome.Right,
            age = outcome.Age,
            left_early = !outcome.Finished,
            preset = _preset,
        };
        // Only a daily run played to its end is the day's entry.
        Store?.Append(level, Level, _mode == "daily" && outcome.Finished ? SideRun.Instance?.Day : null);
    }
}
