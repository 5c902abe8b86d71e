/*
 * Tests the WAV writer and reader against each other and against files built byte by byte with
 * WavBytes. Round trips show that samples survive 16-bit storage, while the hand-built files pin
 * the exact layout and the variants the reader accepts. The malformed set starts from valid input
 * and spoils one thing per row, so each row aims at one check in the reader. The last test ties
 * the file and stream overloads to the in-memory one.
 */
using Numbra.Engine.Audio;
using static Numbra.Tests.Audio.WavBytes;

namespace Numbra.Tests.Audio;

public class WavTests
{
    /// <summary>
    /// One step of a 16-bit sample on the float scale, where -32768 maps to -1.
    /// </summary>
    private const float OneLsb = 1f / 32768;

    public static TheoryData<string, float[], int> RoundTripSignals()
    {
        var noise = new float[4000];
        // The fixed seed gives the same noise on each run of the same runtime, so a failing sample
        // can be reproduced.
        var rng = new Random(1234);
        for (int i = 0; i < noise.Length; i++)
            noise[i] = (float)(rng.NextDouble() * 2 - 1);

        var sine = new float[22050];
        for (int i = 0; i < sine.Length; i++)
            sine[i] = 0.7f * MathF.Sin(2 * MathF.PI * 440 * i / 22050f);

        return new TheoryData<string, float[], int>
        {
            { "sine 440 Hz, 1 s", sine, 22050 },
            { "white noise", noise, 8000 },
            { "extremes and tiny values", [-1f, 1f, 0f, 0.5f, -0.5f, OneLsb, -OneLsb, 0.999f, -0.999f], 44100 },
            { "single sample", [0.25f], 16000 },
            { "empty", [], 16000 },
        };
    }

    [Theory]
    [MemberData(nameof(RoundTripSignals))]
    public void Write_then_read_gives_the_samples_back_within_one_step(string signal, float[] samples, int rate)
    {
        // The clip is written as "x" but read under another name, which shows that the name comes
        // from the argument to Read and not from the file.
        var back = Wav.Read(Wav.Write(new AudioClip("x", samples, rate)), signal);

        Assert.Equal(rate, back.SampleRate);
        Assert.Equal(signal, back.Name);
        Assert.Equal(samples.Length, back.Samples.Length);
        for (int i = 0; i < samples.Length; i++)
            Assert.True(Math.Abs(samples[i] - back.Samples[i]) <= OneLsb,
                $"sample {i}: wrote {samples[i]}, read {back.Samples[i]}");
    }

    [Fact]
    public void Written_file_is_plain_16_bit_mono_pcm_of_the_right_size()
    {
        var bytes = Wav.Write(new AudioClip("x", new float[10], 22050));

        // The header takes 44 bytes: 12 for RIFF, size and WAVE, 8 + 16 for the fmt chunk and 8
        // for the data chunk header. Ten samples of two bytes make the other 20.
        Assert.Equal(44 + 20, bytes.Length);
        // Compares each byte with a file built without the writer, so a mistake shared by
        // Wav.Write and Wav.Read can't hide as it could in a round trip.
        Assert.Equal(Riff(("fmt ", Fmt(rate: 22050)), ("data", new byte[20])), bytes);
    }

    [Fact]
    public void Out_of_range_and_nan_samples_are_clamped_on_write()
    {
        var back = Wav.Read(Wav.Write(new AudioClip("x", [2f, -3f, float.NaN, float.PositiveInfinity], 8000)), "x");

        // Positive overflow stops at 32767, one step short of 1, while negative overflow reaches
        // -1 exactly. NaN has no nearest value and becomes silence.
        Assert.Equal([32767 / 32768f, -1f, 0f, 32767 / 32768f], back.Samples);
    }

