using System.Text;

namespace Numbra.Engine.UI;

/// <summary>
/// Line breaking for texts that must fit a width, in one place: laid out ahead with estimated
/// widths (<see cref="Wrap(string, float, float, out int)"/>), or as drawn with the font's own
/// (a text that wraps). The estimate is close enough for the fonts the game finds, and wide.
/// </summary>
public static class TextWrap
{
    /// <summary>A width of text at one size, however it is measured.</summary>
    public delegate float Measure(ReadOnlySpan<char> text);

    /// <summary>A line's height, in sizes of the font: lines are this far apart.</summary>
    public const float LineHeight = 1.2f;

    /// <summary>Rough advance of one character: full width for CJK and other wide scripts, about half otherwise.</summary>
    public static float Advance(char c, float size) => c >= '\u2E80' ? size : c == ' ' ? size * 0.3f : size * 0.56f;

    /// <summary>How tall <paramref name="lines"/> lines of text are, from the top of the first to the foot of the last.</summary>
    public static float BlockHeight(int lines, float size) => lines <= 0 ? 0 : size * (LineHeight * lines - (LineHeight - 1));

    /// <summary>The estimated width of the text's widest line.</summary>
    public static float Width(string text, float size)
    {
        float widest = 0, x = 0;
        foreach (var c in text)
        {
            if (c == '\n') { x = 0; continue; }
            x += Advance(c, size);
            widest = MathF.Max(widest, x);
        }
        return widest;
    }

    private static float Estimate(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        foreach (var c in text) w += Advance(c, size);
        return w;
    }

    /// <summary>
    /// Where the line from <paramref name="start"/> ends: at its '\n', or at the last break before
    /// it would be wider than <paramref name="width"/>; always at least one word. A break goes
    /// before a space (but never inside brackets, as in "(3.5 s)", nor leaving a mark of
    /// punctuation such as "?" or "·" to start a line) or on either side of a wide (CJK) character. <paramref name="next"/> is where the next line
    /// starts; past the end of the text after the last line.
    /// </summary>
    public static int LineEnd(ReadOnlySpan<char> chars, int start, float width, Measure measure, out int next)
    {
        int hard = chars[start..].IndexOf('\n');
        int stop = hard < 0 ? chars.Length : start + hard;
        next = stop + 1;
        if (float.IsPositiveInfinity(width) || measure(chars[start..stop]) <= width) return stop;
        int fit = -1, open = chars[start] == '(' ? 1 : 0;
        for (int i = start + 1; i < stop; i++)
        {
            if (chars[i] == '(') open++;
            else if (chars[i] == ')' && open > 0) open--;
            bool breakHere = (chars[i] == ' ' && open == 0 && StartsWord(chars[i..stop])) || chars[i] >= '\u2E80' || chars[i - 1] >= '\u2E80';
            if (!breakHere) continue;
            if (measure(chars[start..i].TrimEnd(' ')) > width) break;
            fit = i;
        }
        if (fit < 0)
        {
            // One word wider than the box: it stands alone on its line.
            fit = start + 1;
            while (fit < stop && chars[fit] != ' ' && chars[fit] < '\u2E80') fit++;
        }
        next = fit;
        while (next < stop && chars[next] == ' ') next++;
        if (next == stop) next = stop + 1;
        int end = fit;
        while (end > start && chars[end - 1] == ' ') end--;
        return end;
    }

    /// <summary>How many lines the text takes at <paramref name="width"/>.</summary>
    public static int CountLines(ReadOnlySpan<char> chars, float width, Measure measure)
    {
        for (int start = 0, lines = 1; ; lines++)
        {
            LineEnd(chars, start, width, measure, out int next);
            if (next > chars.Length) return lines;
            start = next;
        }
    }

    private static bool StartsWord(ReadOnlySpan<char> rest)
    {
        var word = rest.TrimStart(' ');
        return word.Length > 0 && (char.IsLetterOrDigit(word[0]) || word[0] is '(' or '"' or '+' or '-' or '−');
    }

    /// <summary>
    /// Breaks a message into lines that fit <paramref name="width"/> by the estimate: at spaces
    /// for Latin text, between any two characters of Chinese text, and at the message's own breaks.
    /// </summary>
    public static string Wrap(string text, float size, float width, out int lines)
    {
        lines = 0;
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length + 8);
        var chars = text.AsSpan();
        for (int start = 0; ;)
        {
            int end = LineEnd(chars, start, width, s => Estimate(s, size), out int next);
            if (lines++ > 0) sb.Append('\n');
            sb.Append(chars[start..end]);
            if (next > chars.Length) return sb.ToString();
            start = next;
        }
    }

    /// <summary>The text broken into lines that fit <paramref name="width"/>.</summary>
    public static string Wrap(string text, float size, float width) => Wrap(text, size, width, out _);
}
