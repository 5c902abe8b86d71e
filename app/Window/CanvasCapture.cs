using System.Numerics;
using Numbra.Engine.Storage;
using Numbra.Engine.Drawing;
using Raylib_cs;

namespace Numbra.App.Window;

/// <summary>
/// The game's own screen capture (the share picture): the frame just drawn, drawn again at the
/// canvas's own size into a texture of its own, whatever the window's size and shape, with the
/// frame's screen effects (a look) but no shake, and written as 24-bit RGB PNG.
/// </summary>
internal sealed unsafe class CanvasCapture : IScreenCapture
{
    private readonly RaylibDrawBackend _backend;
    private readonly EffectPasses _passes;
    private readonly DrawList _frame;

    /// <param name="frame">The list each frame is recorded into.</param>
    public CanvasCapture(RaylibDrawBackend backend, EffectPasses passes, DrawList frame)
    {
        _backend = backend;
        _passes = passes;
        _frame = frame;
    }

    /// <summary>The screen effects of the frame being drawn.</summary>
    public PostFrame Post { get; set; } = new();

    public void WriteCanvasPng(string path)
    {
        var size = _frame.CanvasSize;
        int w = (int)size.X, h = (int)size.Y;
        var layout = new CanvasLayout(1, Vector2.Zero, size, size);
        var target = ColorTarget.Load(w, h);
        if (target.Id == 0) throw new IOException("the graphics driver gave no texture to draw the picture in");
        try
        {
            if (_passes.Begin(Post, layout))
            {
                Draw(layout);
                _passes.RunPasses(Post, target);
            }
            else
            {
                Raylib.BeginTextureMode(target);
                Draw(layout);
                Raylib.EndTextureMode();
            }
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                // Render textures are stored upside down.
                Raylib.ImageFlipVertical(&image);
                Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8);
                // The game's own picture in its data folder, replaced atomically.
                ScreenCapture.WriteImage(image, png => AtomicFile.WriteAllBytes(path, png));
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    private void Draw(CanvasLayout layout)
    {
        Raylib.ClearBackground(new Color(0, 0, 0, 255));
        _backend.BeginFrame(layout);
        Raylib.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0, 1));
        _frame.Replay(_backend, default, true);
        _backend.EndFrame();
        Raylib.EndMode2D();
    }
}
