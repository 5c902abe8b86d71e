using MathsType = MathsAndAnswerScript.MathsType;

namespace Numbra.Tests.Progress;

/// <summary>A small made-up history: a few days of answers and levels, written through the real store.</summary>
public static class HistoryFixture
{
    public static readonly DateOnly Day1 = new(2026, 12, 1), Day2 = new(2026, 12, 2), Day3 = new(2026, 12, 4);

    /// <summary>Facts the fixture makes weak: missed often, or right but slow.</summary>
    public static readonly FactKey SevenEights = new(MathsType.multiplication, 7, 8);
    public static readonly FactKey SixNine = new(MathsType.addition, 6, 9);
    public static readonly FactKey FortyTwoBySix = new(MathsType.division, 42, 6);
    public static readonly FactKey NineFour = new(MathsType.subtraction, 9, 4);

    public static AnswerRecord Answer(DateOnly day, int second, FactKey f, bool correct, int think, int type, string mode = "aracade") => new()
    {
        time_utc = day.ToDateTime(new TimeOnly(10, 0), DateTimeKind.Utc).AddSeconds(second).Ticks,
        mode = mode,
        a = f.a,
        b = f.b,
        op = f.op,
        answer = f.Answer,
        typed = correct ? f.Answer : f.Answer + 1,
        correct = correct,
        think_ms = think,
        type_ms = type,
    };

    public static LevelRecord Level(DateOnly day, string mode, int result, int age) => new()
    {
        time_utc = day.ToDateTime(new TimeOnly(11, 0), DateTimeKind.Utc).Ticks,
        mode = mode,
        result = result,
        age = age,
    };

    /// <summary>Ten quick right facts of each operator, and the weak ones above.</summary>
    public static List<AnswerRecord> Answers()
    {
        var list = new List<AnswerRecord>();
        int s = 0;
        foreach (var day in new[] { Day1, Day2, Day3 })
        {
            for (int i = 0; i < 10; i++)
            {
                list.Add(Answer(day, s++, new FactKey(MathsType.addition, i, 1), true, 500, 100));
                list.Add(Answer(day, s++, new FactKey(MathsType.multiplication, 2, i), true, 600, 150));
            }
            list.Add(Answer(day, s++, SevenEights, false, 3000, 1000));
            list.Add(Answer(day, s++, SixNine, day != Day1, 2500, 200));
            list.Add(Answer(day, s++, FortyTwoBySix, true, 4200, 300));
            list.Add(Answer(day, s++, NineFour, true, 400, 100));
        }
        return list;
    }

    public static List<LevelRecord> Levels() => new()
    {
        Level(Day1, "aracade", 4510, 40),
        Level(Day1, "time", 20, 45),
        Level(Day2, "aracade", 3980, 33),
        Level(Day2, "aracade", 4200, 36),
        Level(Day3, "master", 30, 28),
        Level(Day3, "practice", 5000, 50),
    };

    /// <summary>Writes the fixture into <paramref name="dir"/>'s history.</summary>
    public static void Write(string dir)
    {
        Directory.CreateDirectory(dir);
        using var store = HistoryStore.Open(dir);
        var answers = Answers();
        var levels = Levels();
        store.Append(levels[0], answers.ToArray());
        for (int i = 1; i < levels.Count; i++) store.Append(levels[i], ReadOnlySpan<AnswerRecord>.Empty);
        store.WaitPending();
    }
}
