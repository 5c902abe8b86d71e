namespace Numbra.App.Text;

/// <summary>
/// Answers which code points a font maps to a glyph, from its Unicode <c>cmap</c>
/// subtable (format 12 preferred, else format 4). Used to choose fonts: some
/// Chinese fonts carry no Latin letters, and fontconfig may answer a Chinese
/// query with a font that has no Chinese at all.
/// </summary>
public sealed class CharacterMap
{
    private const int PlatformUnicode = 0;
    private const int PlatformWindows = 3;
    private const int WindowsBmp = 1;
    private const int WindowsFullRepertoire = 10;

    // The chosen subtable, from its start to the end of the cmap table. Subtable
    // length fields are not trusted: format 4 lengths overflow 16 bits in large fonts.
    private readonly ReadOnlyMemory<byte> _subtable;
    private readonly int _count; // segments (format 4) or groups (format 12)

    private CharacterMap(int format, ReadOnlyMemory<byte> subtable, int count)
    {
        Format = format;
        _subtable = subtable;
        _count = count;
    }

    /// <summary>The format of the subtable in use: 12, 4, or 0 when the font has no usable Unicode subtable.</summary>
    public int Format { get; }

    /// <summary>Reads the map of face <paramref name="faceIndex"/> of a font or collection.</summary>
    /// <exception cref="InvalidDataException">The font or its cmap is malformed, or it has no cmap.</exception>
    public static CharacterMap Read(byte[] fontData, int faceIndex = 0) => Read(SfntFont.Parse(fontData, faceIndex));

    public static CharacterMap Read(SfntFont font)
    {
        ArgumentNullException.ThrowIfNull(font);
        var cmap = font.GetTableData("cmap");
        var span = cmap.Span;

        int numTables = FontBytes.U16(span, 2, "cmap subtable count");
        FontBytes.Require(span, 4, 8L * numTables, "cmap encoding records");

        int bestFormat = 0;
        int bestOffset = 0;
        for (int i = 0; i < numTables; i++)
        {
            int record = 4 + 8 * i;
            int platform = FontBytes.U16(span, record, "cmap platform");
            int encoding = FontBytes.U16(span, record + 2, "cmap encoding");
            uint offset = FontBytes.U32(span, record + 4, "cmap subtable offset");
            bool unicode = platform == PlatformUnicode
                || (platform == PlatformWindows && encoding is WindowsBmp or WindowsFullRepertoire);
            if (!unicode)
                continue;

            int format = FontBytes.U16(span, offset, "cmap subtable format");
            if (Rank(format) > Rank(bestFormat))
            {
                bestFormat = format;
                bestOffset = (int)offset;
            }
        }

        var subtable = cmap[bestOffset..];
        return bestFormat switch
        {
            4 => new CharacterMap(4, subtable, ReadFormat4SegmentCount(subtable.Span)),
            12 => new CharacterMap(12, subtable, ReadFormat12GroupCount(subtable.Span)),
            _ => new CharacterMap(0, ReadOnlyMemory<byte>.Empty, 0),
        };
    }

    /// <summary>True when the font has a glyph (other than .notdef) for the code point.</summary>
    public bool Contains(int codePoint) => GlyphIndex(codePoint) != 0;

    /// <summary>True when every code point of the text is mapped.</summary>
    public bool ContainsAll(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var rune in text.EnumerateRunes())
        {
            if (!Contains(rune.Value))
                return false;
        }
        return true;
    }

    /// <summary>The glyph the code point maps to; 0 (.notdef) when unmapped.</summary>
    /// <exception cref="InvalidDataException">The subtable points outside itself for this code point.</exception>
    public uint GlyphIndex(int codePoint)
    {
        if (codePoint < 0 || codePoint > 0x10FFFF)
            return 0;
        return Format switch
        {
            4 => Format4Glyph(_subtable.Span, _count, codePoint),
            12 => Format12Glyph(_subtable.Span, _count, codePoint),
            _ => 0,
        };
    }

    private static int Rank(int format) => format switch { 12 => 2, 4 => 1, _ => 0 };

    private static int ReadFormat4SegmentCount(ReadOnlySpan<byte> table)
    {
        int segCountX2 = FontBytes.U16(table, 6, "cmap format 4 segment count");
        if (segCountX2 == 0 || segCountX2 % 2 != 0)
            throw FontBytes.Bad($"cmap format 4 segment count field {segCountX2} is not a positive even number");
        // endCode[], reservedPad, startCode[], idDelta[], idRangeOffset[]
        FontBytes.Require(table, 14, 4L * segCountX2 + 2, "cmap format 4 segment arrays");
        return segCountX2 / 2;
    }

    private static int ReadFormat12GroupCount(ReadOnlySpan<byte> table)
    {
        uint groups = FontBytes.U32(table, 12, "cmap format 12 group count");
        FontBytes.Require(table, 16, 12L * groups, $"cmap format 12 groups ({groups})");
        return (int)groups;
    }

    private static uint Format4Glyph(ReadOnlySpan<byte> table, int segments, int codePoint)
    {
        if (codePoint > 0xFFFF)
            return 0;
        int endCodes = 14;
        int startCodes = endCodes + 2 * segments + 2;
        int idDeltas = startCodes + 2 * segments;
        int idRangeOffsets = idDeltas + 2 * segments;

        // First segment whose end is at or past the code point (end codes are sorted).
        int low = 0, high = segments - 1, found = -1;
        while (low <= high)
        {
            int mid = (low + high) >>> 1;
            if (FontBytes.U16(table, endCodes + 2 * mid, "cmap end code") >= codePoint)
            {
                found = mid;
                high = mid - 1;
            }
            else
            {
                low = mid + 1;
            }
        }
        if (found < 0 || FontBytes.U16(table, startCodes + 2 * found, "cmap start code") > codePoint)
            return 0;

        int start = FontBytes.U16(table, startCodes + 2 * found, "cmap start code");
        int delta = FontBytes.U16(table, idDeltas + 2 * found, "cmap id delta");
        int rangeOffsetPosition = idRangeOffsets + 2 * found;
        int rangeOffset = FontBytes.U16(table, rangeOffsetPosition, "cmap id range offset");
        if (rangeOffset == 0)
            return (uint)((codePoint + delta) & 0xFFFF);

        // The offset is relative to where it is stored and lands in glyphIdArray.
        long glyphPosition = rangeOffsetPosition + rangeOffset + 2L * (codePoint - start);
        int glyph = FontBytes.U16(table, glyphPosition, "cmap glyph id");
        return glyph == 0 ? 0 : (uint)((glyph + delta) & 0xFFFF);
    }

    private static uint Format12Glyph(ReadOnlySpan<byte> table, int groups, int codePoint)
    {
        uint code = (uint)codePoint;
        int low = 0, high = groups - 1;
        while (low <= high)
        {
            int mid = (low + high) >>> 1;
            int group = 16 + 12 * mid;
            uint start = FontBytes.U32(table, group, "cmap group start");
            uint end = FontBytes.U32(table, group + 4, "cmap group end");
            if (code < start)
                high = mid - 1;
            else if (code > end)
                low = mid + 1;
            else
                return FontBytes.U32(table, group + 8, "cmap group glyph") + (code - start);
        }
        return 0;
    }
}
