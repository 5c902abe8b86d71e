/*
 * Runs the game and its local board on data folders whose disk is full, unreadable or read-only,
 * and checks that the files survive byte for byte. The game tests share one path: PlayOnce fills a
 * folder, the bytes are recorded, the fault is switched on, a second GameHost plays on the same
 * folder, and the files are compared after the fault is lifted. The board tests skip the game and
 * send requests straight to LocalBoardHandler. The last test is the contrast: a file that is
 * itself damaged is set aside and replaced.
 */
using Numbra.Engine.Storage;
using Numbra.Tests.Game;
using Numbra.Tests.Progress;

namespace Numbra.Tests.Storage;

/// <summary>
/// A file of the data folder that cannot be used for a reason outside it (no space, an I/O error
/// on reading, a lock) is never set aside and never written over: the start runs without it, says
/// why once, and the next start finds the player's things whole.
/// </summary>
public sealed class KeptFileTests
{
    /// <summary>
    /// The full-disk test demands that all of these exist after PlayOnce, so a name added here must
    /// be a file that one played level writes.
    /// </summary>
    private static readonly string[] PlayerFiles =
        [PreferencesStore.FileName, "GameData.dat", GameSettings.FileName, HistoryStore.FileName, LocalBoardHandler.FileName];

    /// <summary>A first start that plays an Arcade level to its end, so every file holds something.</summary>
    private static (int playTime, int answers) PlayOnce(string dir)
    {
        using var host = new GameHost(dir);
        host.StartFreePlay(GameManager.Mode.Aracade);
        ProgressHost.PlayOut(host);
        host.Step(3);
        // The level's upload to the game's own board is answered off the game thread.
        ProgressHost.PumpUntil(host, () => host.UI.RankInfo is not null, "the game's own board to answer");
        // Both numbers are read while the host is alive; it is disposed on return, before callers
        // look at the files.
        int playTime = host.App.Prefs.GetInt("PlayTime", 0);
        int answers = ProgressHost.Answers(host).Count;
        return (playTime, answers);
    }

