/*
 * Holds the running counters in memory and moves coins and records between memory and the GameIO
 * store. The first read of Instance creates the object and Init loads the balance and four
 * records; Reset later clears counters and reads the balance again but leaves the records alone.
 * Coins reach the store only through Save, while setting HighScore writes the records at once.
 */
using Numbra.Engine;
using Numbra.Game.Rules;
using NorvaLib;

/// <summary>Counters of the level, the coin balance and the record of each mode.</summary>
public class ScoreManager
{
    private static readonly PerApp<ScoreManager> instance = new();

    private int red_coin;
    private int normal_coin_in_level;
    private int normal_coin;
    private int life;
    private int rallyScore;
    private readonly Dictionary<GameManager.Mode, int> highScore_dict = new();

    public static ScoreManager Instance
    {
        get
        {
            var i = instance.Value;
            if (i is null)
            {
                // Stored before Init runs, so a read of Instance from inside Init would get this
                // object instead of creating another.
                i = new ScoreManager();
                instance.Value = i;
                i.Init();
            }
            return i;
        }
    }

    public int RedCoin { get => red_coin; set => red_coin = value; }
    public int LevelCoin { get => normal_coin_in_level; set => normal_coin_in_level = value; }
    public int Coin { get => normal_coin; set => normal_coin = value; }
    public int Life { get => life; set => life = value; }
    /// <summary>The level's counters, as the round keeps them.</summary>
    public RoundTally Tally { get; } = new();

    /// <summary>
    /// Passes through to Tally, so whoever changes the tally and whoever reads this property see
    /// one count.
    /// </summary>
    public int RightNum { get => Tally.Right; set => Tally.Right = value; }
    public int WrongNum { get => Tally.Wrong; set => Tally.Wrong = value; }
    public int Score { get => Tally.Score; set => Tally.Score = value; }
    public int RallyScore { get => rallyScore; set => rallyScore = value; }

    /// <summary>
    /// The keys count from 1: mode value 0 gives "game_mode_01". Renumbering the modes would attach
    /// stored records to other modes.
    /// </summary>
    public static string RecordKey(GameManager.Mode mode) => string.Format("game_mode_{0:D2}", (int)mode + 1);
    public static string NoWrongKey(GameManager.Mode mode) => string.Format("no_wrong_mode_{0:D2}", (int)mode + 1);

    public virtual void Init()
    {
        ZeroCounters();
        // LoadScore uses TryAdd, which keeps entries already present, so without this a second
        // Init would not take up stored values.
        highScore_dict.Clear();
        LoadScore();
        Load();
    }

    public void Reset()
    {
        ZeroCounters();
        // Coins not yet saved are lost here, as the balance returns to its stored value.
        Load();
    }

    private void ZeroCounters()
    {
        // This clears the coin balance too, so both callers run Load afterwards.
        red_coin = normal_coin_in_level = normal_coin = life = Tally.Right = Tally.Wrong = rallyScore = 0;
    }

    public void Load() => normal_coin = GameIO.GetInt("Coin", 0);

    public void Save()
    {
        GameIO.SetInt("Coin", normal_coin);
        GameIO.Save();
        AnalyticsManager.GetInstance().SetUserProperty("Coin", normal_coin.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void LoadScore()
    {
        for (int i = 1; i <= 4; i++)
        {
            var mode = (GameManager.Mode)(i - 1);
            int value = GameIO.GetInt(RecordKey(mode), 0);
            highScore_dict.TryAdd(mode, value);
        }
    }

    public void SaveScore()
    {
        for (int i = 1; i <= 4; i++)
        {
            var mode = (GameManager.Mode)(i - 1);
            // Needs an entry for each of the four modes, which LoadScore provides; a missing one
            // throws.
            GameIO.SetInt(RecordKey(mode), highScore_dict[mode]);
        }
        GameIO.Save();
    }

    /// <summary>The record of the mode being played.</summary>
    public int HighScore
    {
        get => highScore_dict[GameManager.singleton!.GameMode];
        set
        {
            // The old record is not compared, so the caller decides whether the value beats it.
            highScore_dict[GameManager.singleton!.GameMode] = value;
            SaveScore();
        }
    }

    public int GetHighScore(GameManager.Mode mode) => highScore_dict[mode];

    /// <summary>
    /// Reads the store each time, with no copy in memory to keep in step.
    /// </summary>
    public bool IsNoWrong(GameManager.Mode mode) => GameIO.GetBool(NoWrongKey(mode));

    public void SetNoWrong(GameManager.Mode mode)
    {
        GameIO.SetBool(NoWrongKey(mode), true);
        GameIO.Save();
    }
}
