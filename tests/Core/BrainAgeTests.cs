/*
 * Pins the scoring rules of GameManager with tables of boundary values. A level's clock ticks and
 * answer counts become an age, and the age becomes coins; the rating is checked beside it. The
 * helper functions are tested alone first, then GetAge, GetLevel and GetCoins are run on a
 * controller whose counters were set by Play. Each test makes its own Controller, which owns the
 * app that the game objects live in and must be disposed.
 */
using Numbra.Engine.Scene;
using Mode = GameManager.Mode;
using Level = GameManager.Level;

namespace Numbra.Tests.Core;

/// <summary>Brain age and rating of a level, and the coins it pays.</summary>
public class BrainAgeTests
{
    private sealed class Controller : IDisposable
    {
        /// <summary>
        /// A field initialiser runs before the constructor body, so the app is already up when the
        /// GameManager component is added.
        /// </summary>
        private readonly CoreApp _app = CoreApp.Shipped();

        public Controller(Mode mode)
        {
            GM = new Node("gm").AddComponent<GameManager>();
            GM.GameMode = mode;
        }

        public GameManager GM { get; }

        /// <summary>Runs <paramref name="ticks"/> clock ticks and sets the level's counters.</summary>
        public void Play(int ticks, int right, int wrong)
        {
            // Ticks go through CountDown so that the clock advances by the game's own step, while
            // the answer counters are simply overwritten.
            for (int i = 0; i < ticks; i++) GM.CountDown();
            ScoreManager.Instance.RightNum = right;
            ScoreManager.Instance.WrongNum = wrong;
        }

        public void Dispose() => _app.Dispose();
    }

    /// <summary>
    /// The rows fit three slopes. Below 20 s the age is 4 × seconds - 60, with 19.99 s (19.96)
    /// giving 20. From 20 to 30 s it grows by 2 per whole second, so 24.5 s gives 20 + 2 × 4 = 28.
    /// Beyond that it grows by 1 per whole second up to a cap of 70. Negative ages are expected
    /// here, as no lower bound applies at this stage.
    /// </summary>
    [Theory]
    [InlineData(0f, -60)]
    [InlineData(10f, -20)]
    [InlineData(16f, 4)]
    [InlineData(18.5f, 14)]
    [InlineData(19.5f, 18)]
    [InlineData(19.99f, 20)]
    [InlineData(20f, 20)]
    [InlineData(20.99f, 20)]
    [InlineData(24.5f, 28)]
    [InlineData(25f, 30)]
    [InlineData(29.99f, 38)]
    [InlineData(30f, 40)]
    [InlineData(30.5f, 40)]
    [InlineData(35f, 45)]
    [InlineData(60f, 70)]
    [InlineData(500f, 70)]
    public void Age_from_an_adjusted_time(float seconds, int age)
    {
        using var c = new Controller(Mode.Aracade);
        Assert.Equal(age, c.GM.GetAgeByTime(Mode.Aracade, seconds));
        Assert.Equal(age, c.GM.GetAgeByTime(Mode.Master, seconds));
    }

    /// <summary>
    /// Up to 30 answers the age is 55 - right. Past that, Time and Master lose one year per two
    /// further answers (66 gives 25 - 18 = 7), while Limit drops to 15 and loses one per three (50
    /// gives 15 - 6 = 9). Both stop at 3. Modes not scored by answers get the worst age, 70.
    /// </summary>
    [Theory]
    [InlineData(0, 55, 55)]
    [InlineData(10, 45, 45)]
    [InlineData(30, 25, 25)]
    [InlineData(31, 25, 15)]
    [InlineData(40, 20, 12)]
    [InlineData(50, 15, 9)]
    [InlineData(60, 10, 5)]
    [InlineData(66, 7, 3)]
    [InlineData(74, 3, 3)]
    [InlineData(500, 3, 3)]
    public void Age_from_right_answers(int right, int timeOrMasterAge, int limitAge)
    {
        using var c = new Controller(Mode.Time);
        Assert.Equal(timeOrMasterAge, c.GM.GetAgeByRightNum(Mode.Time, right));
        Assert.Equal(timeOrMasterAge, c.GM.GetAgeByRightNum(Mode.Master, right));
        Assert.Equal(limitAge, c.GM.GetAgeByRightNum(Mode.Limit, right));
        Assert.Equal(70, c.GM.GetAgeByRightNum(Mode.Aracade, right));
        Assert.Equal(70, c.GM.GetAgeByRightNum((Mode)9, right));
    }

