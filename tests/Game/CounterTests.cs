/*
 * Pushes saved counters to the top of the int range and checks that they stay at int.MaxValue. One
 * test writes the preferences to disk before the game starts and plays a level; the other sets the
 * coins in memory and lets the result screen add the earned ones.
 */
using Numbra.Tests.Result;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Game;

/// <summary>A player's counters stop at the largest number instead of turning negative.</summary>
public sealed class CounterTests
{
    private static string DirWithPrefs(string json)
    {
        var dir = Path.Combine(Path.GetTempPath(), "numbra-counter-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), json);
        return dir;
    }

    [Fact]
    public void Openings_and_play_time_saturate_at_the_largest_int()
    {
        // OpenTimes is already at the limit, so the launch alone would wrap it; PlayTime is one
        // below, so a gain of two would.
        var dir = DirWithPrefs($$"""{"OpenTimes": {{int.MaxValue}}, "PlayTime": {{int.MaxValue - 1}}}""");
        try
        {
            using var g = new GameHost(dir);
            g.StartFreePlay(GameManager.Mode.Time);
            g.StepUntil(() => g.State == State.LevelFinish, 40, "the end of the level");

            Assert.Equal(int.MaxValue, g.App.Prefs.GetInt("OpenTimes", 0));
            Assert.Equal(int.MaxValue, g.App.Prefs.GetInt("PlayTime", 0));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Coins_counted_in_on_the_result_screen_saturate_at_the_largest_int()
    {
        using var g = new ResultHost();
        g.Launch();
        g.Score.Coin = int.MaxValue - 1;
        g.FinishFreePlay(GameManager.Mode.Time, right: 20);
        // Only one coin fits below the limit, so the test needs at least two earned.
        Assert.True(g.GM.GetCoins() > 1);
        g.Step(12);

        Assert.Equal(int.MaxValue, g.Score.Coin);
        Assert.Equal(int.MaxValue, g.App.Prefs.GetInt("Coin", 0));
    }
}
