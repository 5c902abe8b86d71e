using System.Buffers.Binary;

namespace Numbra.Engine.UI;

/// <summary>Reads a PNG's size from its header, for hosts that never draw the picture.</summary>
public static class PngInfo
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool TryGetSize(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        width = height = 0;
        if (bytes.Length < 24 || !bytes[..8].SequenceEqual(Signature) || !bytes.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        width = BinaryPrimitives.ReadInt32BigEndian(bytes.Slice(16, 4));
        height = BinaryPrimitives.ReadInt32BigEndian(bytes.Slice(20, 4));
        return width > 0 && height > 0;
    }

    /// <summary>A texture without pixels, or null when the bytes are not a PNG.</summary>
    public static Texture? HeadlessTexture(byte[] bytes) =>
        TryGetSize(bytes, out int w, out int h) ? new Texture(w, h, null) : null;
}
