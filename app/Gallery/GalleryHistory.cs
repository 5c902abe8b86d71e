using System.Globalization;
using Numbra.Game.Rules;
using MathsType = MathsAndAnswerScript.MathsType;

namespace Numbra.App.Gallery;

/// <summary>
/// Four weeks of play as a player has them after a month: most days a few games of the four
/// modes, the daily run on many of them and practice now and then, a few facts hard for a long
/// time, getting quicker. Written through the game's own store, so the charts read it as they
/// read any history.
/// </summary>
internal static class GalleryHistory
{
    public const int Days = 28;

    /// <summary>Facts this player keeps missing, asked one time in five.</summary>
    private static readonly (MathsType op, int a, int b)[] Hard =
    [
        (MathsType.multiplication, 7, 8), (MathsType.multiplication, 6, 7), (MathsType.multiplication, 8, 9),
        (MathsType.division, 56, 8), (MathsType.division, 63, 7), (MathsType.addition, 8, 7), (MathsType.subtraction, 9, 3),
    ];

    private static readonly string[] FreePlay = ["aracade", "time", "limit", "master"];

    /// <summary>The days before <paramref name="today"/>, each from what a fixed seed draws.</summary>
    public static void Write(HistoryStore store, DateOnly today)
    {
        var random = new Random(2024);
        for (int d = 0; d < Days; d++)
        {
            // A week has a day or two off.
            if (d % 7 is 2 or 5 && d % 3 != 0) continue;
            var day = today.AddDays(d - Days);
            float skill = d / (float)(Days - 1);
            var start = day.ToDateTime(new TimeOnly(18, 0), DateTimeKind.Utc);
            var modes = new List<string>();
            if (d % 2 == 0) modes.Add("daily");
            int games = 1 + random.Next(0, 3);
            for (int g = 0; g < games; g++) modes.Add(FreePlay[random.Next(0, FreePlay.Length)]);
            if (d % 4 == 1) modes.Add("practice");
            for (int g = 0; g < modes.Count; g++)
                Level(store, random, modes[g], day, start.AddMinutes(12 * g), skill);
        }
        store.WaitPending(TimeSpan.FromSeconds(20));
    }

    private static void Level(HistoryStore store, Random random, string mode, DateOnly day, DateTime at, float skill)
    {
        int count = mode switch { "time" => 16 + (int)(8 * skill), "limit" => 20, "master" => 18, _ => 30 };
        var answers = new AnswerRecord[count];
        int wrong = 0;
        long ms = 0;
        for (int i = 0; i < count; i++)
        {
            bool hard = random.Next(0, 5) == 0;
            var (op, a, b) = hard ? Hard[random.Next(0, Hard.Length)] : Drawn(random);
            var fact = new FactKey(op, a, b);
            bool right = random.NextDouble() >= (hard ? 0.4 - 0.25 * skill : 0.08 - 0.05 * skill);
            int think = (int)((1900 - 700 * skill) * (hard ? 1.8 : 1) * (0.7 + 0.6 * random.NextDouble()));
            int type = 300 + random.Next(0, 250) + (fact.Answer >= 10 ? 150 : 0);
            ms += think + type + 300;
            if (!right) wrong++;
            answers[i] = new AnswerRecord
            {
                time_utc = at.AddMilliseconds(ms).Ticks,
                mode = mode,
                a = a,
                b = b,
                op = op,
                answer = fact.Answer,
                typed = right ? fact.Answer : fact.Answer + 1,
                correct = right,
                think_ms = think,
                type_ms = type,
            };
        }
        int rightCount = count - wrong;
        bool timed = mode is "aracade" or "daily" or "practice";
        var clock = new RoundClock { Elapsed = ms / 1000f };
        var tally = new RoundTally { Right = rightCount, Wrong = wrong };
        var level = new LevelRecord
        {
            time_utc = at.AddMilliseconds(ms + 500).Ticks,
            mode = mode,
            right = rightCount,
            wrong = wrong,
            result = timed ? (int)MathF.Floor(ModeRules.AllTime(clock, tally) * 100) : rightCount,
            age = (timed ? Modes.Aracade : Row(mode)).Timed!.Age(clock, tally),
        };
        store.Append(level, answers, mode == "daily" ? day.ToString(ProgressClock.DayFormat, CultureInfo.InvariantCulture) : null);
    }

    private static (MathsType, int, int) Drawn(Random random)
    {
        var q = MathsAndAnswerScript.Draw(random.Next);
        return (q.math_type, q.num_a, q.num_b);
    }

    private static ModeRow Row(string mode) => Modes.All.First(m => m.Key == mode);
}
