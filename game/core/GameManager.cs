using System.Collections;
using System.Globalization;
using Numbra.Engine;
using Numbra.Engine.Storage;
using Numbra.Engine.Timing;
using Numbra.Game.Rules;
using NorvaLib;

/// <summary>
/// The one game controller: the state machine of the game, the game clock of each mode, level
/// start and end bookkeeping, the continue offer, the brain age, and the save file.
/// </summary>
public partial class GameManager : BaseGameManager
{
    public enum Mode { Aracade = 0, Time = 1, Limit = 2, Master = 3 }
    public enum Level { Low = 0, Mid = 1, High = 2 }

    private static readonly PerApp<GameManager> _singleton = new();

    private Mode _mode;
    public GameData? data;
    public float timeForQuestion;
    public int currentScore;
    public bool isGameOver;
    public int currentMode;
    public int hiScore;
    public bool isMusicOn;
    public bool isGameStartedFirstTime;

    /// <summary>The game clock and the continue bookkeeping, shared by every round of the run.</summary>
    private readonly RoundClock _clock = new();
    private int play_game_time;

    public int ADD_TIME_QUES_COUNT { get => _clock.BonusStreak; set => _clock.BonusStreak = value; }
    public int TIME_NEED_ADD_QUES { get => _clock.BonusSeconds; set => _clock.BonusSeconds = value; }

    public const float TICK = RoundClock.Tick;

    public static GameManager? singleton
    {
        get => _singleton.Value;
        set => _singleton.Value = value;
    }

    public Mode GameMode
    {
        get => _mode;
        set
        {
            if (_mode == value) return;
            _mode = value;
            // Outside a level and its result the round follows the mode chosen.
            if (GameState is not (State.LevelStart or State.LevelFinish)) _round = null;
        }
    }

    public RoundClock Clock => _clock;
    public float GameTime => _clock.Elapsed;
    public int ContinueRightNum { get => _clock.Streak; set => _clock.Streak = value; }
    public int FullLimitTime => _clock.FullLimit;
    public float TimePerRound => _clock.PerRound;
    public bool IsGetReward => _clock.RewardTaken;

    /// <summary>The round's rules once it is made; before, the drill's or the mode's.</summary>
    private ModeRules Rules => _round?.Mode ?? DrillRun.RulesInForce ?? Modes.RulesOf(_mode);

    public float RestTime => Math.Max(Rules.Limit(_clock) - _clock.Elapsed, 0);

    public float TimePercent => Math.Max(_clock.PerRound - _clock.Elapsed, 0) / _clock.PerRound;

    public static string SavePath => Path.Combine(GameIO.GetWritePath(), GameData.FileName);

