using MathsType = MathsAndAnswerScript.MathsType;

/// <summary>One arithmetic fact, as asked: operator and the two operands.</summary>
public readonly record struct FactKey(MathsType op, int a, int b)
{
    public int Answer => MathsAndAnswerScript.Question.AnswerOf(op, a, b);

    /// <summary>
    /// Where the fact sits in its operator's 10 × 10 map: by the operands, and for division by
    /// divisor (row) and quotient (column).
    /// </summary>
    public (int row, int col) Cell => op == MathsType.division ? (b, Answer) : (a, b);

    public bool InMap => Cell.row is >= 0 and <= 9 && Cell.col is >= 0 and <= 9;

    public string Text => $"{a}{Sign(op)}{b}";

    public static string Sign(MathsType op) => op switch
    {
        MathsType.addition => "+",
        MathsType.subtraction => "−",
        MathsType.multiplication => "×",
        MathsType.division => "÷",
        _ => "?",
    };

    public static FactKey Of(in AnswerRecord r) => new(r.op, r.a, r.b);
}
