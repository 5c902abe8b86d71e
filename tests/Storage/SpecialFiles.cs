using System.Runtime.InteropServices;

namespace Numbra.Tests.Storage;

/// <summary>What the tests of planted files share: making a named pipe or a device, and a deadline on a call that could block on one.</summary>
internal static class SpecialFiles
{
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    public static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc", EntryPoint = "mknod", SetLastError = true)]
    private static extern int MkNod([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode, ulong device);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEuid();

    public static bool IsRoot => !OperatingSystem.IsWindows() && GetEuid() == 0;

    /// <summary>
    /// A character device to aim at: as root a copy of /dev/null's node at <paramref name="path"/>
    /// (harmless if a fault replaced it), otherwise /dev/null itself, which only root could replace.
    /// </summary>
    public static string Device(string path)
    {
        if (!IsRoot) return "/dev/null";
        const uint CharDevice = 0x2000;
        Assert.Equal(0, MkNod(path, CharDevice | 0x1B6, (1 << 8) | 3));
        return path;
    }

    /// <summary>Runs <paramref name="action"/> with a deadline, so a hang fails the test instead of the suite.</summary>
    public static T WithinSeconds<T>(double seconds, Func<T> action)
    {
        var task = Task.Run(action);
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), "did not finish: a call blocked on a pipe or never ended");
        return task.Result;
    }
}
