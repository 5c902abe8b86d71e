using MathsType = MathsAndAnswerScript.MathsType;

namespace Numbra.Game.Rules;

/// <summary>
/// What a custom drill asks: its operators and their operand ranges, an operand every question
/// shares (the 7 of the 7 times table), whether a difference may be negative, and its end: so
/// many seconds, or so many problems in the player's own time. Checked when made (<see cref="DrillLine"/>).
/// </summary>
public sealed record DrillSettings(IReadOnlyList<DrillOperation> Operations, int? Fixed, bool Negatives, int? Seconds, int? Count)
{
    /// <summary>The seconds a timed drill may run.</summary>
    public static readonly IReadOnlyList<int> SecondChoices = [30, 60, 120, 300];

    /// <summary>The problems a counted drill may have.</summary>
    public static readonly IReadOnlyList<int> CountChoices = [10, 20, 50];

    /// <summary>The largest answer the entry takes: five digits.</summary>
    public const int MaxAnswer = 99999;

    /// <summary>Whether it ends after <see cref="Count"/> problems rather than after <see cref="Seconds"/>.</summary>
    public bool Counted => Count is not null;

    public DrillOperation? Of(MathsType op)
    {
        foreach (var o in Operations)
            if (o.Op == op) return o;
        return null;
    }

    /// <summary>The largest size of an answer any of its questions can have.</summary>
    public int LargestAnswer()
    {
        int largest = 0;
        foreach (var o in Operations)
        {
            var (x, y) = Sides(o);
            int size = o.Op switch
            {
                MathsType.addition => x.Max + y.Max,
                // With a fixed operand either side may come first.
                MathsType.subtraction => Negatives || Fixed is not null ? Math.Max(x.Max - y.Min, y.Max - x.Min) : x.Max - y.Min,
                MathsType.multiplication => x.Max * y.Max,
                // The quotient is the operand drawn; a fixed divisor may be asked as the quotient too.
                _ => Fixed is int f ? Math.Max(f, o.First.Max) : y.Max,
            };
            largest = Math.Max(largest, size);
        }
        return largest;
    }

    /// <summary>Digits of the longest operand a question shows (a division's dividend is a product).</summary>
    public int OperandDigits()
    {
        int largest = 0;
        foreach (var o in Operations)
        {
            var (x, y) = Sides(o);
            largest = Math.Max(largest, o.Op == MathsType.division ? x.Max * y.Max : Math.Max(x.Max, y.Max));
        }
        return largest.ToString(System.Globalization.CultureInfo.InvariantCulture).Length;
    }

    /// <summary>Digits of the longest answer: how many the answer box takes.</summary>
    public int AnswerDigits() => LargestAnswer().ToString(System.Globalization.CultureInfo.InvariantCulture).Length;

    /// <summary>The two operands' ranges; a fixed operand is a range of one number, on the first side.</summary>
    public (OperandRange first, OperandRange second) Sides(DrillOperation o) =>
        Fixed is int f ? (new OperandRange(f, f), o.First) : (o.First, o.Second ?? o.First);
}
