using Question = MathsAndAnswerScript.Question;

/// <summary>
/// Practice: 30 questions from the player's weakest facts (lowest accuracy, then slowest),
/// with facts missed today first in line; a fact missed in practice comes back a few questions later.
/// </summary>
public static class PracticePlan
{
    public const int Count = 30;

    /// <summary>How many of the weakest facts a practice run cycles through.</summary>
    public const int PoolSize = 10;

    /// <summary>How many questions later a missed fact is asked again.</summary>
    public const int ComeBackAfter = 3;

    /// <summary>The questions in the order they are asked; <paramref name="random"/> fills in when the history is short.</summary>
    public static List<Question> Build(HistoryStats stats, Random random)
    {
        var weakest = stats.Weakest();
        // Facts missed today lead, then the rest of the weakest.
        var pool = weakest.Where(f => f.MissedToday).Concat(weakest.Where(f => !f.MissedToday)).Take(PoolSize).Select(f => f.Key).ToList();
        var list = new List<Question>(Count);
        // Four of five questions from the pool; the fifth is any fact, so a strong fact can show it is strong.
        for (int i = 0; i < Count; i++)
        {
            if (pool.Count > 0 && i % 5 != 4) list.Add(ToQuestion(pool[(i - i / 5) % pool.Count]));
            else list.Add(MathsAndAnswerScript.Draw(random.Next));
        }
        return list;
    }

    public static Question ToQuestion(FactKey f) => new(f.a, f.b, f.op);
}
