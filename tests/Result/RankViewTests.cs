/*
 * Opens the leaderboard view over a finished game and checks its rows, colours, title and slides.
 * Open plays the game, puts a board of the test's choosing into RankInfo and then opens the view,
 * in that order, because the view shows the board it finds there. It returns 0.6 s into the
 * opening, and the timed checks count from that point. Row and Board read the live nodes on each
 * call, so they can be used again after the view has changed.
 */
using Numbra.Engine.UI;
using NorvaLib;
using Color = Numbra.Engine.Color;

namespace Numbra.Tests.Result;

/// <summary>The leaderboard view: its rows, the player's own rows, short boards and the slides.</summary>
public class RankViewTests
{
    private static RankManager Board => GUIManager.Instance!.rankUI!.GetComponent<RankManager>()!;

    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color White = new(1, 1, 1, 1);

    /// <summary>
    /// The 8 s let the result screen finish before its board is replaced. "ME" in the given JSON
    /// becomes the player's id, which is what marks a row as the player's own.
    /// </summary>
    private static ResultHost Open(GameManager.Mode mode, string board)
    {
        var g = new ResultHost();
        g.FinishFreePlay(mode, right: 3);
        g.Step(8);
        g.UI.RankInfo = Helper.ParseJson(board.Replace("ME", NorvaLib.GameData.GetInstance().GetUserId()));
        g.Screens.OpenRankUI();
        g.Step(0.6);
        return g;
    }

    /// <summary>
    /// Child 0 of a row is its number and child 1 its score. Both must have the same colour, so one
    /// colour can stand for the row.
    /// </summary>
    private static (string No, string Value, Color Colour) Row(ResultHost g, int i)
    {
        var row = Board.rank_contain.GetChild(i);
        var no = row.GetChild(0).GetComponent<Numbra.Engine.UI.Text>()!;
        var value = row.GetChild(1).GetComponent<Numbra.Engine.UI.Text>()!;
        Assert.Equal(no.color, value.color);
        return (no.text, value.text, value.color);
    }

    [Fact]
    public void Rows_are_numbered_with_their_scores_the_players_own_in_red_and_missing_rows_read_0_in_white()
    {
        using var g = Open(GameManager.Mode.Time, """[{"id":"a","score":40},{"id":"ME","score":"35"},{"id":"b","score":30},{"id":"ME","score":12}]""");
        Assert.True(Board.node.ActiveInHierarchy);
        Assert.Equal("Time", Board.Title.text);
        int rows = Board.rank_contain.ChildCount;
        // The loop that fills in the expected empty rows proves something only if the view has
        // more rows than the four given here.
        Assert.True(rows > 4, "the view shows more rows than this board has");
        var expected = new List<(string, string, Color)> { ("No.1", "40", White), ("No.2", "35", Red), ("No.3", "30", White), ("No.4", "12", Red) };
        for (int i = 4; i < rows; i++) expected.Add(("No." + (i + 1), "0", White));
        Assert.Equal(expected, Enumerable.Range(0, rows).Select(i => Row(g, i)));
    }

    [Fact]
    public void Arcade_rows_are_times_and_a_short_board_leaves_the_time_0()
    {
        using var g = Open(GameManager.Mode.Aracade, """[{"id":"a","score":2300},{"id":"b","score":2345}]""");
        Assert.Equal("Arcade", Board.Title.text);
        // Arcade scores are hundredths of a second: 2300 reads 23, without trailing zeros, and
        // 2345 reads 23.45.
        Assert.Equal(("No.1", "23"), (Row(g, 0).No, Row(g, 0).Value));
        Assert.Equal(("No.2", "23.45"), (Row(g, 1).No, Row(g, 1).Value));
        Assert.Equal(("No.3", "0", White), Row(g, 2));
    }

    [Fact]
    public void The_view_slides_in_then_the_close_button_works_and_closing_slides_it_out_so_the_next_opening_starts_at_1600()
    {
        using var g = Open(GameManager.Mode.Master, """[{"id":"a","score":9}]""");
        Assert.Equal(RankManager.SlideX, Board.bg.AnchoredX, 1);
        Assert.False(Board.close_btn.node.Pressable());
        // The rows wait 1 s below, then climb into place over 2 s.
        Assert.Equal(RankManager.RowsFromY, Board.rank_contain.AnchoredY, 1);
        // Counted from the opening, this is 1.5 s, with the panel still on its way. The next step
        // makes it 1.7 s, when it has arrived and the close button works.
        g.Step(0.9);
        Assert.False(Board.close_btn.node.Pressable());
        Assert.NotEqual(0, Board.bg.AnchoredX, 1);
        g.Step(0.2);
        Assert.Equal(0, Board.bg.AnchoredX, 1);
        Assert.True(Board.close_btn.node.Pressable());
        g.Step(2);
        Assert.Equal(0, Board.rank_contain.AnchoredY, 1);

        Board.close_btn.Press();
        // The button is dead from the press on, so a second press cannot start another close while
        // the panel is leaving.
        Assert.False(Board.close_btn.node.Pressable());
        g.Step(0.55);
        // The panel has not moved after 0.55 s: closing waits before it slides, as opening does.
        Assert.Equal(0, Board.bg.AnchoredX, 1);
        g.Step(1.1);
        Assert.False(Board.node.ActiveInHierarchy);
        Assert.Equal(RankManager.SlideX, Board.bg.AnchoredX, 1);

        g.Screens.OpenRankUI();
        g.Step(0.6);
        // The first opening waited at SlideX. This one begins with the panel left at SlideX by the
        // close and waits at twice that, yet both end at 0.
        Assert.Equal(2 * RankManager.SlideX, Board.bg.AnchoredX, 1);
        g.Step(1.1);
        Assert.Equal(0, Board.bg.AnchoredX, 1);
    }

