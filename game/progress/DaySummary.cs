/// <summary>One day of play, for the charts over days.</summary>
public sealed class DaySummary
{
    public required DateOnly Day { get; init; }
    public int Answers { get; init; }
    public int MeanThinkMs { get; init; }
    public int MeanTypeMs { get; init; }

    /// <summary>The best (youngest) brain age of the day's free-play games and daily runs, or 0 when none.</summary>
    public int BestAge { get; init; }

    /// <summary>The record of each free-play mode (Arcade, Time, Limit, Master) as it stood at the end of the day; 0 = none yet.</summary>
    public int[] Records { get; init; } = new int[4];
}
