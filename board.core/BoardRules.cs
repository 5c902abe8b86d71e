namespace Numbra.Board;

/// <summary>Which boards exist and how each one orders and keeps scores.</summary>
public static class BoardRules
{
    public const int ArcadeModeId = 1;
    public const int DailyModeId = 6;
    public const int LastModeId = 6;

    /// <summary>Scores must stay below this so a store can pack score and upload order in one number.</summary>
    public const int ScoreCeiling = 1 << 21;

    public static bool IsMode(int modeId) => modeId is >= 1 and <= LastModeId;

    /// <summary>Arcade and the daily run keep times: the lowest is best.</summary>
    public static bool LowerIsBetter(int modeId) => modeId is ArcadeModeId or DailyModeId;

    /// <summary>On the daily board a player's first run of the day counts, later ones do not.</summary>
    public static bool FirstCounts(int modeId) => modeId == DailyModeId;

    public static bool HasDays(int modeId) => modeId == DailyModeId;

    /// <summary>
    /// The order key of a score: smaller is better on every board, and always within
    /// 0 .. <see cref="ScoreCeiling"/> - 1.
    /// </summary>
    public static int OrderKey(int modeId, int score) => LowerIsBetter(modeId) ? score : ScoreCeiling - 1 - score;

    public static int ScoreOf(int modeId, int orderKey) => LowerIsBetter(modeId) ? orderKey : ScoreCeiling - 1 - orderKey;
}
