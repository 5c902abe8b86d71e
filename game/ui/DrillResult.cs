using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using NorvaLib;

/// <summary>The result screen of a drill: in place of the mode's rows, right answers a minute, the preset's best and the slowest facts.</summary>
public sealed class DrillResult : Component
{
    public ResultView view = null!;
    public Node box = null!;
    public Text per_minute = null!, best = null!, counts = null!, slowest = null!;

    /// <summary>Shows <paramref name="report"/> once the result panel is filled; called when a drill's level ends.</summary>
    public void Show(DrillReport report, int right, int wrong)
    {
        foreach (var c in view.Containers) c.SetActive(false);
        box.SetActive(true);
        per_minute.text = DrillReport.Rate(report.PerMinute);
        best.text = report.Best is not int b ? ""
            : report.NewBest ? Phrases.DrillNewBest.Format(DrillReport.Rate(b)) : Phrases.DrillBest.Format(DrillReport.Rate(b));
        best.color = report.NewBest ? Palette.GoldDeep : Palette.InkSoft;
        counts.text = Phrases.DrillCounts.Format(right, wrong);
        slowest.text = Phrases.Slowest.Format(string.Join("   ", report.Slowest.Select(s => $"{s.key.Text} {StatsCharts.Seconds(s.ms)} s")));
    }

    /// <summary>Hidden again for any other result.</summary>
    public void Hide() => box.SetActive(false);
}