    /// <summary>
    /// The expected floats are exact, because a 16-bit integer divided by 32768 fits a float
    /// without rounding. In the stereo row the first frame is (16384 - 8192) / 2 = 4096, and 4096 /
    /// 32768 = 0.125. The row without a pad byte drops the final zero that Riff added and then
    /// corrects the RIFF size, so that the missing pad is its only oddity.
    /// </summary>
    public static TheoryData<string, byte[], float[], int> ValidFiles() => new()
    {
        { "mono", Mono(0, 16384, -32768, 32767), [0f, 0.5f, -1f, 32767 / 32768f], 8000 },
        {
            "stereo is averaged to mono",
            Riff(("fmt ", Fmt(channels: 2, rate: 11025)), ("data", Samples(16384, -8192, -32768, -32768, 100, -100))),
            [0.125f, -1f, 0f], 11025
        },
        {
            "extensible header with a PCM sub-format",
            Riff(("fmt ", Fmt(tag: Extensible, extension: ExtensibleTail(PcmGuid))), ("data", Samples(8192))),
            [0.25f], 8000
        },
        {
            "unknown chunks, odd sizes with pad bytes, 18-byte fmt",
            Riff(("LIST", [1, 2, 3]), ("fmt ", Fmt(extension: [0, 0])), ("fact", [9]), ("data", Samples(-16384)),
                ("junk", [7, 7, 7])),
            [-0.5f], 8000
        },
        {
            "bytes after the RIFF body are ignored",
            [.. Mono(4096), 0xDE, 0xAD, 0xBE, 0xEF],
            [0.125f], 8000
        },
        {
            "odd last chunk without its pad byte",
            FixRiffSize(Riff(("fmt ", Fmt()), ("data", Samples(4096)), ("note", [1]))[..^1]),
            [0.125f], 8000
        },
        { "no samples", Mono(), [], 8000 },
    };

    [Theory]
    [MemberData(nameof(ValidFiles))]
    public void Reads_valid_files(string variant, byte[] file, float[] expected, int rate)
    {
        var clip = Wav.Read(file, variant);

        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(expected, clip.Samples);
    }

    /// <summary>
    /// The base file for the patched rows, 52 bytes long: RIFF size at offset 4, WAVE at 8, data
    /// size at 40, samples from 44. Changing the fmt length or the chunk order would move the
    /// offsets used below. With patches a copy, so rows can't affect each other.
    /// </summary>
    private static readonly byte[] Valid = Mono(1, 2, 3, 4);

