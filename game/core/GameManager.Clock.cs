using Numbra.Engine;
using Numbra.Game.Rules;
using NorvaLib;

/// <summary>The game clock of each mode, level start and end, and the continue offer.</summary>
public partial class GameManager
{
    // The clock ------------------------------------------------------------------

    /// <summary>Restarts the clock: first tick after 0.5 s, then every <paramref name="rate"/> s.</summary>
    public void StartCount(float rate)
    {
        CancelInvoke(nameof(CountDown));
        InvokeRepeating(nameof(CountDown), 0.5f, rate, CountDown);
    }

    /// <summary>Restarts the clock with its first tick at once.</summary>
    public void DirectStartCount(float rate)
    {
        CancelInvoke(nameof(CountDown));
        InvokeRepeating(nameof(CountDown), 0f, rate, CountDown);
    }

    public void StopCountDown()
    {
        CancelInvoke(nameof(CountDown));
        UIManager.Instance?.UpdateGameTime();
    }

    public bool IsCounting => IsInvoking(nameof(CountDown));

    /// <summary>One tick of the round's clock; when the time is out, the keypad goes off and the time-out shows.</summary>
    public void CountDown()
    {
        var ui = UIManager.Instance;
        if (Round.Tick())
        {
            CancelInvoke(nameof(CountDown));
            ui?.StopAllCheck();
            ui?.UpdateGameTime();
            ui?.ToogleClick(false);
            ui?.TimeOut(1.0f, ShowAdsAlert);
            return;
        }
        ui?.UpdateGameTime();
    }

    public void ResetGameTime() => _clock.Elapsed = 0;

    public void SetTimePerRound(float time) => _clock.PerRound = time;

    /// <summary>The Master limit shrinks as right answers pile up.</summary>
    public void UpdatePerRound() => _clock.PerRound = MasterRules.PerRound(ScoreManager.Instance.RightNum);

    /// <summary>Five right in a row in Limit give two seconds back, never above the limit.</summary>
    public void CheckCanAddTime() => ShowBonus(LimitRules.TakeBonus(_clock));

    /// <summary>Shows bonus seconds the round gave back.</summary>
    public void ShowBonus(int seconds)
    {
        if (seconds <= 0) return;
        var ui = UIManager.Instance;
        ui?.UpdateGameTime();
        ui?.ShowAddTimeText("+" + Decimal(seconds));
        ui?.UpdateStar(0, true, true);
    }

    public void OnAddGameTime(int time)
    {
        _clock.Elapsed = Math.Max(_clock.Elapsed - time, 0);
        UIManager.Instance?.UpdateGameTime();
    }

    // Level start and end ------------------------------------------------------------

    public override void OnLevelStart()
    {
        base.OnLevelStart();
        AnalyticsManager.GetInstance().Log(_mode.ToString());
        ChangeHUE(0, 0);
        play_game_time = (int)App.Clock.Time;
        ResetLevelScore();
        var round = BeginRound();
        StartCount(TICK);
        // Master shows its bar instead, and untimed practice nothing.
        UIManager.Instance?.ToogleGameTime(round.Mode.ShowsSeconds && round.Play.ShowsClock);
    }

    /// <summary>The round is over by now (else it is closed here); what it earned is already kept.</summary>
    public override void OnLevelFinish()
    {
        base.OnLevelFinish();
        ChangeHUE(0, 0);
        Round.Close(EndReason.Closed);
        StopCountDown();
    }

    public override void OnGameStateChange(State state, State old_state)
    {
        // Leaving a level for a menu or a new count-down leaves its round.
        if (old_state == State.LevelStart && state != State.LevelFinish) LeaveRound();
        base.OnGameStateChange(state, old_state);
    }

    /// <summary>The game is closing: a level still going is left, and what was answered is kept.</summary>
    public void LeaveLevel()
    {
        if (GameState == State.LevelStart) LeaveRound();
    }

    /// <summary>The hue effect of the camera is switched off; the arguments are unused.</summary>
    public void ChangeHUE(float num, float sat) => CameraEffect.Instance.HueOff();

    // The continue offer -------------------------------------------------------------------

    public bool NeedShowAdsPop() => Round.ContinueOffered(AppInfo.Load().no_use_ads);

    public void ShowAdsAlert()
    {
        var canvas = App.Scenes.FindWithTag("Canvas");
        var pop = NeedShowAdsPop() && canvas is not null
            ? AlertPopUp.Show(canvas, OnContinueConfirmed, DeclineContinue)
            : null;
        if (pop is null)
        {
            DeclineContinue();
            return;
        }
        pop.InitBtnType(AlertPopUp.BtnType.Vedio);
        pop.InitCount(5);
        pop.InitTitle(Phrases.ContinueOffer.Text);
        if (AppInfo.Load().no_use_ads) pop.ShowNormalBtn();
    }

    private void DeclineContinue()
    {
        Round.Decline();
        GameState = State.LevelFinish;
    }

    private void OnContinueConfirmed()
    {
        var ui = UIManager.Instance;
        ui?.ToogleTimeOutText(false);
        OnReward();
        ui?.Reset();
        ui?.UpdateGameTime();
        AnalyticsManager.GetInstance().Log("ClickAds");
        if (ui is not null) StartCoroutine(ui.Count(OnContinue, new Color(0, 0, 0, 0.8f)), "ContinueCount");
        else OnContinue();
    }

    public void OnReward() => Round.Continue();

    public void OnContinue()
    {
        StartCount(TICK);
        UIManager.Instance?.ToogleClick(true);
        if (!Round.Mode.ShowsSeconds) TimerBarController.Instance?.node.SetActive(true);
        AnswerRecorder.Resumed();
    }
}
