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
    public Node practice_box = null!;
    public Text practice_right = null!, practice_faster = null!;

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
        practice_box.SetActive(kind == SideRun.Kind.Practice);
        if (kind == SideRun.Kind.Daily && run is not null)
        {
            date_text.text = Phrases.DailyOn.Format(run.Day);
            first_text.text = run.FirstScoreToday is { } first
                ? Phrases.TodaysBoard.Format((first / 100f).ToString("F2", CultureInfo.InvariantCulture))
                : "";
        }
        if (kind == SideRun.Kind.Practice && run?.LastReport is { } report)
        {
            practice_right.text = report.NowRight.Count == 0 ? ""
                : Phrases.NowRight.Format(string.Join("  ", report.NowRight.Take(5).Select(k => k.Text)));
            practice_faster.text = report.Faster.Count == 0
                ? (report.NowRight.Count == 0 ? Phrases.KeepPractising.Text : "")
                : Phrases.Faster.Format(string.Join("  ", report.Faster.Take(3).Select(f =>
                    Phrases.FasterFact.Format(f.key.Text, StatsCharts.Seconds(f.beforeMs), StatsCharts.Seconds(f.nowMs)))));
        }
    }

    public void OnClickStats()
    {
        SoundManager.Instance?.PlayClickSound();
        GUIManager.Instance?.ShowShadow(stats_btn.node);
        StatsScreen.Instance?.Open(stats_btn);
    }
}
