using System.Buffers.Binary;

namespace Numbra.App.Text;

/// <summary>
/// Turns one face of a font collection into a standalone font. raylib (through
/// stb_truetype) reads only the first face of whatever it is given and rejects a
/// collection header, so collection fonts such as Noto Sans CJK must be unpacked first.
/// </summary>
public static class FontFaceExtractor
{
    // head.checkSumAdjustment makes the whole file sum to this value.
    private const uint ChecksumMagic = 0xB1B0_AFBA;
    private const int HeadChecksumAdjustmentOffset = 8;

    /// <summary>
    /// Returns the bytes of face <paramref name="faceIndex"/> as a standalone sfnt font.
    /// A plain (non-collection) font is validated and returned as the same array.
    /// </summary>
    /// <exception cref="InvalidDataException">The data is not a well-formed font or the face does not exist.</exception>
    public static byte[] Extract(byte[] data, int faceIndex = 0)
    {
        var face = SfntFont.Parse(data, faceIndex);
        return SfntFont.IsCollection(data) ? Write(face) : data;
    }

    private static byte[] Write(SfntFont face)
    {
        // Directory entries must be sorted by tag; collection directories are, but do not rely on it.
        var tables = face.Tables.OrderBy(t => t.Tag, StringComparer.Ordinal).ToArray();
        int count = tables.Length;
        long directorySize = 12 + 16L * count;
        long size = directorySize;
        foreach (var table in tables)
            size += Align4(table.Length);
        if (size > Array.MaxLength)
            throw FontBytes.Bad("the face is too large to write out");

        var output = new byte[size];
        var span = output.AsSpan();
        int entrySelector = count > 0 ? (int)Math.Log2(count) : 0;
        int searchRange = (1 << entrySelector) * 16;
        BinaryPrimitives.WriteUInt32BigEndian(span, face.SfntVersion);
        BinaryPrimitives.WriteUInt16BigEndian(span[4..], (ushort)count);
        BinaryPrimitives.WriteUInt16BigEndian(span[6..], (ushort)searchRange);
        BinaryPrimitives.WriteUInt16BigEndian(span[8..], (ushort)entrySelector);
        BinaryPrimitives.WriteUInt16BigEndian(span[10..], (ushort)(count * 16 - searchRange));

        int position = (int)directorySize;
        int headPosition = -1;
        for (int i = 0; i < count; i++)
        {
            var table = tables[i];
            var target = span.Slice(position, (int)Align4(table.Length));
            face.GetTableData(table).Span.CopyTo(target);
            if (table.Tag == "head")
            {
                if (table.Length < HeadChecksumAdjustmentOffset + 4)
                    throw FontBytes.Bad("the 'head' table is too short");
                // The head checksum is defined with checkSumAdjustment zeroed.
                target.Slice(HeadChecksumAdjustmentOffset, 4).Clear();
                headPosition = position;
            }

            var record = span.Slice(12 + 16 * i, 16);
            BinaryPrimitives.WriteUInt32BigEndian(record, FontBytes.TagValue(table.Tag));
            BinaryPrimitives.WriteUInt32BigEndian(record[4..], FontBytes.Checksum(target));
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)position);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], table.Length);
            position += target.Length;
        }

        if (headPosition >= 0)
        {
            uint adjustment = ChecksumMagic - FontBytes.Checksum(span);
            BinaryPrimitives.WriteUInt32BigEndian(span[(headPosition + HeadChecksumAdjustmentOffset)..], adjustment);
        }
        return output;
    }

    private static long Align4(uint length) => (length + 3L) & ~3L;
}