    /// <summary>
    /// Fmt derives block align and byte rate from the other fields, so a row that changes the
    /// channels or bits stays consistent elsewhere and fails for the named reason. Cut or extended
    /// files go through FixRiffSize for the same purpose: Valid[..^3] has 49 bytes and a RIFF size
    /// of 41, leaving only the data chunk wrong, which claims 8 bytes where 5 remain.
    /// </summary>
    public static TheoryData<string, byte[]> MalformedFiles() => new()
    {
        { "empty", [] },
        { "shorter than the RIFF header", [.. "RIFF"u8, 4, 0, 0, 0] },
        { "not RIFF", With(Valid, 0, "RIFX"u8.ToArray()) },
        { "not WAVE", With(Valid, 8, "AVI "u8.ToArray()) },
        { "RIFF size beyond the file", With(Valid, 4, U32((uint)Valid.Length)) },
        { "RIFF size below 4", With(Valid, 4, U32(2)) },
        { "truncated in the data", FixRiffSize(Valid[..^3]) },
        { "chunk size beyond the file", With(Valid, 40, U32(0xFFFFFFF0)) },
        { "truncated chunk header", FixRiffSize([.. Valid, (byte)'L', (byte)'I', (byte)'S']) },
        { "no fmt chunk", Riff(("data", Samples(1, 2))) },
        { "no data chunk", Riff(("fmt ", Fmt())) },
        { "data before fmt", Riff(("data", Samples(1, 2)), ("fmt ", Fmt())) },
        { "two fmt chunks", Riff(("fmt ", Fmt()), ("fmt ", Fmt()), ("data", Samples(1))) },
        { "two data chunks", Riff(("fmt ", Fmt()), ("data", Samples(1)), ("data", Samples(2))) },
        { "fmt chunk too short", Riff(("fmt ", Fmt()[..14]), ("data", Samples(1))) },
        { "float samples", Riff(("fmt ", Fmt(tag: Float, bits: 32)), ("data", new byte[8])) },
        { "unknown format tag", Riff(("fmt ", Fmt(tag: 2)), ("data", Samples(1))) },
        { "8-bit samples", Riff(("fmt ", Fmt(bits: 8)), ("data", [1, 2])) },
        { "24-bit samples", Riff(("fmt ", Fmt(bits: 24)), ("data", new byte[6])) },
        { "three channels", Riff(("fmt ", Fmt(channels: 3)), ("data", Samples(1, 2, 3))) },
        { "zero channels", Riff(("fmt ", Fmt(channels: 0, blockAlign: 0)), ("data", Samples(1))) },
        { "zero sample rate", Riff(("fmt ", Fmt(rate: 0)), ("data", Samples(1))) },
        { "absurd sample rate", Riff(("fmt ", Fmt(rate: 50_000_000)), ("data", Samples(1))) },
        { "block align does not match", Riff(("fmt ", Fmt(blockAlign: 4)), ("data", Samples(1, 2))) },
        { "byte rate does not match", Riff(("fmt ", Fmt(byteRate: 1234)), ("data", Samples(1))) },
        { "data not a whole number of frames", Riff(("fmt ", Fmt(channels: 2)), ("data", Samples(1, 2, 3))) },
        {
            "extensible with a float sub-format",
            Riff(("fmt ", Fmt(tag: Extensible, extension: ExtensibleTail(FloatGuid))), ("data", Samples(1)))
        },
        {
            "extensible fmt chunk too short",
            Riff(("fmt ", Fmt(tag: Extensible, extension: ExtensibleTail(PcmGuid)[..10])), ("data", Samples(1)))
        },
        {
            "extensible with too little extension data",
            Riff(("fmt ", Fmt(tag: Extensible, extension: ExtensibleTail(PcmGuid, size: 10))), ("data", Samples(1)))
        },
        {
            "extensible valid bits above container bits",
            Riff(("fmt ", Fmt(tag: Extensible, extension: ExtensibleTail(PcmGuid, validBits: 24))), ("data", Samples(1)))
        },
    };

    [Theory]
    [MemberData(nameof(MalformedFiles))]
    public void Malformed_files_throw_InvalidDataException(string problem, byte[] file)
    {
        // Assert.Throws wants this exact type, so an index or end-of-stream error escaping from
        // the parser fails the test.
        var e = Assert.Throws<InvalidDataException>(() => Wav.Read(file, problem));
        Assert.StartsWith("Malformed WAV", e.Message);
    }

    [Fact]
    public void Stream_and_file_reads_match_the_in_memory_read()
    {
        var clip = new AudioClip("tone", [0.1f, -0.2f, 0.3f, -0.4f], 16000);
        // A fresh GUID in the name keeps parallel runs from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), $"wav-test-{Guid.NewGuid():N}.wav");
        try
        {
            Wav.WriteFile(path, clip);
            var fromFile = Wav.ReadFile(path);
            using var stream = new MemoryStream(Wav.Write(clip));
            var fromStream = Wav.Read(stream, "tone");
            var fromBytes = Wav.Read(Wav.Write(clip), "tone");

            Assert.Equal(Path.GetFileNameWithoutExtension(path), fromFile.Name);
            // Compared with the in-memory read instead of the source clip, since values such as
            // 0.1 are rounded by 16-bit storage.
            Assert.Equal(fromBytes.Samples, fromFile.Samples);
            Assert.Equal(fromBytes.Samples, fromStream.Samples);
            Assert.Equal(16000, fromFile.SampleRate);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>Rewrites the RIFF size field to match the byte count (for files cut or extended on purpose).</summary>
    private static byte[] FixRiffSize(byte[] file) => With(file, 4, U32((uint)(file.Length - 8)));
}
