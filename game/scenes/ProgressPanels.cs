using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using NorvaLib;

/// <summary>The statistics screen's frame, the home screen's Stats and Daily buttons, and the result screen's additions.</summary>
internal static class ProgressPanels
{
    private static readonly Sprite ChartIcon = new("charticon",
        ShapeOp.Rect(0.12f, 0.55f, 0.3f, 0.9f), ShapeOp.Rect(0.41f, 0.3f, 0.59f, 0.9f), ShapeOp.Rect(0.7f, 0.1f, 0.88f, 0.9f));

    private static readonly Sprite CalendarIcon = new("calendaricon",
        ShapeOp.RoundRect(0.08f, 0.18f, 0.92f, 0.92f, 0.15f),
        ShapeOp.Rect(0.08f, 0.18f, 0.92f, 0.4f, Palette.Coral),
        ShapeOp.Line(0.3f, 0.06f, 0.3f, 0.28f, 0.1f, Palette.Ink),
        ShapeOp.Line(0.7f, 0.06f, 0.7f, 0.28f, 0.1f, Palette.Ink));

    private static readonly Sprite Divider = new("practicerule", ShapeOp.RoundRect(0, 0, 1, 1, 0.5f));

    /// <summary>A count on the right of its caption, and the facts it counts on a line below.</summary>
    private static (Text count, Text facts) PracticeRow(Node box, string name, string caption, float y, Color color)
    {
        var row = Ui.Box(name, box, Ui.Center, new Vector2(0, y), new Vector2(540, 90));
        var count = Ui.Label(row, "", 76, color, TextAnchor.MiddleRight, bold: true);
        Ui.Label(Ui.Fill("Caption", row), caption, 36, Palette.InkSoft, TextAnchor.MiddleLeft, bold: true);
        var facts = Ui.Box("Facts", box, Ui.Center, new Vector2(0, y - 64), new Vector2(540, 40));
        return (count, Ui.Label(facts, "", 28, Palette.Ink, TextAnchor.MiddleLeft));
    }

    internal static Button PillButton(Node parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color cap, Color shade,
        string label, Sprite? icon, float textSize = 34, float labelY = 4)
    {
        var n = Ui.Box(name, parent, anchor, pos, size);
        var button = Ui.Button(n, Art.KeyCap(cap, shade), Color.white);
        float textX = 0;
        if (icon is not null)
        {
            Ui.Image(Ui.Box("Icon", n, Ui.Center, new Vector2(-size.X / 2 + 42, 4), new Vector2(40, 40)), icon, Color.white);
            textX = 22;
        }
        Ui.Label(Ui.Box("Label", n, Ui.Center, new Vector2(textX, labelY), new Vector2(size.X - 60, size.Y - 10)), label, textSize, Color.white, bold: true);
        return button;
    }

    /// <summary>Stats and Daily on the home panel, below the play button, parked below the screen until the home items come in.</summary>
    public static ProgressHome BuildHome(Node homeMenu)
    {
        var home = homeMenu.AddComponent<ProgressHome>();
        home.stats_btn = PillButton(homeMenu, "StatsBtn", Ui.Bottom, new Vector2(-150, ProgressHome.OutY), new Vector2(270, 96),
            Palette.Key, Palette.KeyShade, Phrases.Stats.Text, ChartIcon);
        home.stats_btn.AddListener(home.OnClickStats);
        home.daily_btn = PillButton(homeMenu, "DailyBtn", Ui.Bottom, new Vector2(150, ProgressHome.OutY), new Vector2(270, 96),
            Palette.Operator, Color.Hex("#C2601F"), Phrases.Daily.Text, CalendarIcon, 32, labelY: 14);
        home.daily_btn.AddListener(home.OnClickDaily);
        // The day, readable on the orange: larger and bold, with the button's own shade as its edge.
        var date = Ui.Box("Date", home.daily_btn.node, Ui.Bottom, new Vector2(22, 14), new Vector2(200, 28));
        home.daily_date = Ui.Label(date, "", 24, Color.white, bold: true);
        home.daily_date.outline = Color.Hex("#C2601F");
        return home;
    }

