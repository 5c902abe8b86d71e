using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Numbra.Engine.Storage;

/// <summary>What became of a bounded read or an append.</summary>
public enum FileStatus
{
    Ok,
    Missing,

    /// <summary>A pipe, a device, a folder: not data, however it got the file's name.</summary>
    NotRegular,
    TooLarge,

    /// <summary>
    /// Could not be opened or read just now (no permission, an I/O error): that says nothing of
    /// what the file holds, so it is kept as it is and not written over.
    /// </summary>
    Unreadable,
}

/// <summary>What is under a name, the name itself (a link is not followed).</summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,
    Link,
    Device,
    Pipe,
    Socket,
}

/// <summary>
/// Reads a file that anyone may have put in the data folder. Only a regular file is read (a named
/// pipe would block for ever, a link to /dev/zero never ends), and never more than the limit plus
/// one byte, whatever length the file reports.
/// </summary>
public static class SafeFile
{
    public static FileStatus TryReadAllBytes(string path, int maxBytes, out byte[] bytes, out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        bytes = Array.Empty<byte>();
        try
        {
            using var stream = OpenRegular(path, out var status, out problem);
            if (stream is null) return status;
            var read = ReadBounded(stream, maxBytes);
            if (read is null)
            {
                problem = $"larger than {maxBytes} bytes";
                return FileStatus.TooLarge;
            }
            bytes = read;
            return FileStatus.Ok;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = null;
            return FileStatus.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return FileStatus.Unreadable;
        }
    }

    /// <summary>
    /// Appends <paramref name="bytes"/> to a regular file (made when missing) that is not a link
    /// and holds less than <paramref name="maxFileBytes"/>. A pipe is never waited on, a link never
    /// followed out of the folder; anything else is refused with its status and nothing written.
    /// </summary>
    public static FileStatus TryAppend(string path, ReadOnlySpan<byte> bytes, long maxFileBytes, out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        problem = null;
        try
        {
            if (DataFolder.IsLink(path))
            {
                problem = "a link";
                return FileStatus.NotRegular;
            }

            using var stream = OpenForAppend(path, out var status, out problem);
            if (stream is null) return status;
            if (stream.Length >= maxFileBytes)
            {
                problem = $"already {stream.Length} bytes";
                return FileStatus.TooLarge;
            }
            stream.Write(bytes);
            return FileStatus.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return FileStatus.Unreadable;
        }
    }

