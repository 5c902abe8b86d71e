using System.Runtime.InteropServices;

namespace Numbra.App.Window;

/// <summary>GL and GLX functions raylib does not wrap, looked up for the window's GLX context.</summary>
internal static unsafe class GlProc
{
    /// <summary>The function's address, or 0 where there is no GLX (another platform, EGL).</summary>
    public static nint Find(ReadOnlySpan<byte> name)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        // GLFW has loaded one of these for its context already.
        if (!NativeLibrary.TryLoad("libGLX.so.0", out var glx) && !NativeLibrary.TryLoad("libGL.so.1", out glx)) return 0;
        if (!NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out var getProc)) return 0;
        Span<byte> z = stackalloc byte[name.Length + 1];
        name.CopyTo(z);
        z[^1] = 0;
        fixed (byte* p = z) return ((delegate* unmanaged<byte*, nint>)getProc)(p);
    }
}
