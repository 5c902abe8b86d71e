/*
 * Turns a PNG file into a flat array of RGBA bytes so that window tests can compare and measure
 * screenshots. Read loads the file and hands it to Decode, which walks the chunks, inflates the
 * joined IDAT data, undoes the row filters and widens each pixel to four bytes. Input it does not
 * support ends in an exception instead of a partial picture. The two statistics at the end work on
 * the finished array and help a test tell a drawn screen from a blank one.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Numbra.Tests.Window;

/// <summary>
/// A minimal PNG reader for screenshots: 8-bit grey, RGB, grey+alpha and RGBA, not
/// interlaced, all five row filters. Pixels come out as RGBA.
/// </summary>
internal sealed class PngImage
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>
    /// Packs a pixel with red in the top byte and alpha in the lowest, the order in which callers
    /// shift the channels out. Only the array bounds are checked: an x equal to Width reads the
    /// first pixel of the next row.
    /// </summary>
    public uint Pixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (uint)(Rgba[i] << 24 | Rgba[i + 1] << 16 | Rgba[i + 2] << 8 | Rgba[i + 3]);
    }

    public static PngImage Read(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        bool ended = false;
        // The 12 bytes are a chunk's length, type and checksum; the checksum is stepped over, not
        // compared. An IEND without data takes exactly 12, so the test must allow equality for it
        // to be read at the file's end.
        for (int at = 8; at + 12 <= file.Length && !ended;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            if (length < 0 || at + 12 + length > file.Length)
                throw new InvalidDataException($"chunk {type} runs past the end");
            var data = file.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    if (data[8] != 8) throw new InvalidDataException($"bit depth {data[8]} is not read here");
                    if (data[12] != 0) throw new InvalidDataException("interlaced PNGs are not read here");
                    // Samples per pixel. At 8 bits a sample this is also the distance in bytes to
                    // the pixel on the left, which the row filters need.
                    channels = data[9] switch
                    {
                        0 => 1,
                        2 => 3,
                        4 => 2,
                        6 => 4,
                        _ => throw new InvalidDataException($"colour type {data[9]} is not read here"),
                    };
                    break;
                case "IDAT":
                    // One compressed stream may be split between IDAT chunks at any byte, so they
                    // are joined before inflating.
                    idat.Write(data);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }
            at += 12 + length;
        }
        if (width <= 0 || height <= 0 || channels == 0)
            throw new InvalidDataException("no IHDR chunk");
        if (!ended)
            throw new InvalidDataException("no IEND chunk: the file is cut short");

        int stride = width * channels;
        // Each row carries one filter byte before its samples: 720 RGB pixels give a stride of
        // 2160 and 2161 raw bytes. ReadExactly throws if the stream holds fewer than the whole
        // picture needs.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
            z.ReadExactly(raw);

        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            // Filters refer to rows already restored, so rows must go from top to bottom; above
            // the first row counts as zeros.
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? row[i - channels] : 0;
                int b = up[i];
                int c = i >= channels ? up[i - channels] : 0;
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 becomes 44.
                row[i] = (byte)(line[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"row filter {filter}"),
                });
            }
        }

        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            var s = pixels.AsSpan(p * channels, channels);
            (byte r, byte g, byte b, byte al) = channels switch
            {
                1 => (s[0], s[0], s[0], (byte)255),
                2 => (s[0], s[0], s[0], s[1]),
                3 => (s[0], s[1], s[2], (byte)255),
                _ => (s[0], s[1], s[2], s[3]),
            };
            rgba[p * 4] = r;
            rgba[p * 4 + 1] = g;
            rgba[p * 4 + 2] = b;
            rgba[p * 4 + 3] = al;
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 15 the estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>How many different colours the picture uses.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<uint>();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                seen.Add(Pixel(x, y));
        return seen.Count;
    }

    /// <summary>Standard deviation of the luminance over all pixels, 0..255.</summary>
    public double LuminanceDeviation()
    {
        double sum = 0, sumSq = 0;
        int n = Width * Height;
        for (int p = 0; p < n; p++)
        {
            double l = 0.299 * Rgba[p * 4] + 0.587 * Rgba[p * 4 + 1] + 0.114 * Rgba[p * 4 + 2];
            sum += l;
            sumSq += l * l;
        }
        double mean = sum / n;
        // Variance is the mean of the squares less the square of the mean. Rounding can take it
        // just below zero for a flat picture, and Max keeps the root from being NaN. Half black
        // and half white gives 127.5.
        return Math.Sqrt(Math.Max(0, sumSq / n - mean * mean));
    }
}
