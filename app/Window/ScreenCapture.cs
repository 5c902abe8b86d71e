using Raylib_cs;

namespace Numbra.App.Window;

/// <summary>Takes the encoded picture: a file of the data folder, or one the command line named.</summary>
internal delegate void PngSink(ReadOnlySpan<byte> png);

/// <summary>
/// Writes the window's picture as a PNG. Call it after the frame is drawn and before it is
/// presented, so the back buffer holds the whole frame.
/// </summary>
internal static unsafe class ScreenCapture
{
    public static void WritePng(PngSink sink)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            WriteImage(image, sink);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Encodes <paramref name="image"/> as PNG and hands the bytes to <paramref name="sink"/>.</summary>
    public static void WriteImage(Image image, PngSink sink)
    {
        int size = 0;
        byte* png;
        fixed (byte* type = ".png\0"u8)
            png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (png == null || size <= 0)
            throw new IOException("raylib could not encode the picture as PNG");
        try
        {
            sink(new ReadOnlySpan<byte>(png, size));
        }
        finally
        {
            Raylib.MemFree(png);
        }
    }
}
