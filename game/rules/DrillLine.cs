/*
 * Turns a line of drill text into a DrillSettings and back again. Parse first collects ranges and
 * options in whatever order they are written, then checks them against each other, because the
 * number of ranges an operator needs depends on a fixed operand that may come later in the text.
 * ParseRange and ParseNumber answer null for text they cannot read, and Parse turns that into a
 * message through Fail, so badly written text gives null and not an exception. Format writes the
 * same grammar from finished settings. No state is kept between calls.
 */
using System.Globalization;
using System.Text;
using MathsType = MathsAndAnswerScript.MathsType;

namespace Numbra.Game.Rules;

/// <summary>
/// A drill as one line of text, as the command line and the preset file keep it:
/// parts split by ';', each NAME=VALUE.
/// <code>
///   add=A,B  sub=A,B  mul=A,B  div=D,Q   an operator and its operands' ranges (N or LOW-HIGH);
///                                        division is D × Q asked backwards: (D·Q) ÷ D = Q
///   fixed=N                              every question has N as one operand, on either side;
///                                        each operator then gives one range, the other operand's
///   neg=yes|no                           whether a difference may be negative (default no)
///   time=30|60|120|300  or  count=10|20|50   the end: seconds, or problems in your own time
/// </code>
/// e.g. "add=2-100,2-100;mul=2-12,2-100;time=120" or "mul=1-12;fixed=7;count=20".
/// </summary>
public static class DrillLine
{
    /// <summary>The largest operand a range may name.</summary>
    public const int MaxOperand = 9999;

    /// <summary>Longer text is refused before it is read.</summary>
    public const int MaxLength = 200;

    /// <summary>
    /// Read in both directions: Parse looks up the operator by name, NameOf the name by operator.
    /// Names must be lower case here, because Parse lowers the typed name before comparing.
    /// </summary>
    private static readonly (string name, MathsType op)[] Operators =
    [
        ("add", MathsType.addition), ("sub", MathsType.subtraction), ("mul", MathsType.multiplication), ("div", MathsType.division),
    ];

    /// <summary>Whether <paramref name="text"/> is written as a drill rather than a preset's name (a name holds no '=').</summary>
    public static bool LooksLikeLine(string text) => text.Contains('=', StringComparison.Ordinal);

    /// <summary>The drill <paramref name="text"/> describes, or null with one line saying what is wrong.</summary>
    public static DrillSettings? Parse(string text, out string error)
    {
        // Stays empty on success; Fail overwrites it on every refusal.
        error = "";
        if (text.Length > MaxLength) return Fail(out error, $"a drill is at most {MaxLength} characters");
        var ops = new List<DrillOperation>();
        // The part's own text is kept with its ranges so that the checks after the loop can still
        // quote it.
        var ranges = new List<(string part, MathsType op, OperandRange[] r)>();
        int? fixedOperand = null, seconds = null, count = null;
        bool? negatives = null;
        foreach (var raw in text.Split(';'))
        {
            string part = raw.Trim();
            // Empty parts are skipped, so a trailing ';' or a doubled one does no harm.
            if (part.Length == 0) continue;
            int eq = part.IndexOf('=', StringComparison.Ordinal);
            // Catches both a missing '=' (-1) and a missing name, as in "=5" (0).
            if (eq <= 0) return Fail(out error, $"'{part}' is not NAME=VALUE");
            string name = part[..eq].Trim().ToLowerInvariant();
            // Only the first '=' splits; a second one stays in the value and is refused there, as
            // in "add=2=3".
            string value = part[(eq + 1)..].Trim();
            int opIndex = Array.FindIndex(Operators, o => o.name == name);
            if (opIndex >= 0)
            {
                var op = Operators[opIndex].op;
                if (ranges.Exists(r => r.op == op)) return Fail(out error, $"{name} is given more than once");
                var pieces = value.Split(',');
                // Only the upper bound is checked here. Whether one or two ranges are right is
                // settled after the loop, once fixed is known.
                if (pieces.Length > 2) return Fail(out error, $"'{part}': give at most two ranges, e.g. {name}=2-12,2-100");
                var list = new OperandRange[pieces.Length];
                for (int i = 0; i < pieces.Length; i++)
                {
                    if (ParseRange(pieces[i].Trim()) is not { } range)
                        return Fail(out error, $"'{part}': '{pieces[i].Trim()}' is not a range; write N or LOW-HIGH with 0 ≤ LOW ≤ HIGH ≤ {MaxOperand}");
                    list[i] = range;
                }
                ranges.Add((part, op, list));
                continue;
            }
            switch (name)
            {
                case "fixed":
                    if (fixedOperand is not null) return Fail(out error, "fixed is given more than once");
                    if (ParseNumber(value) is not int f || f > MaxOperand) return Fail(out error, $"fixed must be a whole number from 0 to {MaxOperand}, not '{value}'");
                    fixedOperand = f;
                    break;
                case "neg":
                    if (negatives is not null) return Fail(out error, "neg is given more than once");
                    // The value is compared as typed, unlike the name: "NEG=yes" is taken,
                    // "neg=Yes" is refused.
                    if (value is not ("yes" or "no")) return Fail(out error, $"neg must be yes or no, not '{value}'");
                    negatives = value == "yes";
                    break;
                case "time":
                    if (seconds is not null) return Fail(out error, "time is given more than once");
                    if (ParseNumber(value) is not int s || !DrillSettings.SecondChoices.Contains(s))
                        return Fail(out error, $"time must be one of {string.Join(", ", DrillSettings.SecondChoices)} seconds, not '{value}'");
                    seconds = s;
                    break;
                case "count":
                    if (count is not null) return Fail(out error, "count is given more than once");
                    if (ParseNumber(value) is not int c || !DrillSettings.CountChoices.Contains(c))
                        return Fail(out error, $"count must be one of {string.Join(", ", DrillSettings.CountChoices)} problems, not '{value}'");
                    count = c;
                    break;
                default:
                    return Fail(out error, $"unknown part '{name}'; a drill has add, sub, mul, div, fixed, neg, and time or count");
            }
        }
        if (ranges.Count == 0) return Fail(out error, "a drill needs at least one operator: add=, sub=, mul= or div=");
        if (seconds is not null && count is not null) return Fail(out error, "give time= or count=, not both");
        if (seconds is null && count is null) return Fail(out error, "a drill needs its end: time=SECONDS or count=PROBLEMS");
        bool neg = negatives ?? false;
        // Sorted by enum value, as in Format, so the order in which the operators were typed does
        // not reach the settings.
        foreach (var (part, op, r) in ranges.OrderBy(r => r.op))
        {
            if (fixedOperand is not null && r.Length != 1) return Fail(out error, $"'{part}': with fixed=N give one range, the other operand's");
            if (fixedOperand is null && r.Length != 2) return Fail(out error, $"'{part}': give a range for each operand, e.g. {NameOf(op)}=2-12,2-100");
            var o = new DrillOperation(op, r[0], r.Length == 2 ? r[1] : null);
            // Ranges hold no negative numbers and Min is never above Max, so looking at Min is
            // enough to find a 0: "div=0-5,2-9" is refused.
            if (op == MathsType.division && fixedOperand is null && o.First.Min == 0) return Fail(out error, $"'{part}': a divisor cannot be 0; start its range at 1");
            if (op == MathsType.division && fixedOperand == 0) return Fail(out error, "fixed=0 cannot divide; choose another number or leave div out");
            // Compares the largest first operand with the smallest second: "sub=2-5,6-9" is
            // refused, while "sub=2-5,5-9" passes because 5 - 5 is possible. Second has a value
            // here, since the length check above demands two ranges when nothing is fixed.
            if (op == MathsType.subtraction && !neg && fixedOperand is null && o.First.Max < o.Second!.Value.Min)
                return Fail(out error, $"'{part}': every difference would be negative; give neg=yes or let the first operand reach the second");
            ops.Add(o);
        }
        var settings = new DrillSettings(ops, fixedOperand, neg, seconds, count);
        // Must follow the checks above, as it works on complete settings. "mul=2-999,2-100"
        // reaches 99900 and passes; "mul=2-1000,2-100" reaches 100000 and is refused. MaxOperand
        // keeps even the largest product, 9999 × 9999, within an int.
        if (settings.LargestAnswer() > DrillSettings.MaxAnswer)
            return Fail(out error, $"answers would reach {settings.LargestAnswer()}; at most {DrillSettings.MaxAnswer} can be typed");
        return settings;
    }

