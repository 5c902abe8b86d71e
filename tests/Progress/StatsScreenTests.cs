/*
 * Drives the statistics screen through a hosted game and checks what its nodes show. A test first
 * gets a host, either with no history or over a data folder that WithFixture or WithOnly has
 * filled, and that folder must be complete before the host is built on it. The test then opens the
 * screen by tap, by keyboard or from the result screen, and waits with ProgressHost.WaitShown
 * before it reads nodes under Content. What is drawn is compared with the known history or with
 * the figures in StatsScreen.Instance.Stats.
 */
using Numbra.Engine.Input;
using Numbra.Engine.UI;
using Numbra.Tests.Game;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Progress;

/// <summary>The statistics screen from home and from the result screen, by mouse and keyboard, in both languages.</summary>
public sealed class StatsScreenTests
{
    private const string Menu = ProgressHost.StatsMenu;
    private const string Content = ProgressHost.StatsContent;
    private const string HomeStats = ProgressHost.HomeStats;

    /// <summary>
    /// The history is written before the host is made, and the GUID gives each call its own folder,
    /// so one test's answers cannot change another's counts. The game's date is pinned to Day3,
    /// which keeps the expected days independent of the real clock.
    /// </summary>
    private static GameHost WithFixture(string language = "en")
    {
        string dir = Path.Combine(Path.GetTempPath(), "numbra-stats-" + Guid.NewGuid().ToString("N"));
        HistoryFixture.Write(dir);
        return new GameHost(dataDirectory: dir, language: language, date: HistoryFixture.Day3);
    }

    [Theory]
    [InlineData("en", "No history yet: play a game and your progress shows here.")]
    [InlineData("zh", "还没有记录：玩一局，这里就会出现你的进步。")]
    public void A_fresh_install_shows_one_plain_line_and_no_charts(string language, string line)
    {
        using var host = new GameHost(language: language);
        ProgressHost.Home(host);
        host.Host.Tap(HomeStats);
        ProgressHost.WaitShown(host);
        Assert.True(host.Host.IsActive(Menu));
        Assert.Equal(line, host.Text(Content + "/Empty"));
        // The Empty line must be the sole child: a chart or heading built with no data would make
        // a second one and fail here.
        Assert.Single(host.Host.Node(Content).Children);
    }

    [Theory]
    [InlineData("en", "Slowest: 42÷6 (4.5 s)", "Brain age (best of each day)")]
    [InlineData("zh", "最慢：42÷6（4.5秒）", "大脑年龄（每天最佳）")]
    public void A_history_shows_four_heat_maps_the_slowest_facts_and_the_charts_over_days(string language, string slowest, string ageTitle)
    {
        using var host = WithFixture(language);
        ProgressHost.Home(host);
        host.Host.Tap(HomeStats);
        ProgressHost.WaitShown(host);
        foreach (var name in new[] { "Heat0", "Heat1", "Heat2", "Heat3", "BrainAge", "Record0", "Record3", "AnswersPerDay", "ThinkType" })
            Assert.True(host.Host.IsActive(Content + "/" + name), name + " is shown");
        // A prefix is compared because more facts may follow the slowest one on the same line.
        Assert.StartsWith(slowest, host.Text(Content + "/Slowest"));
        // One colon, after the heading: the facts and their times are not split by more.
        Assert.Equal(1, host.Text(Content + "/Slowest").Count(c => c is ':' or '：'));
        Assert.Equal(ageTitle, host.Text(Content + "/BrainAge/Title"));
        // One dot per day with a free-play game; the axis is labelled with the first and last day.
        Assert.Equal(3, host.Host.Node(Content + "/BrainAge/Plot/Line").ChildCount);
        // Three dots on an axis from 12-01 to 12-04 mean that a date in that span without a
        // free-play game gets no dot, while the axis still runs over it.
        Assert.Equal(("12-01", "12-04"), (host.Text(Content + "/BrainAge/Plot/First"), host.Text(Content + "/BrainAge/Plot/Last")));
        // The multiplication map has a cell per fact: 100 cells, 7×8 red.
        var cells = host.Host.Node(Content + "/Heat2/Plot/Cells").GetComponent<Image>()!.sprite!.Shapes;
        Assert.Equal(100, cells.Count);
        // Cells lie row by row, ten to a row, with the first factor choosing the row: 7×8 is at 7
        // * 10 + 8 = 78, and 9×9 is the last, at 99. The fixture has no answers for 9×9, so its
        // cell keeps the empty tint.
        var seven = cells[7 * 10 + 8].Tint;
        Assert.True(seven.r > seven.g, "7×8, never right, is red");
        Assert.Equal(ChartKit.EmptyCell, cells[9 * 10 + 9].Tint);
    }

