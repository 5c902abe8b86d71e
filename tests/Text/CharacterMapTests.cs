/*
 * Checks how CharacterMap picks a subtable from a font's 'cmap' table and turns code points into
 * glyph indices. Most tests build a tiny font in memory with SyntheticFont, wrap it through MapOf
 * and query the resulting map; a few read installed fonts instead. Glyph 0 means unmapped
 * throughout, and Format is 0 when no usable subtable was found. Damaged tables must surface as
 * InvalidDataException, usually from Read, but from the lookup when only a glyph array reference
 * is bad.
 */
using Numbra.App.Text;

namespace Numbra.Tests.Text;

public class CharacterMapTests
{
    /// <summary>
    /// Wraps the subtables in a font whose only table is 'cmap', so reading a map must not depend
    /// on any other table.
    /// </summary>
    private static CharacterMap MapOf(params (ushort Platform, ushort Encoding, byte[] Subtable)[] subtables) =>
        CharacterMap.Read(SyntheticFont.Sfnt(SyntheticFont.TrueType, ("cmap", SyntheticFont.Cmap(subtables))));

    /// <summary>
    /// Each segment is first code, last code, delta and optional glyph array. Without an array the
    /// glyph is code plus delta: 0x41 + 10 = 75, and 0xFF00 + 0x0105 = 0x10005, which wraps to 5.
    /// With one, the delta is added to the array entry: 4 + 3 = 7 for 0x3000, while the 0 for
    /// 0x3001 is left at 0.
    /// </summary>
    private static readonly byte[] Format4Sample = SyntheticFont.Format4(
        (0x0041, 0x0043, 10, null),                       // 'A'..'C' -> 75..77 by delta
        (0x3000, 0x3001, 3, [4, 0]),                      // glyph array plus delta; a zero entry stays unmapped
        (0x4E2D, 0x4E2F, 0, [7, 0, 9]),                   // 中 through the glyph array
        (0xFF00, 0xFF00, 0x0105, null));                  // delta arithmetic wraps modulo 65536

    /// <summary>
    /// The cases sit on segment edges and just outside them. Code points above 0xFFFF cannot be
    /// held by format 4, and -1 and 0x110000 are not code points at all; these must give 0 rather
    /// than throw or wrap into a segment.
    /// </summary>
    [Theory]
    [InlineData(0x40, 0u)]
    [InlineData('A', 75u)]
    [InlineData('C', 77u)]
    [InlineData('D', 0u)]
    [InlineData(0x3000, 7u)]
    [InlineData(0x3001, 0u)]
    [InlineData('中', 7u)]
    [InlineData(0x4E2E, 0u)]
    [InlineData(0x4E2F, 9u)]
    [InlineData(0xFF00, 5u)]
    [InlineData(0xFFFF, 0u)]
    [InlineData(0x1F600, 0u)]
    [InlineData(-1, 0u)]
    [InlineData(0x110000, 0u)]
    public void Format4MapsThroughDeltasAndTheGlyphArray(int codePoint, uint glyph)
    {
        var map = MapOf((3, 1, Format4Sample));

        Assert.Equal(4, map.Format);
        Assert.Equal(glyph, map.GlyphIndex(codePoint));
        Assert.Equal(glyph != 0, map.Contains(codePoint));
    }

    /// <summary>
    /// Each group is first code, last code and the glyph of the first code; later codes count up
    /// from it, so 'Z' is 1 + 25 = 26 and 中 is 100 + 0x2D = 145.
    /// </summary>
    private static readonly byte[] Format12Sample = SyntheticFont.Format12(
        (0x41, 0x5A, 1),
        (0x4E00, 0x9FFF, 100),
        (0x1F600, 0x1F64F, 30000));

