using Numbra.Game.Rules;

/// <summary>What a drill's result shows: right answers a minute, the preset's best, and the slowest facts of the run.</summary>
public sealed record DrillReport(int PerMinute, int? Best, bool NewBest, IReadOnlyList<(FactKey key, int ms)> Slowest)
{
    /// <summary>How many of the slowest facts the result names.</summary>
    public const int SlowestShown = 3;

    /// <param name="bestBefore">The preset's best before this run (hundredths a minute), null before the first.</param>
    public static DrillReport Make(RoundOutcome outcome, ReadOnlySpan<AnswerRecord> answers, int? bestBefore)
    {
        // A fact asked twice counts once, at its slower time.
        var slowest = new Dictionary<FactKey, int>();
        foreach (var a in answers)
        {
            var key = FactKey.Of(a);
            slowest[key] = Math.Max(slowest.GetValueOrDefault(key), a.think_ms + a.type_ms);
        }
        var list = slowest.Select(p => (p.Key, p.Value)).OrderByDescending(p => p.Value).Take(SlowestShown).ToList();
        bool newBest = outcome.Finished && outcome.Right > 0 && (bestBefore is not int b || outcome.RecordValue > b);
        int? best = newBest ? outcome.RecordValue : bestBefore;
        return new DrillReport(outcome.RecordValue, best, newBest, list);
    }

    /// <summary>Hundredths as the result shows them: "23.50".</summary>
    public static string Rate(int hundredths) => (hundredths / 100.0).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
}