    /// <summary>A history of one kind of run only: a level of <paramref name="mode"/> on each of three days.</summary>
    private static GameHost WithOnly(string mode)
    {
        // A fresh folder again, since a leftover run of another mode would add dots of its own to
        // the chart.
        string dir = Path.Combine(Path.GetTempPath(), "numbra-stats-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The store's scope ends before the host is built on the same folder, so the two do not
        // hold the history at once.
        using (var store = HistoryStore.Open(dir))
        {
            foreach (var (day, age) in new[] { (HistoryFixture.Day1, 44), (HistoryFixture.Day2, 41), (HistoryFixture.Day3, 38) })
            {
                var answer = HistoryFixture.Answer(day, 0, HistoryFixture.SixNine, true, 900, 200, mode);
                // A daily run carries its date as a key, in the invariant culture so that it reads
                // the same on every machine; other modes pass null.
                store.Append(HistoryFixture.Level(day, mode, 4200, age), [answer],
                    mode == "daily" ? day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) : null);
            }
            // Appends may still be pending here, so they are waited for before the store is closed
            // and the game reads the folder.
            store.WaitPending();
        }
        return new GameHost(dataDirectory: dir, date: HistoryFixture.Day3);
    }

    [Theory]
    [InlineData("daily", 3)]
    [InlineData("practice", 0)]
    public void The_brain_age_chart_shows_the_daily_runs_and_says_so_when_practice_alone_has_none(string mode, int dots)
    {
        using var host = WithOnly(mode);
        ProgressHost.Home(host);
        host.Host.Tap(HomeStats);
        ProgressHost.WaitShown(host);
        string plot = Content + "/BrainAge/Plot";
        // With no ages there is no Line node at all, so a missing node counts as 0 dots. The None
        // message must be shown in exactly that case.
        Assert.Equal(dots, host.Host.TryNode(plot + "/Line")?.ChildCount ?? 0);
        Assert.Equal(dots == 0, host.Host.IsActive(plot + "/None"));
        // The daily ages are 44, 41 and 38, and the scale's labels stand 5 beyond each end: 38 - 5
        // = 33 and 44 + 5 = 49.
        if (dots == 0) Assert.Equal("no brain age yet: practice has none, play a timed mode", host.Text(plot + "/None"));
        else Assert.Equal(("33", "49"), (host.Text(plot + "/Low"), host.Text(plot + "/High")));
    }

    [Theory]
    [InlineData("AnswersPerDay")]
    [InlineData("ThinkType")]
    public void No_bar_rises_past_the_top_of_its_scale_and_each_reads_its_value_on_it(string chart)
    {
        using var host = WithFixture();
        ProgressHost.Home(host);
        host.Host.Tap(HomeStats);
        ProgressHost.WaitShown(host);
        var days = StatsScreen.Instance!.Stats!.Days;
        // The tallest value is taken from the data, not from the drawing. A ThinkType bar stands
        // for thinking and typing together, so the two means are added and turned from
        // milliseconds into seconds, the unit of the scale.
        float tallest = chart == "AnswersPerDay"
            ? days.Max(d => d.Answers)
            : days.Max(d => (d.MeanThinkMs + d.MeanTypeMs) / 1000f);
        string plot = Content + "/" + chart + "/Plot";
        float h = host.Host.Node(plot).SizeDelta.Y;
        // A bar's first point is taken as its top edge. In a plot 200 high, a point at Y 0.25 is
        // (1 - 0.25) * 200 = 150 above the bottom, which can be compared with the label's
        // position.
        var bars = host.Host.Node(plot + "/Bars").GetComponent<Image>()!.sprite!.Shapes;
        // Sprite space runs down from 0 at the top of the plot.
        float barTop = bars.Max(b => (1 - b.Points[0].Y) * h);
        float top = float.Parse(host.Text(plot + "/High"), System.Globalization.CultureInfo.InvariantCulture);
        float topY = host.Host.Node(plot + "/High").AnchoredPosition.Y;
        Assert.True(top >= tallest, $"the scale's top {top} is under the tallest bar's {tallest}");
        Assert.True(barTop <= topY + 0.5f, $"the tallest bar reaches {barTop}, above the top label at {topY}");
        // The bar must be in proportion to the scale: a value of 30 under a top of 40 has to reach
        // 0.75 of the top label's height, to two decimals. Without this a chart squeezed low would
        // pass the two checks above.
        Assert.Equal(tallest / top, barTop / topY, 2);
    }

