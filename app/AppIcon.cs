using Numbra.Engine;
using Numbra.Engine.Drawing;
using Numbra.Engine.Storage;

namespace Numbra.App;

/// <summary>
/// The program's icon as pixels: drawn from the game's art in memory, so the icon files for
/// the desktop are written without a window.
/// </summary>
internal static class AppIcon
{
    /// <summary>The sizes the desktop's icon theme has folders for.</summary>
    public static readonly int[] ThemeSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The icon's name in the theme, in the desktop entry, and of the program.</summary>
    public const string Name = "numbra";

    /// <summary>The icon, <paramref name="size"/> pixels square, as 8-bit RGBA.</summary>
    public static byte[] Rgba(int size)
    {
        var canvas = new PixelCanvas(size, size);
        new DrawContext(canvas, new(size, size)).DrawShapes(Art.Icon, new RectF(0, 0, size, size), Color.white);
        return canvas.ToRgba();
    }

    /// <summary>The file of one size under a theme folder (hicolor's layout).</summary>
    public static string ThemeFile(string themeDirectory, int size) => Path.Combine(themeDirectory, $"{size}x{size}", "apps", Name + ".png");

    /// <summary>Writes the icon at every size of the theme under <paramref name="themeDirectory"/>; the exit code.</summary>
    public static int WriteTheme(string themeDirectory)
    {
        try
        {
            foreach (int size in ThemeSizes)
            {
                string file = ThemeFile(themeDirectory, size);
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                AtomicFile.WriteAllBytes(file, PngWriter.EncodeRgba(size, size, Rgba(size)));
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"numbra: cannot write the icons to {themeDirectory}: {e.Message}");
            return Program.ExitStartFailed;
        }
    }
}
