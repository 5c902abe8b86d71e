using Microsoft.Data.Sqlite;
using Numbra.Tests.Storage;

namespace Numbra.Tests.Progress;

/// <summary>
/// A history that cannot be used for a reason outside the file (a full disk, a read-only disk, a
/// lock held by someone else) is left exactly where it is: that start records nothing and says so
/// once, and the next start finds every answer again.
/// </summary>
public sealed class HistoryEnvironmentTests
{
    private static List<string> Lines(HistoryStore store)
    {
        var lines = new List<string>();
        store.DrainLog(lines.Add);
        return lines;
    }

    private static void AssertKeptAndUnused(string dir, HistoryStore store)
    {
        Assert.False(store.Available);
        var line = Assert.Single(Lines(store));
        Assert.Contains("kept", line);
        Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
        Assert.Empty(DamagedFilesOf(dir));
        // Asked while unusable, it answers nothing and writes nothing.
        store.Append(HistoryFixture.Levels()[0], HistoryFixture.Answers().ToArray());
        store.WaitPending();
        Assert.Empty(Lines(store));
    }

    private static IEnumerable<string> DamagedFilesOf(string dir) => Directory.GetFiles(dir, "*.bad*");

    private static void AssertWhole(string dir)
    {
        using var store = HistoryStore.Open(dir);
        Assert.True(store.Available);
        Assert.Empty(Lines(store));
        Assert.Equal(HistoryFixture.Answers().Count, store.ReadAnswers().Count);
        Assert.Equal(HistoryFixture.Levels().Count, store.ReadLevels().Count);
    }

    [Fact]
    public void A_history_locked_by_another_program_is_kept_and_used_again_next_start()
    {
        using var dir = new TempDirectory();
        HistoryFixture.Write(dir.Path);
        string file = dir.Combine(HistoryStore.FileName);
        var before = File.ReadAllBytes(file);

        // Another program holds the file for itself (as a database browser may).
        using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString()))
        {
            other.Open();
            using (var cmd = other.CreateCommand())
            {
                cmd.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE;";
                cmd.ExecuteNonQuery();
            }

            using var store = HistoryStore.Open(dir.Path);
            AssertKeptAndUnused(dir.Path, store);
        }
        Assert.Equal(before, File.ReadAllBytes(file));
        AssertWhole(dir.Path);
    }

    [SmallDiskFact]
    public void A_full_disk_keeps_the_history_and_once_freed_every_answer_is_back()
    {
        using var disk = SmallDisk.Mount(3 << 20);
        HistoryFixture.Write(disk.Path);
        disk.Fill();

        using (var store = HistoryStore.Open(disk.Path)) AssertKeptAndUnused(disk.Path, store);

        disk.Free();
        AssertWhole(disk.Path);
    }

    [SmallDiskFact]
    public void A_read_only_disk_keeps_the_history_and_once_writable_every_answer_is_back()
    {
        using var disk = SmallDisk.Mount(3 << 20);
        HistoryFixture.Write(disk.Path);
        disk.ReadOnly(true);

        using (var store = HistoryStore.Open(disk.Path)) AssertKeptAndUnused(disk.Path, store);

        disk.ReadOnly(false);
        AssertWhole(disk.Path);
    }

    [SmallDiskFact]
    public void A_level_that_meets_a_full_disk_is_kept_back_and_written_once_there_is_space()
    {
        using var disk = SmallDisk.Mount(3 << 20);
        using var store = HistoryStore.Open(disk.Path);
        Assert.True(store.Available);
        Assert.Empty(Lines(store));
        disk.Fill();

        // Enough answers to need new pages whatever the file had spare.
        var many = Enumerable.Repeat(HistoryFixture.Answers(), 40).SelectMany(a => a).ToArray();
        store.Append(HistoryFixture.Levels()[0], many);
        store.WaitPending();
        Assert.Contains(Lines(store), l => l.Contains("not kept", StringComparison.Ordinal));

        // Space comes back during the run: the next level takes the one kept back with it.
        disk.Free();
        store.Append(HistoryFixture.Levels()[1], many);
        store.WaitPending();
        Assert.Contains(Lines(store), l => l.Contains("written now", StringComparison.Ordinal));
        Assert.Equal(2 * many.Length, store.ReadAnswers().Count);
        Assert.Equal(2, store.ReadLevels().Count);
    }
}
