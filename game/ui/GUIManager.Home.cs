/*
 * Runs the home screen and the mode select screen: sliding items in and out, counting stars,
 * selling modes and starting the chosen one. A press locks the pressed controls, plays its
 * feedback, waits half a second, runs an exit animation and only then sets GM.GameState.
 * UpdateModeBtn redraws the mode buttons from the purchase flags in GameIO and the scores in
 * ScoreManager. OnClickMode either asks to buy a locked mode, which leads through BuyMode back to
 * UpdateModeBtn and OnModeUnlock, or sets GameConfig up for an owned one and leaves the screen.
 */
using System.Globalization;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.Tweening;
using Numbra.Engine.UI;
using Numbra.Game.Rules;
using NorvaLib;
using State = NorvaLib.BaseGameManager.State;

/// <summary>The home screen and the mode select screen.</summary>
public partial class GUIManager
{
    public const string HasPlayGameKey = "HasPlayGame";

    // Home: where the items rest, and where they go when the screen leaves.
    public const float TitleInY = 267, PlayInY = -75, RateInY = 75;
    /// <summary>
    /// The title leaves upwards (267 to 605), while the play and rate buttons leave downwards.
    /// </summary>
    public const float TitleOutY = 605, PlayOutY = -640, RateOutY = -215;

    /// <summary>Where a newly offered mode button slides in from and to, by column.</summary>
    private static readonly float[] unlock_from_x = { -330, 420 };
    /// <summary>
    /// Both arrays are indexed by mode id modulo 2, so they need exactly these two entries in the
    /// same order.
    /// </summary>
    private static readonly float[] unlock_to_x = { -70, 145 };

    /// <summary>
    /// Id 3 gives "buy_mode_03". Purchases are stored under this name, so a changed format would
    /// make owned modes read as locked.
    /// </summary>
    public static string BuyModeKey(int id) => string.Format(CultureInfo.InvariantCulture, "buy_mode_{0:D2}", id);

    // Home ------------------------------------------------------------------------------

    public void HomeIn(Action? callback)
    {
        ShowHomeItems(true);
        ProgressHome.Instance?.SlideIn();
        if (_homeTitle is not null)
        {
            // Ends a slide still running from HomeOut, so that two tweens don't pull the same node
            // in different directions.
            _homeTitle.DOKill();
            _homeTitle.DOAnchorPosY(TitleInY, 0.6f).SetDelay(0.2f);
        }
        if (_playBtn is not null)
        {
            var play = _playBtn.node;
            play.DOKill();
            // The callback hangs on this slide, about 1.1 s in (0.5 delay plus 0.6), while the
            // rate button is still on its way until 1.6 s. Without a play button the callback runs
            // at once, so a caller is not left waiting.
            play.DOAnchorPosY(PlayInY, 0.6f).SetDelay(0.5f).SetEase(Ease.OutBack).OnComplete(() =>
            {
                App.Input.SetFocus(_playBtn);
                callback?.Invoke();
            });
        }
        else callback?.Invoke();
        if (_rateTran is not null)
        {
            _rateTran.DOKill();
            _rateTran.DOAnchorPosY(RateInY, 0.6f).SetDelay(1.0f).SetEase(Ease.OutBack);
        }
    }

    /// <summary>
    /// The callback hangs on the title because it finishes last: 0.3 + 0.6 = 0.9 s, against 0.6 s
    /// for the play button and 0.7 s for the rate button. A longer slide on either of those could
    /// be cut off by the state change that PlayButton makes in the callback.
    /// </summary>
    public void HomeOut(Action? callback)
    {
        ProgressHome.Instance?.SlideOut();
        if (_playBtn is not null)
        {
            _playBtn.node.DOKill();
            _playBtn.node.DOAnchorPosY(PlayOutY, 0.6f).SetEase(Ease.OutBack);
        }
        if (_homeTitle is not null)
        {
            _homeTitle.DOKill();
            _homeTitle.DOAnchorPosY(TitleOutY, 0.6f).SetDelay(0.3f).SetEase(Ease.OutBack)
                .OnComplete(() => callback?.Invoke());
        }
        else callback?.Invoke();
        if (_rateTran is not null)
        {
            _rateTran.DOKill();
            _rateTran.DOAnchorPosY(RateOutY, 0.6f).SetDelay(0.1f).SetEase(Ease.OutBack);
        }
    }

