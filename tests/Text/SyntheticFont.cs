using System.Buffers.Binary;

namespace Numbra.Tests.Text;

/// <summary>
/// Builds small sfnt fonts and collections byte by byte, so the parsers can be
/// tested against exactly known layouts (and broken on purpose) without any
/// installed font.
/// </summary>
internal static class SyntheticFont
{
    public const uint TrueType = 0x0001_0000;
    public const uint Cff = 0x4F54_544F;

    /// <summary>A 54-byte 'head' with its magic number and a recognisable non-zero adjustment field.</summary>
    public static byte[] Head()
    {
        var head = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(head, 0x0001_0000);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(8), 0xDEAD_BEEF);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(12), 0x5F0F_3CF5);
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 1000);
        return head;
    }

    /// <summary>A table of the given length filled with a pattern derived from <paramref name="seed"/>.</summary>
    public static byte[] Filler(int length, int seed)
    {
        var data = new byte[length];
        for (int i = 0; i < length; i++)
            data[i] = (byte)(seed * 31 + i * 7);
        return data;
    }

    /// <summary>A font whose cmap maps each character of the text (format 4 for the BMP, format 12 for all).</summary>
    public static byte[] Covering(string text, uint version = TrueType)
    {
        var codePoints = text.EnumerateRunes().Select(r => r.Value).Distinct().Order().ToArray();
        var groups = codePoints.Select((c, i) => ((uint)c, (uint)c, (uint)(i + 1))).ToArray();
        var segments = codePoints.Where(c => c <= 0xFFFF)
            .Select((c, i) => ((ushort)c, (ushort)c, (short)(i + 1 - c), (ushort[]?)null))
            .ToArray();
        var cmap = Cmap((3, 1, Format4(segments)), (3, 10, Format12(groups)));
        return Sfnt(version, ("cmap", cmap), ("head", Head()));
    }

    /// <summary>A cmap table holding the given subtables in order.</summary>
    public static byte[] Cmap(params (ushort Platform, ushort Encoding, byte[] Subtable)[] subtables)
    {
        int headerSize = 4 + 8 * subtables.Length;
        var cmap = new byte[headerSize + subtables.Sum(s => s.Subtable.Length)];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), (ushort)subtables.Length);
        int offset = headerSize;
        for (int i = 0; i < subtables.Length; i++)
        {
            var record = cmap.AsSpan(4 + 8 * i);
            BinaryPrimitives.WriteUInt16BigEndian(record, subtables[i].Platform);
            BinaryPrimitives.WriteUInt16BigEndian(record[2..], subtables[i].Encoding);
            BinaryPrimitives.WriteUInt32BigEndian(record[4..], (uint)offset);
            subtables[i].Subtable.CopyTo(cmap, offset);
            offset += subtables[i].Subtable.Length;
        }
        return cmap;
    }

    /// <summary>
    /// A format 4 subtable. A segment with <c>Glyphs</c> maps through glyphIdArray (plus delta);
    /// without, through delta alone. The closing 0xFFFF segment is added here.
    /// </summary>
    public static byte[] Format4(params (ushort Start, ushort End, short Delta, ushort[]? Glyphs)[] segments)
    {
        (ushort Start, ushort End, short Delta, ushort[]? Glyphs)[] all = [.. segments, (0xFFFF, 0xFFFF, 1, null)];
        int count = all.Length;
        int glyphArray = 16 + 8 * count;
        var table = new byte[glyphArray + 2 * all.Sum(s => s.Glyphs?.Length ?? 0)];
        var span = table.AsSpan();
        BinaryPrimitives.WriteUInt16BigEndian(span, 4);
        BinaryPrimitives.WriteUInt16BigEndian(span[2..], (ushort)table.Length);
        BinaryPrimitives.WriteUInt16BigEndian(span[6..], (ushort)(2 * count));

        int nextGlyph = glyphArray;
        for (int i = 0; i < count; i++)
        {
            var (start, end, delta, glyphs) = all[i];
            BinaryPrimitives.WriteUInt16BigEndian(span[(14 + 2 * i)..], end);
            BinaryPrimitives.WriteUInt16BigEndian(span[(16 + 2 * count + 2 * i)..], start);
            BinaryPrimitives.WriteInt16BigEndian(span[(16 + 4 * count + 2 * i)..], delta);
            int rangeOffsetPosition = 16 + 6 * count + 2 * i;
            if (glyphs is null)
                continue;
            BinaryPrimitives.WriteUInt16BigEndian(span[rangeOffsetPosition..], (ushort)(nextGlyph - rangeOffsetPosition));
            foreach (ushort glyph in glyphs)
            {
                BinaryPrimitives.WriteUInt16BigEndian(span[nextGlyph..], glyph);
                nextGlyph += 2;
            }
        }
        return table;
    }

    public static byte[] Format12(params (uint Start, uint End, uint Glyph)[] groups)
    {
        var table = new byte[16 + 12 * groups.Length];
        var span = table.AsSpan();
        BinaryPrimitives.WriteUInt16BigEndian(span, 12);
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)table.Length);
        BinaryPrimitives.WriteUInt32BigEndian(span[12..], (uint)groups.Length);
        for (int i = 0; i < groups.Length; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(span[(16 + 12 * i)..], groups[i].Start);
            BinaryPrimitives.WriteUInt32BigEndian(span[(20 + 12 * i)..], groups[i].End);
            BinaryPrimitives.WriteUInt32BigEndian(span[(24 + 12 * i)..], groups[i].Glyph);
        }
        return table;
    }

    /// <summary>A plain font: offset table, directory in the given order, tables 4-byte aligned.</summary>
    public static byte[] Sfnt(uint version, params (string Tag, byte[] Data)[] tables) =>
        Collection(version, [tables], asCollection: false);

    /// <summary>
    /// A collection of faces. A table array shared by several faces (the same instance)
    /// is stored once, as real collections do with their glyph data.
    /// </summary>
    public static byte[] Collection(uint version, (string Tag, byte[] Data)[][] faces, bool asCollection = true)
    {
        int header = asCollection ? 12 + 4 * faces.Length : 0;
        int directories = faces.Sum(f => 12 + 16 * f.Length);
        var unique = faces.SelectMany(f => f.Select(t => t.Data)).Distinct(ReferenceEqualityComparer.Instance).Cast<byte[]>().ToList();
        var output = new byte[header + directories + unique.Sum(d => (d.Length + 3) & ~3)];
        var span = output.AsSpan();

        var positions = new Dictionary<byte[], int>(ReferenceEqualityComparer.Instance);
        int position = header + directories;
        foreach (var data in unique)
        {
            data.CopyTo(output, position);
            positions[data] = position;
            position += (data.Length + 3) & ~3;
        }

        if (asCollection)
        {
            "ttcf"u8.CopyTo(span);
            BinaryPrimitives.WriteUInt16BigEndian(span[4..], 1);
            BinaryPrimitives.WriteUInt32BigEndian(span[8..], (uint)faces.Length);
        }
        int directory = header;
        for (int f = 0; f < faces.Length; f++)
        {
            if (asCollection)
                BinaryPrimitives.WriteUInt32BigEndian(span[(12 + 4 * f)..], (uint)directory);
            var tables = faces[f];
            BinaryPrimitives.WriteUInt32BigEndian(span[directory..], version);
            BinaryPrimitives.WriteUInt16BigEndian(span[(directory + 4)..], (ushort)tables.Length);
            for (int i = 0; i < tables.Length; i++)
            {
                var record = span[(directory + 12 + 16 * i)..];
                for (int k = 0; k < 4; k++)
                    record[k] = (byte)tables[i].Tag[k];
                BinaryPrimitives.WriteUInt32BigEndian(record[4..], Checksum(tables[i].Data));
                BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)positions[tables[i].Data]);
                BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)tables[i].Data.Length);
            }
            directory += 12 + 16 * tables.Length;
        }
        return output;
    }

    /// <summary>Sum of big-endian words, zero-padded; written independently of the code under test.</summary>
    public static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint sum = 0;
        for (int i = 0; i < data.Length; i += 4)
        {
            uint word = 0;
            for (int k = 0; k < 4; k++)
                word = (word << 8) | (i + k < data.Length ? data[i + k] : 0u);
            sum += word;
        }
        return sum;
    }

    public static void WriteU16(byte[] data, int offset, ushort value) =>
        BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(offset), value);

    public static void WriteU32(byte[] data, int offset, uint value) =>
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(offset), value);
}