    /// <summary>The statistics screen, hidden until opened: a backdrop that takes every tap, its title, Back, Practice and Export.</summary>
    public static StatsScreen BuildStats(Node gui)
    {
        var menu = Ui.Fill("StatsMenu", gui);
        Ui.Image(menu, null, Palette.NightDeep, taps: true);
        menu.AddComponent<FocusScope>();
        var screen = menu.AddComponent<StatsScreen>();

        var title = Ui.Box("Title", menu, Ui.Top, new Vector2(0, -58), new Vector2(360, 70));
        Ui.Label(title, Phrases.Stats.Text, 52, Color.white, bold: true).outline = Palette.Key;
        screen.back_btn = PillButton(menu, "BackBtn", Ui.Top, new Vector2(-262, -58), new Vector2(170, 72),
            Palette.Key, Palette.KeyShade, Phrases.Back.Text, null, 32);
        screen.back_btn.AddListener(screen.Close);
        DrillPanels.BuildStatsFilter(menu, screen);

        // The charts hang in a sheet that scrolls when it is taller than the room between the
        // title and the buttons, as it is with larger text.
        var view = Ui.Fill("View", menu);
        view.AnchoredPosition = new Vector2(0, (StatsScreen.ViewBottom - StatsScreen.ViewTop) / 2);
        view.SizeDelta = new Vector2(0, -StatsScreen.ViewTop - StatsScreen.ViewBottom);
        view.AddComponent<RectMask>();
        screen.scroll = view.AddComponent<ScrollView>();
        screen.content = Ui.Box("Content", view, Ui.Top, Vector2.Zero, new Vector2(StatsCharts.SheetWidth, 0), Ui.Top);
        screen.scroll.content = screen.content;
        var bar = Ui.Box("Bar", view, Vector2.One, new Vector2(-4, 0), new Vector2(6, 0), Vector2.One);
        Ui.Image(bar, Art.Pill, new Color(1, 1, 1, 0.3f));
        bar.SetActive(false);
        screen.scroll.bar = bar;
        var loading = Ui.Box("Loading", menu, Ui.Center, new Vector2(0, 80), new Vector2(600, 60));
        screen.loading = Ui.Label(loading, Phrases.Reading.Text, 30, Color.white.WithAlpha(0.7f));

        var status = Ui.Box("Status", menu, Ui.Bottom, new Vector2(0, 128), new Vector2(700, 30));
        screen.status = Ui.Label(status, "", 20, Palette.Mint);
        screen.practice_btn = PillButton(menu, "PracticeBtn", Ui.Bottom, new Vector2(-150, 60), new Vector2(270, 84),
            Palette.Mint, Color.Hex("#24A07A"), Phrases.Practice.Text, null);
        screen.practice_btn.AddListener(screen.OnClickPractice);
        screen.export_btn = PillButton(menu, "ExportBtn", Ui.Bottom, new Vector2(150, 60), new Vector2(270, 84),
            Palette.Key, Palette.KeyShade, Phrases.ExportCsv.Text, null);
        screen.export_btn.AddListener(screen.OnClickExport);
        menu.SetActive(false);
        return screen;
    }

    /// <summary>The result screen's Stats button (top left), the daily run's date line and the practice report.</summary>
    public static void BuildResult(ResultView result, ProgressResult extra)
    {
        var resultMenu = result.Menu;
        extra.header = result.Header;
        extra.stats_btn = PillButton(resultMenu, "StatsBtn", Ui.Top, new Vector2(-250, -44), new Vector2(180, 64),
            Palette.Key, Palette.KeyShade, Phrases.Stats.Text, ChartIcon, 28);
        extra.stats_btn.AddListener(extra.OnClickStats);

        // The daily run's date takes the header's place, so a screenshot of the result shows the day.
        var header = result.Header.node;
        var date = Ui.Box("DailyDate", resultMenu, Ui.Top, header.AnchoredPosition, header.SizeDelta);
        extra.date_line = date;
        extra.date_text = Ui.Label(Ui.Fill("Day", date), "", 48, Color.white, bold: true);
        extra.date_text.outline = Palette.Key;
        date.SetActive(false);

        var card = result.ScoreBack;
        var first = Ui.Box("DailyFirst", card, Ui.Center, new Vector2(0, -276), new Vector2(560, 28));
        extra.first_text = Ui.Label(first, "", 22, Palette.InkSoft, bold: true);
        // Practice is untimed and unrated: in place of the Arcade rows, what it trained.
        extra.arcade = result.Aracade.Contain;
        var box = Ui.Fill("PracticeReport", card);
        extra.practice_box = box;
        (extra.practice_right, extra.practice_right_facts) = PracticeRow(box, "Right", Phrases.NowRight.Text, 206, Palette.Mint);
        (extra.practice_faster, extra.practice_faster_facts) = PracticeRow(box, "Faster", Phrases.Faster.Text, 46, Palette.Key);
        Ui.Image(Ui.Box("Rule", box, Ui.Center, new Vector2(0, -44), new Vector2(540, 4)), Divider, Palette.PanelShade);
        (extra.practice_left, extra.practice_left_facts) = PracticeRow(box, "ToLearn", Phrases.ToLearn.Text, -130, Palette.GoldDeep);
        box.SetActive(false);
    }
}
