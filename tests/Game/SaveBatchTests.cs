/*
 * Checks that the end of a Time level writes the preferences and the save file together, in one
 * batch and on another thread. The test listens to the Written event of g.App.Saves while the
 * level runs out, then compares the file on disk with the values in memory.
 */
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Game;

/// <summary>The end of a game is saved as one batch, written off the game thread.</summary>
public sealed class SaveBatchTests
{
    [Fact]
    public void A_time_game_ends_with_one_batch_of_the_preferences_and_the_save_file()
    {
        using var g = new GameHost();
        g.StartFreePlay(GameManager.Mode.Time);
        g.StepUntil(() => g.GM.IsCounting, 2, "the clock");
        var batches = new List<(string[] Files, int Thread)>();
        // Subscribed once the clock runs, so earlier saves are not counted. The handler runs on
        // the writing thread, hence the lock here and around the checks, and it notes its own
        // thread id for the comparison.
        g.App.Saves.Written += files => { lock (batches) batches.Add((files.Select(f => Path.GetFileName(f)).ToArray(), Environment.CurrentManagedThreadId)); };

        g.StepUntil(() => g.State == State.LevelFinish, 40, "the end of the level");

        lock (batches)
        {
            var (files, thread) = Assert.Single(batches);
            // Sorted first, because the order of files within a batch does not matter here.
            Assert.Equal(["GameData.dat", "prefs.json"], files.Order(StringComparer.Ordinal));
            Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        }
        Assert.Equal(g.App.Prefs.GetInt("PlayTime", -1), (int?)System.Text.Json.Nodes.JsonNode.Parse(g.PrefsText)!["PlayTime"]);
    }
}
