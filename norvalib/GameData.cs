using System.Globalization;
using Numbra.Engine;

namespace NorvaLib;

/// <summary>The player record: keeps the player's id, made once at the first run.</summary>
public class GameData
{
    private static readonly PerApp<GameData> _instance = new();

    private bool is_need_help;
    public static bool is_china = true;
    public static bool is_unlock_levels;
    public static string? rank_info;
    private string user_id = "";
    public static int MAX_LEVEL = 75;
    private int life = 3;

    public bool NeedHelp { get => is_need_help; set => is_need_help = value; }
    public int Life { get => life; set => life = value; }

    public static GameData GetInstance()
    {
        var i = _instance.Value;
        if (i is null)
        {
            i = new GameData { life = 3 };
            _instance.Value = i;
            i.Init();
        }
        return i;
    }

    /// <summary>Letters and digits of the random tail of a new id.</summary>
    private const string IdTailCharacters = "abcdefghijklmnopqrstuvwxyz0123456789";
    private const int IdTailLength = 6;

    /// <summary>
    /// The id defaults to the first run's UTC date and time and a random tail, e.g.
    /// 2026_03_09_14_05_07_k3f9q2: players who first start in the same second still differ.
    /// </summary>
    public void Init()
    {
        AppInfo.Load();
        // Made only when there is none: a stored id is never changed.
        user_id = GameIO.GetString("user_id", "") is { Length: > 0 } id ? id : NewId(DateTime.UtcNow);
        GameIO.SetString("user_id", user_id);
        GameIO.Save();
    }

    public string GetUserId() => user_id;

    /// <summary>A new id for a first run at <paramref name="utc"/>.</summary>
    public static string NewId(DateTime utc) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}_{1:D2}_{2:D2}_{3:D2}_{4:D2}_{5:D2}_{6}",
            utc.Year, utc.Month, utc.Day, utc.Hour, utc.Minute, utc.Second,
            // Not the seeded generator: --seed makes games repeatable, ids must stay apart. The shared
            // one is seeded by the system; an id needs to differ, not to be secret (and the crypto
            // library would cost every start 3 MiB).
            new string(Random.Shared.GetItems(IdTailCharacters.AsSpan(), IdTailLength)));

    public void Reset() => life = 3;
}