    [Theory]
    [InlineData(0x40, 0u)]
    [InlineData('A', 1u)]
    [InlineData('Z', 26u)]
    [InlineData('[', 0u)]
    [InlineData(0x4DFF, 0u)]
    [InlineData('中', 100u + 0x4E2D - 0x4E00)]
    [InlineData(0x9FFF, 100u + 0x9FFF - 0x4E00)]
    [InlineData(0x1F600, 30000u)]
    [InlineData(0x1F650, 0u)]
    [InlineData(0x10FFFF, 0u)]
    public void Format12MapsGroups(int codePoint, uint glyph)
    {
        var map = MapOf((0, 4, Format12Sample));

        Assert.Equal(12, map.Format);
        Assert.Equal(glyph, map.GlyphIndex(codePoint));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PrefersTheFullRepertoireSubtableWhateverItsPosition(bool fullFirst)
    {
        var bmp = (Platform: (ushort)3, Encoding: (ushort)1, SyntheticFont.Format4((0x41, 0x41, 1, null)));
        var full = (Platform: (ushort)3, Encoding: (ushort)10, SyntheticFont.Format12((0x41, 0x41, 1), (0x1F600, 0x1F600, 2)));

        // Both orders are tried so that neither "first wins" nor "last wins" can pass for a real
        // preference.
        var map = fullFirst ? MapOf(full, bmp) : MapOf(bmp, full);

        Assert.Equal(12, map.Format);
        Assert.True(map.Contains(0x1F600));
    }

    [Fact]
    public void IgnoresNonUnicodeAndUnsupportedSubtables()
    {
        byte[] format6 = [0, 6, 0, 10, 0, 0, 0, 0x41, 0, 0];
        var map = MapOf(
            (3, 0, SyntheticFont.Format4((0x42, 0x42, 1, null))),   // Windows symbol encoding
            (1, 0, SyntheticFont.Format4((0x43, 0x43, 1, null))),   // Macintosh
            (0, 3, format6),
            (3, 1, SyntheticFont.Format4((0x41, 0x41, 1, null))));

        // The usable subtable is listed last, so a reader that took the first entry, or merged
        // several, would fail one of these checks.
        Assert.Equal(4, map.Format);
        Assert.True(map.Contains('A'));
        Assert.False(map.Contains('B'));
        Assert.False(map.Contains('C'));
    }

    [Fact]
    public void FontWithoutUnicodeSubtableMapsNothing()
    {
        var map = MapOf((3, 0, SyntheticFont.Format4((0x41, 0x41, 1, null))));

        Assert.Equal(0, map.Format);
        Assert.False(map.Contains('A'));
    }

    [Fact]
    public void ContainsAllNeedsEveryCodePoint()
    {
        var map = CharacterMap.Read(SyntheticFont.Covering("A中😀"));

        Assert.True(map.ContainsAll("中A😀A"));
        // An empty text asks for nothing, so it counts as covered; order and repeats do not matter
        // either.
        Assert.True(map.ContainsAll(""));
        Assert.False(map.ContainsAll("A中B"));
    }

    public static TheoryData<string, byte[]> MalformedMaps()
    {
        // Offset 6 of a format 4 subtable holds twice the segment count, so 3 cannot be valid and
        // 0xFFFE claims 32767 segments.
        var format4 = SyntheticFont.Format4((0x41, 0x41, 1, null));
        // Offset 12 of a format 12 subtable holds the group count. At 12 bytes a group, 0x15555556
        // groups come to 2^32 + 8 bytes, which would shrink to 8 in 32-bit arithmetic and slip
        // past a bounds check.
        var format12 = SyntheticFont.Format12((0x41, 0x41, 1));
        var data = new TheoryData<string, byte[]>
        {
            { "odd segment count", With(format4, b => SyntheticFont.WriteU16(b, 6, 3)) },
            { "zero segment count", With(format4, b => SyntheticFont.WriteU16(b, 6, 0)) },
            { "segment arrays past the end", With(format4, b => SyntheticFont.WriteU16(b, 6, 0xFFFE)) },
            { "huge group count", With(format12, b => SyntheticFont.WriteU32(b, 12, 0x1555_5556)) },
            { "truncated format 12 header", format12[..10] },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(MalformedMaps))]
    public void MalformedSubtableThrowsInvalidData(string name, byte[] subtable)
    {
        // The exception is recorded rather than asserted directly so that the failure message can
        // name the case.
        var error = Record.Exception(() => MapOf((3, 10, subtable)));

        Assert.True(error is InvalidDataException, $"{name}: expected InvalidDataException, got {error?.GetType().Name ?? "no exception"}");
    }

    [Theory]
    [InlineData("subtable offset past the end")]
    [InlineData("encoding records past the end")]
    [InlineData("no cmap table")]
    public void MalformedCmapTableThrowsInvalidData(string name)
    {
        byte[] cmap = SyntheticFont.Cmap((3, 1, SyntheticFont.Format4((0x41, 0x41, 1, null))));
        // In the 'cmap' table offset 2 is the number of encoding records and offset 8 is the first
        // record's subtable offset. 500 records of 8 bytes need 4000 bytes, far more than the
        // table has.
        byte[] font = name switch
        {
            "subtable offset past the end" => SyntheticFont.Sfnt(SyntheticFont.TrueType, ("cmap", With(cmap, b => SyntheticFont.WriteU32(b, 8, (uint)b.Length)))),
            "encoding records past the end" => SyntheticFont.Sfnt(SyntheticFont.TrueType, ("cmap", With(cmap, b => SyntheticFont.WriteU16(b, 2, 500)))),
            _ => SyntheticFont.Sfnt(SyntheticFont.TrueType, ("head", SyntheticFont.Head())),
        };

        Assert.Throws<InvalidDataException>(() => CharacterMap.Read(font));
    }

    [Fact]
    public void GlyphArrayReferenceOutsideTheTableThrowsOnLookup()
    {
        byte[] subtable = SyntheticFont.Format4((0x41, 0x42, 0, [5, 6]));
        // Point segment 0's idRangeOffset far past the glyph array.
        int segments = 2;
        // The idRangeOffset array follows a 14-byte header, the end codes, 2 bytes of padding, the
        // start codes and the deltas, which gives 16 + 6 * 2 = 28. The second segment is the
        // closing one the format requires.
        SyntheticFont.WriteU16(subtable, 16 + 6 * segments, 0x7FFE);
        var map = MapOf((3, 1, subtable));

        // Read has already succeeded by now: the reference is followed only when a code in that
        // segment is looked up.
        Assert.Throws<InvalidDataException>(() => map.Contains('A'));
    }

    [FontFact(InstalledFonts.DejaVuSans)]
    public void LatinFontHasLatinButNoChinese()
    {
        var map = CharacterMap.Read(File.ReadAllBytes(InstalledFonts.DejaVuSans));

        Assert.True(map.ContainsAll("AZaz09"));
        Assert.False(map.Contains('中'));
    }

    [FontFact(InstalledFonts.NotoSansCjk)]
    public void ReadsAFaceInsideACollectionDirectly()
    {
        byte[] collection = File.ReadAllBytes(InstalledFonts.NotoSansCjk);

        var map = CharacterMap.Read(collection, InstalledFonts.NotoSimplifiedChineseFace);

        Assert.Equal(12, map.Format);
        Assert.True(map.ContainsAll("Az09中继续"));
        Assert.False(map.Contains(0x0378)); // unassigned
    }

    [FontFact(InstalledFonts.DroidSansFallback, OptionalOnCi = true)]
    public void DroidFallbackHasChineseButNoLatinLetters()
    {
        var map = CharacterMap.Read(File.ReadAllBytes(InstalledFonts.DroidSansFallback));

        Assert.True(map.Contains('中'));
        Assert.False(map.Contains('A'));
    }

    /// <summary>
    /// Changes a copy, so one valid source can serve several malformed cases.
    /// </summary>
    private static byte[] With(byte[] source, Action<byte[]> change)
    {
        byte[] copy = (byte[])source.Clone();
        change(copy);
        return copy;
    }
}
