using System.Diagnostics;

namespace Numbra.Tests.Storage;

/// <summary>Things that are not a new or a regular file, put under a name a command is told to write.</summary>
internal static class PlantedTargets
{
    public static TheoryData<string, string> Kinds => new()
    {
        { "device", "a device" },
        { "named pipe", "a named pipe" },
        { "folder", "a folder" },
        { "link to a file", "a symbolic link" },
        { "dangling link", "a symbolic link" },
        { "link to a folder", "a symbolic link" },
    };

    /// <summary>Plants <paramref name="kind"/> as <paramref name="name"/> in <paramref name="dir"/>; returns the path to aim at.</summary>
    public static string Plant(string kind, TempDirectory dir, string name)
    {
        string path = dir.Combine(name);
        switch (kind)
        {
            case "device":
                return SpecialFiles.Device(path);
            case "named pipe":
                Assert.Equal(0, SpecialFiles.MkFifo(path, 0x1B6));
                break;
            case "folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "inside");
                break;
            case "link to a file":
                File.WriteAllText(dir.Combine("theirs.txt"), "theirs");
                File.CreateSymbolicLink(path, dir.Combine("theirs.txt"));
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, dir.Combine("nowhere.txt"));
                break;
            case "link to a folder":
                Directory.CreateDirectory(dir.Combine("elsewhere"));
                Directory.CreateSymbolicLink(path, dir.Combine("elsewhere"));
                break;
            default:
                throw new ArgumentException(kind);
        }
        return path;
    }

    /// <summary>
    /// What a write could change about <paramref name="path"/>: its type (as stat says), a link's
    /// target and what that holds, a folder's entries; and the other files of its folder.
    /// </summary>
    public static string Describe(string path)
    {
        var parts = new List<string> { Stat(path) };
        if (new FileInfo(path).LinkTarget is { } target)
        {
            parts.Add("-> " + target);
            parts.Add(File.Exists(target) ? File.ReadAllText(target) : Directory.Exists(target) ? string.Join(",", Directory.GetFileSystemEntries(target)) : "(missing)");
        }
        else if (Directory.Exists(path)) parts.Add(string.Join(",", Directory.GetFileSystemEntries(path).Order()));
        // A temporary file left beside it would show here (not for /dev/null, whose folder is the system's).
        string folder = Path.GetDirectoryName(path)!;
        if (folder != "/dev") parts.Add(string.Join(",", Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order()));
        return string.Join(" | ", parts);
    }

    private static string Stat(string path)
    {
        var start = new ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var stat = Process.Start(start)!;
        string kind = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return stat.ExitCode == 0 ? kind : "(missing)";
    }
}
