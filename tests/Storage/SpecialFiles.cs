using System.Runtime.InteropServices;

namespace Numbra.Tests.Storage;

/// <summary>What the tests of planted files share: making a named pipe, and a deadline on a call that could block on one.</summary>
internal static class SpecialFiles
{
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    public static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Runs <paramref name="action"/> with a deadline, so a hang fails the test instead of the suite.</summary>
    public static T WithinSeconds<T>(double seconds, Func<T> action)
    {
        var task = Task.Run(action);
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), "did not finish: a call blocked on a pipe or never ended");
        return task.Result;
    }
}
