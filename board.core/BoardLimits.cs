using System.Globalization;

namespace Numbra.Board;

/// <summary>What an upload may hold. The defaults are documented in README.md.</summary>
public sealed class BoardLimits
{
    public int MaxBodyBytes { get; init; } = 4096;
    public int MaxIdLength { get; init; } = 64;
    public int MaxPlatformLength { get; init; } = 32;

    /// <summary>Rows in a board reply.</summary>
    public int Rows { get; init; } = 100;

    /// <summary>How many days either side of today (UTC) a daily upload may name: the player's own day.</summary>
    public int DailySlackDays { get; init; } = 1;

    /// <summary>
    /// Plausible scores per mode id, both ends included. Arcade times are hundredths of a second:
    /// 30 answers take at least 9 s.
    /// </summary>
    public IReadOnlyDictionary<int, (int Min, int Max)> Scores { get; init; } = DefaultScores;

    public static readonly IReadOnlyDictionary<int, (int Min, int Max)> DefaultScores = new Dictionary<int, (int, int)>
    {
        [1] = (900, 360_000),   // Arcade: 9 s .. 1 h
        [2] = (0, 150),         // Time: 30 s, at most 5 answers a second
        [3] = (0, 1_000),       // Limit
        [4] = (0, 1_000),       // Master
        [5] = (0, 10_000),      // Rally total
        [6] = (900, 360_000),   // the daily run keeps an Arcade time
    };

    /// <summary>The score range of <paramref name="modeId"/>, kept inside what the stores can hold.</summary>
    public (int Min, int Max) ScoreRange(int modeId)
    {
        var (min, max) = Scores.TryGetValue(modeId, out var r) ? r : DefaultScores[modeId];
        return (Math.Max(0, min), Math.Min(BoardRules.ScoreCeiling - 1, max));
    }

    /// <summary>Reads the limits from flat settings ("Rows", "Scores:1:Min" …); missing ones keep their defaults.</summary>
    public static BoardLimits From(Func<string, string?> setting)
    {
        int Int(string key, int fallback) =>
            int.TryParse(setting(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
        var scores = new Dictionary<int, (int, int)>();
        foreach (var (mode, (min, max)) in DefaultScores)
            scores[mode] = (Int($"Scores:{mode}:Min", min), Int($"Scores:{mode}:Max", max));
        var d = new BoardLimits();
        return new BoardLimits
        {
            MaxBodyBytes = Int("MaxBodyBytes", d.MaxBodyBytes),
            Rows = Math.Max(1, Int("Rows", d.Rows)),
            DailySlackDays = Math.Max(0, Int("DailySlackDays", d.DailySlackDays)),
            Scores = scores,
        };
    }
}