    [Fact]
    public void The_keyboard_reaches_stats_and_daily_on_home_and_escape_closes_the_screen()
    {
        using var host = WithFixture();
        ProgressHost.Home(host);
        var input = host.App.Input;
        // Names are gathered in a set over six presses, so the test asks that both buttons can be
        // reached and does not fix the order of the tab stops.
        var reached = new HashSet<string>();
        for (int i = 0; i < 6; i++)
        {
            host.Host.Key(Key.Tab);
            if (input.Focused is { } f) reached.Add(f.node.Name);
        }
        // This comes before the loop below on purpose: the loop ends when StatsBtn has the focus,
        // and this shows that Tab does get there.
        Assert.Contains("StatsBtn", reached);
        Assert.Contains("DailyBtn", reached);
        while (input.Focused?.node.Name != "StatsBtn") host.Host.Key(Key.Tab);
        host.Host.Key(Key.Enter);
        ProgressHost.WaitShown(host);
        // The screen keeps the keyboard to itself.
        host.Host.Key(Key.Tab);
        Assert.StartsWith(Menu, input.Focused!.node.Path);
        host.Host.Key(Key.Escape);
        host.Host.Frames(2);
        Assert.False(host.Host.IsActive(Menu));
        Assert.Equal(State.Home, host.State);
        // Escape must be used up by the statistics screen. If it also reached home, the alert
        // pop-up would be open here.
        Assert.Null(host.App.Scenes.FindWithTag("Canvas")!.Find("AlertPopUp"));
        // Closing gives the focus back to the button that opened the screen, so a keyboard player
        // goes on from the same place.
        Assert.Equal("StatsBtn", input.Focused?.node.Name);
    }

    [Fact]
    public void The_result_screen_opens_the_statistics_of_the_game_just_played_and_back_returns_to_it()
    {
        using var host = new GameHost();
        host.StartFreePlay(GameManager.Mode.Aracade);
        ProgressHost.PlayOut(host);
        host.Step(1);
        ProgressHost.ResultExtras(host).stats_btn.Press();
        ProgressHost.WaitShown(host);
        Assert.True(host.Host.IsActive(Content + "/Heat0"));
        // The game played out above has 30 answers, and the count shows that they were already in
        // the history when the screen opened.
        Assert.Equal(30, StatsScreen.Instance!.Stats!.AnswerCount);
        host.Host.Tap(Menu + "/BackBtn");
        Assert.False(host.Host.IsActive(Menu));
        // Going back must uncover the result screen with the game state unchanged, not lead home.
        Assert.Equal(State.LevelFinish, host.State);
    }

    [Fact]
    public void Export_writes_the_csv_into_the_data_folder_and_says_where()
    {
        using var host = WithFixture();
        ProgressHost.Home(host);
        host.Host.Tap(HomeStats);
        ProgressHost.WaitShown(host);
        host.Host.Tap(Menu + "/ExportBtn");
        string path = Path.Combine(host.DataDirectory, "history.csv");
        // The export finishes in the background, so the status line and the file are read after
        // that work is done.
        ProgressHost.WaitBackground(host);
        // The file is named; its whole path, which would run over the screen, goes to the log.
        Assert.Equal("Exported 72 answers to history.csv", host.Text(Menu + "/Status"));
        Assert.Contains(host.App.Log.Lines, l => l.Contains(path, StringComparison.Ordinal));
        // The 72 answers take one line each, and the header makes 73.
        Assert.Equal(73, File.ReadAllLines(path).Length);
    }
}
