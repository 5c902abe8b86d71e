using Raylib_cs;
using Texture = Numbra.Engine.UI.Texture;

namespace Numbra.App.Window;

/// <summary>
/// The raylib side of an engine texture. Pictures are decoded when the game hands over their
/// bytes (any thread, no GL needed) and reach the GPU on first draw, on the window's thread.
/// </summary>
internal sealed unsafe class RaylibTexture
{
    private Image _pending;
    private Texture2D _gpu;

    private RaylibTexture(Image image) => _pending = image;

    /// <summary>The window's <c>App.TextureLoader</c>: PNG or JPEG bytes to a texture, null when they don't decode.</summary>
    public static Texture? Load(byte[] bytes)
    {
        // The decoder allocates what the header claims: a size is checked before it runs.
        if (bytes is null || !Numbra.Engine.UI.PictureInfo.FitsDecoding(bytes)) return null;
        bool jpeg = bytes[0] == 0xFF && bytes[1] == 0xD8;
        Image image;
        fixed (byte* type = jpeg ? ".jpg\0"u8 : ".png\0"u8)
        fixed (byte* data = bytes)
            image = Raylib.LoadImageFromMemory((sbyte*)type, data, bytes.Length);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
        return new Texture(image.Width, image.Height, new RaylibTexture(image));
    }

    /// <summary>The GPU texture, uploaded now if this is its first use; false when it can't be.</summary>
    public bool TryGet(out Texture2D texture)
    {
        if (_gpu.Id == 0 && _pending.Data != null)
        {
            _gpu = Raylib.LoadTextureFromImage(_pending);
            Raylib.SetTextureFilter(_gpu, TextureFilter.Bilinear);
            Raylib.UnloadImage(_pending);
            _pending = default;
        }
        texture = _gpu;
        return _gpu.Id != 0;
    }
}
