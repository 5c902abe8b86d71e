/*
 * Drives HistoryStore directly on a temporary directory, and through a headless GameHost, to pin
 * down when the history file is created or examined. The evidence is in the directory listing and
 * the log: a file that appears, a ".damaged-" copy, or a "history:" line shows that the store was
 * touched. Damage plants a file that cannot be read as a database, so a first look at it leaves
 * such a trace. Writes may still be pending when a call returns, so tests wait for them or close
 * the store before judging the disk.
 */
using Numbra.Tests.Game;
using Numbra.Tests.Storage;

namespace Numbra.Tests.Progress;

/// <summary>
/// A new player's history is made with the first level written, not at start: until then
/// nothing is on disk and every read answers empty, and the first level is never lost. A
/// returning player's history is looked at when it is first used, not at start: home needs
/// nothing of it.
/// </summary>
public sealed class HistoryMakingTests
{
    /// <summary>
    /// The trailing wildcard also catches side files and copies set aside, and entries include
    /// folders, so an empty result means nothing of the history exists under any of these names.
    /// </summary>
    private static string[] HistoryFiles(string dir) => Directory.GetFileSystemEntries(dir, HistoryStore.FileName + "*");

    [Fact]
    public void Reads_before_the_first_level_make_no_file_and_the_first_level_lands()
    {
        using var dir = new TempDirectory();
        var level = HistoryFixture.Levels()[0];
        var answers = HistoryFixture.Answers().ToArray();

        using (var store = HistoryStore.Open(dir.Path))
        {
            Assert.True(store.Available);
            Assert.Empty(store.ReadAnswers());
            Assert.Empty(store.ReadLevels());
            Assert.Null(store.DailyScore("2026-12-25"));
            Assert.Null(store.DrillBest("Sprint 120 s"));
            Assert.Empty(HistoryFiles(dir.Path));

            // Closed straight after: the level is on disk all the same.
            store.Append(level, answers, "2026-12-25");
        }

        // Disposing the store must have finished the pending write, since nothing here waits for
        // it; the second store then reads from disk what the first one left.
        Assert.NotEmpty(HistoryFiles(dir.Path));
        using var again = HistoryStore.Open(dir.Path);
        Assert.Equal(answers.Length, again.ReadAnswers().Count);
        Assert.Equal(level.result, Assert.Single(again.ReadLevels()).result);
        Assert.Equal(level.result, again.DailyScore("2026-12-25"));
        var lines = new List<string>();
        again.DrainLog(lines.Add);
        Assert.Empty(lines);
    }

    [Fact]
    public void A_new_player_at_home_has_no_history_file_until_a_level_ends()
    {
        using var dir = new TempDirectory();
        using var host = new GameHost(dir.Path);
        host.Launch();
        host.Step(3);
        Assert.Empty(HistoryFiles(dir.Path));

        host.StartFreePlay(GameManager.Mode.Aracade);
        ProgressHost.PlayOut(host);
        Assert.Equal(30, ProgressHost.Answers(host).Count);
        Assert.NotEmpty(HistoryFiles(dir.Path));
    }

    /// <summary>
    /// The cast wraps modulo 256, so i = 37 gives 259 and is stored as 3. The pattern is the same
    /// on every run, and it starts 0, 7, 14, which is not the text a SQLite file begins with.
    /// </summary>
    private static void Damage(string dir) =>
        File.WriteAllBytes(Path.Combine(dir, HistoryStore.FileName), Enumerable.Range(0, 8192).Select(i => (byte)(i * 7)).ToArray());

    private static string[] Aside(string dir) => Directory.GetFiles(dir, HistoryStore.FileName + ".damaged-*");

    public static TheoryData<string> FirstUses => new() { "a read", "a level written" };

    [Theory]
    [MemberData(nameof(FirstUses))]
    public void A_history_already_there_is_looked_at_with_its_first_use_not_at_open(string use)
    {
        using var dir = new TempDirectory();
        Damage(dir.Path);
        using var store = HistoryStore.Open(dir.Path);
        var lines = new List<string>();
        // Draining before the first use proves that Open reported nothing; the same list is filled
        // again below, so its single line must come from that use.
        store.DrainLog(lines.Add);
        Assert.Empty(lines);
        Assert.Empty(Aside(dir.Path));

        if (use == "a read") Assert.Empty(store.ReadLevels());
        else store.Append(HistoryFixture.Levels()[0], HistoryFixture.Answers().ToArray());
        store.WaitPending();

        store.DrainLog(lines.Add);
        Assert.Contains("moved aside", Assert.Single(lines));
        Assert.Single(Aside(dir.Path));
        // This read goes to the replacement history: empty after a read, one level after a write,
        // so the level that uncovered the damage was itself kept.
        Assert.Equal(use == "a read" ? 0 : 1, store.ReadLevels().Count);
    }

    [Fact]
    public void A_returning_players_home_leaves_the_history_unopened_and_the_first_level_opens_it()
    {
        using var dir = new TempDirectory();
        using (var first = new GameHost(dir.Path))
        {
            ProgressHost.Home(first);
            first.StartFreePlay(GameManager.Mode.Aracade);
            ProgressHost.PlayOut(first);
            ProgressHost.Store(first).WaitPending();
        }
        // Anything at home that opened the history would find it damaged and move it aside.
        Damage(dir.Path);
        // SQLite's side files belong to the former database and could be replayed over the damaged
        // bytes. File.Delete does not throw when a file is absent.
        foreach (var side in new[] { "-wal", "-shm" }) File.Delete(dir.Combine(HistoryStore.FileName + side));

        using var host = new GameHost(dir.Path);
        ProgressHost.Home(host);
        host.Step(3);
        Assert.Empty(Aside(dir.Path));
        Assert.DoesNotContain(host.App.Log.Lines, l => l.StartsWith("history:", StringComparison.Ordinal));

        host.StartFreePlay(GameManager.Mode.Aracade);
        ProgressHost.PlayOut(host);
        // The count is 30 and not 60, because the first game's answers went aside with the damaged
        // file.
        Assert.Equal(30, ProgressHost.Answers(host).Count);
        Assert.Single(Aside(dir.Path));
    }
}
