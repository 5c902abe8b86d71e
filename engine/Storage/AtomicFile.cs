using System.Runtime.InteropServices;
using System.Text;

namespace Numbra.Engine.Storage;

/// <summary>
/// Replaces a file's content so that a crash or kill at any moment leaves either the old
/// or the new content on disk, never a torn or empty file.
/// </summary>
public static class AtomicFile
{
    /// <summary>Marks the temporary files this class writes, so a loader can clean up after a crash.</summary>
    public const string TempMarker = ".tmp-";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte order mark.</summary>
    public static void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytes(path, Utf8NoBom.GetBytes(text));
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file beside <paramref name="path"/>, syncs it,
    /// renames it over the target and syncs the folder. Missing parent folders are created.
    /// On failure the temporary file is removed and the exception propagates.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);

        string fullPath = Path.GetFullPath(path);
        string directory = Path.GetDirectoryName(fullPath)
            ?? throw new ArgumentException("The path has no parent folder.", nameof(path));
        WriteWithoutFolderSync(fullPath, directory, bytes);

        // The rename itself lives in the folder's entry list; sync it so it survives a power cut.
        SyncDirectory(directory);
    }

    /// <summary>
    /// As <see cref="WriteAllBytes"/>, but into a folder that must exist already; without
    /// <paramref name="replace"/> the write fails if anything has appeared under the name.
    /// </summary>
    internal static void WriteIntoExistingFolder(string fullPath, ReadOnlySpan<byte> bytes, bool replace)
    {
        string directory = Path.GetDirectoryName(fullPath)
            ?? throw new ArgumentException("The path has no parent folder.", nameof(fullPath));
        WriteWithoutFolderSync(fullPath, directory, bytes, makeFolder: false, replace);
        SyncDirectory(directory);
    }

    private static void WriteWithoutFolderSync(string fullPath, string directory, ReadOnlySpan<byte> bytes, bool makeFolder = true, bool replace = true)
    {
        if (makeFolder) Directory.CreateDirectory(directory);

        // Same folder as the target: rename is only atomic within one file system.
        string tempPath = TempPathFor(fullPath);
        try
        {
            using (var stream = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // Without this the rename can reach the disk before the data, and a power
                // cut leaves an empty file under the target's name.
                stream.Flush(flushToDisk: true);
            }

            File.Move(tempPath, fullPath, overwrite: replace);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
    }

    /// <summary>
    /// Removes what writes killed half-way left behind under <paramref name="root"/>: temporary files
    /// whose writer is no longer running (see <see cref="IsLeftover"/>). Links are not followed, so nothing outside the
    /// folder is touched. Returns how many were removed.
    /// </summary>
    public static int DeleteLeftovers(string root)
    {
        int removed = 0;
        if (!Directory.Exists(root))
        {
            return 0;
        }

        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            MaxRecursionDepth = 4,
            IgnoreInaccessible = true,
            AttributesToSkip = FileAttributes.ReparsePoint,
        };
        try
        {
            foreach (string path in Directory.EnumerateFiles(root, "*" + TempMarker + "*", options))
            {
                if (IsLeftover(path))
                {
                    try
                    {
                        File.Delete(path);
                        removed++;
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        // Still there next time; a leftover only costs disk space.
                    }
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed has nothing we could remove.
        }

        return removed;
    }

    /// <summary>The process id in a temporary name of ours ("name.tmp-PID-GUID"), or null for any other name.</summary>
    public static int? WriterOf(string fileName)
    {
        int marker = fileName.LastIndexOf(TempMarker, StringComparison.Ordinal);
        if (marker <= 0)
        {
            return null;
        }

        ReadOnlySpan<char> tail = fileName.AsSpan(marker + TempMarker.Length);
        int dash = tail.IndexOf('-');
        if (dash <= 0 || tail.Length - dash - 1 != 32 || !int.TryParse(tail[..dash], System.Globalization.NumberStyles.None, null, out int pid))
        {
            return null;
        }

        foreach (char c in tail[(dash + 1)..])
        {
            if (!char.IsAsciiHexDigitLower(c))
            {
                return null;
            }
        }

        return pid;
    }

    /// <summary>
    /// True when the temporary file at <paramref name="path"/> was left by a write that no longer
    /// runs: no process has the id in its name, or the one that has it started after the file was
    /// last written (ids are reused, thread ids too), so it cannot be the writer.
    /// </summary>
    public static bool IsLeftover(string path)
    {
        if (WriterOf(Path.GetFileName(path)) is not int pid)
        {
            return false;
        }

        if (ProcessStart(pid) is not DateTime started)
        {
            return !IsRunning(pid);
        }

        // The start time is known to a second or so (the boot time is kept in whole seconds).
        return started > File.GetLastWriteTimeUtc(path) + StartSlack;
    }

    private static readonly TimeSpan StartSlack = TimeSpan.FromSeconds(2);

    /// <summary>When the process (or thread) <paramref name="pid"/> started, from /proc; null where that cannot be read.</summary>
    public static DateTime? ProcessStart(int pid)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            // Field 22 counts clock ticks since boot; the command name (field 2) may hold spaces, so count after its ')'.
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            long ticks = long.Parse(fields[22 - 3], System.Globalization.CultureInfo.InvariantCulture);
            return BootTime() is DateTime boot ? boot.AddSeconds(ticks / (double)ClockTicksPerSecond()) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or OverflowException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    private static DateTime? BootTime()
    {
        foreach (string line in File.ReadLines("/proc/stat"))
        {
            if (line.StartsWith("btime ", StringComparison.Ordinal))
            {
                return DateTime.UnixEpoch.AddSeconds(long.Parse(line.AsSpan(6), System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        return null;
    }

    private static long ClockTicksPerSecond()
    {
        long ticks = SysConf(ScClkTck);
        return ticks > 0 ? ticks : 100;
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
        {
            return true;
        }

        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// Replaces several files, each atomically as <see cref="WriteAllBytes"/> does, syncing each
    /// folder once at the end. Returns each file's failure, or null where it was written.
    /// </summary>
    public static Exception?[] WriteBatch(IReadOnlyList<(string Path, byte[] Bytes)> files)
    {
        var failures = new Exception?[files.Count];
        var folders = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < files.Count; i++)
        {
            try
            {
                string full = Path.GetFullPath(files[i].Path);
                string directory = Path.GetDirectoryName(full)!;
                WriteWithoutFolderSync(full, directory, files[i].Bytes);
                folders.Add(directory);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                failures[i] = ex;
            }
        }

        foreach (string folder in folders)
        {
            SyncDirectory(folder);
        }

        return failures;
    }

    /// <summary>True when <paramref name="fileName"/> looks like a temporary file written for <paramref name="targetFileName"/>.</summary>
    public static bool IsTempFileFor(string fileName, string targetFileName) =>
        fileName.StartsWith(targetFileName + TempMarker, StringComparison.Ordinal);

    /// <summary>Best effort: flushes a folder's entries to disk. Does nothing where the platform can't.</summary>
    internal static void SyncDirectory(string directory)
    {
        // Windows has no portable way to sync a folder and journals renames itself.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            return;
        }

        try
        {
            int fd = Open(directory, ORdOnly);
            if (fd < 0)
            {
                return;
            }

            _ = FSync(fd);
            _ = Close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to call: the data file is synced already; the rename is at the OS's mercy.
        }
    }

    private static string TempPathFor(string fullPath) =>
        $"{fullPath}{TempMarker}{Environment.ProcessId}-{Guid.NewGuid():N}";

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The original failure matters more than a leftover that the next load removes.
        }
    }

    private const int ORdOnly = 0;
    private const int ScClkTck = 2;

    [DllImport("libc", EntryPoint = "sysconf", SetLastError = true)]
    private static extern long SysConf(int name);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