    public void PlayButton()
    {
        SoundManager.Instance?.PlayClickSound();
        if (_playBtn is null) return;
        // Turned off before the delay, so a second press can't queue another HomeOut and another
        // state change.
        _playBtn.interactable = false;
        Helper.ShadowEffect(_playBtn.node, home_effect_contain, 1.6f, 0.5f, 3);
        Helper.DelayCall(0.5f, () => HomeOut(() =>
        {
            // With needFirstFunc set, the very first play skips mode select and goes straight to
            // PreStart. The flag is saved before the state changes, so later presses take the
            // ModeSelect branch.
            if (needFirstFunc && !GameIO.GetBool(HasPlayGameKey))
            {
                GameIO.SetBool(HasPlayGameKey, true);
                GameIO.Save();
                GM.GameState = State.PreStart;
            }
            else GM.GameState = State.ModeSelect;
        }));
    }

    /// <summary>The rate button opens the store page to rate the game.</summary>
    public void OnClickRate()
    {
        SoundManager.Instance?.PlayClickSound();
        if (_rateTran is not null) ShowShadow(_rateTran);
        Utilities.RateApp();
    }

    /// <summary>There is no separate mode selector scene: the back way leads home.</summary>
    public void BackButton()
    {
        App.Log.Info("no \"ModeSelector\" scene: going home");
        GM.GameState = State.Home;
    }

    // Mode buttons ------------------------------------------------------------------------

    /// <summary>The mode button's element by id, as wired.</summary>
    public Node? ModeBtn(int id) => (id switch
    {
        0 => mode_arcade_btn,
        1 => mode_time_btn,
        2 => mode_limit_btn,
        3 => mode_master_btn,
        4 => mode_quest_btn,
        5 => mode_donate_btn,
        _ => null,
    })?.node;

    private ModeButton? PartsOf(Node? tran)
    {
        // Matches by node identity; a node that belongs to no entry, or null, gives null, which
        // callers pass over with "?.".
        for (int i = 0; i < ModeButtons.Count; i++)
            if (ModeButtons[i].Button.node == tran) return ModeButtons[i];
        return null;
    }

    /// <summary>
    /// Shows the owned modes, offers the next one as locked and hides the rest. With mode 2 as the
    /// highest owned, 3 stays visible, gray and locked, and ids from 4 up are hidden.
    /// </summary>
    public void UpdateModeBtn()
    {
        // Everything is shown first, because the loop below only hides; a button hidden by an
        // earlier call would otherwise stay hidden after a purchase.
        ToogleModeNextBtn(-1, true);
        for (int id = 0; id < MAX_MODE_NUM; id++)
        {
            var tran = ModeBtn(id);
            if (tran is null) continue;
            ToogleStarsInModeBtn(tran, CheckHasBuyMode(id) ? AchieveNum(id) : 0);
        }
        // Walks down from the highest id and stops at the first owned mode. It reaches one at the
        // latest at id 0, which CheckHasBuyMode reports as owned. Buttons below that mode keep the
        // gray and lock state they had.
        for (int id = MAX_MODE_NUM - 1; id >= 0; id--)
        {
            var tran = ModeBtn(id);
            var gray = tran?.GetComponent<ModeGrayscale>();
            var lockTran = PartsOf(tran)?.Lock;
            if (!CheckHasBuyMode(id))
            {
                if (gray is not null)
                {
                    gray.switchedOn = true;
                    gray.amount = 1;
                }
                lockTran?.SetActive(true);
                continue;
            }
            if (gray is not null)
            {
                gray.amount = 0;
                gray.switchedOn = false;
            }
            lockTran?.SetActive(false);
            // Hides ids above id + 1, not above id, so that the next mode stays on offer.
            ToogleModeNextBtn(id + 1, false);
            break;
        }
    }

    /// <summary>Shows (or hides) the buttons with ids above <paramref name="id"/>.</summary>
    public void ToogleModeNextBtn(int id, bool flag)
    {
        for (int i = id + 1; i < MAX_MODE_NUM; i++) ModeBtn(i)?.SetActive(flag);
    }

