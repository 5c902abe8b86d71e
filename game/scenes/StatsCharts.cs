using System.Globalization;
using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using Numbra.Game.Rules;
using NorvaLib;
using MathsType = MathsAndAnswerScript.MathsType;

/// <summary>The statistics screen's content: heat maps of the facts, the slowest facts, and the charts over days.</summary>
public static class StatsCharts
{
    /// <summary>How many days of play the charts show, the latest last.</summary>
    public const int ChartDays = 14;

    /// <summary>How many of the slowest facts fit their line.</summary>
    public const int SlowestShown = 4;

    /// <summary>Median times at or above this are drawn darkest.</summary>
    public const int SlowMs = 5000;
    private const int QuickMs = 1000;

    public static readonly (MathsType op, Phrase name)[] Operators =
    {
        (MathsType.addition, Phrases.Add), (MathsType.subtraction, Phrases.Subtract),
        (MathsType.multiplication, Phrases.Multiply), (MathsType.division, Phrases.Divide),
    };

    public static readonly Color ThinkColor = Palette.Sky;
    public static readonly Color TypeColor = Palette.Gold;

    /// <summary>A fact's cell colour: orange to light blue by accuracy, darker the slower its median time.</summary>
    public static Color CellColor(FactSummary f)
    {
        var c = Color.Lerp(Palette.WrongCell, Palette.RightCell, f.Accuracy);
        float slow = Math.Clamp((f.MedianMs - QuickMs) / (float)(SlowMs - QuickMs), 0, 1);
        return Color.Lerp(c, Palette.NightDeep, slow * 0.6f);
    }

    /// <summary>A fact answered wrong at least as often as right: its cell is crossed, so it shows without colour.</summary>
    public static bool OftenWrong(FactSummary f) => f.Attempts > 0 && f.Accuracy <= 0.5f;

    public static string Seconds(int ms) => (ms / 1000f).ToString("0.0", CultureInfo.InvariantCulture);

    private static string Day(DateOnly d) => d.ToString("MM-dd", CultureInfo.InvariantCulture);

