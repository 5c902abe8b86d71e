using Numbra.Engine;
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

    /// <summary>One tick: the time is checked before it advances, so time-out comes on the tick after the limit.</summary>
    public void CountDown()
    {
        var ui = UIManager.Instance;
        if (_mode == Mode.Aracade)
        {
            game_time += TICK;
            ui?.UpdateGameTime();
            return;
        }
        float limit = _mode == Mode.Master ? TIME_PER_ROUND : FULL_LIMIT_TIME;
        if (limit - game_time <= 0)
        {
            CancelInvoke(nameof(CountDown));
            ui?.StopAllCheck();
            ui?.UpdateGameTime();
            ui?.ToogleClick(false);
            ui?.TimeOut(1.0f, ShowAdsAlert);
            return;
        }
        game_time += TICK;
        ui?.UpdateGameTime();
    }

    public void ResetGameTime() => game_time = 0;

    public void SetTimePerRound(float time) => TIME_PER_ROUND = time;

    /// <summary>The Master limit shrinks as right answers pile up.</summary>
    public void UpdatePerRound()
    {
        int n = ScoreManager.Instance.RightNum;
        TIME_PER_ROUND = n switch
        {
            < 10 => 3.0f,
            < 20 => 2.0f,
            < 40 => 1.5f,
            < 60 => 1.2f,
            _ => 0.8f,
        };
    }

    /// <summary>Five right in a row in Limit give two seconds back, never above the limit.</summary>
    public void CheckCanAddTime()
    {
        if (continue_right_num < ADD_TIME_QUES_COUNT) return;
        continue_right_num = 0;
        OnAddGameTime(TIME_NEED_ADD_QUES);
        var ui = UIManager.Instance;
        ui?.ShowAddTimeText("+" + Decimal(TIME_NEED_ADD_QUES));
        ui?.UpdateStar(0, true, true);
    }

    public void OnAddGameTime(int time)
    {
        game_time = Math.Max(game_time - time, 0);
        UIManager.Instance?.UpdateGameTime();
    }

    // Level start and end ------------------------------------------------------------

    public override void OnLevelStart()
    {
        base.OnLevelStart();
        AnalyticsManager.GetInstance().Log(_mode.ToString());
        continue_right_num = 0;

        var config = GameConfig.Instance;
        if (config.GameMode == GameConfig.Mode.Normal)
        {
            FULL_LIMIT_TIME = _mode == Mode.Limit ? 20 : 30;
        }
        else
        {
            var stage = config.GameMode == GameConfig.Mode.Mission ? config.Mission : config.RallyMission;
            if (stage is not null)
            {
                _mode = stage.mission_type;
                if (_mode != Mode.Aracade) FULL_LIMIT_TIME = stage.given_time;
            }
        }
        ChangeHUE(0, 0);
        if (config.GameMode == GameConfig.Mode.Normal) is_get_reward = false;
        play_game_time = (int)App.Clock.Time;
        ResetLevelScore();
        if (_mode == Mode.Master) UpdatePerRound();
        if (_mode == Mode.Limit) continue_right_num = 0;
        game_time = 0;
        StartCount(TICK);
        UIManager.Instance?.ToogleGameTime(_mode != Mode.Master);
    }

    public override void OnLevelFinish()
    {
        base.OnLevelFinish();
        ChangeHUE(0, 0);

        int played = (int)App.Clock.Time - play_game_time;
        int total = Saturating.Add(GameIO.GetInt("PlayTime", 0), Math.Max(played, 0));
        GameIO.SetInt("PlayTime", total);
        GameIO.Save();
        AnalyticsManager.GetInstance().SetUserProperty("PlayTime", total);

        if (GameConfig.Instance.GameMode == GameConfig.Mode.Normal && SideRun.KeepsRecords)
        {
            var score = ScoreManager.Instance;
            if (score.WrongNum <= 0) score.SetNoWrong(_mode);
            int r = _mode == Mode.Aracade ? (int)MathF.Floor(GetAllTime() * 100) : score.RightNum;
            int record = score.HighScore;
            if (record < 1) score.HighScore = r;
            else if (_mode == Mode.Aracade ? r <= record : r >= record) score.HighScore = r;
        }
        StopCountDown();
    }

    /// <summary>The hue effect of the camera is switched off; the arguments are unused.</summary>
    public void ChangeHUE(float num, float sat) => CameraEffect.Instance.HueOff();

    // The continue offer -------------------------------------------------------------------

    public bool NeedShowAdsPop()
    {
        if (is_get_reward) return false;
        if (AppInfo.Load().no_use_ads) return true;
        return GameConfig.Instance.GameMode switch
        {
            GameConfig.Mode.Normal => GetAge() > 20,
            GameConfig.Mode.Mission => false,
            _ => true,
        };
    }

    public void ShowAdsAlert()
    {
        var canvas = App.Scenes.FindWithTag("Canvas");
        if (!NeedShowAdsPop() || canvas is null)
        {
            GameState = State.LevelFinish;
            return;
        }
        var pop = AlertPopUp.Show(canvas, OnContinueConfirmed, () => GameState = State.LevelFinish);
        if (pop is null)
        {
            GameState = State.LevelFinish;
            return;
        }
        pop.InitBtnType(AlertPopUp.BtnType.Vedio);
        pop.InitCount(5);
        pop.InitTitle(Helper.Lanugage("继续?", "Continue?"));
        if (AppInfo.Load().no_use_ads) pop.ShowNormalBtn();
    }

    private void OnContinueConfirmed()
    {
        var ui = UIManager.Instance;
        ui?.ToogleTimeOutText(false);
        OnReward();
        ui?.UpdateGameTime();
        AnalyticsManager.GetInstance().Log("ClickAds");
        if (ui is not null) StartCoroutine(ui.Count(OnContinue, new Color(0, 0, 0, 0.8f)), "ContinueCount");
        else OnContinue();
    }

    public void OnReward()
    {
        is_get_reward = true;
        game_time = _mode switch
        {
            Mode.Master => 0,
            Mode.Limit => Math.Clamp(game_time - 8, 0, FULL_LIMIT_TIME),
            Mode.Time => Math.Clamp(game_time - 15, 0, FULL_LIMIT_TIME),
            _ => game_time,
        };
    }

    public void OnContinue()
    {
        StartCount(TICK);
        UIManager.Instance?.ToogleClick(true);
        if (_mode == Mode.Master) TimerBarController.Instance?.node.SetActive(true);
    }
}
