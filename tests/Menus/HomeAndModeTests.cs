/*
 * Checks the way from the home screen to a level: the play button, the mode carousel with its
 * padlocks, prices and stars, and the way back home. Modes are numbered by id, and an owned mode
 * has a stored buy_mode key. Behind the owned modes, just the next one is offered, grey and
 * locked, and later ones stay hidden. Pressing a mode either opens the purchase dialog or, after
 * the carousel has slid out, starts the level. Stars are worked out from stored records and
 * progress, so the tests write those first and then ask for the count.
 */
using Numbra.Engine.UI;
using Numbra.Tests.Game;
using NorvaLib;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Menus;

public class HomeAndModeTests
{
    [Fact]
    public void The_home_screen_brings_its_title_play_button_and_rate_button_to_their_places()
    {
        using var g = new GameHost();
        g.Launch();
        g.Step(2.5);
        var home = MenuHost.Screens.Home;
        Assert.Same(g.Node(MenuHost.Home + "/Title"), home.Title);
        Assert.Same(g.Node(MenuHost.PlayBtn), home.Play.node);
        Assert.Same(g.Node(MenuHost.Home + "/RateBtn"), home.Rate);
        Assert.Equal(GUIManager.TitleInY, home.Title.AnchoredY, 1);
        Assert.Equal(GUIManager.PlayInY, home.Play.node.AnchoredY, 1);
        Assert.Equal(GUIManager.RateInY, home.Rate.AnchoredY, 1);
    }

    [Fact]
    public void The_play_button_leads_to_the_mode_screen_once_the_home_screen_has_left()
    {
        using var g = new GameHost();
        g.Launch();
        // The button is still on its way in right after the launch and must not react yet.
        Assert.False(g.Pressable(MenuHost.PlayBtn));
        g.StepUntil(() => g.Pressable(MenuHost.PlayBtn), 2, "the play button to come in");
        Assert.Equal(GUIManager.PlayInY, g.Node(MenuHost.PlayBtn).AnchoredY, 1);
        Assert.Same(g.Node(MenuHost.PlayBtn).GetComponent<Button>(), g.App.Input.Focused);

        Assert.True(g.Host.Press(MenuHost.PlayBtn));
        // The first press has already begun the departure, so a double click cannot begin it
        // twice.
        Assert.False(g.Host.Press(MenuHost.PlayBtn));
        // 0.5 s before the home screen leaves, 0.9 s until its title is out.
        g.Step(1.35);
        Assert.Equal(State.Home, g.State);
        g.Step(0.1);
        // The two waits add up to 1.4 s: at 1.35 s the state is still Home, at 1.45 s it has
        // changed.
        Assert.Equal(State.ModeSelect, g.State);
        Assert.False(g.Host.IsActive(MenuHost.Home));
        Assert.True(g.Host.IsActive(MenuHost.ModeMenu));
        // Opening the mode screen alone does not count as having played, so the key must not be in
        // the preferences yet.
        Assert.DoesNotContain(GUIManager.HasPlayGameKey, g.PrefsText);
    }

    [Fact]
    public void A_fresh_install_offers_arcade_in_colour_and_time_in_grey_behind_a_padlock()
    {
        using var g = new GameHost();
        g.OpenModeSelect();
        // The second value is the grey amount, 0 for full colour and 1 for grey; the third tells
        // whether the padlock shows.
        var expected = new[] { (true, 0f, false), (true, 1f, true) };
        for (int id = 0; id < 2; id++)
        {
            var b = g.Node(MenuHost.ModeBtn(id));
            Assert.True(b.ActiveInHierarchy);
            Assert.Equal(expected[id].Item2, b.GetComponent<ModeGrayscale>()!.Shown);
            Assert.Equal(expected[id].Item3, b.Find("Lock")!.ActiveSelf);
        }
        for (int id = 2; id < GUIManager.MAX_MODE_NUM; id++) Assert.False(g.Host.IsActive(MenuHost.ModeBtn(id)));
        Assert.True(GameIO.GetBool("buy_mode_00"));
        Assert.Equal("x0", g.UI.TopCoin!.Label.text);
    }

