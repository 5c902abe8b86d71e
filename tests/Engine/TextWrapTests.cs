/*
 * Checks where TextWrap puts line breaks for a given font size and width. Wrap returns the text
 * with line feeds inserted and reports the number of lines, and Width measures a line in the same
 * units.
 */
using Numbra.Engine.UI;

namespace Numbra.Tests.Engine;

/// <summary>Lines are broken to fit their width at spaces or between wide characters, never leaving punctuation to start a line.</summary>
public sealed class TextWrapTests
{
    /// <summary>
    /// Spaces at a break are dropped, while trailing ones with no break stay. The dot stays at the
    /// end of its line.
    /// </summary>
    [Theory]
    [InlineData("Use 100 Coin To Buy ?", 20, 200, "Use 100 Coin To\nBuy ?")]
    [InlineData("Time · you have 100 coins", 20, 150, "Time · you\nhave 100 coins")]
    [InlineData("one\ntwo three", 20, 1000, "one\ntwo three")]
    [InlineData("Slowest: 8×9 (3.5 s)  ·  6×7 (3.4 s)", 20, 260, "Slowest: 8×9 (3.5 s)  ·\n6×7 (3.4 s)")]
    [InlineData("Unbreakablewordwiderthanthebox ok", 20, 100, "Unbreakablewordwiderthanthebox\nok")]
    [InlineData("恭喜完成全部挑战", 20, 100, "恭喜完成全\n部挑战")]
    [InlineData("trailing spaces   ", 20, 1000, "trailing spaces   ")]
    public void A_text_breaks_where_a_reader_expects(string text, float size, float width, string expected)
    {
        Assert.Equal(expected, TextWrap.Wrap(text, size, width, out int lines));
        Assert.Equal(expected.Split('\n').Length, lines);
        // Only lines with a space are measured: a single word may be wider than the box, since it
        // has no place to break.
        foreach (var line in expected.Split('\n').Where(l => l.Contains(' ')))
            Assert.True(TextWrap.Width(line, size) <= width, $"\"{line}\" is wider than {width}");
    }
}
