/*
 * Checks AtomicFile against real files: a write either puts the whole new content in place or
 * throws and leaves the old content whole, and neither way leaves a temporary file behind. Each
 * test works in its own TempDirectory, so no state passes between them. The failure test takes its
 * case by name from Failures and builds the matching obstacle itself.
 */
using System.Text;
using Numbra.Engine.Storage;

namespace Numbra.Tests.Storage;

public sealed class AtomicFileTests
{
    [Fact]
    public void WriteAllBytes_ReplacesContentAndLeavesNoTempFile()
    {
        using var dir = new TempDirectory();
        string path = dir.Combine("save.dat");
        File.WriteAllBytes(path, [1, 2, 3, 4, 5, 6, 7, 8]);

        AtomicFile.WriteAllBytes(path, [9, 8, 7]);

        // The old content is longer (8 bytes against 3), so writing over it in place without
        // cutting the file would leave five old bytes and fail here.
        Assert.Equal([9, 8, 7], File.ReadAllBytes(path));
        Assert.Equal(["save.dat"], dir.FileNames());
    }

    [Fact]
    public void WriteAllText_WritesUtf8WithoutBomAndCreatesMissingFolders()
    {
        using var dir = new TempDirectory();
        string path = dir.Combine("a", "b", "notes.txt");
        const string text = "Größe ≥ 3 — ok";

        AtomicFile.WriteAllText(path, text);

        byte[] bytes = File.ReadAllBytes(path);
        // GetBytes adds no byte order mark, so one in the file fails this comparison, as does any
        // encoding other than UTF-8.
        Assert.Equal(Encoding.UTF8.GetBytes(text), bytes);
        Assert.Equal(["notes.txt"], Directory.GetFiles(dir.Combine("a", "b")).Select(Path.GetFileName));
    }

    public static TheoryData<string> Failures => new()
    {
        "target is a folder",
        "parent is a file",
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void WriteAllBytes_OnFailure_ThrowsLeavesWhatWasThereAndNoTempFile(string failure)
    {
        using var dir = new TempDirectory();
        string blocker = dir.Combine("blocker");
        string target;
        // Every other name takes the else branch, so a third case in Failures needs a branch of
        // its own here and below.
        if (failure == "target is a folder")
        {
            // A folder with something in it cannot be renamed over on any platform.
            Directory.CreateDirectory(blocker);
            File.WriteAllText(Path.Combine(blocker, "inside.txt"), "old");
            target = blocker;
        }
        else
        {
            File.WriteAllText(blocker, "old");
            // The path runs through a regular file, so its parent folder can be neither used nor
            // created.
            target = Path.Combine(blocker, "save.dat");
        }

        Exception ex = Assert.ThrowsAny<Exception>(() => AtomicFile.WriteAllBytes(target, [1, 2, 3]));

        Assert.True(ex is IOException or UnauthorizedAccessException, ex.ToString());
        string oldFile = failure == "target is a folder" ? Path.Combine(blocker, "inside.txt") : blocker;
        Assert.Equal("old", File.ReadAllText(oldFile));
        // The search covers subfolders too, since a temporary file could have been left beside the
        // target or inside it.
        Assert.DoesNotContain(
            Directory.EnumerateFileSystemEntries(dir.Path, "*", SearchOption.AllDirectories),
            entry => entry.Contains(AtomicFile.TempMarker, StringComparison.Ordinal));
    }
}
