using System.Runtime.InteropServices;

namespace Numbra.App.Window;

/// <summary>
/// Sleeps until a time or until the X server has something for the window (a key, the
/// pointer, a resize), whichever comes first: a still screen can run the game's frames seldom
/// and still answer input at once. Without X (or its libraries) it only sleeps.
/// </summary>
internal sealed unsafe partial class EventWait
{
    private const short PollIn = 1;

    private readonly nint _display;
    private readonly int _fd = -1;
    private readonly delegate* unmanaged<nint, int> _pending;

    private EventWait(nint display, int fd, delegate* unmanaged<nint, int> pending)
    {
        _display = display;
        _fd = fd;
        _pending = pending;
    }

    /// <summary>On the window's thread, after it opened: GLFW's X connection, or a plain sleep.</summary>
    public static EventWait Open()
    {
        if (!OperatingSystem.IsLinux()
            || !(NativeLibrary.TryLoad("libGLX.so.0", out var glx) || NativeLibrary.TryLoad("libGL.so.1", out glx))
            || !NativeLibrary.TryGetExport(glx, "glXGetCurrentDisplay", out var getDisplay)
            || !NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XConnectionNumber", out var connection)
            || !NativeLibrary.TryGetExport(x11, "XPending", out var pending))
            return new EventWait(0, -1, null);
        nint display = ((delegate* unmanaged<nint>)getDisplay)();
        if (display == 0) return new EventWait(0, -1, null);
        return new EventWait(display, ((delegate* unmanaged<nint, int>)connection)(display), (delegate* unmanaged<nint, int>)pending);
    }

    /// <summary>
    /// Sleeps out what is left of <paramref name="seconds"/> since <paramref name="startTimestamp"/>;
    /// with <paramref name="wake"/>, less if an X event comes. A frame at the full rate sleeps its
    /// rest out: a moving pointer sends events faster than frames are due.
    /// </summary>
    public void Until(long startTimestamp, double seconds, bool wake)
    {
        int ms = (int)((seconds - System.Diagnostics.Stopwatch.GetElapsedTime(startTimestamp).TotalSeconds) * 1000);
        if (ms <= 0) return;
        if (_fd < 0 || !wake)
        {
            Thread.Sleep(ms);
            return;
        }
        // Events Xlib already read from the socket would not wake the poll.
        if (_pending(_display) > 0) return;
        var fds = new PollFd { Fd = _fd, Events = PollIn };
        _ = poll(&fds, 1, ms);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [LibraryImport("libc", EntryPoint = "poll")]
    private static partial int poll(PollFd* fds, nuint count, int timeout);
}
