using System.Buffers.Binary;

namespace Numbra.Engine.UI;

/// <summary>
/// Reads a PNG's or JPEG's size from its header, before anything decodes it: the pixels a
/// decoder allocates follow the header, not the file's length.
/// </summary>
public static class PictureInfo
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool TryGetSize(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        width = height = 0;
        if (bytes.Length >= 24 && bytes[..8].SequenceEqual(PngSignature) && bytes.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            width = BinaryPrimitives.ReadInt32BigEndian(bytes.Slice(16, 4));
            height = BinaryPrimitives.ReadInt32BigEndian(bytes.Slice(20, 4));
        }
        else if (bytes.Length >= 4 && bytes[0] == 0xFF && bytes[1] == 0xD8)
        {
            TryGetJpegSize(bytes, out width, out height);
        }
        return width > 0 && height > 0;
    }

    // The size sits in the first start-of-frame segment; segments before it are skipped by their length.
    private static void TryGetJpegSize(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        width = height = 0;
        int i = 2;
        while (i + 4 <= bytes.Length)
        {
            if (bytes[i] != 0xFF) return;
            byte marker = bytes[i + 1];
            if (marker == 0xFF)
            {
                i++; // fill byte
                continue;
            }
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7))
            {
                i += 2; // markers without a segment
                continue;
            }
            if (marker is 0xD9 or 0xDA) return; // the picture's end, or its data, before any frame
            int length = BinaryPrimitives.ReadUInt16BigEndian(bytes.Slice(i + 2, 2));
            if (length < 2) return;
            bool frame = marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
            if (frame)
            {
                if (length < 7 || i + 9 > bytes.Length) return;
                height = BinaryPrimitives.ReadUInt16BigEndian(bytes.Slice(i + 5, 2));
                width = BinaryPrimitives.ReadUInt16BigEndian(bytes.Slice(i + 7, 2));
                return;
            }
            i += 2 + length;
        }
    }

    /// <summary>The most pixels any picture is decoded to (4096 × 4096, 64 MB of RGBA); callers with smaller needs cap lower.</summary>
    public const long MaxDecodedPixels = 4096L * 4096;

    /// <summary>True when the header gives a size a decoder may be handed: known, and within <see cref="MaxDecodedPixels"/>.</summary>
    public static bool FitsDecoding(ReadOnlySpan<byte> bytes) =>
        TryGetSize(bytes, out int w, out int h) && (long)w * h <= MaxDecodedPixels;

    /// <summary>A texture without pixels, or null when the bytes are not a picture with a readable size.</summary>
    public static Texture? HeadlessTexture(byte[] bytes) =>
        TryGetSize(bytes, out int w, out int h) ? new Texture(w, h, null) : null;
}
