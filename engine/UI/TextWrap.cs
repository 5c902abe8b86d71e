using System.Text;

namespace Numbra.Engine.UI;

/// <summary>
/// Line breaking for texts that must fit a width. Text components do not wrap by themselves;
/// widths are estimated, which is close enough for the fonts the game finds.
/// </summary>
public static class TextWrap
{
    /// <summary>Rough advance of one character: full width for CJK and other wide scripts, about half otherwise.</summary>
    public static float Advance(char c, float size) => c >= '\u2E80' ? size : c == ' ' ? size * 0.3f : size * 0.56f;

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

    /// <summary>
    /// Breaks a message into lines that fit <paramref name="width"/>: at spaces for Latin text,
    /// between any two characters of Chinese text, and at the message's own line breaks.
    /// </summary>
    public static string Wrap(string text, float size, float width, out int lines)
    {
        lines = 0;
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length + 8);
        foreach (var paragraph in text.Split('\n'))
        {
            if (lines > 0) sb.Append('\n');
            lines++;
            float x = 0;
            int lineStart = sb.Length;
            int i = 0;
            while (i < paragraph.Length)
            {
                // One unit: a run of Latin letters up to a space, or a single wide character.
                int j = i;
                if (paragraph[i] >= '\u2E80' || paragraph[i] == ' ') j = i + 1;
                else while (j < paragraph.Length && paragraph[j] != ' ' && paragraph[j] < '\u2E80') j++;
                float w = 0;
                for (int k = i; k < j; k++) w += Advance(paragraph[k], size);
                if (x + w > width && sb.Length > lineStart)
                {
                    // Trailing spaces of the finished line would only push the text off centre.
                    while (sb.Length > lineStart && sb[^1] == ' ') sb.Length--;
                    sb.Append('\n');
                    lines++;
                    lineStart = sb.Length;
                    x = 0;
                    if (paragraph[i] == ' ') { i = j; continue; }
                }
                sb.Append(paragraph, i, j - i);
                x += w;
                i = j;
            }
        }
        return sb.ToString();
    }
    /// <summary>The text broken into lines that fit <paramref name="width"/>.</summary>
    public static string Wrap(string text, float size, float width) => Wrap(text, size, width, out _);
}
