/*
 * Moves two home buttons in and out, labels one with the current day and starts the daily run from
 * it. SlideIn blocks both buttons until they have arrived, and SlideOut blocks them at once. The
 * day's label is written straight away and again when the run knows whether today was played.
 * Other code reaches the component through Instance, which is set from Awake until OnDestroy.
 */
using System.Collections;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.Timing;
using Numbra.Engine.Tweening;
using Numbra.Engine.UI;
using NorvaLib;
using State = NorvaLib.BaseGameManager.State;

/// <summary>The home screen's Stats and Daily buttons: they come in and go out with the home items.</summary>
public sealed class ProgressHome : Component
{
    public const float InY = 200, OutY = -215;

    private static readonly PerApp<ProgressHome> _instance = new();

    public Button stats_btn = null!, daily_btn = null!;
    public Text daily_date = null!;

    public static ProgressHome? Instance => _instance.Value;

    protected override void Awake() => _instance.Value = this;

    protected override void OnDestroy()
    {
        // Clears the slot only while it still holds this object, so a newer one that has
        // registered itself is kept.
        if (_instance.Value == this) _instance.Value = null;
    }

    public void SetInteractable(bool flag)
    {
        stats_btn.interactable = flag;
        daily_btn.interactable = flag;
    }

    public void SlideIn()
    {
        SetInteractable(false);
        ShowDay();
        // Stopping by name first keeps repeated slides from piling up waiting coroutines.
        StopCoroutine(nameof(ShowDayWhenKnown));
        StartCoroutine(ShowDayWhenKnown(), nameof(ShowDayWhenKnown));
        foreach (var b in new[] { stats_btn, daily_btn })
        {
            b.node.DOKill();
            // With 0.8 s of delay and 0.6 s of movement, the buttons respond about 1.4 s after the
            // call.
            b.node.DOAnchorPosY(InY, 0.6f).SetDelay(0.8f).SetEase(Ease.OutBack).OnComplete(() => SetInteractable(true));
        }
    }

    /// <summary>The day under the Daily button, marked once the day's run is played.</summary>
    private void ShowDay()
    {
        string day = ProgressClock.TodayText();
        // Without a SideRun the comparison is false and the plain day shows.
        daily_date.text = SideRun.Instance?.PlayedToday() == true ? Phrases.DoneOn.Format(day) : day;
    }

    private IEnumerator ShowDayWhenKnown()
    {
        var run = SideRun.Instance;
        if (run is null) yield break;
        yield return new WaitUntil(() => run.PlayedTodayKnown);
        ShowDay();
    }

    public void SlideOut()
    {
        SetInteractable(false);
        foreach (var b in new[] { stats_btn, daily_btn })
        {
            b.node.DOKill();
            b.node.DOAnchorPosY(OutY, 0.6f).SetDelay(0.1f).SetEase(Ease.OutBack);
        }
    }

    private static Button? PlayButton => GUIManager.Instance?.Home.Play;

    public void OnClickStats()
    {
        SoundManager.Instance?.PlayClickSound();
        if (GUIManager.Instance is { } gui) gui.ShowShadow(stats_btn.node);
        StatsScreen.Instance?.Open(stats_btn);
    }

    /// <summary>The day's run: Arcade with the day's questions, straight from home.</summary>
    public void OnClickDaily()
    {
        var gui = GUIManager.Instance!;
        var gm = GameManager.singleton!;
        SoundManager.Instance?.PlayClickSound();
        SetInteractable(false);
        if (PlayButton is { } play) play.interactable = false;
        gui.ShowShadow(daily_btn.node);
        Helper.DelayCall(0.5f, () => gui.HomeOut(() =>
        {
            // The run begins before the state changes, so whatever reacts to PreStart finds it
            // already set.
            SideRun.Instance!.BeginDaily();
            // GUIManager does not hide the home menu on PreStart, so it is hidden here.
            gui.homeMenu.SetActive(false);
            gm.GameState = State.PreStart;
        }));
    }
}
