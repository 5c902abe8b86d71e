/*
 * Plants a named pipe, a link to an endless device, a folder or an oversized file where a data
 * file belongs, and checks how three layers cope. SafeFile must answer with a status,
 * PreferencesStore must start empty and write a fresh file, and a launched GameHost must leave a
 * loadable save. Kinds feeds all three theories, and Plant makes each kind real, sized by the
 * limit of the layer under test. The calls that first meet a planted item run under
 * SpecialFiles.WithinSeconds, because an unguarded read of a pipe or device might never return.
 */
using System.Text;
using Numbra.Engine.Storage;
using Numbra.Tests.Game;
using Numbra.Tests.Text;

namespace Numbra.Tests.Storage;

/// <summary>
/// Whatever sits under a data file's name, the game starts, reads at most what it allows, and
/// keeps what it could not read aside.
/// </summary>
public sealed class SpecialFileTests
{
    public static TheoryData<string> Kinds => new() { "named pipe", "link to /dev/zero", "folder", "oversized file" };

    /// <summary>Puts something that is not a small regular file at <paramref name="path"/>.</summary>
    private static void Plant(string kind, string path, int limit)
    {
        switch (kind)
        {
            case "named pipe":
                // 0x1B6 is octal 666, read and write for everyone before the umask applies; mkfifo
                // returns 0 on success.
                Assert.Equal(0, SpecialFiles.MkFifo(path, 0x1B6));
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "oversized file":
                // One byte over is the smallest size that must be refused: a limit of 1000 gives
                // 1001 bytes.
                File.WriteAllBytes(path, new byte[limit + 1]);
                break;
        }
    }

    [UnixTheory]
    [MemberData(nameof(Kinds))]
    public void A_bounded_read_refuses_what_is_not_a_small_regular_file(string kind)
    {
        using var dir = new TempDirectory();
        string path = dir.Combine("data.bin");
        Plant(kind, path, 1000);

        var status = SpecialFiles.WithinSeconds(10, () => SafeFile.TryReadAllBytes(path, 1000, out _, out _));

        // An oversized file is still a regular file, so it alone gets TooLarge; the link is judged
        // by its target, a device.
        Assert.Equal(kind == "oversized file" ? FileStatus.TooLarge : FileStatus.NotRegular, status);
    }

    [UnixFact]
    public void A_bounded_read_takes_a_file_of_exactly_the_limit_and_follows_a_link_to_one()
    {
        using var dir = new TempDirectory();
        string path = dir.Combine("data.bin");
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes("0123456789"));
        File.CreateSymbolicLink(dir.Combine("link.bin"), path);

        Assert.Equal(FileStatus.Ok, SafeFile.TryReadAllBytes(path, 10, out var bytes, out _));
        Assert.Equal("0123456789", Encoding.UTF8.GetString(bytes));
        // Links are not refused as such: this one leads to a regular file within the limit.
        Assert.Equal(FileStatus.Ok, SafeFile.TryReadAllBytes(dir.Combine("link.bin"), 10, out _, out _));
        Assert.Equal(FileStatus.Missing, SafeFile.TryReadAllBytes(dir.Combine("none.bin"), 10, out _, out _));
    }

    [UnixTheory]
    [MemberData(nameof(Kinds))]
    public void Preferences_start_empty_and_the_thing_is_moved_aside(string kind)
    {
        using var dir = new TempDirectory();
        string file = dir.Combine(PreferencesStore.FileName);
        Plant(kind, file, PreferencesStore.MaxFileBytes);
        var log = new List<string>();

        var store = SpecialFiles.WithinSeconds(10, () => new PreferencesStore(dir.Path, log.Add));
        store.SetInt("Coin", 5);
        // The flush has to come first, since the second store below sees only what has reached the
        // disk.
        store.Flush();

        Assert.Single(log);
        Assert.Equal(5, new PreferencesStore(dir.Path).GetInt("Coin", 0));
        Assert.True(IsThere(dir.Combine(PreferencesStore.BadFileName)), "what was there is kept aside");
    }

    [UnixTheory]
    [MemberData(nameof(Kinds))]
    public void The_game_starts_past_a_save_file_that_is_not_one_and_writes_a_real_save(string kind)
    {
        string dir = Path.Combine(Path.GetTempPath(), "numbra-special-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string save = Path.Combine(dir, "GameData.dat");
            Plant(kind, save, NrbfClassReader.MaxSize);

            SpecialFiles.WithinSeconds(30, () =>
            {
                using var g = new GameHost(dir);
                g.Launch();
                // WithinSeconds takes a Func, so the lambda must return something; the value is
                // ignored.
                return 0;
            });

            var info = new FileInfo(save);
            // Exists alone could be true for a surviving link to /dev/zero, so LinkTarget is
            // checked too, and before the unbounded read of the save below.
            Assert.True(info.Exists && info.LinkTarget is null, "a real save replaces it");
            Assert.NotNull(NorvaLibGameDataFrom(save));
            Assert.True(IsThere(save + ".bad"), "what was there is kept aside");
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Anything at all under the name: a file, a folder, a pipe or a link.</summary>
    private static bool IsThere(string path) => Path.Exists(path) || new FileInfo(path).LinkTarget is not null;

    private static global::GameData? NorvaLibGameDataFrom(string path) => global::GameData.FromBytes(File.ReadAllBytes(path));
}
