/// <summary>What a practice run improved: facts now answered right, and facts now answered faster.</summary>
public sealed class PracticeReport
{
    public List<FactKey> NowRight { get; } = new();

    /// <summary>Facts answered faster than their median before, with the two times in ms.</summary>
    public List<(FactKey key, int beforeMs, int nowMs)> Faster { get; } = new();

    public bool IsEmpty => NowRight.Count == 0 && Faster.Count == 0;

    public static PracticeReport Make(HistoryStats? before, IReadOnlyList<(FactKey key, bool right, int ms)> session)
    {
        var report = new PracticeReport();
        var byFact = new Dictionary<FactKey, (int n, int right, List<int> ms)>();
        var order = new List<FactKey>();
        foreach (var (key, right, ms) in session)
        {
            if (!byFact.TryGetValue(key, out var s))
            {
                s = (0, 0, new List<int>());
                order.Add(key);
            }
            s.ms.Add(ms);
            byFact[key] = (s.n + 1, s.right + (right ? 1 : 0), s.ms);
        }
        foreach (var key in order)
        {
            var (n, right, ms) = byFact[key];
            var old = before?.Facts.GetValueOrDefault(key);
            if (old is null) continue;
            // Right every time now, where the history had it wrong at least once.
            if (right == n && old.Right < old.Attempts) report.NowRight.Add(key);
            else if (right == n)
            {
                int now = HistoryStats.Median(ms);
                if (now < old.MedianMs) report.Faster.Add((key, old.MedianMs, now));
            }
        }
        report.Faster.Sort(static (x, y) => (y.beforeMs - y.nowMs).CompareTo(x.beforeMs - x.nowMs));
        return report;
    }
}
