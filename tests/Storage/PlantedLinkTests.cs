/*
 * Plants a link or a pipe where the game expects its analytics file, crash folder or databases,
 * then runs the game on that folder through GameHost. Afterwards the tests check that the outside
 * file or folder is unchanged and that the game's own name no longer is a link. The planting has
 * to come before the host is created, so that the game meets it on opening. The last test calls
 * SafeFile.TryAppend directly and checks the status for each kind of obstacle.
 */
using System.Text;
using Numbra.Engine.Scene;
using Numbra.Engine.Storage;
using Numbra.Tests.Game;
using Numbra.Tests.Text;
using NorvaLib;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Storage;

/// <summary>
/// Links and pipes planted under the names of the game's own files and folders: the game writes
/// only inside its data folder, never waits on a pipe, and keeps what it found aside.
/// </summary>
public sealed class PlantedLinkTests
{
    /// <summary>
    /// Throws from Update, so the failure arises inside a frame, where the crash reporter's handler
    /// has to catch sight of it.
    /// </summary>
    private sealed class Faulty : Component
    {
        protected override void Update() => throw new InvalidOperationException("forced");
    }

    [UnixTheory]
    [InlineData("link to a file outside")]
    [InlineData("named pipe")]
    public void Analytics_go_to_a_file_of_our_own(string kind)
    {
        using var data = new TempDirectory();
        using var outside = new TempDirectory();
        string target = outside.Combine("theirs.txt");
        File.WriteAllText(target, "theirs");
        string jsonl = data.Combine(LocalAnalyticsService.FileName);
        if (kind == "named pipe") Assert.Equal(0, SpecialFiles.MkFifo(jsonl, 0x1B6));
        else File.CreateSymbolicLink(jsonl, target);

        // A pipe can block whoever opens it, hence the limit. The host is disposed inside the
        // lambda, so the game is shut down before the file is read below.
        SpecialFiles.WithinSeconds(30, () =>
        {
            using var g = new GameHost(data.Path);
            g.Launch();
            return 0;
        });

        Assert.Equal("theirs", File.ReadAllText(target));
        Assert.False(DataFolder.IsLink(jsonl));
        Assert.Contains("\"OpenTimes\"", File.ReadAllText(jsonl));
        // What was planted is set aside under a numbered or marked name, not deleted.
        Assert.NotEmpty(DamagedFiles.List(data.Path, LocalAnalyticsService.FileName));
    }

    [UnixFact]
    public void A_crash_report_is_written_inside_even_when_crashes_is_a_link_out()
    {
        using var data = new TempDirectory();
        using var outside = new TempDirectory();
        Directory.CreateSymbolicLink(data.Combine(CrashReporter.FolderName), outside.Path);
        using var g = new GameHost(data.Path);
        var reporter = CrashReporter.GetInstance();
        reporter.Init("numbra-desktop");
        reporter.EnableExceptionHandler();
        g.Launch();
        new Node("Faulty").AddComponent<Faulty>();

        // Reporting does not swallow the exception: it still reaches the caller of Frames.
        Assert.Throws<InvalidOperationException>(() => g.Host.Frames(2));

        Assert.Empty(Directory.GetFileSystemEntries(outside.Path));
        Assert.False(DataFolder.IsLink(data.Combine(CrashReporter.FolderName)));
        Assert.Single(Directory.GetFiles(data.Combine(CrashReporter.FolderName)));
    }

    [UnixTheory]
    [InlineData("history.db")]
    [InlineData("leaderboard.db")]
    public void A_database_linked_out_of_the_folder_is_set_aside_and_the_outside_file_untouched(string name)
    {
        using var data = new TempDirectory();
        using var outside = new TempDirectory();
        // A sound database, so nothing about it would make the game give up on it by itself.
        string target = outside.Combine("theirs.db");
        // With pooling off, disposing the connection closes the file, so the bytes read next are
        // the final ones.
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={target};Pooling=False"))
        {
            db.Open();
            using var create = db.CreateCommand();
            create.CommandText = "CREATE TABLE theirs(x INTEGER); INSERT INTO theirs VALUES (1);";
            create.ExecuteNonQuery();
        }
        byte[] theirs = File.ReadAllBytes(target);
        File.CreateSymbolicLink(data.Combine(name), target);

        using (var g = new GameHost(data.Path))
        {
            g.StartFreePlay(GameManager.Mode.Time);
            // The own board opens its database off the game thread, at the live rank's request.
            g.Host.PumpUntil(() => g.UI.RankInfo is not null, "the live rank's board");
            g.StepUntil(() => g.State == State.LevelFinish, 40, "the end of the level");
            g.Step(3);
        }

        // Compared after the host is disposed, so writes made during shutdown count too.
        Assert.Equal(theirs, File.ReadAllBytes(target));
        // A journal that SQLite made beside the link's target would appear here as a second file.
        Assert.Single(Directory.GetFiles(outside.Path));
        Assert.False(DataFolder.IsLink(data.Combine(name)));
    }

    [UnixFact]
    public void An_append_refuses_a_link_a_pipe_and_a_full_file()
    {
        using var dir = new TempDirectory();
        // The target does not exist, so an append that followed the link would create it, which
        // the check on elsewhere would catch.
        File.CreateSymbolicLink(dir.Combine("link"), dir.Combine("elsewhere"));
        Assert.Equal(0, SpecialFiles.MkFifo(dir.Combine("pipe"), 0x1B6));
        File.WriteAllBytes(dir.Combine("full"), new byte[10]);
        byte[] line = "x\n"u8.ToArray();

        Assert.Equal(FileStatus.NotRegular, SafeFile.TryAppend(dir.Combine("link"), line, 100, out _));
        Assert.False(File.Exists(dir.Combine("elsewhere")));
        Assert.Equal(FileStatus.NotRegular, SpecialFiles.WithinSeconds(10, () => SafeFile.TryAppend(dir.Combine("pipe"), line, 100, out _)));
        // The last number is the size limit: 10 bytes plus 2 passes 10, so nothing fits. The new
        // file below grows from 0 to 2 to 4 bytes and stays within it.
        Assert.Equal(FileStatus.TooLarge, SafeFile.TryAppend(dir.Combine("full"), line, 10, out _));
        Assert.Equal(FileStatus.Ok, SafeFile.TryAppend(dir.Combine("new"), line, 10, out _));
        Assert.Equal(FileStatus.Ok, SafeFile.TryAppend(dir.Combine("new"), line, 10, out _));
        Assert.Equal("x\nx\n", File.ReadAllText(dir.Combine("new")));
    }
}
