using MathsType = MathsAndAnswerScript.MathsType;
using Question = MathsAndAnswerScript.Question;

namespace Numbra.Game.Rules;

/// <summary>Draws a drill's questions: each operand in its range, divisions exact, differences negative only when allowed.</summary>
public static class DrillDraw
{
    /// <summary>One question: an operator of the drill, then its operands.</summary>
    public static Question Next(DrillSettings s, Random random)
    {
        var o = s.Operations[random.Next(s.Operations.Count)];
        var (x, y) = s.Sides(o);
        int a = In(x, random), b = In(y, random);
        // A fixed operand is on either side.
        bool swap = s.Fixed is not null && random.Next(2) == 1;
        switch (o.Op)
        {
            case MathsType.division:
                // Division undoes the multiplication a × b: a fixed operand is the divisor or the quotient.
                if (s.Fixed is not null && swap && b > 0) return new Question(a * b, b, o.Op);
                return new Question(a * b, a, o.Op);
            case MathsType.subtraction when !s.Negatives:
                if (s.Fixed is not null) return b > a ? new Question(b, a, o.Op) : new Question(a, b, o.Op);
                // The first operand at least the second's lowest, the second no more than the first.
                a = random.Next(Math.Max(x.Min, y.Min), x.Max + 1);
                b = random.Next(y.Min, Math.Min(y.Max, a) + 1);
                return new Question(a, b, o.Op);
            default:
                return swap ? new Question(b, a, o.Op) : new Question(a, b, o.Op);
        }
    }

    private static int In(OperandRange r, Random random) => random.Next(r.Min, r.Max + 1);
}
