using Raylib_cs;

namespace Numbra.App.Window;

/// <summary>
/// Render textures with a colour buffer only. The canvas is drawn in painter's order without a
/// depth test, so the depth buffer raylib's own render textures carry would be the texture's
/// size again in memory, for nothing (a software renderer keeps it in the process).
/// </summary>
internal static unsafe class ColorTarget
{
    /// <summary>A <paramref name="width"/> × <paramref name="height"/> RGBA target; Id 0 when the driver refuses one.</summary>
    public static RenderTexture2D Load(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        uint texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (complete && texture != 0) return target;
        Raylib.UnloadRenderTexture(target);
        return default;
    }
}