    /// <summary>
    /// What <paramref name="path"/> names, without following a link. Throws
    /// <see cref="UnauthorizedAccessException"/> or <see cref="IOException"/> when the name cannot
    /// be looked up at all (a folder on the way that may not be searched), which is not "missing".
    /// </summary>
    public static FileKind KindOf(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsLinux())
        {
            try
            {
                Span<byte> statx = stackalloc byte[256];
                if (StatX(AtFdCwd, path, AtSymlinkNoFollow, StatxType, ref MemoryMarshal.GetReference(statx)) != 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno is ENoEnt or ENotDir) return FileKind.Missing;
                    if (errno == EAcces) throw new UnauthorizedAccessException($"{path} may not be looked at");
                    throw new IOException($"{path} cannot be looked at (errno {errno})");
                }
                return (MemoryMarshal.Read<ushort>(statx[StatxModeOffset..]) & SIfMt) switch
                {
                    SIfReg => FileKind.Regular,
                    SIfDir => FileKind.Folder,
                    SIfLnk => FileKind.Link,
                    SIfIfo => FileKind.Pipe,
                    SIfSock => FileKind.Socket,
                    _ => FileKind.Device,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Fall through to what the portable calls can tell.
            }
        }
        if (DataFolder.IsLink(path)) return FileKind.Link;
        if (Directory.Exists(path)) return FileKind.Folder;
        if (!File.Exists(path)) return FileKind.Missing;
        return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? FileKind.Device : FileKind.Regular;
    }

    /// <summary>
    /// A regular file opened for appending (made when missing), or null with why not: a link is
    /// not followed and a pipe never waited on.
    /// </summary>
    internal static FileStream? OpenForAppend(string path, out FileStatus status, out string? problem)
    {
        status = FileStatus.Ok;
        problem = null;
        if (OperatingSystem.IsLinux() && NoFollow() is int noFollow)
        {
            try
            {
                int fd = Open(path, OWrOnly | OAppend | OCreat | ONonBlock | OCloExec | ONoCtty | noFollow, 0x1A4);
                if (fd < 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    // ELOOP: a link; ENXIO: a pipe nobody reads.
                    status = errno is ELoop or ENxIo ? FileStatus.NotRegular : FileStatus.Unreadable;
                    problem = $"cannot open for appending (errno {errno})";
                    return null;
                }
                var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
                if (!IsRegular(fd))
                {
                    handle.Dispose();
                    status = FileStatus.NotRegular;
                    problem = "not a regular file";
                    return null;
                }
                return new FileStream(handle, FileAccess.Write, bufferSize: 0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Fall through to the portable open.
            }
        }

        if (Path.Exists(path) && (File.GetAttributes(path) & (FileAttributes.Device | FileAttributes.Directory)) != 0)
        {
            status = FileStatus.NotRegular;
            problem = "not a regular file";
            return null;
        }
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
    }

    /// <summary>Asks an open file what it is (so nothing can be swapped in after a check by name).</summary>
    private static bool IsRegular(int fd)
    {
        Span<byte> statx = stackalloc byte[256];
        if (StatX(fd, "", AtEmptyPath, StatxType, ref MemoryMarshal.GetReference(statx)) != 0) return false;
        ushort mode = MemoryMarshal.Read<ushort>(statx[StatxModeOffset..]);
        return (mode & SIfMt) == SIfReg;
    }

    // O_NOFOLLOW is one of the few flags whose value differs between architectures.
    private static int? NoFollow() => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 or Architecture.X86 => 0x20000,
        Architecture.Arm64 or Architecture.Arm => 0x8000,
        _ => null,
    };

    /// <summary>The file's UTF-8 text, or null when it is missing, no regular file, too large or unreadable.</summary>
    public static string? TryReadAllText(string path, int maxBytes) =>
        TryReadAllBytes(path, maxBytes, out var bytes, out _) == FileStatus.Ok ? DecodeUtf8(bytes) : null;

    /// <summary>UTF-8 text with a leading byte order mark dropped.</summary>
    public static string DecodeUtf8(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    private static byte[]? ReadBounded(Stream stream, int maxBytes)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[Math.Min(64 * 1024, maxBytes + 1)];
        while (true)
        {
            int n = stream.Read(chunk, 0, chunk.Length);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    private static FileStream? OpenRegular(string path, out FileStatus status, out string? problem)
    {
        status = FileStatus.Ok;
        problem = null;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return OpenRegularLinux(path, out status, out problem);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // An old libc without statx: fall through to the portable check.
            }
        }

        var info = new FileInfo(path);
        if (!info.Exists)
        {
            status = Directory.Exists(path) ? FileStatus.NotRegular : FileStatus.Missing;
            return null;
        }
        if ((info.Attributes & (FileAttributes.Device | FileAttributes.Directory)) != 0)
        {
            status = FileStatus.NotRegular;
            problem = "not a regular file";
            return null;
        }
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
    }

    // Open without blocking (a FIFO would wait for a writer), then ask the open file what it is,
    // so nothing can be swapped in between the check and the read.
    private static FileStream? OpenRegularLinux(string path, out FileStatus status, out string? problem)
    {
        problem = null;
        int fd = Open(path, ORdOnly | ONonBlock | OCloExec | ONoCtty);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            status = errno is ENoEnt or ENotDir ? FileStatus.Missing : FileStatus.Unreadable;
            if (status != FileStatus.Missing) problem = $"cannot open (errno {errno})";
            return null;
        }

        var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        if (!IsRegular(fd))
        {
            status = FileStatus.NotRegular;
            problem = "not a regular file";
            handle.Dispose();
            return null;
        }
        status = FileStatus.Ok;
        return new FileStream(handle, FileAccess.Read, bufferSize: 1);
    }

    private const int ORdOnly = 0, OWrOnly = 1, OCreat = 0x40, ONoCtty = 0x100, OAppend = 0x400, ONonBlock = 0x800, OCloExec = 0x80000;
    private const int ENoEnt = 2, ENxIo = 6, EAcces = 13, ENotDir = 20, ELoop = 40;
    private const int AtEmptyPath = 0x1000, AtSymlinkNoFollow = 0x100, AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28; // struct statx is the same on every architecture
    private const ushort SIfMt = 0xF000, SIfReg = 0x8000, SIfDir = 0x4000, SIfLnk = 0xA000, SIfIfo = 0x1000, SIfSock = 0xC000;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatX(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte buffer);
}
