/// <summary>
/// What a practice run trained: facts it ended answering right, facts answered faster than
/// before, and the facts still to learn.
/// </summary>
public sealed class PracticeReport
{
    public List<FactKey> NowRight { get; } = new();

    /// <summary>Facts missed before or in this run whose last answer is still wrong, weakest first.</summary>
    public List<FactKey> ToLearn { get; } = new();

    /// <summary>A gain smaller than this does not show in tenths of a second, so it is not called faster.</summary>
    public const int MinGainMs = 100;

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
            else if (HistoryStats.Median(rightMs) is var now && now <= old.MedianMs - MinGainMs) report.Faster.Add((key, old.MedianMs, now));
        }
        report.Faster.Sort(static (x, y) => (y.beforeMs - y.nowMs).CompareTo(x.beforeMs - x.nowMs));
        // A fact the history has missed stays to learn until a practice ends it right; one this
        // run missed and never got right joins them.
        var ended = byFact.Where(p => p.Value.lastRight).Select(p => p.Key).ToHashSet();
        var missed = (before?.Weakest() ?? new List<FactSummary>()).Where(f => f.Right < f.Attempts).Select(f => f.Key);
        foreach (var key in missed.Concat(order.Where(k => !byFact[k].lastRight)))
            if (!ended.Contains(key) && !report.ToLearn.Contains(key)) report.ToLearn.Add(key);
        return report;
    }
}
