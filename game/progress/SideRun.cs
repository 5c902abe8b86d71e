using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Game.Rules;
using NorvaLib;
using Question = MathsAndAnswerScript.Question;
using State = NorvaLib.BaseGameManager.State;

/// <summary>
/// The two runs beside the modes: the daily run (the day's 30 Arcade questions, once a day on
/// the day's board) and practice (30 untimed questions from the weakest facts, no coins, no
/// records, no upload). Both play by Arcade's rules; this only chooses their questions.
/// </summary>
public sealed class SideRun : GameStateListener
{
    public enum Kind { None, Daily, Practice }

    /// <summary>The daily run's board on the leaderboard server.</summary>
    public const int DailyModeId = PlayRules.DailyBoard;

    private static readonly PerApp<SideRun> _instance = new();

    private Kind _kind;
    private HistoryStats? _before;
    private Task<HistoryStats>? _nextStats;
    private readonly List<(FactKey key, bool right, int ms)> _session = new(64);

    public static SideRun? Instance => _instance.Value;

    public static Kind Current => Instance?._kind ?? Kind.None;

    /// <summary>The daily run's day, YYYY-MM-DD.</summary>
    public string Day { get; private set; } = "";

    /// <summary>The day's first daily result (hundredths of a second), which stays on the board; null before the first run.</summary>
    public int? FirstScoreToday { get; private set; }

    /// <summary>What practice improved, filled when a practice run ends.</summary>
    public PracticeReport? LastReport { get; private set; }

    public HistoryStore? Store { get; set; }

    /// <summary>
    /// The preference holding the day of the last daily run played to its end (YYYY-MM-DD, or
    /// empty): the home screen's mark, which would otherwise open the history at every start.
    /// </summary>
    public const string DoneKey = "daily_done";

    private string _lookedUpDay = "";
    private Task<int?>? _lookUp;

    /// <summary>
    /// Whether the day's run was already played, for the home screen. A data folder from before
    /// the mark asks the history once, off the main thread (false until the reply is in), and
    /// keeps the answer as the mark.
    /// </summary>
    public bool PlayedToday()
    {
        string today = ProgressClock.TodayText();
        if (Day == today && FirstScoreToday is not null) return true;
        if (GameIO.HasKey(DoneKey)) return GameIO.GetString(DoneKey, "") == today;
        if (_lookedUpDay != today)
        {
            _lookedUpDay = today;
            var store = Store;
            _lookUp = store is null ? null : Task.Run(() => store.DailyScore(today));
        }
        if (_lookUp is not { IsCompletedSuccessfully: true } done) return false;
        bool played = done.Result is not null;
        // A later day's run is played by this game, which marks it.
        MarkDone(played ? today : "");
        return played;
    }

    private static void MarkDone(string day)
    {
        GameIO.SetString(DoneKey, day);
        GameIO.Save();
    }

    /// <summary>Waits (bounded) for the history reads running off the main thread, so none outlives the app.</summary>
    public void WaitLookUps()
    {
        foreach (var task in new Task?[] { _lookUp, _nextStats })
        {
            try { task?.Wait(TimeSpan.FromSeconds(5)); }
            catch (AggregateException) { }
        }
    }

    /// <summary>Whether <see cref="PlayedToday"/> has its answer (no look-up running).</summary>
    public bool PlayedTodayKnown => _lookUp is null || _lookUp.IsCompleted;

    protected override void Awake() => _instance.Value = this;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_instance.Value == this) _instance.Value = null;
    }

    /// <summary>Arcade in free play, with this run's questions.</summary>
    private static void AsArcade()
    {
        GameConfig.Instance.GameMode = GameConfig.Mode.Normal;
        GameManager.singleton!.GameMode = GameManager.Mode.Aracade;
    }

    public void BeginDaily()
    {
        AsArcade();
        _kind = Kind.Daily;
        Day = ProgressClock.TodayText();
        FirstScoreToday = Store?.DailyScore(Day);
    }

    public void BeginPractice(HistoryStats stats)
    {
        AsArcade();
        _kind = Kind.Practice;
        _before = stats;
        _nextStats = null;
    }

    protected override void OnGameStateChange(State state, State old_state)
    {
        switch (state)
        {
            case State.Home:
            case State.ModeSelect:
            case State.MissionSelect:
                _kind = Kind.None;
                break;
            case State.LevelStart when _kind != Kind.None:
                OnLevelStart();
                break;
            case State.LevelFinish when _kind != Kind.None:
                OnLevelFinish();
                break;
        }
    }

    private void OnLevelStart()
    {
        _session.Clear();
        LastReport = null;
        List<Question> questions;
        if (_kind == Kind.Daily)
        {
            Day = ProgressClock.TodayText();
            questions = DailyQuestions.For(ProgressClock.Today());
        }
        else
        {
            // A retried practice plans from the history with the last run in it.
            if (_nextStats is { } next)
            {
                _before = next.Wait(TimeSpan.FromSeconds(5)) ? next.Result : _before;
                _nextStats = null;
            }
            questions = PracticePlan.Build(_before ?? HistoryStats.Empty(ProgressClock.Today()), App.Random);
        }
        var maths = MathsAndAnswerScript.instance!;
        var list = maths.question_list;
        list.Clear();
        // The last element is the one being answered.
        for (int i = questions.Count - 1; i >= 0; i--) list.Add(questions[i]);
        int n = list.Count;
        maths.Calcutate(list[n - 1], maths.item_01);
        maths.Calcutate(list[n - 2], maths.item_02);
        maths.Calcutate(list[n - 3], maths.item_03);
        maths.MathsProblem();

        var ui = UIManager.Instance;
        if (ui?.mode_text is { } label) label.text = Title(_kind);
    }

    public static string Title(Kind kind) => kind == Kind.Daily
        ? Phrases.Daily.Text
        : Phrases.Practice.Text;

    /// <summary>A verdict in this run; in practice a missed fact comes back a few questions later.</summary>
    public void OnVerdict(FactKey key, bool right, int ms)
    {
        if (_kind != Kind.Practice) return;
        _session.Add((key, right, ms));
        if (right) return;
        var list = MathsAndAnswerScript.instance!.question_list;
        // The current question is last; the one asked ComeBackAfter questions later sits that far before it.
        int at = list.Count - 1 - PracticePlan.ComeBackAfter;
        if (at >= 0) list[at] = PracticePlan.ToQuestion(key);
    }

    private void OnLevelFinish()
    {
        if (_kind == Kind.Daily)
        {
            // A daily run is free-play Aracade: its score is the board's, in hundredths of a second.
            FirstScoreToday ??= GameManager.singleton!.RankScore();
            MarkDone(Day);
            return;
        }
        LastReport = PracticeReport.Make(_before, _session);
        var store = Store;
        var today = ProgressClock.Today();
        if (store is not null)
            _nextStats = Task.Run(() => HistoryStats.Read(store, today));
    }

    /// <summary>Free play's records, coins and upload are not touched by practice.</summary>
    public static bool IsPractice => Current == Kind.Practice;

    public static bool IsDaily => Current == Kind.Daily;
}