    /// <summary>
    /// Missing files are left out instead of failing, so a caller that needs all of them has to
    /// compare the keys as well.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string dir) =>
        PlayerFiles.Where(f => File.Exists(Path.Combine(dir, f))).ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(dir, f)));

    /// <summary>
    /// Finds renamed files by the two marks in their names, folders included, but only at the top
    /// level of the data folder.
    /// </summary>
    private static string[] SetAside(string dir) =>
        Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).OfType<string>()
            .Where(n => n.Contains(".bad", StringComparison.Ordinal) || n.Contains(".damaged-", StringComparison.Ordinal)).ToArray();

    [SmallDiskFact]
    public void A_start_on_a_full_disk_changes_no_file_says_so_once_each_and_once_freed_all_is_back()
    {
        using var disk = SmallDisk.Mount(4 << 20);
        var (playTime, answers) = PlayOnce(disk.Path);
        // Both must be above zero: 0 is also the fallback asked of GetInt, so lost preferences
        // would otherwise pass the check at the end.
        Assert.True(playTime > 0 && answers == 30, $"the first start kept {playTime} s of play and {answers} answers");
        var before = Snapshot(disk.Path);
        // Sorted on both sides because only the set of names matters. It also ensures that the
        // byte comparison below covers every listed file.
        Assert.Equal(PlayerFiles.Order(), before.Keys.Order());

        disk.Fill();
        IReadOnlyList<string> lines;
        // The host is disposed before the files are checked, so anything it might write while
        // closing is covered too.
        using (var host = new GameHost(disk.Path))
        {
            host.StartFreePlay(GameManager.Mode.Aracade);
            ProgressHost.PlayOut(host);
            host.Step(3);
            // Back home and into another level: more saves, and no more lines for them.
            host.GM.GameState = NorvaLib.BaseGameManager.State.Home;
            host.Step(1);
            host.StartFreePlay(GameManager.Mode.Aracade);
            ProgressHost.PlayOut(host);
            host.Step(3);
            lines = host.App.Log.Lines;
        }

        Assert.Empty(SetAside(disk.Path));
        foreach (var (name, bytes) in before)
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(disk.Combine(name))), name + " was changed");
        // The limit is at most one line for each file over two played levels; a file that is not
        // named at all passes as well.
        foreach (var name in new[] { PreferencesStore.FileName, "GameData.dat", HistoryStore.FileName })
            Assert.True(lines.Count(l => l.Contains(name, StringComparison.Ordinal)) <= 1,
                $"{name} is named more than once:\n{string.Join("\n", lines.Where(l => l.Contains(name, StringComparison.Ordinal)))}");

        disk.Free();
        using (var host = new GameHost(disk.Path))
        {
            // This start only launches and plays nothing, so play time and answers must equal the
            // first start's. The start count is the first start plus this one, which makes 2; a 3
            // would mean the full-disk start had been saved.
            host.Launch();
            Assert.Equal(playTime, host.App.Prefs.GetInt("PlayTime", 0));
            // The full start counted itself but could not write it down.
            Assert.Equal(2, host.App.Prefs.GetInt("OpenTimes", 0));
            Assert.Equal(answers, ProgressHost.Answers(host).Count);
        }
    }

    [SmallDiskTheory]
    [InlineData(PreferencesStore.FileName)]
    [InlineData("GameData.dat")]
    [InlineData(GameSettings.FileName)]
    public void A_file_whose_reads_fail_is_kept_said_once_and_not_written_over(string name)
    {
        using var dir = new TempDirectory();
        PlayOnce(dir.Path);
        // Read before the mount goes on, since reads of this path fail while it is in place.
        var before = File.ReadAllBytes(dir.Combine(name));

        IReadOnlyList<string> lines;
        // The host is declared inside this block, so it is disposed before the mount is removed
        // and never sees the real file.
        using (new FailingReads(dir.Combine(name)))
        {
            using var host = new GameHost(dir.Path);
            host.StartFreePlay(GameManager.Mode.Aracade);
            ProgressHost.PlayOut(host);
            host.Step(3);
            lines = host.App.Log.Lines;
            Assert.Empty(SetAside(dir.Path));
        }

        var about = lines.Where(l => l.Contains(name, StringComparison.Ordinal)).ToList();
        // Exactly one line is required here: silence fails as well as repetition.
        var line = Assert.Single(about);
        Assert.Contains("kept as it is", line);
        // The mount is gone by now, so this reads the real file again.
        Assert.Equal(before, File.ReadAllBytes(dir.Combine(name)));
        // A save that was given up must not leave its temporary file either.
        Assert.Empty(Directory.GetFiles(dir.Path, name + AtomicFile.TempMarker + "*"));
    }

    /// <summary>
    /// Each call builds a new handler on the file, and disposing the client disposes that handler
    /// with it.
    /// </summary>
    private static HttpClient Client(string file) => new(new LocalBoardHandler(file, new HttpClientHandler()));

    /// <summary>
    /// The id goes into the form body unescaped, so pass plain ASCII without &amp; or =. The
    /// mode_id of 2 has to match the one that Board asks for.
    /// </summary>
    private static Task<HttpResponseMessage> Upload(HttpClient client, string id, int score) =>
        client.PostAsync(LocalBoardHandler.BaseUrl + Numbra.Board.BoardProtocol.UploadPath,
            new StringContent($"id={id}&mode_id=2&score={score}&play_time=10&platform=LinuxPlayer", System.Text.Encoding.ASCII,
                Numbra.Board.BoardProtocol.FormMediaType));

    private static async Task<string> Board(string file)
    {
        using var client = Client(file);
        // GetStringAsync throws on an error status, so a board that refuses to answer fails the
        // test here.
        return await client.GetStringAsync(LocalBoardHandler.BaseUrl + Numbra.Board.BoardProtocol.BoardPath + "?mode_id=2");
    }

    [SmallDiskFact]
    public async Task A_board_on_a_read_only_disk_is_kept_and_answers_again_once_writable()
    {
        using var disk = SmallDisk.Mount(4 << 20);
        string file = disk.Combine(LocalBoardHandler.FileName);
        using (var client = Client(file)) Assert.True((await Upload(client, "first", 40)).IsSuccessStatusCode);
        var before = File.ReadAllBytes(file);

        disk.ReadOnly(true);
        // The upload has to fail visibly; a normal answer would tell the player that a score was
        // kept when it was not.
        using (var client = Client(file)) await Assert.ThrowsAnyAsync<Exception>(() => Upload(client, "second", 50));
        disk.ReadOnly(false);

        Assert.Empty(SetAside(disk.Path));
        Assert.Equal(before, File.ReadAllBytes(file));
        // A new client asks, after the disk is writable again, and the score from before the fault
        // must still be listed.
        Assert.Contains("first", await Board(file));
    }

    [Fact]
    public async Task A_broken_board_is_set_aside_and_a_new_one_takes_the_upload()
    {
        using var dir = new TempDirectory();
        string file = dir.Combine(LocalBoardHandler.FileName);
        // The cast wraps at 256, giving 0, 7, 14 up to 252 and then 3, so the garbage is the same
        // on each run.
        var garbage = Enumerable.Range(0, 8192).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(file, garbage);

        using (var client = Client(file)) Assert.True((await Upload(client, "third", 60)).IsSuccessStatusCode);
        Assert.Contains("third", await Board(file));
        Assert.Equal([LocalBoardHandler.FileName + ".bad"], SetAside(dir.Path));
        // Setting aside must keep the damaged bytes whole, not just leave a file of that name.
        Assert.Equal(garbage, File.ReadAllBytes(dir.Combine(LocalBoardHandler.FileName + ".bad")));
    }
}
