using System.Collections;
using System.Globalization;
using Numbra.Engine;
using Numbra.Engine.Storage;
using Numbra.Engine.Timing;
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

    private float game_time;
    private int FULL_LIMIT_TIME = 30;
    private int play_game_time;
    public int ADD_TIME_QUES_COUNT = 5;
    public int TIME_NEED_ADD_QUES = 2;
    private int continue_right_num;
    private float TIME_PER_ROUND = 3.0f;
    private bool is_get_reward;

    public const float TICK = 0.02f;

    public static GameManager? singleton
    {
        get => _singleton.Value;
        set => _singleton.Value = value;
    }

    public Mode GameMode { get => _mode; set => _mode = value; }
    public float GameTime => game_time;
    public int ContinueRightNum { get => continue_right_num; set => continue_right_num = value; }
    public int FullLimitTime => FULL_LIMIT_TIME;
    public float TimePerRound => TIME_PER_ROUND;
    public bool IsGetReward => is_get_reward;

    public float RestTime => Math.Max((_mode == Mode.Master ? TIME_PER_ROUND : FULL_LIMIT_TIME) - game_time, 0);

    public float TimePercent => Math.Max(TIME_PER_ROUND - game_time, 0) / TIME_PER_ROUND;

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

    protected override void Update() => Utilities.CheckShowQuit();

    public override void OnModeSelect()
    {
        base.OnModeSelect();
        is_get_reward = false;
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

    public float GetAllTime() => game_time + 5 * ScoreManager.Instance.WrongNum;

    public int GetAgeByTime(Mode mode, float time)
    {
        if (time > 30) return Math.Clamp(40 + (int)(time - 30), 0, 70);
        if (time >= 20) return 20 + 2 * (int)(time - 20);
        return 20 - 2 * (int)MathF.Floor((20 - time) * 2);
    }

    public int GetAgeByRightNum(Mode mode, int num)
    {
        int age;
        switch (mode)
        {
            case Mode.Time:
            case Mode.Master:
                age = num <= 30 ? 55 - num : 40 - num / 2;
                break;
            case Mode.Limit:
                age = num <= 30 ? 55 - num : 25 - num / 3;
                break;
            default:
                return 70;
        }
        return Math.Clamp(age, 3, 70);
    }

    public int GetAge() => _mode == Mode.Aracade
        ? Math.Clamp(GetAgeByTime(Mode.Aracade, GetAllTime()), 3, 70)
        : GetAgeByRightNum(_mode, ScoreManager.Instance.RightNum);

    public Level GetLevel()
    {
        int n = ScoreManager.Instance.RightNum;
        switch (_mode)
        {
            case Mode.Aracade:
            {
                float t = GetAllTime();
                return t < 20 ? Level.High : t < 30 ? Level.Mid : Level.Low;
            }
            case Mode.Time: return n >= 40 ? Level.High : n >= 25 ? Level.Mid : Level.Low;
            case Mode.Limit: return n >= 80 ? Level.High : n >= 50 ? Level.Mid : Level.Low;
            case Mode.Master: return n >= 100 ? Level.High : n >= 60 ? Level.Mid : Level.Low;
            default: return Level.Low;
        }
    }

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

    public static int CoinsForAge(int age) => Math.Clamp(age <= 25 ? 225 - 5 * age : 200 - 4 * age, 0, 999);

    internal static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
