using System.Buffers.Binary;

namespace Numbra.App.Text;

/// <summary>
/// Bounds-checked big-endian reads for font parsing. Every read past the end
/// becomes an <see cref="InvalidDataException"/>, so a malformed font never
/// surfaces as an index error.
/// </summary>
internal static class FontBytes
{
    public static ushort U16(ReadOnlySpan<byte> data, long offset, string what)
    {
        Require(data, offset, 2, what);
        return BinaryPrimitives.ReadUInt16BigEndian(data[(int)offset..]);
    }

    public static uint U32(ReadOnlySpan<byte> data, long offset, string what)
    {
        Require(data, offset, 4, what);
        return BinaryPrimitives.ReadUInt32BigEndian(data[(int)offset..]);
    }

    /// <summary>Throws unless <paramref name="count"/> bytes exist at <paramref name="offset"/>.</summary>
    public static void Require(ReadOnlySpan<byte> data, long offset, long count, string what)
    {
        // long arithmetic: offsets and lengths come straight from the file and may be near uint.MaxValue.
        if (offset < 0 || count < 0 || offset + count > data.Length)
            throw Bad($"{what} lies outside the data (offset {offset}, {count} bytes, data is {data.Length} bytes)");
    }

    public static InvalidDataException Bad(string message) => new($"Malformed font: {message}.");

    /// <summary>Four-character table tag as text; tags are printable ASCII by definition.</summary>
    public static string Tag(uint value)
    {
        Span<char> chars = stackalloc char[4];
        for (int i = 0; i < 4; i++)
        {
            char c = (char)((value >> (24 - 8 * i)) & 0xFF);
            if (c < 0x20 || c > 0x7E)
                throw Bad($"table tag 0x{value:X8} is not printable ASCII");
            chars[i] = c;
        }
        return new string(chars);
    }

    public static uint TagValue(string tag)
    {
        if (tag.Length != 4)
            throw new ArgumentException($"A table tag has four characters, got \"{tag}\".", nameof(tag));
        return (uint)tag[0] << 24 | (uint)tag[1] << 16 | (uint)tag[2] << 8 | tag[3];
    }

    /// <summary>The sfnt checksum: sum of big-endian uint32 words, the tail zero-padded.</summary>
    public static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint sum = 0;
        int whole = data.Length & ~3;
        for (int i = 0; i < whole; i += 4)
            sum += BinaryPrimitives.ReadUInt32BigEndian(data[i..]);
        if (whole < data.Length)
        {
            Span<byte> tail = stackalloc byte[4];
            tail.Clear();
            data[whole..].CopyTo(tail);
            sum += BinaryPrimitives.ReadUInt32BigEndian(tail);
        }
        return sum;
    }
}