    /// <summary>A scale's end as it is: whole, or to a tenth (a top of 2.5 s reads 2.5, not 2).</summary>
    private static string Value(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>The sheet's width: the charts' rows are packed into it.</summary>
    public const float SheetWidth = 700;

    /// <summary>
    /// Builds the charts of <paramref name="stats"/> down <paramref name="sheet"/> (hung from the
    /// top of the view), at <paramref name="textScale"/> times the usual size, and makes the
    /// sheet as tall as they are.
    /// </summary>
    public static void Build(Node sheet, HistoryStats stats, float textScale)
    {
        var flow = new SheetFlow(sheet, textScale);
        if (stats.IsEmpty)
        {
            flow.Space(EmptyAt);
            flow.Paragraph("Empty", Phrases.NoHistory.Text, 28, Color.white.WithAlpha(0.8f));
            flow.End();
            return;
        }
        flow.Group(Enumerable.Range(0, Operators.Length).Select(i => HeatMap(sheet, stats, i)).ToList());
        Legend(flow, sheet);
        Slowest(flow, stats);
        var days = stats.Days.Skip(Math.Max(0, stats.Days.Count - ChartDays)).ToList();
        flow.Group([BrainAge(sheet, days, flow.Widest(680))]);
        flow.Group(Records(sheet, days));
        flow.Group([AnswersPerDay(sheet, days), ThinkAndType(sheet, days)]);
        flow.End();
    }

    // The line of an empty history sits a little above the middle of the view.
    private const float EmptyAt = 380;

    private static Node HeatMap(Node sheet, HistoryStats stats, int i)
    {
        var (op, name) = Operators[i];
        var plot = ChartKit.Frame(sheet, "Heat" + i, Vector2.Zero, new Vector2(170, 200),
            FactKey.Sign(op) + " " + name.Text, leftGutter: 26, bottomGutter: 6, topGutter: 14);
        var cells = new Color?[10, 10];
        var crossed = new bool[10, 10];
        foreach (var f in stats.Facts.Values)
        {
            if (f.Key.op != op || !f.Key.InMap) continue;
            var (r, c) = f.Key.Cell;
            cells[r, c] = CellColor(f);
            crossed[r, c] = OftenWrong(f);
        }
        ChartKit.Cells(plot, "Cells", cells, crossed);
        return plot.Parent!;
    }

    /// <summary>What the cells mean: a swatch for right and a crossed one for wrong, then how slowness and division read.</summary>
    private static void Legend(SheetFlow flow, Node sheet)
    {
        const float Size = 20, Swatch = 16, Gap = 6, Space = 18;
        var right = Phrases.HeatRight.Text;
        var wrong = Phrases.HeatWrong.Text;
        float width = 2 * (Swatch + Gap) + Space + TextWrap.Width(right, Size) + TextWrap.Width(wrong, Size);
        var legend = Ui.Box("Legend", sheet, Ui.Top, Vector2.Zero, new Vector2(width, 26));
        float x = -width / 2;
        x = ChartKit.LegendEntry(legend, "Right", x, Swatch, Palette.RightCell, crossed: false) + Gap;
        x = LegendText(legend, "RightText", right, x, Size) + Space;
        x = ChartKit.LegendEntry(legend, "Wrong", x, Swatch, Palette.WrongCell, crossed: true) + Gap;
        LegendText(legend, "WrongText", wrong, x, Size);
        flow.Group([legend]);
        flow.Paragraph("LegendNote", Phrases.HeatSlowAndDivision.Text, Size, ChartKit.LabelColor);
    }

    private static float LegendText(Node legend, string name, string text, float x, float size)
    {
        float width = TextWrap.Width(text, size);
        var n = Ui.Box(name, legend, Ui.Center, new Vector2(x + width / 2, 0), new Vector2(width, legend.SizeDelta.Y));
        Ui.Label(n, text, size, ChartKit.LabelColor, TextAnchor.MiddleLeft);
        return x + width;
    }

    private static void Slowest(SheetFlow flow, HistoryStats stats)
    {
        var parts = stats.Slowest(SlowestShown).Select(f => Phrases.SlowFact.Format(f.Key.Text, Seconds(f.MedianMs)));
        flow.Paragraph("Slowest", Phrases.Slowest.Format(string.Join("  ·  ", parts)), 23, Color.white, bold: true);
    }

    private static void DayAxis(Node plot, List<DaySummary> days, float low, float high)
    {
        ChartKit.Axes(plot, Value(low), Value(high), days.Count > 0 ? Day(days[0].Day) : "", days.Count > 1 ? Day(days[^1].Day) : "");
    }

    private static Node BrainAge(Node sheet, List<DaySummary> days, float width)
    {
        var plot = ChartKit.Frame(sheet, "BrainAge", Vector2.Zero, new Vector2(width, 200),
            Phrases.BrainAgeByDay.Text);
        var values = days.Select(d => d.BestAge > 0 ? d.BestAge : float.NaN).ToList();
        var known = values.Where(v => !float.IsNaN(v)).ToList();
        float low = known.Count == 0 ? 20 : MathF.Max(0, known.Min() - 5), high = known.Count == 0 ? 70 : known.Max() + 5;
        DayAxis(plot, days, low, high);
        // Practice rates no age: a history of practice alone has nothing to chart here.
        if (known.Count == 0)
            ChartKit.Label(plot, "None", Phrases.NoBrainAge.Text, plot.SizeDelta / 2, TextAnchor.MiddleCenter, W: plot.SizeDelta.X);
        else ChartKit.Line(plot, "Line", values, low, high, Palette.Mint);
        return plot.Parent!;
    }

    private static List<Node> Records(Node sheet, List<DaySummary> days)
    {
        var cards = new List<Node>();
        for (int m = 0; m < 4; m++)
        {
            var name = Modes.Timed[m].Name.Text;
            string title = m == 0 ? Phrases.RecordSeconds.Format(name) : Phrases.RecordRight.Format(name);
            var plot = ChartKit.Frame(sheet, "Record" + m, Vector2.Zero, new Vector2(335, 140), title, bottomGutter: 22);
            cards.Add(plot.Parent!);
            var values = days.Select(d => d.Records[m] <= 0 ? float.NaN : m == 0 ? d.Records[m] / 100f : d.Records[m]).ToList();
            var known = values.Where(v => !float.IsNaN(v)).ToList();
            float low = known.Count == 0 ? 0 : MathF.Floor(known.Min() * 0.9f), high = known.Count == 0 ? 1 : MathF.Ceiling(known.Max() * 1.1f);
            DayAxis(plot, days, low, high);
            if (known.Count == 0)
                ChartKit.Label(plot, "None", Phrases.NoRecord.Text, plot.SizeDelta / 2, TextAnchor.MiddleCenter);
            else ChartKit.Line(plot, "Line", values, low, high, Palette.Sky);
        }
        return cards;
    }

    private static Node AnswersPerDay(Node sheet, List<DaySummary> days)
    {
        var plot = ChartKit.Frame(sheet, "AnswersPerDay", Vector2.Zero, new Vector2(335, 190),
            Phrases.AnswersPerDay.Text);
        var values = days.Select(d => (float)d.Answers).ToList();
        float high = ChartKit.NiceTop(values.DefaultIfEmpty(0).Max());
        DayAxis(plot, days, 0, high);
        ChartKit.Bars(plot, "Bars", values, high, Palette.Operator);
        return plot.Parent!;
    }

    private static Node ThinkAndType(Node sheet, List<DaySummary> days)
    {
        var plot = ChartKit.Frame(sheet, "ThinkType", Vector2.Zero, new Vector2(335, 190),
            Phrases.ThinkAndType.Text);
        var think = days.Select(d => d.MeanThinkMs / 1000f).ToList();
        var type = days.Select(d => d.MeanTypeMs / 1000f).ToList();
        float high = ChartKit.NiceTop(think.Zip(type, (a, b) => a + b).DefaultIfEmpty(0).Max());
        DayAxis(plot, days, 0, high);
        ChartKit.StackedBars(plot, "Bars", think, type, high, ThinkColor, TypeColor);
        var size = plot.SizeDelta;
        ChartKit.Key(plot, "KeyThink", Phrases.Think.Text, ThinkColor, new Vector2(size.X - 150, size.Y + 18));
        ChartKit.Key(plot, "KeyType", Phrases.Type.Text, TypeColor, new Vector2(size.X - 70, size.Y + 18));
        return plot.Parent!;
    }
}
