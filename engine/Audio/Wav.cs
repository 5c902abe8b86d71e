using System.Buffers.Binary;

namespace Numbra.Engine.Audio;

/// <summary>
/// Reads and writes 16-bit PCM WAV (RIFF) files.
/// Reading accepts mono or stereo (stereo is averaged down to mono), plain PCM or
/// WAVE_FORMAT_EXTENSIBLE with a PCM sub-format, and skips unknown chunks.
/// Writing always produces a plain 16-bit PCM mono file.
/// Anything malformed, truncated or unsupported throws <see cref="InvalidDataException"/>.
/// </summary>
public static class Wav
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;
    private const int MaxSampleRate = 768_000;

    /// <summary>The 16-byte GUID of KSDATAFORMAT_SUBTYPE_PCM as stored in a file.</summary>
    private static ReadOnlySpan<byte> PcmSubFormat =>
    [
        0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x10, 0x00,
        0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71,
    ];

    /// <summary>Decodes a whole WAV file held in memory.</summary>
    public static AudioClip Read(ReadOnlySpan<byte> data, string name)
    {
        var f = Parse(data, out var samples);
        int frames = samples.Length / f.BlockAlign;
        var output = new float[frames];
        if (f.Channels == 1)
        {
            for (int i = 0; i < frames; i++)
                output[i] = BinaryPrimitives.ReadInt16LittleEndian(samples.Slice(i * 2, 2)) / 32768f;
        }
        else
        {
            for (int i = 0; i < frames; i++)
            {
                int left = BinaryPrimitives.ReadInt16LittleEndian(samples.Slice(i * 4, 2));
                int right = BinaryPrimitives.ReadInt16LittleEndian(samples.Slice(i * 4 + 2, 2));
                output[i] = (left + right) / 65536f;
            }
        }
        return new AudioClip(name, output, f.SampleRate);
    }

    /// <summary>The sample rate of a WAV file held in memory, which is checked as <see cref="Read(ReadOnlySpan{byte}, string)"/> checks it, without decoding its samples.</summary>
    public static int SampleRateOf(ReadOnlySpan<byte> data) => Parse(data, out _).SampleRate;

    /// <summary>The format and the sample bytes of a well-formed file; throws for anything else.</summary>
    private static Format Parse(ReadOnlySpan<byte> data, out ReadOnlySpan<byte> samples)
    {
        if (data.Length < 12)
            throw Bad("file shorter than the RIFF header");
        if (!data[..4].SequenceEqual("RIFF"u8))
            throw Bad("missing RIFF tag");
        if (!data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw Bad("missing WAVE tag");

        uint riffSize = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(4, 4));
        if (riffSize < 4 || riffSize > (uint)(data.Length - 8))
            throw Bad($"RIFF size {riffSize} does not fit the {data.Length}-byte file");
        var body = data.Slice(12, (int)riffSize - 4);

        Format? format = null;
        samples = default;
        bool haveData = false;

        int pos = 0;
        while (pos < body.Length)
        {
            if (body.Length - pos < 8)
                throw Bad("truncated chunk header");
            var id = body.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(body.Slice(pos + 4, 4));
            pos += 8;
            if (size > (uint)(body.Length - pos))
                throw Bad($"chunk '{Tag(id)}' of {size} bytes runs past the end of the file");
            var payload = body.Slice(pos, (int)size);
            // Chunks are word aligned; a missing pad byte after the last chunk is tolerated.
            pos += (int)size + (int)(size & 1);

            if (id.SequenceEqual("fmt "u8))
            {
                if (format is not null)
                    throw Bad("more than one fmt chunk");
                format = ParseFormat(payload);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format is null)
                    throw Bad("data chunk before fmt chunk");
                if (haveData)
                    throw Bad("more than one data chunk");
                samples = payload;
                haveData = true;
            }
        }

        if (format is null)
            throw Bad("no fmt chunk");
        if (!haveData)
            throw Bad("no data chunk");

        var f = format.Value;
        if (samples.Length % f.BlockAlign != 0)
            throw Bad($"data size {samples.Length} is not a whole number of {f.BlockAlign}-byte frames");
        return f;
    }

    /// <summary>Decodes a WAV file from a stream (read to its end).</summary>
    public static AudioClip Read(Stream stream, string name)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return Read(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), name);
    }

    /// <summary>Decodes a WAV file; the clip is named after the file without its extension.</summary>
    public static AudioClip ReadFile(string path) =>
        Read(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>Encodes a clip as a 16-bit PCM mono WAV file. Samples are clamped to [-1, 1].</summary>
    public static byte[] Write(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.SampleRate <= 0 || clip.SampleRate > MaxSampleRate)
            throw new ArgumentException($"sample rate {clip.SampleRate} is out of range", nameof(clip));

        var samples = clip.Samples;
        long dataBytes = (long)samples.Length * 2;
        if (dataBytes > int.MaxValue - 44)
            throw new ArgumentException("clip too long for a WAV file", nameof(clip));

        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)clip.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)clip.SampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataBytes);

        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span.Slice(44 + i * 2, 2), ToPcm16(samples[i]));
        return bytes;
    }

    /// <summary>Encodes a clip into a stream (see <see cref="Write(AudioClip)"/>).</summary>
    public static void Write(Stream stream, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Write(Write(clip));
    }

    /// <summary>Encodes a clip into a file, replacing it if present.</summary>
    public static void WriteFile(string path, AudioClip clip) => File.WriteAllBytes(path, Write(clip));

    private static short ToPcm16(float sample)
    {
        if (float.IsNaN(sample))
            return 0;
        float scaled = MathF.Round(sample * 32768f);
        return (short)Math.Clamp(scaled, short.MinValue, short.MaxValue);
    }

    private readonly record struct Format(int Channels, int SampleRate, int BlockAlign);

    private static Format ParseFormat(ReadOnlySpan<byte> fmt)
    {
        if (fmt.Length < 16)
            throw Bad($"fmt chunk of {fmt.Length} bytes is shorter than 16");

        ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        ushort channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        uint sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        uint byteRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[8..]);
        ushort blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        ushort bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);

        if (tag == FormatExtensible)
        {
            // cbSize(2) validBits(2) channelMask(4) subFormat(16)
            if (fmt.Length < 40)
                throw Bad("extensible fmt chunk is shorter than 40 bytes");
            ushort extra = BinaryPrimitives.ReadUInt16LittleEndian(fmt[16..]);
            if (extra < 22)
                throw Bad("extensible fmt chunk has too little extension data");
            ushort validBits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[18..]);
            if (validBits > bits)
                throw Bad("valid bits exceed container bits");
            if (!fmt.Slice(24, 16).SequenceEqual(PcmSubFormat))
                throw Bad("extensible sub-format is not PCM");
        }
        else if (tag != FormatPcm)
        {
            throw Bad($"format tag {tag} is not PCM");
        }

        if (bits != 16)
            throw Bad($"{bits}-bit samples are not supported (16-bit only)");
        if (channels is not (1 or 2))
            throw Bad($"{channels} channels are not supported (mono or stereo only)");
        if (sampleRate == 0 || sampleRate > MaxSampleRate)
            throw Bad($"sample rate {sampleRate} is out of range");
        if (blockAlign != channels * 2)
            throw Bad($"block align {blockAlign} does not match {channels} channel(s) of 16 bits");
        if (byteRate != sampleRate * blockAlign)
            throw Bad($"byte rate {byteRate} does not match sample rate × block align");

        return new Format(channels, (int)sampleRate, blockAlign);
    }

    private static string Tag(ReadOnlySpan<byte> id)
    {
        Span<char> chars = stackalloc char[4];
        for (int i = 0; i < 4; i++)
            chars[i] = id[i] is >= 0x20 and < 0x7F ? (char)id[i] : '?';
        return new string(chars);
    }

    private static InvalidDataException Bad(string why) => new($"Malformed WAV: {why}.");
}
