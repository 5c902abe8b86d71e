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
            date_text.text = Helper.Lanugage("每日挑战 ", "Daily ") + run.Day;
            first_text.text = run.FirstScoreToday is { } first
                ? Helper.Lanugage("今日榜上成绩 ", "On today's board: ") + (first / 100f).ToString("F2", CultureInfo.InvariantCulture) + Helper.Lanugage(" 秒", " s")
                : "";
        }
        if (kind == SideRun.Kind.Practice && run?.LastReport is { } report)
        {
            practice_right.text = report.NowRight.Count == 0 ? ""
                : Helper.Lanugage("现在答对：", "Now right: ") + string.Join("  ", report.NowRight.Take(5).Select(k => k.Text));
            practice_faster.text = report.Faster.Count == 0
                ? (report.NowRight.Count == 0 ? Helper.Lanugage("继续练习，进步会出现在这里", "Keep practising: progress shows here") : "")
                : Helper.Lanugage("更快：", "Faster: ") + string.Join("  ", report.Faster.Take(3).Select(f =>
                    f.key.Text + " " + StatsCharts.Seconds(f.beforeMs) + "→" + StatsCharts.Seconds(f.nowMs) + Helper.Lanugage("秒", " s")));
        }
    }

    public void OnClickStats()
    {
        SoundManager.Instance?.PlayClickSound();
        GUIManager.Instance?.ShowShadow(stats_btn.node);
        StatsScreen.Instance?.Open(stats_btn);
    }
}
