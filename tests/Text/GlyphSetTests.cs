/*
 * Checks that GlyphSet gathers the code points of given texts on top of printable ASCII, which is
 * present even with no text, and returns them sorted and without duplicates. Control characters
 * and unpaired surrogates are dropped.
 */
using Numbra.App.Text;

namespace Numbra.Tests.Text;

public class GlyphSetTests
{
    /// <summary>
    /// Runs from 0x20 to 0x7E, 95 code points; 0x7F is a control character and stays out.
    /// </summary>
    private static readonly int[] PrintableAscii = Enumerable.Range(0x20, 0x7F - 0x20).ToArray();

    [Theory]
    [InlineData(new string[0], new int[0])]
    [InlineData(new[] { "Level 3", "+-*/=?" }, new int[0])]
    [InlineData(new[] { "继续", "Level 3 继" }, new[] { 0x7EE7, 0x7EED })]
    [InlineData(new[] { "得分：１２", "中" }, new[] { 0x4E2D, 0x5206, 0x5F97, 0xFF11, 0xFF12, 0xFF1A })]
    [InlineData(new[] { "😀a🎉" }, new[] { 0x1F389, 0x1F600 })]
    [InlineData(new[] { "a\nb\tc\r\u0085" }, new int[0])]
    [InlineData(new[] { "\u3000é" }, new[] { 0xE9, 0x3000 })]
    public void HoldsPrintableAsciiPlusTheTextsCodePointsSorted(string[] texts, int[] extra)
    {
        int[] expected = PrintableAscii.Concat(extra).Order().ToArray();

        Assert.Equal(expected, GlyphSet.For(texts));
    }

    [Fact]
    public void SkipsUnpairedSurrogates()
    {
        // Built at run time: test-case serialisation would turn lone surrogates into U+FFFD.
        string[] texts = [new(['x', '\uD800', 'y']), new(['\uDC00']), new(['z', '\uD83D']), new(['\uDE00', '\uD83D'])];

        // The inputs put a lone half in the middle, alone and at the end, and the last one has a
        // pair in the wrong order.
        Assert.Equal(PrintableAscii, GlyphSet.For(texts));
    }

    [Fact]
    public void AddingAccumulatesAndDeduplicates()
    {
        var set = new GlyphSet().Add("中中").Add("文").AddRange(["中文", "😀😀"]);

        // Only 中, 文 and 😀 are new, so the count is 95 + 3 = 98; the emoji counts once although it
        // takes two chars.
        Assert.Equal(PrintableAscii.Length + 3, set.Count);
        Assert.True(set.Contains('中'));
        Assert.True(set.Contains(0x1F600));
        Assert.False(set.Contains(0xD83D)); // a surrogate half is never a code point of its own
        Assert.Equal(set.Count, set.ToArray().Length);
    }
}
