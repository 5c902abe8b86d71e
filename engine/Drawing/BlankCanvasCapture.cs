namespace Numbra.Engine.Drawing;

/// <summary>
/// The capture of a host that draws nothing: a black picture of the canvas size, so the files a
/// share leaves behind have the shape they have in the window.
/// </summary>
public sealed class BlankCanvasCapture(int width, int height) : IScreenCapture
{
    public void WriteCanvasPng(string path)
    {
        Storage.AtomicFile.WriteAllBytes(path, PngWriter.Solid(width, height, 0, 0, 0));
    }
}