    public void ToogleModeReflectBtn(bool flag)
    {
        // With effects disabled nothing is touched, not even to switch a shine off.
        if (disable_effect) return;
        for (int id = 0; id < MAX_MODE_NUM; id++)
            if (ModeBtn(id)?.GetComponent<ModeShine>() is { } shine) shine.switchedOn = flag;
    }

    public void ToogleStarsInModeBtn(Node tran, int num)
    {
        var contain = PartsOf(tran)?.Stars;
        if (contain is null) return;
        // Too large a number is only logged: the loop then lights each star there is and goes no
        // further.
        if (num > contain.ChildCount) App.Log.Info("Num is large than childCount");
        for (int i = 0; i < contain.ChildCount; i++) contain.GetChild(i).SetActive(i < num);
    }

    /// <summary>Stars earned in a mode, 0 to 3.</summary>
    public int AchieveNum(int id)
    {
        var score = ScoreManager.Instance;
        var gm = GM;
        var config = GameConfig.Instance;
        int Star(bool got) => got ? 1 : 0;
        switch (id)
        {
            case 0:
            {
                var mode = GameManager.Mode.Aracade;
                int r = score.GetHighScore(mode);
                bool noWrong = score.IsNoWrong(mode);
                // A high score of 0 or less means there is no time to judge, so only the star for
                // a faultless game can count.
                if (r <= 0) return Star(noWrong);
                // The score of this mode is a time in hundredths of a second: 1850 is 18.5 s,
                // which earns the star for 20 s or less.
                float seconds = r / 100f;
                return Star(gm.GetAgeByTime(mode, seconds) <= 25) + Star(noWrong) + Star(seconds <= 20.0f);
            }
            case 1:
            case 2:
            {
                var mode = (GameManager.Mode)id;
                int r = score.GetHighScore(mode);
                // The age and no-wrong stars work alike in both modes; only the number of right
                // answers for the last star differs, 45 or 75.
                int third = id == 1 ? 45 : 75;
                return Star(gm.GetAgeByRightNum(mode, r) <= 25) + Star(score.IsNoWrong(mode)) + Star(r >= third);
            }
            case 3:
            {
                int r = score.GetHighScore(GameManager.Mode.Master);
                // The thresholds add up: 45 right answers pass 25 and 40 and give two stars.
                return Star(r >= 25) + Star(r >= 40) + Star(r >= 60);
            }
            case 4:
                return Ratio(config.FinishMissionNum(), config.AllMissionNum());
            case 5:
                return Ratio(config.BestRallyRound(), config.AllRallyMissionNum());
            default:
                return 0;
        }

        static int Ratio(int done, int all)
        {
            // The cast comes before the division, since integer division would give 0 for anything
            // short of all. 7 of 10 is 0.7 and gives two stars; the third needs the full count.
            float part = (float)done / all;
            return (part >= 0.3f ? 1 : 0) + (part >= 0.6f ? 1 : 0) + (done == all ? 1 : 0);
        }
    }

    public bool CheckHasBuyMode(int id)
    {
        if (id == 0)
        {
            // Mode 0 is free: its flag is written and saved on each query and the answer doesn't
            // depend on what was stored. UpdateModeBtn relies on this for its loop to find an
            // owned mode.
            GameIO.SetBool(BuyModeKey(0), true);
            GameIO.Save();
            return true;
        }
        return GameIO.GetBool(BuyModeKey(id));
    }

    /// <summary>
    /// The id is used as an index, so the rows of Modes.Buttons must stand in id order, and an id
    /// outside them throws.
    /// </summary>
    public int GetModeCoin(int id) => Modes.Buttons[id].Price;

    /// <summary>
    /// A balance equal to the price is enough, the same limit that BuyMode applies.
    /// </summary>
    public bool CheckCanBuyMode(int id) => ScoreManager.Instance.Coin >= GetModeCoin(id);

