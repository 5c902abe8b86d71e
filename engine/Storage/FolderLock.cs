using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Numbra.Engine.Storage;

/// <summary>How an attempt at a folder's lock ended.</summary>
public enum LockResult
{
    Taken,

    /// <summary>Another process holds it.</summary>
    InUse,

    /// <summary>The folder cannot hold a lock (read-only, no locks on its file system).</summary>
    Unavailable,
}

/// <summary>
/// One process per data folder: an advisory lock (flock) on a file in the folder, held until
/// disposed or the process ends. Each game writes its whole preferences file, so two games on
/// one folder would undo each other's saves. The kernel lets go of the lock however the process
/// ends, so a crash never leaves the folder locked.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "numbra.lock";

    private readonly FileStream _file;

    private FolderLock(FileStream file) => _file = file;

    /// <param name="detail">For <see cref="LockResult.InUse"/> the holder's process id when it is known; for <see cref="LockResult.Unavailable"/> why.</param>
    public static LockResult TryTake(string directory, out FolderLock? taken, out string? detail, Action<string>? log = null)
    {
        taken = null;
        string path = Path.Combine(directory, FileName);
        try
        {
            var kind = SafeFile.KindOf(path);
            if (kind is not (FileKind.Missing or FileKind.Regular))
            {
                // A pipe, a folder or a link under the name: not ours, and never followed.
                string aside = DamagedFiles.MoveAside(path);
                log?.Invoke($"{path} was a {kind.ToString().ToLowerInvariant()}; moved it to {Path.GetFileName(aside)}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            detail = e.Message;
            return LockResult.Unavailable;
        }
        // Opened without following a link or waiting on a pipe, should one appear meanwhile.
        var file = SafeFile.OpenForAppend(path, out _, out detail);
        if (file is null) return LockResult.Unavailable;

        try
        {
            if (Flock((int)file.SafeFileHandle.DangerousGetHandle(), LockExclusive | LockNonBlocking) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                file.Dispose();
                if (errno == EWouldBlock)
                {
                    detail = Holder(path);
                    return LockResult.InUse;
                }
                detail = $"cannot lock {path} (errno {errno})";
                return LockResult.Unavailable;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            file.Dispose();
            detail = "this system has no file locks";
            return LockResult.Unavailable;
        }

        try
        {
            // The holder's id, for the message a second start prints.
            file.SetLength(0);
            file.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
        }
        catch (IOException)
        {
            // The lock holds without the id.
        }
        taken = new FolderLock(file);
        detail = null;
        return LockResult.Taken;
    }

    /// <summary>The process id the holder wrote into the lock file, or null.</summary>
    private static string? Holder(string path) =>
        SafeFile.TryReadAllText(path, 32)?.Trim() is { } text && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid)
            ? pid.ToString(CultureInfo.InvariantCulture)
            : null;

    public void Dispose() => _file.Dispose();

    private const int LockExclusive = 2, LockNonBlocking = 4;
    private const int EWouldBlock = 11;

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);
}
