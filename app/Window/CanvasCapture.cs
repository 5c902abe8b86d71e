using Numbra.Engine.Storage;
using Numbra.Engine.Drawing;
using Raylib_cs;

namespace Numbra.App.Window;

/// <summary>
/// The game's own screen capture (the share picture): the canvas part of the back buffer,
/// without the bars, scaled to the canvas size and written as 24-bit RGB PNG.
/// </summary>
internal sealed unsafe class CanvasCapture : IScreenCapture
{
    public CanvasLayout Layout { get; set; }

    public void WriteCanvasPng(string path)
    {
        var layout = Layout;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var c = layout.CanvasInWindow;
            int x = Math.Max(0, (int)MathF.Round(c.x)), y = Math.Max(0, (int)MathF.Round(c.y));
            int w = Math.Min(image.Width - x, (int)MathF.Round(c.width)), h = Math.Min(image.Height - y, (int)MathF.Round(c.height));
            if (w <= 0 || h <= 0) throw new IOException("the window shows no canvas to capture");
            Raylib.ImageCrop(&image, new Rectangle(x, y, w, h));
            int cw = (int)layout.CanvasSize.X, ch = (int)layout.CanvasSize.Y;
            if (w != cw || h != ch) Raylib.ImageResize(&image, cw, ch);
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8);
            // The game's own picture in its data folder, replaced atomically.
            ScreenCapture.WriteImage(image, png => AtomicFile.WriteAllBytes(path, png));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