    [Fact]
    public void Buying_time_with_exactly_its_price_colours_it_and_slides_limit_in_behind_a_padlock()
    {
        using var g = new GameHost();
        // Exactly the price, which must be enough and leave 0. The test with 99 coins covers the
        // other side of this limit.
        g.OpenModeSelect(coins: 100);
        Assert.Equal("x100", g.UI.TopCoin!.Label.text);
        Assert.True(g.Host.Press(MenuHost.ModeBtn(1)));
        var pop = g.PopUp()!;
        Assert.Equal("Use 100 Coin To Buy ?", pop.title!.text);
        // Gives the dialog time to open before its button is used.
        g.Step(0.6);

        Assert.True(pop.sure_btn!.Press());
        // No time passes between the press and these checks: paying, storing the purchase and
        // recolouring the button happen at once, and only the next button's arrival is animated.
        Assert.Equal(0, g.Score.Coin);
        Assert.True(GameIO.GetBool("buy_mode_01"));
        Assert.Equal("x0", g.UI.TopCoin!.Label.text);
        Assert.Equal(0f, g.Node(MenuHost.ModeBtn(1)).GetComponent<ModeGrayscale>()!.Shown);
        Assert.False(g.Node(MenuHost.ModeBtn(1)).Find("Lock")!.ActiveSelf);
        Assert.True(g.Node(MenuHost.ModeBtn(1)).GetComponent<ModeShine>()!.switchedOn);

        // With Time owned, the offer moves on to id 2. It starts off screen at -330, is on its way
        // after 0.2 s and stands at -70 after 0.5 s, while id 3 stays hidden.
        var limit = g.Node(MenuHost.ModeBtn(2));
        Assert.True(limit.ActiveInHierarchy);
        Assert.True(limit.Find("Lock")!.ActiveSelf);
        Assert.Equal(-330, limit.AnchoredX, 1);
        g.Step(0.2);
        Assert.NotEqual(-330, limit.AnchoredX, 1);
        g.Step(0.3);
        Assert.Equal(-70, limit.AnchoredX, 1);
        Assert.False(g.Host.IsActive(MenuHost.ModeBtn(3)));
        // After half a second the dialog may be fading out or already gone; both are fine as long
        // as it is not open.
        Assert.True(pop.IsClosing || pop.IsDestroyed);
        Assert.Contains("unlock", string.Join(",", g.Host.SoundsPlayed), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Too_few_coins_says_so_and_keeps_the_question_open()
    {
        using var g = new GameHost();
        g.OpenModeSelect(coins: 99);
        g.Host.Press(MenuHost.ModeBtn(1));
        var pop = g.PopUp()!;
        g.Step(0.6);
        Assert.True(pop.sure_btn!.Press());
        g.Step(0.1);
        Assert.Equal("No Enough Coins", NativeDialogToast.Current?.message);
        // The same dialog object must still be there and not closing, and neither the coins nor
        // the stored purchase may have changed.
        Assert.Same(pop, g.PopUp());
        Assert.False(pop.IsClosing);
        Assert.Equal(99, g.Score.Coin);
        Assert.False(GameIO.GetBool("buy_mode_01"));
        Assert.False(g.Host.IsActive(MenuHost.ModeBtn(2)));
    }

    [Theory]
    [InlineData(0, GameManager.Mode.Aracade)]
    [InlineData(1, GameManager.Mode.Time)]
    [InlineData(3, GameManager.Mode.Master)]
    public void An_owned_timed_mode_leaves_the_carousel_and_starts_a_level_in_that_mode(int id, GameManager.Mode mode)
    {
        using var g = new GameHost();
        g.OpenModeSelect(0, 1, 2, 3);
        Assert.True(g.Host.Press(MenuHost.ModeBtn(id)));
        // Choosing one mode blocks the others as well, so a second level cannot be started while
        // the carousel leaves.
        Assert.False(g.Pressable(MenuHost.ModeBtn(0)));
        // 0.5 s before the carousel leaves, 1.1 s for it to leave.
        g.Step(1.55);
        // 1.55 s is just short of the 1.6 s total and 1.65 s just past it, so the state may change
        // only when the carousel is out.
        Assert.Equal(State.ModeSelect, g.State);
        g.Step(0.1);
        Assert.Equal(State.PreStart, g.State);
        Assert.False(g.Host.IsActive(MenuHost.ModeMenu));
        g.StepUntil(() => g.State == State.LevelStart, 4, "the level");
        Assert.Equal(mode, g.GM.GameMode);
        Assert.Equal(GameConfig.Mode.Normal, GameConfig.Instance.GameMode);
    }

    [Fact]
    public void The_home_button_takes_the_carousel_away_and_brings_the_home_screen_back()
    {
        using var g = new GameHost();
        g.OpenModeSelect();
        Assert.True(g.Host.Press(MenuHost.HomeBtn));
        Assert.False(g.Pressable(MenuHost.HomeBtn));
        Assert.False(g.Pressable(MenuHost.ModeBtn(0)));
        g.Step(1.55);
        // The way home takes the same 0.5 s and 1.1 s as the way into a level.
        Assert.Equal(State.ModeSelect, g.State);
        g.Step(0.1);
        Assert.Equal(State.Home, g.State);
        Assert.True(g.Host.IsActive(MenuHost.Home));
        g.StepUntil(() => g.Pressable(MenuHost.PlayBtn), 2, "the play button");
    }

    /// <summary>
    /// The rows sit on both sides of the limits. Master gets one star from 25 and two from 40; Time
    /// gets two from 45. Three stars need a top record and no wrong answer together, so 45 in Time
    /// gives 3 with the flag and 2 without. Arcade is the other way round, as less time is better:
    /// 2000, or 20.00 s, gives two stars and 2001 one. A record of 0 there means none yet, not a
    /// perfect time, so it earns no star by itself.
    /// </summary>
    public static TheoryData<int, int, bool, int> Stars => new()
    {
        // id, record, no wrong answer ever, stars
        { 3, 24, false, 0 }, { 3, 25, false, 1 }, { 3, 40, false, 2 }, { 3, 60, true, 3 },
        { 1, 45, true, 3 }, { 1, 45, false, 2 }, { 1, 44, false, 1 }, { 1, 29, false, 0 },
        { 2, 75, true, 3 }, { 2, 74, false, 1 },
        // Arcade keeps its best time in hundredths.
        { 0, 2000, false, 2 }, { 0, 2001, false, 1 }, { 0, 0, true, 1 }, { 0, 0, false, 0 }, { 0, 1500, true, 3 },
    };

    [Theory]
    [MemberData(nameof(Stars))]
    public void Stars_of_a_timed_mode_follow_its_record(int id, int record, bool noWrong, int stars)
    {
        using var g = new GameHost();
        g.Launch();
        var mode = (GameManager.Mode)id;
        // The mode must be set first, because HighScore is kept per mode and belongs to the
        // current one.
        g.GM.GameMode = mode;
        g.Score.HighScore = record;
        if (noWrong) g.Score.SetNoWrong(mode);
        Assert.Equal(stars, MenuHost.Screens.AchieveNum(id));
    }

    /// <summary>
    /// The number needed is the share rounded up. For 34 missions 30 % is 10.2, so 11, and 60 % is
    /// 20.4, so 21. For 13 stages they are 3.9, so 4, and 7.8, so 8. The third star needs
    /// everything done.
    /// </summary>
    [Theory]
    // 34 missions: 30 % is reached at 11 done, 60 % at 21.
    [InlineData(4, 0, 0)]
    [InlineData(4, 10, 0)]
    [InlineData(4, 11, 1)]
    [InlineData(4, 20, 1)]
    [InlineData(4, 21, 2)]
    [InlineData(4, 33, 2)]
    [InlineData(4, 34, 3)]
    // 13 rally stages: 30 % at a best of 4, 60 % at 8.
    [InlineData(5, 3, 0)]
    [InlineData(5, 4, 1)]
    [InlineData(5, 7, 1)]
    [InlineData(5, 8, 2)]
    [InlineData(5, 12, 2)]
    [InlineData(5, 13, 3)]
    public void Stars_of_the_ladders_follow_the_share_done(int id, int done, int stars)
    {
        using var g = new GameHost();
        g.Launch();
        var config = GameConfig.Instance;
        // The limits in the data depend on these totals. If the configuration gains or loses a
        // mission, this line fails first and shows that the data must be worked out again.
        Assert.Equal((34, 13), (config.AllMissionNum(), config.AllRallyMissionNum()));
        // Missions are stored as one flag each and counted, while the rally stores a single best
        // number.
        if (id == 4)
            foreach (var m in config.GameMissions.missions.Take(done)) GameIO.SetBool(GameConfig.MissionKey(m.mission_id), true);
        else
            GameIO.SetInt(GameConfig.RALLY_ROUND_KEY, done);
        Assert.Equal(stars, MenuHost.Screens.AchieveNum(id));
        // An id past the last mode gives 0 stars instead of an error.
        Assert.Equal(0, MenuHost.Screens.AchieveNum(6));
    }

    [Fact]
    public void Owned_modes_show_their_stars_and_the_buttons_above_the_next_offer_stay_hidden()
    {
        using var g = new GameHost();
        g.Launch();
        // Stored before the screen opens. A Master record of 40 without the no-wrong flag is worth
        // two stars, which gives the true, true, false below.
        g.GM.GameMode = GameManager.Mode.Master;
        g.Score.HighScore = 40;
        g.OpenModeSelect(0, 1, 2, 3);
        var stars = g.Node(MenuHost.ModeBtn(3)).Find("StartContain")!;
        Assert.Equal(new[] { true, true, false }, stars.Children.Select(s => s.ActiveSelf));
        // Modes 0 to 3 are owned, so 4 is the locked offer and 5 is not shown yet.
        Assert.True(g.Node(MenuHost.ModeBtn(4)).Find("Lock")!.ActiveSelf);
        Assert.False(g.Host.IsActive(MenuHost.ModeBtn(5)));
        // Filling in the stars needs the records of several modes, yet the current mode must come
        // out unchanged.
        Assert.Equal(GameManager.Mode.Master, g.GM.GameMode);
    }
}
