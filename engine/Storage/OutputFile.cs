using System.Runtime.InteropServices;

namespace Numbra.Engine.Storage;

/// <summary>
/// A file the player names for the program to write (an export, a picture). Only a new file or
/// a regular one is written, whole or not at all: never a device, a pipe, a folder or a link,
/// never anything in the game's own data folder, and never in a folder that does not exist.
/// </summary>
public static class OutputFile
{
    /// <summary>
    /// Whether <paramref name="path"/> may be written; when it may, <paramref name="replaces"/> says
    /// whether a file is there already, when not <paramref name="problem"/> says why.
    /// </summary>
    /// <param name="dataDirectory">The game's data folder, which is never written this way; null for none.</param>
    public static bool Check(string path, string? dataDirectory, out bool replaces, out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        replaces = false;
        string full = Path.GetFullPath(path);
        if (Path.EndsInDirectorySeparator(path) || Path.GetFileName(full).Length == 0)
            return Refuse(out problem, "it names a folder");
        string folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder))
            return Refuse(out problem, $"the folder {folder} does not exist");
        if (dataDirectory is not null && IsWithin(folder, dataDirectory))
            return Refuse(out problem, $"it is in the game's data folder {Path.GetFullPath(dataDirectory)}");

        FileKind kind;
        try
        {
            kind = SafeFile.KindOf(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse(out problem, e.Message);
        }
        switch (kind)
        {
            case FileKind.Missing:
                problem = null;
                return true;
            case FileKind.Regular:
                replaces = true;
                problem = null;
                return true;
            case FileKind.Folder: return Refuse(out problem, "it is a folder");
            case FileKind.Link: return Refuse(out problem, "it is a symbolic link");
            case FileKind.Pipe: return Refuse(out problem, "it is a named pipe, not a regular file");
            case FileKind.Socket: return Refuse(out problem, "it is a socket, not a regular file");
            default: return Refuse(out problem, "it is a device, not a regular file");
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> if <see cref="Check"/> allows it,
    /// checking again at the moment of writing; returns whether a file was replaced. Throws
    /// <see cref="IOException"/> with the reason when refused or when the write fails.
    /// </summary>
    public static bool Write(string path, string? dataDirectory, ReadOnlySpan<byte> bytes)
    {
        if (!Check(path, dataDirectory, out bool replaces, out var problem))
            throw new IOException(problem);
        try
        {
            // A new name is taken only while it is free, so nothing that appears meanwhile is replaced.
            AtomicFile.WriteIntoExistingFolder(Path.GetFullPath(path), bytes, replace: replaces);
        }
        catch (IOException) when (!replaces && SafeFile.KindOf(Path.GetFullPath(path)) != FileKind.Missing)
        {
            throw new IOException("something appeared under the name while it was being written");
        }
        return replaces;
    }

    private static bool Refuse(out string? problem, string why)
    {
        problem = why;
        return false;
    }

    /// <summary>True when <paramref name="folder"/> is <paramref name="root"/> or inside it, links resolved.</summary>
    private static bool IsWithin(string folder, string root)
    {
        string? real = RealPath(folder);
        string? top = RealPath(root);
        if (real is null || top is null) return false;
        top = top.TrimEnd(Path.DirectorySeparatorChar);
        return real == top || real.StartsWith(top + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>The path with every link resolved, or null when it does not exist.</summary>
    private static string? RealPath(string path)
    {
        if (!Directory.Exists(path)) return null;
        if (OperatingSystem.IsWindows()) return Path.GetFullPath(path);
        IntPtr resolved = IntPtr.Zero;
        try
        {
            resolved = RealPath(path, IntPtr.Zero);
            return resolved == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(resolved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Path.GetFullPath(path);
        }
        finally
        {
            if (resolved != IntPtr.Zero) Free(resolved);
        }
    }

    [DllImport("libc", EntryPoint = "realpath", SetLastError = true)]
    private static extern IntPtr RealPath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc", EntryPoint = "free")]
    private static extern void Free(IntPtr pointer);
}
