using Numbra.Tests.Game;
using Numbra.Tests.Storage;

namespace Numbra.Tests.Progress;

/// <summary>
/// A new player's history is made with the first level written, not at start: until then
/// nothing is on disk and every read answers empty, and the first level is never lost.
/// </summary>
public sealed class HistoryMakingTests
{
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
}
