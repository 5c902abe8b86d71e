/// <summary>What a practice run improved: facts it ended answering right, and facts answered faster than before.</summary>
public sealed class PracticeReport
{
    public List<FactKey> NowRight { get; } = new();

    /// <summary>Facts answered faster than their median before, with the two times in ms.</summary>
    public List<(FactKey key, int beforeMs, int nowMs)> Faster { get; } = new();

    public bool IsEmpty => NowRight.Count == 0 && Faster.Count == 0;

    public static PracticeReport Make(HistoryStats? before, IReadOnlyList<(FactKey key, bool right, int ms)> session)
    {
        var report = new PracticeReport();
        // Per fact: whether its last answer was right, and the times of its right answers.
        var byFact = new Dictionary<FactKey, (bool lastRight, List<int> rightMs)>();
        var order = new List<FactKey>();
        foreach (var (key, right, ms) in session)
        {
            if (!byFact.TryGetValue(key, out var s))
            {
                s = (false, new List<int>());
                order.Add(key);
            }
            if (right) s.rightMs.Add(ms);
            byFact[key] = (right, s.rightMs);
        }
        foreach (var key in order)
        {
            var (lastRight, rightMs) = byFact[key];
            var old = before?.Facts.GetValueOrDefault(key);
            if (old is null || !lastRight) continue;
            // Right at the end, where the history had it wrong at least once.
            if (old.Right < old.Attempts) report.NowRight.Add(key);
            else if (HistoryStats.Median(rightMs) is var now && now < old.MedianMs) report.Faster.Add((key, old.MedianMs, now));
        }
        report.Faster.Sort(static (x, y) => (y.beforeMs - y.nowMs).CompareTo(x.beforeMs - x.nowMs));
        return report;
    }
}
