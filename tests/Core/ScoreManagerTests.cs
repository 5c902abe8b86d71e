/*
 * Exercises ScoreManager through its shared Instance on a headless app that CoreApp.Shipped
 * starts, so each test opens an app before it touches the manager and disposes it at the end.
 * Values go in through the manager and are checked in the saved preferences, or go in through the
 * preferences and are checked through the manager, which pins both the key names and the logic.
 * Tests about a restart open two apps one after the other on the same data folder. HighScore takes
 * no mode, so tests that set it first create a GameManager and set its GameMode.
 */
using Numbra.Engine.Scene;
using NorvaLib;
using Mode = GameManager.Mode;

namespace Numbra.Tests.Core;

/// <summary>The score store: counters, coin balance, records and no-wrong flags in the preferences.</summary>
public class ScoreManagerTests
{
    /// <summary>
    /// Read from the enum, so a mode added later joins the checks for empty records and for flags
    /// that leak between modes.
    /// </summary>
    private static readonly Mode[] AllModes = Enum.GetValues<Mode>();

    [Fact]
    public void A_fresh_install_has_no_coins_no_records_and_no_flags()
    {
        using var app = CoreApp.Shipped();
        var score = ScoreManager.Instance;
        Assert.Equal(0, score.Coin);
        Assert.All(AllModes, m => Assert.Equal(0, score.GetHighScore(m)));
        Assert.All(AllModes, m => Assert.False(score.IsNoWrong(m)));
    }

    [Theory]
    [InlineData(Mode.Aracade, "game_mode_01")]
    [InlineData(Mode.Time, "game_mode_02")]
    [InlineData(Mode.Limit, "game_mode_03")]
    [InlineData(Mode.Master, "game_mode_04")]
    public void Setting_the_record_of_a_mode_rewrites_all_four_record_keys(Mode mode, string key)
    {
        var data = CoreApp.NewFolder("data");
        try
        {
            // This app only seeds two records and is disposed before the next one opens the same
            // folder, so the manager under test has to read them from storage.
            using (var first = CoreApp.Shipped(data))
            {
                first.App.Prefs.SetInt("game_mode_01", 5050);
                first.App.Prefs.SetInt("game_mode_04", 12);
            }
            using var app = CoreApp.Shipped(data);
            // HighScore writes to the record of the current GameMode, so the mode must be set
            // before the assignment that follows.
            new Node("gm").AddComponent<GameManager>().GameMode = mode;
            ScoreManager.Instance.HighScore = 33;

            var expected = new Dictionary<string, int>
            {
                ["game_mode_01"] = 5050, ["game_mode_02"] = 0, ["game_mode_03"] = 0, ["game_mode_04"] = 12,
            };
            // For Mode.Time the expected values become 5050, 33, 0 and 12. For Mode.Aracade 33
            // replaces the larger 5050, so the setter stores what it is given and does not keep
            // the maximum.
            expected[key] = 33;
            var saved = app.SavedPrefs();
            // The modes nobody has played must be stored as an explicit 0; a key that is absent
            // fails here.
            foreach (var (k, v) in expected) Assert.Equal(v, (int?)saved[k]);
            Assert.Equal(33, ScoreManager.Instance.HighScore);
            Assert.Equal(33, ScoreManager.Instance.GetHighScore(mode));
        }
        finally
        {
            CoreApp.DeleteFolder(data);
        }
    }

    [Theory]
    [InlineData(Mode.Aracade, "no_wrong_mode_01")]
    [InlineData(Mode.Time, "no_wrong_mode_02")]
    [InlineData(Mode.Limit, "no_wrong_mode_03")]
    [InlineData(Mode.Master, "no_wrong_mode_04")]
    public void The_no_wrong_flag_of_a_mode_has_its_own_key(Mode mode, string key)
    {
        // The first app goes from SetNoWrong to the saved key, the second from the key to
        // IsNoWrong. Checking both directions catches a writer and a reader that disagree on the
        // name.
        using (var app = CoreApp.Shipped())
        {
            ScoreManager.Instance.SetNoWrong(mode);
            Assert.Equal(1, (int?)app.SavedPrefs()[key]);
            Assert.All(AllModes, m => Assert.Equal(m == mode, ScoreManager.Instance.IsNoWrong(m)));
        }
        using (var app = CoreApp.Shipped())
        {
            GameIO.SetBool(key, true);
            Assert.All(AllModes, m => Assert.Equal(m == mode, ScoreManager.Instance.IsNoWrong(m)));
        }
    }

    [Fact]
    public void Balance_and_records_survive_a_restart_but_the_level_counters_do_not()
    {
        var data = CoreApp.NewFolder("data");
        try
        {
            using (CoreApp.Shipped(data))
            {
                new Node("gm").AddComponent<GameManager>().GameMode = Mode.Master;
                var s = ScoreManager.Instance;
                s.Coin = 345;
                // Save comes after the balance but before the record and the flag. No other Save
                // follows, so those two must last without one.
                s.Save();
                s.HighScore = 61;
                s.SetNoWrong(Mode.Master);
                s.RightNum = 61;
                s.WrongNum = 2;
                s.RallyScore = 80;
            }
            using (CoreApp.Shipped(data))
            {
                var s = ScoreManager.Instance;
                Assert.Equal(345, s.Coin);
                Assert.Equal(61, s.GetHighScore(Mode.Master));
                Assert.Equal(0, s.GetHighScore(Mode.Time));
                Assert.True(s.IsNoWrong(Mode.Master));
                Assert.Equal((0, 0, 0), (s.RightNum, s.WrongNum, s.RallyScore));
            }
        }
        finally
        {
            CoreApp.DeleteFolder(data);
        }
    }

    [Fact]
    public void Init_zeroes_the_counters_but_keeps_the_score_and_reloads_the_stored_values()
    {
        using var app = CoreApp.Shipped();
        var s = ScoreManager.Instance;
        s.Score = 7;
        s.RightNum = 7;
        s.WrongNum = 2;
        s.RallyScore = 40;
        s.LevelCoin = 5;
        s.Coin = 99;
        GameIO.SetInt("Coin", 120);
        GameIO.SetInt("game_mode_02", 28);

        // The balance in memory is 99 while the preferences now hold 120, so the assertions below
        // can tell a reload from a value that was merely kept.
        s.Init();

        Assert.Equal(7, s.Score);
        Assert.Equal((0, 0, 0, 0), (s.RightNum, s.WrongNum, s.RallyScore, s.LevelCoin));
        Assert.Equal(120, s.Coin);
        Assert.Equal(28, s.GetHighScore(Mode.Time));
    }

    [Fact]
    public void Resetting_the_level_clears_its_counters_only()
    {
        using var app = CoreApp.Shipped();
        var gm = new Node("gm").AddComponent<GameManager>();
        var s = ScoreManager.Instance;
        (s.Score, s.RightNum, s.WrongNum, s.LevelCoin, s.Coin, s.RallyScore) = (9, 9, 3, 4, 50, 21);

        // The reverse of Init in two places: this clears Score, which Init keeps, and keeps
        // RallyScore, which Init clears.
        gm.ResetLevelScore();

        Assert.Equal((0, 0, 0, 0), (s.Score, s.RightNum, s.WrongNum, s.LevelCoin));
        Assert.Equal((50, 21), (s.Coin, s.RallyScore));
    }
}
