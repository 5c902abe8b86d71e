namespace Numbra.Engine.Storage;

/// <summary>
/// Keeps what the game writes inside its data folder. A link under the name of one of our files
/// or folders could send writes anywhere, so such a link (or anything that is not what the name
/// should be) is moved aside before the game writes there.
/// </summary>
public static class DataFolder
{
    /// <summary>True when <paramref name="path"/> is a symbolic link, to a file or a folder, dangling or not.</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The folder <paramref name="name"/> inside <paramref name="dataDirectory"/>, made when missing, never a link.</summary>
    public static string Subfolder(string dataDirectory, string name, Action<string>? log = null)
    {
        string path = Path.Combine(dataDirectory, name);
        if (IsLink(path) || (Path.Exists(path) && !Directory.Exists(path)))
            SetAside(path, "is not a folder of ours", log);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>
    /// Before a library opens <paramref name="path"/> itself (a database and its companion files):
    /// a link or anything but a regular file under one of those names is moved aside.
    /// </summary>
    public static void ClaimFiles(Action<string>? log, params string[] paths)
    {
        foreach (string path in paths)
        {
            if (IsLink(path) || (Path.Exists(path) && !IsRegularFile(path)))
                SetAside(path, "is not a regular file", log);
        }
    }

    /// <summary>
    /// True when a part of <paramref name="path"/> below <paramref name="root"/> (the file itself
    /// included) is a link, so that writing there could land outside the root.
    /// </summary>
    public static bool HasLinkBelow(string root, string path)
    {
        string full = Path.GetFullPath(path);
        string top = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar);
        if (!full.StartsWith(top + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return true;
        for (string? p = full; p is not null && p.Length > top.Length; p = Path.GetDirectoryName(p))
        {
            if (IsLink(p)) return true;
        }
        return false;
    }

    /// <summary>A database and the files its library keeps beside it.</summary>
    public static string[] DatabaseFiles(string path) => [path, path + "-wal", path + "-shm", path + "-journal"];

    private static bool IsRegularFile(string path) =>
        SafeFile.TryReadAllBytes(path, 0, out _, out _) is FileStatus.Ok or FileStatus.TooLarge;

    private static void SetAside(string path, string why, Action<string>? log)
    {
        try
        {
            string aside = DamagedFiles.MoveAside(path);
            log?.Invoke($"{path} {why}; moved it to {Path.GetFileName(aside)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"{path} {why} and could not be moved aside: {e.Message}");
            throw;
        }
    }
}