    /// <summary>
    /// GetAge has a floor of 3 that GetAgeByTime lacks: one wrong answer at 0 ticks is 5 s, which
    /// alone would give -40. In the counted modes the rating follows the answer count and not the
    /// age, as Limit shows: 49 and 50 answers both give age 9 but rate Low and Mid.
    /// </summary>
    public static TheoryData<Mode, int, int, int, int, Level> Levels => new()
    {
        // Aracade: the clock time plus 5 s per wrong answer; right answers do not count.
        { Mode.Aracade, 0, 0, 0, 3, Level.High },
        { Mode.Aracade, 0, 30, 1, 3, Level.High },
        { Mode.Aracade, 963, 30, 0, 18, Level.High },
        { Mode.Aracade, 963, 29, 1, 28, Level.Mid },
        { Mode.Aracade, 0, 26, 4, 20, Level.Mid },
        { Mode.Aracade, 1275, 30, 0, 30, Level.Mid },
        { Mode.Aracade, 0, 24, 6, 40, Level.Low },
        { Mode.Aracade, 1275, 29, 1, 40, Level.Low },
        { Mode.Aracade, 0, 18, 12, 70, Level.Low },
        // Counted modes: right answers only; the clock and wrong answers do not count.
        { Mode.Time, 0, 0, 0, 55, Level.Low },
        { Mode.Time, 500, 24, 3, 31, Level.Low },
        { Mode.Time, 0, 25, 3, 30, Level.Mid },
        { Mode.Time, 0, 39, 0, 21, Level.Mid },
        { Mode.Time, 0, 40, 0, 20, Level.High },
        { Mode.Limit, 0, 31, 2, 15, Level.Low },
        { Mode.Limit, 0, 49, 0, 9, Level.Low },
        { Mode.Limit, 0, 50, 0, 9, Level.Mid },
        { Mode.Limit, 0, 79, 0, 3, Level.Mid },
        { Mode.Limit, 0, 80, 0, 3, Level.High },
        { Mode.Master, 100, 59, 1, 11, Level.Low },
        { Mode.Master, 0, 60, 0, 10, Level.Mid },
        { Mode.Master, 0, 99, 0, 3, Level.Mid },
        { Mode.Master, 0, 100, 0, 3, Level.High },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Age_and_rating_of_a_level(Mode mode, int ticks, int right, int wrong, int age, Level level)
    {
        using var c = new Controller(mode);
        c.Play(ticks, right, wrong);
        Assert.Equal(age, c.GM.GetAge());
        Assert.Equal(level, c.GM.GetLevel());
    }

    /// <summary>
    /// Even 200 right answers, enough for High in each counted mode, don't lift an unknown mode.
    /// </summary>
    [Fact]
    public void A_mode_outside_the_four_rates_low()
    {
        using var c = new Controller((Mode)9);
        c.Play(0, 200, 0);
        Assert.Equal(Level.Low, c.GM.GetLevel());
    }

    /// <summary>
    /// Up to age 25 the coins are 225 - 5 × age, capped at 999 (age -200 would give 1225). Above 25
    /// they are 4 × (50 - age), never below 0. The two lines meet at 100 coins for age 25.
    /// </summary>
    [Theory]
    [InlineData(-200, 999)]
    [InlineData(-20, 325)]
    [InlineData(3, 210)]
    [InlineData(10, 175)]
    [InlineData(20, 125)]
    [InlineData(25, 100)]
    [InlineData(26, 96)]
    [InlineData(40, 40)]
    [InlineData(49, 4)]
    [InlineData(50, 0)]
    [InlineData(70, 0)]
    public void Coins_for_a_brain_age(int age, int coins) => Assert.Equal(coins, GameManager.CoinsForAge(age));

    /// <summary>
    /// Chains both steps: 29 right answers in Time give age 26 and so 4 × 24 = 96 coins.
    /// </summary>
    [Theory]
    [InlineData(Mode.Time, 0, 30, 0, 100)]
    [InlineData(Mode.Time, 0, 29, 0, 96)]
    [InlineData(Mode.Time, 0, 0, 5, 0)]
    [InlineData(Mode.Limit, 0, 31, 0, 150)]
    [InlineData(Mode.Master, 0, 100, 0, 210)]
    [InlineData(Mode.Aracade, 0, 30, 0, 210)]
    [InlineData(Mode.Aracade, 1275, 29, 1, 40)]
    [InlineData(Mode.Aracade, 0, 0, 12, 0)]
    public void Coins_of_a_level(Mode mode, int ticks, int right, int wrong, int coins)
    {
        using var c = new Controller(mode);
        c.Play(ticks, right, wrong);
        Assert.Equal(coins, c.GM.GetCoins());
    }
}
