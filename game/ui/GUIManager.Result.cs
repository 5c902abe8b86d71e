/*
 * Shows the result of a finished game and leads on from it. OnLevelFinish fills the panel for the
 * mode played, queues its texts in animate_text and its buttons in result_list, asks for the rank
 * and calls PlayResult. ResultAnimation then drains both queues step by step, while FinishReveal
 * empties them at once; either way EndReveal sets the focus and saves. The rank answer joins
 * whichever queue still has entries, or shows its part directly. Retry and mode presses lock the
 * buttons, wait ResultPressDelay, slide the buttons out and only then change the state.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.Timing;
using Numbra.Engine.Tweening;
using Numbra.Engine.UI;
using NorvaLib;
using State = NorvaLib.BaseGameManager.State;

/// <summary>
/// The result screen: the panel of the game just played, the timed reveal (coins, texts,
/// fireworks, voice, buttons), the rank from the leaderboard, and the result buttons.
/// </summary>
public partial class GUIManager
{
    /// <summary>A result button waits here, below the screen, with its X unchanged.</summary>
    public const float ResultHideY = -520;

    /// <summary>The wait between a press and what it leads to.</summary>
    public const float ResultPressDelay = 0.6f;

    private static readonly Color RankColor = new(1, 0, 0, 1);

    /// <summary>Texts still waiting to pop in, first first (read by tests and the view).</summary>
    public IReadOnlyList<Text> PendingResultTexts => animate_text;

    /// <summary>Buttons still waiting to slide in, first first.</summary>
    public IReadOnlyList<Node> PendingResultButtons => result_list;

    /// <summary>The design-time position of a result button, once recorded.</summary>
    public Vector2? ResultButtonHome(Node btn) => origin_result_pos.TryGetValue(btn, out var p) ? p : null;

    /// <summary>The last share line written (the brag line in the player's language).</summary>
    public string? LastShareText { get; private set; }

    private static bool IsLadder => GameConfig.Instance.GameMode is GameConfig.Mode.Mission or GameConfig.Mode.Rally;

    /// <summary>
    /// No stage counts as not passed, and reaching the target exactly is a pass.
    /// </summary>
    private static bool StagePassed(GameMission? mission) =>
        mission is not null && ScoreManager.Instance.RightNum >= mission.TargetScore;

    // Building the result -------------------------------------------------------------

    public void OnLevelFinish()
    {
        rankUI?.SetActive(false);
        result_list.Clear();
        InitResultBtn();
        // The rank button is recorded and parked apart from the others because InitResultBtn
        // doesn't queue it; it enters only when OnGetRank has an answer.
        RecordResultPos(rankBtn);
        ParkResultBtn(rankBtn);

        var view = Result;
        // All panels are hidden first, so the one switched on below is the only one showing,
        // whatever mode was played before.
        foreach (var c in view.Containers) c.SetActive(false);
        animate_text.Clear();
        view.Header.text = UIManager.ModeTitle();

        var score = ScoreManager.Instance;
        var config = GameConfig.Instance;
        if (IsLadder)
        {
            var contain = view.Mission.Contain;
            var scoreText = view.Mission.Score;
            var missionText = view.Mission.MissionText;
            var (rank, rankLb) = view.Mission.Rank;
            // Hidden until their turn: PopIn shows the queued texts, and OnGetRank shows the rank
            // and its label. In mission mode those two stay hidden.
            foreach (var t in new[] { scoreText, missionText, rank, rankLb }) t.node.SetActive(false);
            // The order of adding is the order of appearance: first the verdict, then the score.
            animate_text.Add(missionText);
            animate_text.Add(scoreText);
            // A mission shows the right answers of this round; the rally shows its running score,
            // which RetryButton clears when the run starts over.
            scoreText.SetNumber(config.GameMode == GameConfig.Mode.Mission ? score.RightNum : score.RallyScore);
            contain.SetActive(true);
            bool passed = StagePassed(GameManager.Stage());
            missionText.text = passed ? Phrases.MissionComplete.Text : Phrases.MissionFail.Text;
            missionText.color = passed ? Palette.Mint : Palette.Coral;
            // Asked for after the texts are queued, so that even an immediate answer lines up
            // behind them.
            OnGetRank(rank, rankLb);
            PlayResult();
            return;
        }

        var gm = GM;
        if (gm.GameMode == GameManager.Mode.Aracade)
        {
            var contain = view.Aracade.Contain;
            var time = view.Aracade.Time;
            var wrong = view.Aracade.WrongTime;
            var all = view.Aracade.Score;
            var age = view.Aracade.Age;
            var (rank, rankLb) = view.Aracade.Rank;
            foreach (var t in new[] { time, wrong, all, age, rank, rankLb }) t.node.SetActive(false);
            animate_text.AddRange(new[] { time, wrong, all, age });
            time.SetNumber(gm.GameTime, "F2");
            wrong.SetNumber(score.WrongNum);
            all.SetNumber(gm.GetAllTime(), "F2");
            age.SetNumber(gm.GetAge());
            contain.SetActive(true);
            OnGetRank(rank, rankLb);
            PlayResult();
        }
        else
        {
            // Looked up by game mode, so each mode other than Aracade that can end here needs its
            // own entry in RightCount.
            var result = view.RightCount[gm.GameMode];
            var contain = result.Contain;
            var right = result.Right;
            var age = result.Age;
            var (rank, rankLb) = result.Rank;
            right.SetNumber(score.RightNum);
            age.SetNumber(gm.GetAge());
            contain.SetActive(true);
            foreach (var t in new[] { right, age, rank, rankLb }) t.node.SetActive(false);
            animate_text.Add(right);
            animate_text.Add(age);
            OnGetRank(rank, rankLb);
            PlayResult();
        }
    }

    private void RecordResultPos(Node btn)
    {
        // Only the first position is kept. By the next result the button may be parked at
        // ResultHideY, and recording again would make that its home, so it would never slide into
        // view.
        if (!origin_result_pos.ContainsKey(btn)) origin_result_pos[btn] = btn.AnchoredPosition;
    }

    private static void ParkResultBtn(Node btn) => btn.AnchoredY = ResultHideY;

    private Text RestartLabel => Result.RestartLabel;

    public void InitResultBtn()
    {
        foreach (var btn in new[] { shareBtn, modeBtn, restartBtn })
        {
            btn.DOKill();
            RecordResultPos(btn);
            ParkResultBtn(btn);
        }
        // Only its tween is stopped here; OnLevelFinish does the parking and OnGetRank the
        // queueing.
        rankBtn.DOKill();
        result_list.Clear();
        // This is the order in which the buttons slide in. OnGetRank later puts the rank button at
        // index 1.
        result_list.AddRange(new[] { shareBtn, modeBtn, restartBtn });
        // Set back on each result, because NextOrLast may have changed the label to Next last
        // time.
        if (RestartLabel is { } label) label.text = Phrases.Retry.Text;

        // The stage's progress was kept when its round ended.
        if (IsLadder && StagePassed(GameManager.Stage())) NextOrLast(GM.StageHasNext);
    }

    private void NextOrLast(bool hasNext)
    {
        // With no stage to follow, the restart button leaves the queue and stays parked below the
        // screen; FocusResultButton then falls to the mode button.
        if (!hasNext) result_list.Remove(restartBtn);
        else if (RestartLabel is { } label) label.text = Phrases.Next.Text;
    }

    // The reveal -------------------------------------------------------------------------

    public void PlayResult()
    {
        came_btns.Clear();
        // Must be set before FinishReveal, which returns at once when no reveal is running.
        _revealing = true;
        if (!App.Motion.Reveals)
        {
            FinishReveal();
            return;
        }
        // Started under its own name so that FinishReveal can stop it by that name.
        StartCoroutine(ResultAnimation(), nameof(ResultAnimation));
        StartCoroutine(SkipRevealOnInput(), nameof(SkipRevealOnInput));
    }

    /// <summary>Buttons of this result that have slid in.</summary>
    private readonly List<Node> came_btns = new();
    /// <summary>
    /// True from PlayResult to EndReveal. It keeps FinishReveal from acting twice and ends the wait
    /// in SkipRevealOnInput.
    /// </summary>
    private bool _revealing;

    /// <summary>Whether the result's reveal is still running.</summary>
    public bool Revealing => _revealing;

    /// <summary>A key (other than back) or a click during the reveal shows the end of it at once.</summary>
    private IEnumerator SkipRevealOnInput()
    {
        // Not the frame the result came in on: a press then was meant for the level.
        yield return null;
        // Also ends when the game leaves LevelFinish, so input on another screen can't trigger the
        // end of the reveal.
        while (_revealing && GM.GameState == State.LevelFinish)
        {
            var input = App.Input;
            if (input.PointerDownThisFrame || (input.AnyKeyDown && !input.GetKeyDown(Numbra.Engine.Input.Key.Escape)))
            {
                FinishReveal();
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Everything the reveal would still show, shown now: it was all counted when the level ended.</summary>
    public void FinishReveal()
    {
        if (!_revealing) return;
        // Stopped first, because the coroutine takes from the same two queues that are emptied
        // below.
        StopCoroutine(nameof(ResultAnimation));
        // The remaining coins are still counted one by one through CountedCoin, so the count
        // reaches 0 just as in the animated reveal; the display is then updated once.
        var gm = GM;
        while (gm.CoinsToCount > 0) gm.CountedCoin();
        UIManager.Instance?.UpdateFinishCoin();
        // Holds only texts that haven't popped yet. One already popping was taken off the list and
        // finishes its own tween.
        foreach (var text in animate_text)
        {
            text.node.DOKill();
            text.node.LocalScale = Vector2.One;
            text.node.SetActive(true);
        }
        animate_text.Clear();
        foreach (var btn in result_list)
        {
            btn.DOKill();
            // Placed directly at its recorded height without a slide; a button with no recorded
            // position stays where it is.
            if (origin_result_pos.TryGetValue(btn, out var home)) btn.AnchoredY = home.Y;
            came_btns.Add(btn);
        }
        result_list.Clear();
        EndReveal();
    }

    /// <summary>
    /// The common end of both ways through the reveal. came_btns must be complete by now, since the
    /// focus is chosen from it.
    /// </summary>
    private void EndReveal()
    {
        _revealing = false;
        FocusResultButton(came_btns);
        ScoreManager.Instance.Save();
    }

    public IEnumerator ResultAnimation()
    {
        var gm = GM;
        var sound = SoundManager.Instance;
        // RetryButton leaves the buttons disabled, so they are enabled here before the next result
        // brings them in.
        ToogleResultBtnEnable(true);
        yield return new WaitForSeconds(1.0f);

        // The coins are in the balance already; the counter catches up one a frame.
        if (gm.CoinsToCount > 0)
        {
            // One coin fewer flies than is counted: 5 counted coins send 4, and a single coin
            // sends none, since BurstCoins ignores 0.
            BurstCoins(gm.CoinsToCount - 1);
            while (gm.CoinsToCount > 0)
            {
                gm.CountedCoin();
                sound?.PlayCoinSound();
                UIManager.Instance?.UpdateFinishCoin();
                yield return WaitForEndOfFrame.Instance;
            }
        }

        // The count is read again on each pass, so a rank text that OnGetRank adds meanwhile still
        // gets its turn, after the others.
        while (animate_text.Count > 0)
        {
            var text = animate_text[0];
            PopIn(text.node, 0.4f);
            animate_text.RemoveAt(0);
            // Shorter than the 0.4 s pop, so each text starts while the one before it is still
            // settling.
            yield return new WaitForSeconds(0.3f);
        }

        var level = gm.GetLevel();
        PlayFireWork((int)level + 1);
        // Long enough for three bursts, which start 0.5 s apart at about 0, 0.5 and 1.0 s, to have
        // begun before the voice speaks.
        yield return new WaitForSeconds(1.2f);
        switch (level)
        {
            case GameManager.Level.High: sound?.RandomPerfectSound(); break;
            case GameManager.Level.Mid: sound?.RandomNormalSound(); break;
            default: sound?.RandomBadSound(); break;
        }
        yield return new WaitForSeconds(0.5f);

        while (result_list.Count > 0)
        {
            var btn = result_list[0];
            SlideResultBtnIn(btn);
            // Noted before it leaves the queue, so a skip between two buttons finds each one in
            // exactly one of the two lists.
            came_btns.Add(btn);
            result_list.RemoveAt(0);
            yield return new WaitForSeconds(0.2f);
        }
        EndReveal();
    }

    /// <summary>Coins fly from the panel to the counter while it counts them.</summary>
    private static void BurstCoins(int coins)
    {
        if (coins <= 0 || !App.Current.Motion.Bursts || CoinFlyController.Instance is not { } fly) return;
        // An empty pool is filled on first use, as FlyCoin is about to need it.
        if (fly.Pool.Count == 0) fly.Init();
        fly.FlyCoin(coins);
    }

    private static void PopIn(Node n, float time)
    {
        n.DOKill();
        // The scale is set before the node is shown, so it appears large and shrinks to normal
        // size without a frame at its old scale.
        n.LocalScale = new Vector2(1.5f, 1.5f);
        n.SetActive(true);
        n.DOScale(1, time);
    }

    private void SlideResultBtnIn(Node btn)
    {
        btn.DOKill();
        // A button that was never recorded goes to height 0.
        float y = origin_result_pos.TryGetValue(btn, out var p) ? p.Y : 0;
        btn.DOAnchorPosY(y, 0.4f).SetEase(Ease.OutBack);
    }

    /// <summary>The keyboard lands on Retry/Next when it came in, else on the first button that did.</summary>
    private void FocusResultButton(List<Node> came)
    {
        // This order sets the priority. The rank button isn't listed, so focus doesn't go to it;
        // when the restart button was left out after the last stage, the mode button gets it.
        foreach (var btn in new[] { restartBtn, modeBtn, shareBtn })
        {
            if (!came.Contains(btn)) continue;
            if (btn.GetComponent<Button>() is { } b)
            {
                App.Input.SetFocus(b);
                return;
            }
        }
    }

    public IEnumerator ResultOutAnimation(Action? callback)
    {
        // The buttons start 0.2 s apart, so the callback comes about 0.8 s after the first. The
        // last slide, 0.4 s long, is then only half done.
        foreach (var btn in new[] { restartBtn, modeBtn, rankBtn, shareBtn })
        {
            btn.DOKill();
            btn.DOAnchorPosY(ResultHideY, 0.4f).SetEase(Ease.OutBack);
            yield return new WaitForSeconds(0.2f);
        }
        callback?.Invoke();
    }

    public void ToogleResultBtnEnable(bool flag)
    {
        foreach (var btn in new[] { restartBtn, modeBtn, rankBtn, shareBtn })
            if (btn.GetComponent<Button>() is { } b) b.interactable = flag;
    }

    // Fireworks ---------------------------------------------------------------------------

    public void PlayFireWork(int num)
    {
        // The numbers are child indexes in particle_contain: 1 plays the first burst, 2 the other
        // two, 3 all three. Any other number plays none.
        int[] picks = num switch
        {
            1 => new[] { 0 },
            2 => new[] { 1, 2 },
            3 => new[] { 0, 1, 2 },
            _ => Array.Empty<int>(),
        };
        var list = new List<Node>();
        // Indexes beyond the existing children are left out, so a container with fewer bursts
        // plays fewer.
        foreach (var i in picks)
            if (i < particle_contain.ChildCount) list.Add(particle_contain.GetChild(i));
        StartCoroutine(FireWork(list, 0.5f), nameof(FireWork));
    }

    /// <summary>
    /// Empties the list it is given as it goes, so the caller must hand over one it doesn't need
    /// afterwards, as PlayFireWork does.
    /// </summary>
    public IEnumerator FireWork(List<Node> list, float time)
    {
        while (list.Count > 0)
        {
            var fx = list[0];
            // A burst still running starts over.
            if (fx.ActiveSelf) fx.SetActive(false);
            fx.SetActive(true);
            Helper.PlaySound(fire_work_clip);
            list.RemoveAt(0);
            yield return new WaitForSeconds(time);
        }
    }

    // The rank ----------------------------------------------------------------------------

    public void OnGetRank(Text rankText, Text rankLb)
    {
        // Missions ask for no rank, so the rank texts stay hidden and the rank button stays
        // parked.
        if (GameConfig.Instance.GameMode == GameConfig.Mode.Mission) return;
        var gm = GM;
        // The score goes up before the board is fetched, so the board asked for can already
        // include this game.
        gm.UploadRank(() => gm.GetRankBoard((_, node) =>
        {
            // The board is handed to the UI only while the result is still on screen; an answer
            // that comes later doesn't replace RankInfo.
            if (gm.GameState == State.LevelFinish && UIManager.Instance is { } ui) ui.RankInfo = node;
            int r = GetRank(node);
            rankText.color = RankColor;
            rankText.SetNumber(r);
            rankText.node.SetActive(false);
            // An empty queue means no text is left for the reveal to show, so the rank pops in by
            // itself; otherwise it waits as the last in line.
            if (animate_text.Count == 0) PopIn(rankText.node, 0.5f);
            else animate_text.Add(rankText);
            rankLb.node.LocalScale = Vector2.One;
            rankLb.node.SetActive(true);
            // With buttons still waiting it goes second: share, mode, restart becomes share, rank,
            // mode, restart. A lone entry is enough for index 1 to be valid, because inserting at
            // the end is allowed.
            if (result_list.Count == 0) SlideResultBtnIn(rankBtn);
            else result_list.Insert(1, rankBtn);
        }));
    }

    /// <summary>The player's 1-based place on <paramref name="node"/>, best first; 100 when not on it.</summary>
    public int GetRank(JsonNode? node)
    {
        var config = GameConfig.Instance;
        var score = ScoreManager.Instance;
        var gm = GM;
        bool lowerIsBetter = GameManager.PlayRow().Timed is { CountsUp: true };
        // The value must be in the unit of the board's rows. A time is turned into whole
        // hundredths, rounded down: 23.456 s becomes 2345. The rally's own score takes precedence
        // over both others.
        int v = config.GameMode == GameConfig.Mode.Rally ? score.RallyScore
            : lowerIsBetter ? (int)MathF.Floor(gm.GetAllTime() * 100)
            : score.Score;
        int count = RankController.RowCount(node);
        for (int i = 1; i <= count; i++)
        {
            int e = RankController.RowScore(RankController.RowAt(node, i - 1));
            // The first row the player equals or beats gives the place, so a tie goes to the
            // player: with rows 90, 80, 70, a score of 80 is place 2. This needs rows sorted best
            // first.
            if (lowerIsBetter ? v <= e : v >= e) return i;
        }
        // Reached when the player is behind each row, as with 60 in that example, or when there
        // are no rows.
        return 100;
    }

    // Buttons -----------------------------------------------------------------------------

    public void RetryButton()
    {
        var score = ScoreManager.Instance;
        score.Save();
        PressFeedback(restartBtn);
        ToogleResultBtnEnable(false);

        var gm = GM;
        var config = GameConfig.Instance;
        var mission = GameManager.Stage();
        // Taken before ResetLevelScore is called, because StagePassed judges by the current number
        // of right answers.
        bool passed = StagePassed(mission);
        State next;
        switch (config.GameMode)
        {
            case GameConfig.Mode.Mission:
                gm.ResetLevelScore();
                // A passed mission sets up the ladder again and shows the stage screen; a failed
                // one skips that screen and replays from PreStart.
                if (passed)
                {
                    config.InitMission();
                    next = State.MissionSelect;
                }
                else next = State.PreStart;
                break;
            case GameConfig.Mode.Rally:
                // The run goes on, with RallyScore kept, only after a pass with a stage to follow.
                // A failure or the end of the rally clears the score and starts the run over. Both
                // ways lead to the stage screen.
                if (passed && config.HasNextRallyMission())
                {
                    gm.ResetLevelScore();
                    config.NextRallyMission();
                }
                else
                {
                    gm.ResetLevelScore();
                    score.RallyScore = 0;
                    config.InitRally();
                }
                next = State.MissionSelect;
                break;
            default:
                gm.ResetLevelScore();
                next = State.PreStart;
                break;
        }
        // The state changes only in the callback, after the press delay and the slide out, so the
        // result stays visible until its buttons have left.
        Helper.DelayCall(ResultPressDelay, () => StartCoroutine(ResultOutAnimation(() =>
        {
            gm.GameState = next;
            gm.isGameOver = false;
        }), nameof(ResultOutAnimation)));
    }

    public void ModeButton()
    {
        PressFeedback(modeBtn);
        ToogleResultBtnEnable(false);
        var gm = GM;
        Helper.DelayCall(ResultPressDelay, () =>
        {
            // Enabled again before the buttons slide out, so they aren't left disabled for the
            // next result.
            ToogleResultBtnEnable(true);
            StartCoroutine(ResultOutAnimation(() =>
            {
                gm.isGameOver = false;
                gm.GameState = State.ModeSelect;
            }), nameof(ResultOutAnimation));
        });
    }

    /// <summary>
    /// Saves a picture of the result and shares it with the brag line and the share link (on the
    /// desktop: the text to the clipboard, and a notice naming the picture).
    /// </summary>
    public void ShareButton()
    {
        PressFeedback(shareBtn);
        ToogleResultBtnEnable(false);
        Helper.DelayCall(ResultPressDelay, () =>
        {
            ToogleResultBtnEnable(true);
            // The picture shows the result, not the press on Share.
            Helper.EndShadowEffect(shareBtn, home_effect_contain);
            // Composed when the delay is over and kept in LastShareText before the screenshot
            // coroutine starts, so the text is available even while the picture is still being
            // made.
            var line = ShareLine();
            LastShareText = line;
            StartCoroutine(Utilities.ShareScreenshot(path =>
            {
                var info = AppInfo.Load();
                // Only a page the profile names goes out: the phone stores' links lead nowhere here.
                var share_url = info.StorePage;
                // With a store page the link follows the brag line after a space; without one the
                // text is the line alone.
                Utilities.Share(path, share_url ?? "", info.game_title, share_url is null ? line : line + " " + share_url);
            }), "ShareScreenshot");
        });
    }

    /// <summary>The brag line for the game just played, in the player's language.</summary>
    public static string ShareLine()
    {
        var config = GameConfig.Instance;
        // The order of the arms matters: the ladder modes are matched first, then a drill, but
        // only if it has a report to quote. Everything else, including a drill without a report,
        // gets the line with the age.
        return config.GameMode switch
        {
            GameConfig.Mode.Mission => Phrases.ShareMission.Format(config.FinishMissionNum()),
            GameConfig.Mode.Rally => Phrases.ShareRally.Format(config.FinsihRallyNum()),
            _ when DrillRun.Current is { } drill && DrillRun.Instance!.LastReport is { } report => Phrases.ShareDrill.Format(DrillReport.Rate(report.PerMinute), drill.Title),
            _ => Phrases.ShareFree.Format(GM.GetAge()),
        };
    }

    public void OpenRankUI()
    {
        SoundManager.Instance?.PlayClickSound();
        ToogleResultBtnEnable(false);
        ShowShadow(rankBtn);
        // The buttons are locked only for the delay, which keeps repeated presses from opening the
        // board twice.
        Helper.DelayCall(ResultPressDelay, () =>
        {
            ToogleResultBtnEnable(true);
            // Checked after the buttons are enabled again, so without a rank board the result
            // screen remains usable.
            if (rankUI is null) return;
            rankUI.SetActive(true);
            if (rankUI.GetComponent<RankManager>() is { } view) App.Input.SetFocus(view.close_btn);
        });
    }

    public void CloseRankUI()
    {
        SoundManager.Instance?.PlayClickSound();
        // Closing is left to the RankManager on the board rather than hiding the node here;
        // without a board or a manager only the click is heard.
        rankUI?.GetComponent<RankManager>()?.OnClickClose();
    }

    public void OnClickRankInfo() => Utilities.ShowToast(Phrases.BestRankInfo.Text);

    /// <summary>Opens the store page to rate the game.</summary>
    public void RateButton()
    {
        SoundManager.Instance?.PlayClickSound();
        Helper.DelayCall(0.2f, Utilities.RateApp);
    }
}
