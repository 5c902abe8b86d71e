using Numbra.Game.Rules;

/// <summary>The numbers the statistics screen and practice are made from, computed from the history.</summary>
public sealed class HistoryStats
{
    public static readonly string[] FreePlayModes = { "aracade", "time", "limit", "master" };

    public IReadOnlyDictionary<FactKey, FactSummary> Facts { get; private init; } = new Dictionary<FactKey, FactSummary>();
    public IReadOnlyList<DaySummary> Days { get; private init; } = Array.Empty<DaySummary>();
    public int AnswerCount { get; private init; }

    /// <summary>The drill presets the whole history has answers of, by name.</summary>
    public IReadOnlyList<string> Presets { get; private init; } = Array.Empty<string>();

    /// <summary>The one preset these numbers are of, or null for the whole history.</summary>
    public string? Preset { get; private init; }

    public bool IsEmpty => AnswerCount == 0;

    /// <summary>The numbers of no history at all (a fresh install, or none readable).</summary>
    public static HistoryStats Empty(DateOnly today) => Build([], [], today);

    /// <summary>The numbers of what <paramref name="store"/> holds; empty without a store. Reads the database: not on the game thread.</summary>
    public static HistoryStats Read(HistoryStore? store, DateOnly today, string? preset = null) =>
        store is null ? Empty(today) : Build(store.ReadAnswers(), store.ReadLevels(), today, preset);

    /// <param name="preset">A drill preset's name: the numbers of its answers and levels alone.</param>
    public static HistoryStats Build(IReadOnlyList<AnswerRecord> answers, IReadOnlyList<LevelRecord> levels, DateOnly today, string? preset = null)
    {
        var presets = answers.Select(a => a.preset).Where(p => !string.IsNullOrEmpty(p)).Distinct().Order(StringComparer.Ordinal).ToList();
        if (preset is not null)
        {
            answers = answers.Where(a => a.preset == preset).ToList();
            levels = levels.Where(l => l.preset == preset).ToList();
        }
        var times = new Dictionary<FactKey, List<int>>();
        var right = new Dictionary<FactKey, int>();
        var missedToday = new HashSet<FactKey>();
        var byDay = new SortedDictionary<DateOnly, (int n, long think, long type)>();
        foreach (var r in answers)
        {
            var key = FactKey.Of(r);
            if (!times.TryGetValue(key, out var list)) times[key] = list = new List<int>();
            list.Add(r.think_ms + r.type_ms);
            right[key] = right.GetValueOrDefault(key) + (r.correct ? 1 : 0);
            var day = DateOnly.FromDateTime(r.TimeUtc);
            if (!r.correct && day == today) missedToday.Add(key);
            var d = byDay.GetValueOrDefault(day);
            byDay[day] = (d.n + 1, d.think + r.think_ms, d.type + r.type_ms);
        }

        var facts = new Dictionary<FactKey, FactSummary>();
        foreach (var (key, list) in times)
        {
            facts[key] = new FactSummary
            {
                Key = key,
                Attempts = list.Count,
                Right = right[key],
                MedianMs = Median(list),
                MissedToday = missedToday.Contains(key),
            };
        }

        // Levels by day: the day's youngest age, and each mode's record carried over the days.
        var ages = new Dictionary<DateOnly, int>();
        var bestOfDay = new Dictionary<DateOnly, int[]>();
        foreach (var l in levels)
        {
            // A level left before its end has no result of its own to chart.
            if (l.left_early) continue;
            int mode = Array.IndexOf(FreePlayModes, l.mode);
            // The daily run is timed Arcade: its age is one of the day's, its result no mode's record.
            // Practice is untimed and rates nothing.
            if (mode < 0 && l.mode != Modes.Daily.Key) continue;
            var day = DateOnly.FromDateTime(l.TimeUtc);
            if (!byDay.ContainsKey(day)) byDay[day] = (0, 0, 0);
            if (l.age > 0) ages[day] = ages.TryGetValue(day, out var a) ? Math.Min(a, l.age) : l.age;
            if (mode < 0) continue;
            if (!bestOfDay.TryGetValue(day, out var best)) bestOfDay[day] = best = new int[4];
            best[mode] = Better(mode, best[mode], l.result);
        }

        var days = new List<DaySummary>();
        var running = new int[4];
        foreach (var (day, d) in byDay)
        {
            if (bestOfDay.TryGetValue(day, out var best))
                for (int m = 0; m < 4; m++) running[m] = Better(m, running[m], best[m]);
            days.Add(new DaySummary
            {
                Day = day,
                Answers = d.n,
                MeanThinkMs = d.n == 0 ? 0 : (int)(d.think / d.n),
                MeanTypeMs = d.n == 0 ? 0 : (int)(d.type / d.n),
                BestAge = ages.GetValueOrDefault(day),
                Records = (int[])running.Clone(),
            });
        }
        return new HistoryStats { Facts = facts, Days = days, AnswerCount = answers.Count, Presets = presets, Preset = preset };
    }

    /// <summary>The better of two results of a mode; 0 means none. Arcade keeps the lower time.</summary>
    private static int Better(int mode, int old, int result)
    {
        if (result <= 0) return old;
        if (old <= 0) return result;
        return mode == 0 ? Math.Min(old, result) : Math.Max(old, result);
    }

    public static int Median(List<int> values)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>Facts weakest first: lowest accuracy, then slowest median time.</summary>
    public List<FactSummary> Weakest()
    {
        var list = Facts.Values.ToList();
        list.Sort(static (x, y) =>
        {
            int c = x.Accuracy.CompareTo(y.Accuracy);
            if (c != 0) return c;
            c = y.MedianMs.CompareTo(x.MedianMs);
            if (c != 0) return c;
            c = x.Key.op.CompareTo(y.Key.op);
            if (c != 0) return c;
            c = x.Key.a.CompareTo(y.Key.a);
            return c != 0 ? c : x.Key.b.CompareTo(y.Key.b);
        });
        return list;
    }

    /// <summary>The slowest facts by median time, slowest first.</summary>
    public List<FactSummary> Slowest(int count)
    {
        var list = Facts.Values.ToList();
        list.Sort(static (x, y) => y.MedianMs.CompareTo(x.MedianMs));
        return list.Take(count).ToList();
    }
}