    [Fact]
    public void Without_a_board_the_rows_stay_hidden_and_the_title_and_close_still_work()
    {
        using var g = new ResultHost();
        g.FinishFreePlay(GameManager.Mode.Limit, right: 3);
        g.Step(8);
        Assert.Null(g.UI.RankInfo);
        g.Screens.OpenRankUI();
        g.Step(1.7);
        Assert.Equal("Limit", Board.Title.text);
        // The rows stay hidden as a whole here, unlike a short board, whose missing rows are shown
        // with 0.
        Assert.False(Board.rank_contain.ActiveInHierarchy);
        Board.close_btn.Press();
        g.Step(1.7);
        Assert.False(Board.node.ActiveInHierarchy);
    }

    [Fact]
    public void Back_over_the_board_closes_it_once_it_can_close_and_asks_nothing()
    {
        using var g = new ResultHost();
        g.FinishFreePlay(GameManager.Mode.Time, right: 3);
        g.Step(8);
        g.Screens.OpenRankUI();
        g.Step(0.7);
        // Still sliding in: the back key is taken and does nothing.
        g.Host.Key(Numbra.Engine.Input.Key.Escape);
        // Long enough for the slide-in to end and for a close to have run its course, so an early
        // key that was merely delayed would be noticed.
        g.Step(2.0);
        Assert.True(Board.node.ActiveInHierarchy, "closed before its slide-in ended");
        g.Host.Key(Numbra.Engine.Input.Key.Escape);
        g.Step(1.8);
        Assert.False(Board.node.ActiveInHierarchy);
        // The key must not pass through to the result screen, where it could raise a dialog or
        // change the state.
        Assert.Null(NorvaLib.NativeDialog.Current);
        Assert.Equal(BaseGameManager.State.LevelFinish, g.State);
    }

    /// <summary>The contrast of two colours as the eye reads text on a ground (1 to 21).</summary>
    private static double Contrast(Color a, Color b)
    {
        // Relative luminance: each channel is made linear, then weighted by how bright it looks.
        // Black gives 0 and white 1, so their contrast is 1.05 / 0.05 = 21.
        static double Lum(Color c)
        {
            static double Lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
            return 0.2126 * Lin(c.r) + 0.7152 * Lin(c.g) + 0.0722 * Lin(c.b);
        }
        double x = Lum(a), y = Lum(b);
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }

    [Fact]
    public void The_players_own_rows_stay_red_on_a_band_that_lets_them_be_read()
    {
        using var g = Open(GameManager.Mode.Time, """[{"id":"a","score":40},{"id":"ME","score":"35"},{"id":"b","score":30}]""");
        Color Band(int i) => Board.rank_contain.GetChild(i).GetComponent<Image>()!.color;
        Assert.Equal(Red, Row(g, 1).Colour);
        // Large bold text needs at least 3:1 against its ground; red on the view's indigo has less.
        Assert.True(Contrast(Red, Band(1)) >= 3, $"red on the own row's band: {Contrast(Red, Band(1)):0.0}:1");
        // Pure red has a luminance of 0.2126, so 3:1 needs a ground of at most about 0.0375 or at
        // least about 0.738. The usual band lies between the two, which is why the player's row
        // needs a band of its own.
        Assert.True(Contrast(Red, Band(0)) < 3, "the other rows keep their own band");
        Assert.True(Contrast(White, Band(0)) >= 3);
        // Shown again with another board, a row that is no longer the player's gets its band back.
        Board.RankInfo = Helper.ParseJson("""[{"id":"a","score":40},{"id":"b","score":35}]""");
        // The new board has no row of the player's, and the same row objects are filled again, so
        // colours from the last board have to be reset. Row 2 was not the player's on either board
        // and serves as the pattern.
        Board.UpdateRank();
        Assert.Equal(Band(2), Band(1));
    }

    [Fact]
    public void The_board_of_a_daily_result_is_named_for_its_day()
    {
        // A fixed date makes the title predictable and ties the run to that day's board.
        using var g = new Numbra.Tests.Game.GameHost(date: new DateOnly(2026, 12, 20));
        Numbra.Tests.Progress.ProgressHost.StartDaily(g);
        Numbra.Tests.Progress.ProgressHost.PlayOut(g);
        Numbra.Tests.Progress.ProgressHost.PumpUntil(g, () => g.UI.RankInfo is not null, "the day's board");
        g.Step(8);
        GUIManager.Instance!.OpenRankUI();
        g.Step(0.7);
        Assert.Equal("Daily 2026-12-20", Board.Title.text);
        // The day's board holds this run; the Arcade board, where nothing was played, would be empty.
        Assert.Equal(1, RankController.RowCount(g.UI.RankInfo));
    }
}
