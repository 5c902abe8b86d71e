/*
 * Encode writes the signature and then three chunks: the header, the compressed rows and the end
 * mark. EncodeRgb and EncodeRgba differ only in the channel count they pass, and Solid builds its
 * pixels and goes through EncodeRgb. Chunk adds the length and checksum around the data, using a
 * table built once and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Numbra.Engine.Drawing;

/// <summary>Encodes 24-bit RGB or 32-bit RGBA pixels (rows top to bottom) as a PNG.</summary>
public static class PngWriter
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] EncodeRgb(int width, int height, ReadOnlySpan<byte> rgb) => Encode(width, height, rgb, 3);

    /// <summary>Straight (not premultiplied) alpha, as PNG keeps it.</summary>
    public static byte[] EncodeRgba(int width, int height, ReadOnlySpan<byte> rgba) => Encode(width, height, rgba, 4);

    private static byte[] Encode(int width, int height, ReadOnlySpan<byte> pixels, int channels)
    {
        // The length must match exactly: a 2 by 2 RGB picture takes 12 bytes.
        if (width <= 0 || height <= 0 || pixels.Length != width * height * channels)
            throw new ArgumentException("The pixels do not match the picture's size.", nameof(pixels));
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8;  // bits per sample
        ihdr[9] = (byte)(channels == 4 ? 6 : 2); // truecolour, with or without alpha
        Chunk(png, "IHDR"u8, ihdr);
        using (var raw = new MemoryStream())
        {
            // Has to be disposed before raw is read, since that writes out the last compressed
            // data; leaveOpen keeps raw usable after it.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                int stride = width * channels;
                for (int y = 0; y < height; y++)
                {
                    // PNG puts a filter byte before a row, so two RGB pixels make a row of 7
                    // bytes.
                    z.WriteByte(0); // no filter
                    z.Write(pixels.Slice(y * stride, stride));
                }
            }
            // GetBuffer avoids a copy but can be longer than what was written, hence the cut to
            // Length.
            Chunk(png, "IDAT"u8, raw.GetBuffer().AsSpan(0, (int)raw.Length));
        }
        Chunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    /// <summary>A picture of one colour, for hosts that draw nothing.</summary>
    public static byte[] Solid(int width, int height, byte r, byte g, byte b)
    {
        var rgb = new byte[width * height * 3];
        for (int i = 0; i < rgb.Length; i += 3)
        {
            rgb[i] = r;
            rgb[i + 1] = g;
            rgb[i + 2] = b;
        }
        return EncodeRgb(width, height, rgb);
    }

    private static void Chunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the data alone, without type or checksum, so the end chunk writes 0.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        s.Write(type);
        s.Write(data);
        // The checksum covers type and data but not the length; feeding the first result into the
        // second call treats them as one run of bytes.
        uint crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        // One lookup replaces eight single-bit steps.
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Works from the low bit up: 128 shifts down to 1 in seven steps, and the eighth makes
            // its entry 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
