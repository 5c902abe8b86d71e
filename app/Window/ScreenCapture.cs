using Numbra.Engine.Storage;
using Raylib_cs;

namespace Numbra.App.Window;

/// <summary>
/// Writes the window's picture to a PNG. Call it after the frame is drawn and before it is
/// presented, so the back buffer holds the whole frame. The file is replaced atomically (a
/// temporary file in the same folder, renamed over it), so no half-written PNG is ever left.
/// </summary>
internal static unsafe class ScreenCapture
{
    public static void WritePng(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            WriteImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Encodes <paramref name="image"/> as PNG and replaces <paramref name="path"/> with it.</summary>
    public static void WriteImage(Image image, string path)
    {
        int size = 0;
        byte* png;
        fixed (byte* type = ".png\0"u8)
            png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (png == null || size <= 0)
            throw new IOException("raylib could not encode the picture as PNG");
        try
        {
            AtomicFile.WriteAllBytes(path, new ReadOnlySpan<byte>(png, size));
        }
        finally
        {
            Raylib.MemFree(png);
        }
    }
}
