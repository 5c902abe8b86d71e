/// <summary>What the history says about one fact.</summary>
public sealed class FactSummary
{
    public required FactKey Key { get; init; }
    public int Attempts { get; init; }
    public int Right { get; init; }

    /// <summary>Median of thinking plus typing time over every attempt, in ms.</summary>
    public int MedianMs { get; init; }

    /// <summary>Whether the fact was missed on the day the summary was made for.</summary>
    public bool MissedToday { get; init; }

    public float Accuracy => Attempts == 0 ? 0 : (float)Right / Attempts;
}
