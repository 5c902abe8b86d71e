/*
 * Runs xwd on one window and turns its dump into colours that can be asked for by pixel. Capture
 * collects the program's whole output and hands it to Decode, which builds an instance only once
 * the header and length have passed its checks. Rgb then reads from that kept dump, so a later
 * state of the window needs a new Capture.
 */
using System.Buffers.Binary;
using System.Diagnostics;

namespace Numbra.Tests.Window;

/// <summary>
/// What a window shows on the X server, read with xwd (its ZPixmap dump of a true-colour
/// window): unlike the game's own screenshot, which reads its back buffer, this is what the
/// player sees.
/// </summary>
internal sealed class WindowPixels
{
    private readonly byte[] _data;
    private readonly int _offset, _stride;
    private readonly bool _lsbFirst;

    public int Width { get; }
    public int Height { get; }

    private WindowPixels(byte[] data, int offset, int stride, int width, int height, bool lsbFirst)
    {
        _data = data;
        _offset = offset;
        _stride = stride;
        Width = width;
        Height = height;
        _lsbFirst = lsbFirst;
    }

    /// <summary>Red, green and blue of a pixel, 0xRRGGBB.</summary>
    public int Rgb(int x, int y)
    {
        // Rows lie a stride apart, which padding can make more than Width * 4. With offset 100 and
        // stride 2160, pixel (2, 1) starts at 100 + 2160 + 8 = 2268.
        int at = _offset + y * _stride + x * 4;
        uint v = _lsbFirst ? BinaryPrimitives.ReadUInt32LittleEndian(_data.AsSpan(at)) : BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at));
        // Drops the top byte, which holds no colour, so that equal colours compare equal.
        return (int)(v & 0xFFFFFF);
    }

    public static WindowPixels Capture(string display, string windowId)
    {
        var start = new ProcessStartInfo("xwd") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-silent", "-id", windowId }) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        using var bytes = new MemoryStream();
        // Copied as raw bytes, since text decoding would damage them, and before WaitForExit,
        // since xwd blocks once the pipe is full.
        p.StandardOutput.BaseStream.CopyTo(bytes);
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xwd failed: {err}");
        return Decode(bytes.ToArray());
    }

    private static WindowPixels Decode(byte[] d)
    {
        // Header words are big-endian whatever the pixels' order; Field(4) reads bytes 16 to 19.
        uint Field(int i) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(i * 4));
        int headerSize = (int)Field(0), format = (int)Field(2), width = (int)Field(4), height = (int)Field(5);
        int byteOrder = (int)Field(7), bitsPerPixel = (int)Field(11), stride = (int)Field(12), colours = (int)Field(19);
        // Rgb relies on four-byte pixels with red in bits 16 to 23 and blue in the lowest eight.
        if (format != 2 || bitsPerPixel != 32 || Field(14) != 0xFF0000 || Field(16) != 0xFF)
            throw new InvalidDataException($"xwd dump of format {format}, {bitsPerPixel} bits a pixel: not read here");
        // The pixels follow the colour table, 12 bytes an entry: a 100-byte header and 256 entries
        // give 3172.
        int offset = headerSize + colours * 12;
        if (d.Length < offset + stride * height) throw new InvalidDataException("the xwd dump is cut short");
        return new WindowPixels(d, offset, stride, width, height, lsbFirst: byteOrder == 0);
    }
}
