using Question = MathsAndAnswerScript.Question;

/// <summary>
/// The daily run's 30 questions, drawn from a seed made from the date alone, so every player
/// and every machine gets the same ones on the same day.
/// </summary>
public static class DailyQuestions
{
    public const int Count = 30;

    /// <summary>The day's seed: the date's digits mixed by SplitMix64 (no runtime hash, which differs per process).</summary>
    public static ulong Seed(DateOnly day)
    {
        ulong z = (ulong)(day.Year * 10000 + day.Month * 100 + day.Day) + 0x9E3779B97F4A7C15UL;
        return Mix(z);
    }

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>The day's questions, in the order they are asked.</summary>
    public static List<Question> For(DateOnly day)
    {
        var rng = new Draw(Seed(day));
        var list = new List<Question>(Count);
        // The same draws as a free-play batch, from the day's own generator.
        Func<int, int, int> next = (lo, hi) => lo + rng.Next(hi - lo);
        for (int i = 0; i < Count; i++) list.Add(MathsAndAnswerScript.Draw(next));
        return list;
    }

    /// <summary>A small generator of our own, so the sequence never changes with the runtime.</summary>
    private sealed class Draw(ulong seed)
    {
        private ulong _state = seed;

        public int Next(int bound)
        {
            _state += 0x9E3779B97F4A7C15UL;
            return (int)(Mix(_state) % (ulong)bound);
        }
    }
}