    // Creation and start ---------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        if (singleton is { IsDestroyed: false } && singleton != this)
        {
            node.Destroy();
        }
        else
        {
            singleton = this;
            App.Scenes.DontDestroyOnLoad(node);
        }
        InitializeVariables();
        App.TargetFrameRate = 60;
        App.NeverSleep = true;
    }

    public override void InitData()
    {
        base.InitData();
        int open = Saturating.Add(GameIO.GetInt("OpenTimes", 0), 1);
        GameIO.SetInt("OpenTimes", open);
        GameIO.Save();
        AnalyticsManager.GetInstance().SetUserProperty("OpenTimes", open);
    }

    protected override void Start()
    {
        base.Start();
        NorvaLib.GameData.GetInstance();
        StartCoroutine(OnStartGame(), nameof(OnStartGame));
    }

    private IEnumerator OnStartGame()
    {
        yield return WaitForEndOfFrame.Instance;
        // The older menu scenes have no play screen: the controller waits there in None.
        if (UIManager.Instance is { } ui) ui.FadeIn(1.0f, () => GameState = State.Home);
    }

    protected override void Update()
    {
        Utilities.CheckShowQuit();
        HoldForDialog();
    }

    private bool _heldForDialog;

    /// <summary>A platform dialog over a level or its count-down holds the game still until it goes.</summary>
    private void HoldForDialog()
    {
        bool hold = NativeDialog.Current is not null && GameState is State.PreStart or State.LevelStart;
        if (hold == _heldForDialog) return;
        _heldForDialog = hold;
        if (hold) OnPause();
        else OnResume();
    }

    public override void OnModeSelect()
    {
        base.OnModeSelect();
        _clock.RewardTaken = false;
        ScoreManager.Instance.RallyScore = 0;
    }

    // The save file -----------------------------------------------------------

    /// <summary>Writes the sound switch and the older values; a failure keeps them in memory only.</summary>
    public void Save()
    {
        if (keep_save_file) return;
        data ??= new GameData();
        data.hiScore = hiScore;
        data.isMusicOn = isMusicOn;
        data.isGameStartedFirstTime = isGameStartedFirstTime;
        // Written with the frame's other saves, off the game thread; a failure is logged there.
        App.Saves.Enqueue(SavePath, data.ToBytes());
    }

    private bool keep_save_file;

    /// <summary>
    /// Reads the save file; anything missing or unreadable leaves <see cref="data"/> as it was. A
    /// damaged file is kept beside (GameData.dat.bad …) before defaults replace it.
    /// </summary>
    public void Load()
    {
        var status = SafeFile.TryReadAllBytes(SavePath, NrbfClassReader.MaxSize, out var bytes, out var problem);
        if (status == FileStatus.Missing) return;
        if (status == FileStatus.Unreadable)
        {
            // It may be fine: not written over this start, read again at the next.
            if (!keep_save_file) App.Log.Info($"load failed: {Path.GetFileName(SavePath)} cannot be read ({problem}); it is kept as it is and not written this start");
            keep_save_file = true;
            return;
        }
        if (status == FileStatus.Ok && GameData.FromBytes(bytes) is { } read)
        {
            data = read;
            return;
        }
        try
        {
            var aside = DamagedFiles.MoveAside(SavePath);
            App.Log.Info($"save file damaged ({problem ?? "not a save record"}); kept it as {Path.GetFileName(aside)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            App.Log.Info("save file damaged and could not be kept aside: " + e.Message);
        }
    }

    public void InitializeVariables()
    {
        Load();
        if (data is { isGameStartedFirstTime: false })
        {
            isGameStartedFirstTime = data.isGameStartedFirstTime;
            isMusicOn = data.isMusicOn;
            hiScore = data.hiScore;
            return;
        }
        isGameStartedFirstTime = false;
        hiScore = 0;
        isMusicOn = true;
        data = new GameData { hiScore = hiScore, isMusicOn = isMusicOn, isGameStartedFirstTime = isGameStartedFirstTime };
        Save();
        Load();
    }

    // Brain age and rating ---------------------------------------------------------

    public float GetAllTime() => ModeRules.AllTime(_clock, ScoreManager.Instance.Tally);

    public int GetAgeByTime(Mode mode, float time) => ModeRules.AgeByTime(time);

    public int GetAgeByRightNum(Mode mode, int num) => Modes.RulesOf(mode).AgeByRightNum(num);

    public int GetAge() => Rules.Age(_clock, ScoreManager.Instance.Tally);

    public Level GetLevel() => Rules.Rate(_clock, ScoreManager.Instance.Tally);

    // Level counters and coins --------------------------------------------------------

    public void ResetLevelScore()
    {
        var s = ScoreManager.Instance;
        s.Score = 0;
        s.RightNum = 0;
        s.WrongNum = 0;
        s.LevelCoin = 0;
    }

    /// <summary>Coins for the level just played: more for a younger brain age, never below 0.</summary>
    public int GetCoins() => CoinsForAge(GetAge());

    public static int CoinsForAge(int age) => ModeRules.CoinsForAge(age);

    internal static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
