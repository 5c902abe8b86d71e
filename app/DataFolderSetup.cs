using Numbra.Engine.Storage;

namespace Numbra.App;

/// <summary>The data folder a run uses: the one --data-dir names, else the user's default; and its lock.</summary>
internal static class DataFolderSetup
{
    /// <summary>The folder's full path. Throws <see cref="GameStartException"/> when there is none to stand on.</summary>
    public static string Resolve(LaunchOptions options)
    {
        if (options.DataDirectory is { } given) return Path.GetFullPath(given);
        return GameOptionsDefaults.DataDirectory(out var problem)
            ?? throw new GameStartException($"There is no folder for the game's data: {problem}; give one with --data-dir DIR");
    }

    /// <summary>
    /// Makes the folder when missing and takes its lock for the rest of the run. A folder named
    /// on the command line is made only inside one that exists (a typing slip makes no tree);
    /// the default one is made below its existing base.
    /// </summary>
    public static FolderLock? Claim(string directory, bool named, Action<string> log)
    {
        try
        {
            if (named && !Directory.Exists(directory) && Path.GetDirectoryName(directory) is { } parent && !Directory.Exists(parent))
                throw new GameStartException($"Cannot use the data folder {directory}: {parent} " + (Path.Exists(parent) ? "is not a folder" : "does not exist"));
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new GameStartException($"Cannot use the data folder {directory}: {e.Message}");
        }

        switch (FolderLock.TryTake(directory, out var held, out var detail, log))
        {
            case LockResult.Taken:
                return held;
            case LockResult.InUse:
                string who = detail is null ? "another Numbra" : $"another Numbra (process {detail})";
                throw new GameStartException($"The data folder {directory} is in use by {who}; close it first, or give this one another --data-dir");
            default:
                // A folder that takes no lock (read-only, or a file system without locks) is still
                // played on; only a second game on it would go unnoticed.
                log($"numbra: the data folder {directory} cannot be locked ({detail}); another game on it would not be noticed");
                return null;
        }
    }
}
