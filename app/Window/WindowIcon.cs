using System.Runtime.InteropServices;
using Raylib_cs;

namespace Numbra.App.Window;

/// <summary>The icon the task bar and the window switcher show: a few sizes, so none is scaled far.</summary>
internal static unsafe class WindowIcon
{
    public static readonly int[] Sizes = [16, 32, 48, 64, 128];

    /// <summary>The pictures, drawn off the window's thread while it opens.</summary>
    public static byte[][] Render() => Sizes.Select(AppIcon.Rgba).ToArray();

    /// <summary>Gives the open window the icon; the window system keeps its own copy.</summary>
    public static void Set(byte[][] pictures)
    {
        var images = stackalloc Image[pictures.Length];
        var pins = new GCHandle[pictures.Length];
        try
        {
            for (int i = 0; i < pictures.Length; i++)
            {
                pins[i] = GCHandle.Alloc(pictures[i], GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(),
                    Width = Sizes[i],
                    Height = Sizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            Raylib.SetWindowIcons(images, pictures.Length);
        }
        finally
        {
            foreach (var pin in pins)
                if (pin.IsAllocated) pin.Free();
        }
    }
}
