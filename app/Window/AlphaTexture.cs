using System.Runtime.InteropServices;
using Raylib_cs;

namespace Numbra.App.Window;

/// <summary>
/// A white picture whose shape is all in its alpha (a font atlas) kept at one byte a pixel: the
/// red channel holds the alpha, and the texture is read as white with that alpha. It samples to
/// the same colours as raylib's gray-and-alpha texture at half the memory, which a software
/// renderer keeps in the process.
/// </summary>
internal static unsafe class AlphaTexture
{
    /// <summary>NUMBRA_ALPHA_ATLAS=0 keeps raylib's two-byte texture (for comparing).</summary>
    public const string OffVariable = "NUMBRA_ALPHA_ATLAS";

    private static readonly bool Enabled = Environment.GetEnvironmentVariable(OffVariable) != "0";

    private const int GlTexture2D = 0x0DE1, GlOne = 1, GlRed = 0x1903;
    private const int SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;

    /// <summary>The texture of <paramref name="image"/> (window thread only): one byte a pixel when it is white gray-and-alpha, as raylib would make it otherwise.</summary>
    public static Texture2D Load(Image image)
    {
        nint bind = GlProc.Find("glBindTexture"u8), parameter = GlProc.Find("glTexParameteri"u8);
        if (!Enabled || image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps != 1 || bind == 0 || parameter == 0
            || !IsWhite(image))
            return Raylib.LoadTextureFromImage(image);
        int n = image.Width * image.Height;
        var alpha = (byte*)NativeMemory.Alloc((nuint)n);
        try
        {
            var pixels = (byte*)image.Data;
            for (int i = 0; i < n; i++) alpha[i] = pixels[2 * i + 1];
            uint id = Rlgl.LoadTexture(alpha, image.Width, image.Height, PixelFormat.UncompressedGrayscale, 1);
            if (id == 0) return Raylib.LoadTextureFromImage(image);
            var bindTexture = (delegate* unmanaged<int, uint, void>)bind;
            var texParameteri = (delegate* unmanaged<int, int, int, void>)parameter;
            bindTexture(GlTexture2D, id);
            texParameteri(GlTexture2D, SwizzleR, GlOne);
            texParameteri(GlTexture2D, SwizzleG, GlOne);
            texParameteri(GlTexture2D, SwizzleB, GlOne);
            texParameteri(GlTexture2D, SwizzleA, GlRed);
            bindTexture(GlTexture2D, 0);
            return new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        }
        finally
        {
            NativeMemory.Free(alpha);
        }
    }

    private static bool IsWhite(Image image)
    {
        var pixels = (byte*)image.Data;
        int n = image.Width * image.Height;
        for (int i = 0; i < n; i++)
            if (pixels[2 * i] != 255) return false;
        return true;
    }
}
