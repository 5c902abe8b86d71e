namespace Numbra.Engine.Drawing;

/// <summary>
/// Writes the canvas as it was last drawn to a PNG (24-bit RGB, canvas size). The host calls it
/// after a frame is drawn and before it is presented; a failure throws <see cref="IOException"/>.
/// </summary>
public interface IScreenCapture
{
    void WriteCanvasPng(string path);
}
