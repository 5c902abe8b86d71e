using System.Runtime.InteropServices;
using Numbra.Engine;
using Numbra.Engine.Drawing;
using Raylib_cs;

namespace Numbra.App.Window;

/// <summary>
/// Shows only the part of the window that changed, on a software renderer. There a frame costs
/// the pixels it fills and the pixels it hands to the X server, and in play only the clock and
/// its bar move. glXCopySubBufferMESA copies a rectangle of the back buffer to the window without
/// a swap, so the back buffer keeps the whole last picture and the next frame repaints only the
/// calls that moved (where they were and where they are). A GPU fills pixels for nothing and a
/// swap there is paced by the display, so elsewhere frames are swapped as usual.
/// </summary>
internal sealed unsafe class PartialPresent
{
    public const string OffVariable = "NUMBRA_PARTIAL_PRESENT";

    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> _copySubBuffer;
    private readonly delegate* unmanaged<nint> _currentDrawable;
    // Mesa's software drawable takes a new window size at a swap, not at a copy: copying from
    // a back buffer of the old size runs past the shared image (an X error that ends the game).
    private System.Numerics.Vector2 _swappedSize;
    private readonly nint _display;
    private readonly WindowDamage _damage = new();

    private PartialPresent(nint display, nint copySubBuffer, nint currentDrawable)
    {
        _display = display;
        _copySubBuffer = (delegate* unmanaged<nint, nint, int, int, int, int, void>)copySubBuffer;
        _currentDrawable = (delegate* unmanaged<nint>)currentDrawable;
    }

    /// <summary>Frames presented in part, and in all.</summary>
    public int Partial { get; private set; }
    public int Presented { get; private set; }

    /// <summary>
    /// After the window opened, on its thread: a presenter when the context is GLX on a software
    /// renderer with the copy extension (and NUMBRA_PARTIAL_PRESENT is not 0), else null.
    /// </summary>
    public static PartialPresent? Open()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(OffVariable) == "0") return null;
        // GLFW has loaded one of these for its context already.
        if (!NativeLibrary.TryLoad("libGLX.so.0", out var glx) && !NativeLibrary.TryLoad("libGL.so.1", out glx)) return null;
        if (!NativeLibrary.TryGetExport(glx, "glXGetCurrentDisplay", out var getDisplay)
            || !NativeLibrary.TryGetExport(glx, "glXGetCurrentDrawable", out var getDrawable)
            || !NativeLibrary.TryGetExport(glx, "glXQueryExtensionsString", out var queryExtensions))
            return null;
        nint display = ((delegate* unmanaged<nint>)getDisplay)();
        if (display == 0 || ((delegate* unmanaged<nint>)getDrawable)() == 0) return null;
        // The screen's number matters little: Mesa answers the same list for each.
        string? extensions = Marshal.PtrToStringUTF8(((delegate* unmanaged<nint, int, nint>)queryExtensions)(display, 0));
        if (extensions is null || !extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
        nint copy = GlProc.Find("glXCopySubBufferMESA"u8), getString = GlProc.Find("glGetString"u8);
        if (copy == 0 || getString == 0) return null;
        const int GlRenderer = 0x1F01;
        string renderer = Marshal.PtrToStringUTF8(((delegate* unmanaged<int, nint>)getString)(GlRenderer)) ?? "";
        return IsSoftware(renderer) ? new PartialPresent(display, copy, getDrawable) : null;
    }

    /// <summary>Mesa's software rasterisers name themselves so (llvmpipe, softpipe, "Software Rasterizer").</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether the window's last picture can be shown again as it is.</summary>
    public bool CanRepeat(CanvasLayout layout) => _damage.CanRepeat(layout) && layout.WindowSize == _swappedSize;

    /// <inheritdoc cref="WindowDamage.Next"/>
    public RectF? Damage(LayerCache layers, DrawList list, LayerPlan plan, CanvasLayout layout, DrawList margins, bool plain) =>
        _damage.Next(layers, list, plan, layout, margins, plain);

    /// <summary>
    /// Ends the frame in place of raylib's EndDrawing: draws what is batched and shows
    /// <paramref name="area"/> (null: all). False, having shown nothing, for the first frame at a
    /// new window size: the caller swaps it instead, and the next frame is drawn whole.
    /// </summary>
    public bool Present(RectF? area, CanvasLayout layout)
    {
        Rlgl.DrawRenderBatchActive();
        if (layout.WindowSize != _swappedSize)
        {
            _swappedSize = layout.WindowSize;
            _damage.Forget();
            return false;
        }
        Presented++;
        if (area is not null) Partial++;
        Copy(area ?? new RectF(0, 0, layout.WindowSize.X, layout.WindowSize.Y), layout);
        return true;
    }

    /// <summary>Shows the last picture again, whole (the desktop may have lost it), without drawing.</summary>
    public void Repeat(CanvasLayout layout) => Copy(new RectF(0, 0, layout.WindowSize.X, layout.WindowSize.Y), layout);

    private void Copy(RectF a, CanvasLayout layout)
    {
        int x = (int)a.x, y = (int)a.y, w = (int)a.width, h = (int)a.height;
        if (w <= 0 || h <= 0) return;
        // GL counts rows from the bottom.
        _copySubBuffer(_display, _currentDrawable(), x, (int)layout.WindowSize.Y - y - h, w, h);
    }
}
