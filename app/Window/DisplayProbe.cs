using System.Runtime.InteropServices;

namespace Numbra.App.Window;

/// <summary>
/// Checks that a window can be opened before raylib tries: raylib 5.5 crashes inside
/// InitWindow when its windowing library cannot reach a display, instead of returning.
/// The probe's connection is held until the window has its own: an X server with no other
/// client (Xvfb, a bare session) resets when its last client leaves, and the window's own
/// connection would wait some 20 ms for that reset.
/// </summary>
internal sealed unsafe class DisplayProbe : IDisposable
{
    private nint _x11;
    private nint _connection;
    private delegate* unmanaged<nint, int> _close;

    /// <summary>Why no window can be opened here, or null when a display answers (or we can't tell).</summary>
    public string? Problem { get; }

    private DisplayProbe(string? problem) => Problem = problem;

    public static DisplayProbe Run()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayProbe(null);
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland))
            return new DisplayProbe("no display: DISPLAY is not set (run it in a desktop session, or under xvfb-run)");
        if (!string.IsNullOrEmpty(wayland) || !NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return new DisplayProbe(null);
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(x11);
            return new DisplayProbe(null);
        }
        nint connection = ((delegate* unmanaged<nint, nint>)open)(0);
        if (connection == 0)
        {
            NativeLibrary.Free(x11);
            return new DisplayProbe($"no display: the X display '{display}' does not answer");
        }
        return new DisplayProbe(null) { _x11 = x11, _connection = connection, _close = (delegate* unmanaged<nint, int>)close };
    }

    public void Dispose()
    {
        if (_connection != 0) _close(_connection);
        if (_x11 != 0) NativeLibrary.Free(_x11);
        _connection = _x11 = 0;
    }
}
