using System.Buffers.Binary;
using System.Text;

namespace Numbra.Tests.Audio;

/// <summary>Builds WAV files byte by byte, so tests can make valid and broken ones at will.</summary>
internal static class WavBytes
{
    public const ushort Pcm = 1;
    public const ushort Float = 3;
    public const ushort Extensible = 0xFFFE;

    public static readonly byte[] PcmGuid =
        [0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];

    public static readonly byte[] FloatGuid =
        [0x03, 0x00, 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];

    /// <summary>A fmt chunk payload. Block align and byte rate follow from the rest unless given.</summary>
    public static byte[] Fmt(ushort tag = Pcm, ushort channels = 1, uint rate = 8000, ushort bits = 16,
        int? blockAlign = null, uint? byteRate = null, byte[]? extension = null)
    {
        ushort align = (ushort)(blockAlign ?? channels * bits / 8);
        var b = new List<byte>();
        b.AddRange(U16(tag));
        b.AddRange(U16(channels));
        b.AddRange(U32(rate));
        b.AddRange(U32(byteRate ?? rate * align));
        b.AddRange(U16(align));
        b.AddRange(U16(bits));
        if (extension is not null)
            b.AddRange(extension);
        return [.. b];
    }

    /// <summary>The 24-byte extension of a WAVE_FORMAT_EXTENSIBLE fmt chunk.</summary>
    public static byte[] ExtensibleTail(byte[] subFormat, ushort validBits = 16, ushort size = 22) =>
        [.. U16(size), .. U16(validBits), .. U32(0), .. subFormat];

    /// <summary>16-bit little-endian samples (interleaved when stereo).</summary>
    public static byte[] Samples(params short[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), samples[i]);
        return bytes;
    }

    /// <summary>A RIFF/WAVE file of the given chunks (odd-sized ones padded), with a correct RIFF size.</summary>
    public static byte[] Riff(params (string Id, byte[] Payload)[] chunks)
    {
        var body = new List<byte>();
        body.AddRange(Encoding.ASCII.GetBytes("WAVE"));
        foreach (var (id, payload) in chunks)
        {
            body.AddRange(Encoding.ASCII.GetBytes(id));
            body.AddRange(U32((uint)payload.Length));
            body.AddRange(payload);
            if (payload.Length % 2 == 1)
                body.Add(0);
        }
        return [.. Encoding.ASCII.GetBytes("RIFF"), .. U32((uint)body.Count), .. body];
    }

    /// <summary>A small valid mono file: fmt then data.</summary>
    public static byte[] Mono(params short[] samples) => Riff(("fmt ", Fmt()), ("data", Samples(samples)));

    public static byte[] With(byte[] file, int offset, byte[] replacement)
    {
        var copy = (byte[])file.Clone();
        replacement.CopyTo(copy, offset);
        return copy;
    }

    public static byte[] U16(ushort v)
    {
        var b = new byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(b, v);
        return b;
    }

    public static byte[] U32(uint v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, v);
        return b;
    }
}