    /// <summary>The one way of writing <paramref name="s"/>: operators in order, then fixed, neg and the end.</summary>
    public static string Format(DrillSettings s)
    {
        var sb = new StringBuilder();
        foreach (var o in s.Operations.OrderBy(o => o.Op))
        {
            // Separates operators only. The parts after the loop bring their own ';' and so count
            // on at least one operator having been written, which Parse guarantees.
            if (sb.Length > 0) sb.Append(';');
            sb.Append(NameOf(o.Op)).Append('=').Append(o.First);
            if (o.Second is { } second) sb.Append(',').Append(second);
        }
        if (s.Fixed is int f) sb.Append(";fixed=").Append(f.ToString(CultureInfo.InvariantCulture));
        // Written only when true, because Parse takes a missing neg as no.
        if (s.Negatives) sb.Append(";neg=yes");
        if (s.Seconds is int t) sb.Append(";time=").Append(t.ToString(CultureInfo.InvariantCulture));
        if (s.Count is int c) sb.Append(";count=").Append(c.ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    /// <summary>
    /// The operator must be in the table; otherwise Find returns a default pair whose name is null.
    /// </summary>
    public static string NameOf(MathsType op) => Array.Find(Operators, o => o.op == op).name;

    private static OperandRange? ParseRange(string text)
    {
        // Splits at the first dash, so "-5" leaves an empty low end and "2-5-9" a high end of
        // "5-9"; neither is a number, and both give null.
        int dash = text.IndexOf('-', StringComparison.Ordinal);
        // A single number becomes a range of one, "7" giving 7 to 7, which OperandRange writes
        // back as "7".
        if (dash < 0) return ParseNumber(text) is int n && n <= MaxOperand ? new OperandRange(n, n) : null;
        if (ParseNumber(text[..dash].Trim()) is not int lo || ParseNumber(text[(dash + 1)..].Trim()) is not int hi) return null;
        return lo <= hi && hi <= MaxOperand ? new OperandRange(lo, hi) : null;
    }

    /// <summary>
    /// NumberStyles.None takes digits alone, without sign, spaces or separators. Five digits always
    /// fit an int, but can exceed MaxOperand, so callers check their own upper limit.
    /// </summary>
    private static int? ParseNumber(string text) =>
        text.Length is > 0 and <= 5 && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;

    /// <summary>
    /// Always returns null, so that a check can set the message and leave Parse in one statement.
    /// </summary>
    private static DrillSettings? Fail(out string error, string message)
    {
        error = message;
        return null;
    }
}
