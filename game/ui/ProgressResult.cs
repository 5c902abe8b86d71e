using System.Globalization;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using NorvaLib;
using State = NorvaLib.BaseGameManager.State;

/// <summary>
/// The result screen's additions: a Stats button, the date line of a daily run (so a
/// screenshot of it shows the day) and what a practice run improved.
/// </summary>
public sealed class ProgressResult : GameStateListener
{
    public Button stats_btn = null!;
    /// <summary>The result panel's header, which the date line replaces in a daily run.</summary>
    public Text header = null!;
    public Node date_line = null!;
    public Text date_text = null!;
    public Text first_text = null!;
    /// <summary>The Arcade rows (time, wrong answers, brain age), which practice does not have.</summary>
    public Node arcade = null!;
    public Node practice_box = null!;
    public Text practice_right = null!, practice_faster = null!, practice_left = null!;
    public Text practice_right_facts = null!, practice_faster_facts = null!, practice_left_facts = null!;

    /// <summary>How many facts a line under a count names at most.</summary>
    public const int FactsShown = 5;

    protected override void OnGameStateChange(State state, State old_state)
    {
        if (state != State.LevelFinish) return;
        var run = SideRun.Instance;
        var kind = SideRun.Current;
        bool daily = kind == SideRun.Kind.Daily;
        date_line.SetActive(daily);
        first_text.node.SetActive(daily);
        header.node.SetActive(!daily);
        if (kind == SideRun.Kind.Practice) header.text = SideRun.Title(kind);
        bool practice = kind == SideRun.Kind.Practice;
        practice_box.SetActive(practice);
        if (practice) arcade.SetActive(false);
        if (kind == SideRun.Kind.Daily && run is not null)
        {
            date_text.text = Phrases.DailyOn.Format(run.Day);
            first_text.text = run.FirstScoreToday is { } first
                ? Phrases.TodaysBoard.Format((first / 100f).ToString("F2", CultureInfo.InvariantCulture))
                : "";
        }
        if (practice && run?.LastReport is { } report) ShowReport(report);
    }

    private void ShowReport(PracticeReport report)
    {
        practice_right.SetNumber(report.NowRight.Count);
        practice_faster.SetNumber(report.Faster.Count);
        practice_left.SetNumber(report.ToLearn.Count);
        practice_right_facts.text = report.IsEmpty ? Phrases.KeepPractising.Text : Facts(report.NowRight.Select(k => k.Text));
        practice_faster_facts.text = Facts(report.Faster.Select(f =>
            Phrases.FasterFact.Format(f.key.Text, StatsCharts.Seconds(f.beforeMs), StatsCharts.Seconds(f.nowMs))), 3);
        practice_left_facts.text = report.ToLearn.Count == 0 ? Phrases.NothingToLearn.Text : Facts(report.ToLearn.Select(k => k.Text));
    }

    /// <summary>The first few of a list on one line, with a count of the rest.</summary>
    private static string Facts(IEnumerable<string> items, int shown = FactsShown)
    {
        var list = items.ToList();
        var line = string.Join("   ", list.Take(shown));
        return list.Count > shown ? line + "   " + Phrases.AndMore.Format(list.Count - shown) : line;
    }

    public void OnClickStats()
    {
        SoundManager.Instance?.PlayClickSound();
        GUIManager.Instance?.ShowShadow(stats_btn.node);
        StatsScreen.Instance?.Open(stats_btn);
    }
}
