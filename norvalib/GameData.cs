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

    /// <summary>The id defaults to the first run's UTC date and time, e.g. 2026_03_09_14_05_07.</summary>
    public void Init()
    {
        AppInfo.Load();
        var now = DateTime.UtcNow;
        var fallback = string.Format(CultureInfo.InvariantCulture, "{0:D2}_{1:D2}_{2:D2}_{3:D2}_{4:D2}_{5:D2}",
            now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second);
        user_id = GameIO.GetString("user_id", fallback);
        GameIO.SetString("user_id", user_id);
        GameIO.Save();
    }

    public string GetUserId() => user_id;

    public void Reset() => life = 3;
}