    /// <summary>
    /// Takes the price and records the purchase. Whether the mode is already owned is checked by
    /// OnClickMode, not here; too few coins end the call with nothing changed.
    /// </summary>
    public void BuyMode(int id)
    {
        int price = GetModeCoin(id);
        var score = ScoreManager.Instance;
        if (score.Coin < price) return;
        score.Coin -= price;
        UIManager.Instance?.UpdateModeCoin();
        GameIO.SetBool(BuyModeKey(id), true);
        GameIO.Save();
        score.Save();
        // Must follow SetBool, because it reads the flag just written. It also makes the next
        // mode's button visible before OnModeUnlock slides that button in.
        UpdateModeBtn();
        OnModeUnlock(id);
    }

    public void OnModeUnlock(int id)
    {
        var tran = ModeBtn(id);
        if (tran?.GetComponent<ModeGrayscale>() is { } gray) gray.switchedOn = false;
        if (!disable_effect && tran?.GetComponent<ModeShine>() is { } shine) shine.switchedOn = true;
        SoundManager.Instance?.UnlockModeVO();
        if (id >= MAX_MODE_NUM - 1) return;
        int next = id + 1;
        var nextTran = ModeBtn(next);
        if (nextTran is null) return;
        // Mode 1 lands in column 1 and slides from 420 to 145; mode 2 lands in column 0 and slides
        // from -330 to -70.
        int column = next % 2;
        nextTran.DOKill();
        nextTran.AnchoredX = unlock_from_x[column];
        nextTran.DOAnchorPosX(unlock_to_x[column], 0.4f).SetEase(Ease.OutBack);
    }

    public void OnClickMode(int id)
    {
        var ui = UIManager.Instance!;
        // Locked at once against a second press. Only the purchase branch unlocks the buttons
        // again; when a mode starts they stay locked while the screen leaves.
        ui.ToogleModeBtnClick(false);
        var btn = ui.GetModeBtn(id);
        SoundManager.Instance?.PlayClickSound();
        if (!CheckHasBuyMode(id))
        {
            ui.ToogleModeBtnClick(true);
            int price = GetModeCoin(id);
            // Declared before Show because the confirm handler closes the pop-up through this
            // variable, which is assigned only once Show returns.
            AlertPopUp? pop = null;
            pop = AlertPopUp.Show(modelSelectMenu, () =>
            {
                if (!CheckCanBuyMode(id))
                {
                    Utilities.ShowToast(Phrases.NoEnoughCoins.Text);
                    return;
                }
                BuyMode(id);
                pop?.Close(null);
            }, null);
            if (pop is null) return;
            pop.InitTitle(string.Format(CultureInfo.InvariantCulture,
                Phrases.BuyMode.Text, price));
            // The question stays as it is; under it, which mode it buys and what the player has.
            pop.InitMessage(Phrases.BuyModeNote.Format(Modes.Buttons[id].Name.Text, ScoreManager.Instance.Coin));
            pop.click_to_close = false;
            return;
        }

        if (btn is not null) ShowShadow(btn);
        var config = GameConfig.Instance;
        State next;
        switch (id)
        {
            case 4:
                config.GameMode = GameConfig.Mode.Mission;
                config.InitMission();
                next = State.MissionSelect;
                break;
            case 5:
                config.GameMode = GameConfig.Mode.Rally;
                config.InitRally();
                next = State.MissionSelect;
                break;
            default:
                config.GameMode = GameConfig.Mode.Normal;
                // The id is cast straight to the enum, so button ids and Mode values must agree
                // for the modes that land here.
                GM.GameMode = (GameManager.Mode)id;
                next = State.PreStart;
                break;
        }
        // The target state was chosen above and is applied only when the exit animation calls
        // back, so the screen has left before the state changes.
        Helper.DelayCall(0.5f, () => ui.StartCoroutine(ui.ModeOutAni(() => GM.GameState = next)));
    }

    /// <summary>
    /// Locks the mode buttons as well as the bottom row, so no mode can be chosen during the half
    /// second before the screen leaves.
    /// </summary>
    public void OnClickHome()
    {
        var ui = UIManager.Instance!;
        ui.ToogleModeBottomBtnClick(false);
        ui.ToogleModeBtnClick(false);
        SoundManager.Instance?.PlayClickSound();
        if (ui.GetBottomBtn("Home") is { } home) ShowShadow(home);
        Helper.DelayCall(0.5f, () => ui.StartCoroutine(ui.ModeOutAni(() => GM.GameState = State.Home)));
    }
}
