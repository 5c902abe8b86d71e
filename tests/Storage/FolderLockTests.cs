/*
 * Checks that FolderLock lets one holder at a time have a data folder, and that something else
 * lying under the lock's file name cannot defeat it. Each test takes locks through TryTake, looks
 * at the result, the lock object and the reported holder, and releases by disposing the lock. The
 * planted cases also use a second folder as the outside world, to show that links are not followed
 * there.
 */
using Numbra.Engine.Storage;
using Numbra.Tests.Text;

namespace Numbra.Tests.Storage;

/// <summary>One process per data folder: the lock a game holds on its folder while it runs.</summary>
public sealed class FolderLockTests
{
    [UnixFact]
    public void A_held_folder_is_refused_with_the_holders_id_until_the_holder_lets_go()
    {
        using var dir = new TempDirectory();

        Assert.Equal(LockResult.Taken, FolderLock.TryTake(dir.Path, out var first, out _));
        // The second attempt comes from the same process and is still refused, so the lock is not
        // re-entrant, and the id reported is this process's own.
        Assert.Equal(LockResult.InUse, FolderLock.TryTake(dir.Path, out var second, out var holder));
        Assert.Null(second);
        Assert.Equal(Environment.ProcessId.ToString(), holder);

        first!.Dispose();
        Assert.Equal(LockResult.Taken, FolderLock.TryTake(dir.Path, out var third, out _));
        third!.Dispose();
    }

    [UnixFact]
    public void Two_folders_lock_apart()
    {
        using var a = new TempDirectory();
        using var b = new TempDirectory();
        // Both locks are held at the same time; the first is released only after the second is
        // taken.
        Assert.Equal(LockResult.Taken, FolderLock.TryTake(a.Path, out var onA, out _));
        Assert.Equal(LockResult.Taken, FolderLock.TryTake(b.Path, out var onB, out _));
        onA!.Dispose();
        onB!.Dispose();
    }

    /// <summary>
    /// The names are matched by the switch in the test below; a name without a case there would
    /// plant nothing.
    /// </summary>
    public static TheoryData<string> Planted => new() { "named pipe", "link to a file", "dangling link", "folder" };

    [UnixTheory]
    [MemberData(nameof(Planted))]
    public void What_is_planted_under_the_lock_name_is_set_aside_never_followed_and_the_lock_still_holds(string kind)
    {
        using var dir = new TempDirectory();
        using var outside = new TempDirectory();
        string path = dir.Combine(FolderLock.FileName);
        switch (kind)
        {
            case "named pipe": Assert.Equal(0, SpecialFiles.MkFifo(path, 0x1B6)); break;
            case "link to a file":
                File.WriteAllText(outside.Combine("theirs.txt"), "theirs");
                File.CreateSymbolicLink(path, outside.Combine("theirs.txt"));
                break;
            case "dangling link": File.CreateSymbolicLink(path, outside.Combine("made.txt")); break;
            case "folder": Directory.CreateDirectory(path); break;
        }
        var log = new List<string>();

        // Opening a named pipe can block until its other end is opened, so the call gets a time
        // limit. Any result but Taken becomes null and fails the next assertion.
        var result = SpecialFiles.WithinSeconds(10, () => FolderLock.TryTake(dir.Path, out var held, out _, log.Add) == LockResult.Taken ? held : null);

        Assert.NotNull(result);
        // Tried before the lock is disposed, to show that it really holds. No log is passed, so
        // the single line expected below comes from the first attempt.
        Assert.Equal(LockResult.InUse, FolderLock.TryTake(dir.Path, out _, out _));
        result.Dispose();
        Assert.Single(log);
        // LinkTarget looks at the link itself, so a link set aside counts even when its target
        // does not exist.
        Assert.True(Path.Exists(path + ".bad") || new FileInfo(path + ".bad").LinkTarget is not null, "what was there is kept aside");
        // For the dangling link, an empty folder proves that made.txt was not created through it.
        Assert.Equal(kind == "link to a file" ? ["theirs.txt"] : [], outside.FileNames());
        if (kind == "link to a file") Assert.Equal("theirs", File.ReadAllText(outside.Combine("theirs.txt")));
    }
}
