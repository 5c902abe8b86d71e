using Microsoft.Data.Sqlite;
using Numbra.Engine.Storage;
using Numbra.Tests.Application;
using Numbra.Tests.Game;
using Numbra.Tests.Storage;
using Numbra.Tests.Text;

namespace Numbra.Tests.Progress;

/// <summary>
/// --export-history: the history as CSV from the command line, without a window. It writes only
/// a new or a regular file outside the data folder, only reads the data folder, and fails
/// plainly when the history cannot be read.
/// </summary>
public sealed class ExportCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "numbra-export-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_command_writes_the_games_answers_as_csv_and_exits()
    {
        string data = Path.Combine(_dir, "data");
        List<AnswerRecord> rows;
        using (var host = new GameHost(dataDirectory: data))
        {
            host.StartFreePlay(GameManager.Mode.Aracade);
            ProgressHost.PlayOut(host, wrongAt: new HashSet<int> { 5 });
            rows = ProgressHost.Answers(host);
        }
        string csv = Path.Combine(_dir, "out", "h.csv");
        Directory.CreateDirectory(Path.GetDirectoryName(csv)!);
        var run = NumbraProcess.Run(["--data-dir", data, "--export-history", csv], TimeSpan.FromSeconds(60),
            new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, run.StandardError);
        Assert.Contains($"history: 30 answers written to {csv}", run.StandardError);
        var lines = File.ReadAllLines(csv);
        Assert.Equal(HistoryCsv.Header, lines[0]);
        Assert.Equal(HistoryCsv.Format(rows).TrimEnd('\n').Split('\n'), lines);
        Assert.Equal(29, lines.Skip(1).Count(l => l.Split(',')[8] == "1"));
    }

    [Fact]
    public void A_fresh_data_folder_exports_the_header_alone()
    {
        Directory.CreateDirectory(_dir);
        string csv = Path.Combine(_dir, "empty.csv");
        var run = NumbraProcess.Run(["--data-dir", Path.Combine(_dir, "fresh"), "--export-history", csv], TimeSpan.FromSeconds(60),
            new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(0, run.ExitCode);
        Assert.Equal(new[] { HistoryCsv.Header }, File.ReadAllLines(csv));
        Assert.False(Directory.Exists(Path.Combine(_dir, "fresh")), "a command that only reads makes no data folder");
    }

    private static NumbraProcess.Result Export(string data, string csv) =>
        NumbraProcess.Run(["--data-dir", data, "--export-history", csv], TimeSpan.FromSeconds(60),
            new Dictionary<string, string?> { ["DISPLAY"] = null });

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>The data folder's files and their bytes, to show the export changed none.</summary>
    private static Dictionary<string, string> Contents(string folder) =>
        Directory.GetFiles(folder).Where(f => !f.EndsWith("-shm") && !f.EndsWith("-wal"))
            .ToDictionary(f => Path.GetFileName(f), f => Convert.ToBase64String(File.ReadAllBytes(f)));

    public static TheoryData<string, string> Planted => PlantedTargets.Kinds;

    [UnixTheory]
    [MemberData(nameof(Planted))]
    public void A_target_that_is_not_a_new_or_regular_file_is_refused_in_one_line_and_left_alone(string kind, string why)
    {
        using var dir = new TempDirectory();
        string data = dir.Combine("data");
        HistoryFixture.Write(data);
        string target = PlantedTargets.Plant(kind, dir, "out.csv");
        string before = PlantedTargets.Describe(target);

        var run = Export(data, target);

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(Lines(run.StandardError));
        Assert.StartsWith($"numbra: will not write the history to {target}: ", line);
        Assert.Contains(why, line);
        Assert.Equal(before, PlantedTargets.Describe(target));
    }

    public static TheoryData<string> DataFolderTargets => new() { HistoryStore.FileName, "prefs.json", "history.csv", "crashes/new.csv" };

    [Theory]
    [MemberData(nameof(DataFolderTargets))]
    public void No_file_of_the_data_folder_is_written_not_even_the_history_itself(string name)
    {
        using var dir = new TempDirectory();
        string data = dir.Combine("data");
        HistoryFixture.Write(data);
        Directory.CreateDirectory(Path.Combine(data, "crashes"));
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"Coin\":101}");
        var before = Contents(data);

        var run = Export(data, Path.Combine(data, name));

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("is in the game's data folder", Assert.Single(Lines(run.StandardError)));
        Assert.Equal(before, Contents(data));
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "crashes")));
    }

    [Fact]
    public void A_missing_folder_is_not_made_and_an_existing_file_is_replaced_with_a_word_saying_so()
    {
        using var dir = new TempDirectory();
        string data = dir.Combine("data");
        HistoryFixture.Write(data);

        var missing = Export(data, dir.Combine("no", "such", "h.csv"));
        Assert.Equal(1, missing.ExitCode);
        Assert.Contains("does not exist", Assert.Single(Lines(missing.StandardError)));
        Assert.False(Directory.Exists(dir.Combine("no")));

        string csv = dir.Combine("h.csv");
        File.WriteAllText(csv, "an older export\n");
        var replaced = Export(data, csv);
        Assert.Equal(0, replaced.ExitCode);
        Assert.Equal($"history: {HistoryFixture.Answers().Count} answers written to {csv} (replaced the file that was there)", Assert.Single(Lines(replaced.StandardError)));
        Assert.Equal(HistoryCsv.Header, File.ReadLines(csv).First());
    }

    /// <summary>Histories that are there but cannot be read, each made by <see cref="MakeUnreadable"/>.</summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "another layout", "no such column" },
        { "no answers table", "no such table" },
        { "not a database", "not a database" },
        { "a pipe", "not a regular file" },
        { "a pipe beside it", "history.db-wal is not a regular file" },
        { "a file for the folder", "is not a folder" },
    };

    private static void MakeUnreadable(string kind, string data)
    {
        if (kind == "a file for the folder")
        {
            File.WriteAllText(data, "not a folder");
            return;
        }
        Directory.CreateDirectory(data);
        string path = Path.Combine(data, HistoryStore.FileName);
        void Sql(string sql)
        {
            using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        switch (kind)
        {
            case "another layout": Sql("CREATE TABLE answers(id INTEGER PRIMARY KEY, asked TEXT, reply INTEGER); INSERT INTO answers(asked, reply) VALUES('2+3', 5);"); break;
            case "no answers table": Sql("CREATE TABLE sums(id INTEGER PRIMARY KEY);"); break;
            case "not a database": File.WriteAllText(path, "these are not the pages of a database, however long the text goes on"); break;
            case "a pipe": Assert.Equal(0, SpecialFiles.MkFifo(path, 0x1B6)); break;
            case "a pipe beside it":
                HistoryFixture.Write(data);
                Assert.Equal(0, SpecialFiles.MkFifo(path + "-wal", 0x1B6));
                break;
        }
    }

    [UnixTheory]
    [MemberData(nameof(Unreadable))]
    public void A_history_that_cannot_be_read_exits_1_in_one_line_and_writes_nothing(string kind, string why)
    {
        using var dir = new TempDirectory();
        string data = dir.Combine("data");
        MakeUnreadable(kind, data);
        string csv = dir.Combine("h.csv");

        var run = SpecialFiles.WithinSeconds(60, () => Export(data, csv));

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(Lines(run.StandardError));
        Assert.StartsWith($"numbra: cannot read the history in {Path.Combine(data, HistoryStore.FileName)}: ", line);
        Assert.Contains(why, line);
        Assert.False(File.Exists(csv));
    }

    [RootFact]
    public void A_history_in_a_read_only_folder_is_read()
    {
        using var dir = new TempDirectory();
        string data = dir.Combine("data");
        Directory.CreateDirectory(data);
        Mount("-t", "tmpfs", "-o", "size=4m", "tmpfs", data);
        try
        {
            HistoryFixture.Write(data);
            Mount("-o", "remount,ro", data);

            var run = Export(data, dir.Combine("h.csv"));

            Assert.True(run.ExitCode == 0, run.StandardError);
            Assert.Equal(HistoryFixture.Answers().Count + 1, File.ReadAllLines(dir.Combine("h.csv")).Length);
        }
        finally
        {
            Mount("-u", data);
        }
    }

    [RootFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_history_the_player_may_not_look_at_is_not_taken_for_no_history()
    {
        using var dir = new TempDirectory();
        string data = dir.Combine("data");
        HistoryFixture.Write(data);
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string output = dir.Combine("out");
        Directory.CreateDirectory(output);
        File.SetUnixFileMode(output, (UnixFileMode)0x1FF);
        string csv = Path.Combine(output, "h.csv");

        // Another user, for whom the data folder is closed.
        var run = NumbraProcess.Run(["--reuid=54321", "--regid=54321", "--clear-groups", NumbraProcess.DotnetHost, NumbraProcess.Dll,
            "--data-dir", data, "--export-history", csv], TimeSpan.FromSeconds(60), new Dictionary<string, string?> { ["DISPLAY"] = null },
            program: RootFactAttribute.SetPriv);

        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith("numbra: cannot read the history in ", Assert.Single(Lines(run.StandardError)));
        Assert.False(File.Exists(csv));
    }

    /// <summary>mount (or with "-u", umount) as root; a failure fails the test.</summary>
    private static void Mount(params string[] args)
    {
        bool unmount = args[0] == "-u";
        var start = new System.Diagnostics.ProcessStartInfo(unmount ? "umount" : "mount", unmount ? args[1..] : args) { RedirectStandardError = true };
        using var process = System.Diagnostics.Process.Start(start)!;
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{start.FileName} {string.Join(' ', start.ArgumentList)}: {error}");
    }

    [Fact]
    public void The_export_runs_beside_a_game_on_the_same_folder_and_the_game_keeps_recording()
    {
        using var dir = new TempDirectory();
        string data = dir.Combine("data");
        using var host = new GameHost(dataDirectory: data);
        // As the window does: the game holds its folder's lock while it plays.
        Assert.Equal(LockResult.Taken, FolderLock.TryTake(data, out var held, out _));
        using var gameLock = held;
        host.StartFreePlay(GameManager.Mode.Aracade);
        ProgressHost.PlayOut(host);
        ProgressHost.Store(host).WaitPending();

        var run = Export(data, dir.Combine("h.csv"));

        Assert.True(run.ExitCode == 0, run.StandardError);
        Assert.Equal(31, File.ReadAllLines(dir.Combine("h.csv")).Length);
        Assert.Equal(LockResult.InUse, FolderLock.TryTake(data, out _, out var holder));
        Assert.Equal(Environment.ProcessId.ToString(), holder);
        // The game's store still writes where it did: a second level lands beside the first.
        host.StartFreePlay(GameManager.Mode.Aracade);
        ProgressHost.PlayOut(host);
        Assert.Equal(60, ProgressHost.Answers(host).Count);
        Assert.Equal([HistoryStore.FileName], Directory.GetFiles(data, "history.db*").Select(Path.GetFileName).Where(n => !n!.EndsWith("-wal") && !n.EndsWith("-shm")));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
