/*
 * Passes keypad and keyboard input to the round and shows what the round decides. Digits and the
 * minus go to GM.Round, and ShowEntry acts on the Entry that comes back: a right answer goes
 * straight to OnRight, while any other number starts a delayed call to OnWrong, which asks the
 * round to judge. Changes of GameState arrive through OnGameStateChange and lead to the
 * count-down, the level set-up or the result, and the verdicts set LevelFinish after a pause. The
 * methods share one pending wrong check, cancelled by each accepted entry, and is_question_move,
 * which blocks entry while the rows slide.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Numbra.Engine;
using Numbra.Engine.Input;
using Numbra.Engine.Scene;
using Numbra.Engine.Timing;
using Numbra.Engine.Tweening;
using Numbra.Engine.UI;
using Numbra.Game.Rules;
using NorvaLib;
using State = NorvaLib.BaseGameManager.State;

/// <summary>
/// The play HUD: the keypad and the verdict on each answer, stars, clock, time bar, bonus and
/// time-out texts, the 3-2-1 count-down, the coin counters and the launch fade.
/// </summary>
public partial class UIManager : Singleton<UIManager>
{
    public Node click_contain = null!;

    /// <summary>The keypad's buttons, as built; <see cref="click_contain"/> is its container.</summary>
    public Keypad Keypad = null!;
    /// <summary>
    /// Looked up again by ShowEntry and Reset, because the row being answered changes; null when no
    /// row is queued.
    /// </summary>
    public Text? answer_text;
    public Image pre_currten = null!;
    public Node? moreGame;
    public Node effect_contain = null!;
    public Node star_contain = null!;
    public Node particle_contain = null!;
    public Node game_star_contain = null!;
    public Text time_text = null!;
    public Text time_add_text = null!;
    public Text time_out_text = null!;
    public Text rank_text = null!;

    /// <summary>Names the mode or stage being played, in the top corner.</summary>
    public Text? mode_text;

    /// <summary>The Master time bar's object: hidden objects are not found by type, so it is kept here.</summary>
    public Node? timer_bar;
    public Node? TopContain, btnContain, bottomBtns;
    public Node? FinishTopContain;

    /// <summary>The counters of <see cref="TopContain"/> and <see cref="FinishTopContain"/>, as built.</summary>
    public CoinCounter? TopCoin, FinishCoin;

    /// <summary>The count-down's digits ("Count" on <see cref="pre_currten"/>).</summary>
    public Text count_text = null!;
    public Image fade_image = null!;
    /// <summary>
    /// True from just before a slide starts until its callback runs; digits and the minus are
    /// dropped meanwhile.
    /// </summary>
    private bool is_question_move;
    /// <summary>
    /// Null until the board for this level has arrived, which also keeps the live rank label from
    /// being updated.
    /// </summary>
    private JsonNode? rank_info;

    /// <summary>Keypad buttons by digit, and the erase key, as wired; physical keys press these.</summary>
    private readonly Button?[] digit_buttons = new Button?[10];
    private Button? erase_button;

    /// <summary>
    /// The name the delayed OnWrong call is filed under; starting, cancelling and querying it must
    /// all use this same name.
    /// </summary>
    private const string WrongCheck = "OnWrong";

    public JsonNode? RankInfo { get => rank_info; set => rank_info = value; }
    public bool IsQuestionMove => is_question_move;
    /// <summary>The number in the answer box, as the round keeps it.</summary>
    public int ClickNum => GM.Round.Typed;

    private static GameManager GM => GameManager.singleton!;
    private static ScoreManager Score => ScoreManager.Instance;
    private static MathsAndAnswerScript Maths => MathsAndAnswerScript.instance!;

    protected override void Start()
    {
        NorvaLib.GameData.GetInstance();
        InitEvent();
        ConfigClick();
        // The keypad waits for a level: there is nothing to answer before one starts.
        ToogleClick(false);
    }

    protected override void OnDestroy()
    {
        // The manager may already be gone when this is destroyed, so it is tested first instead of
        // going through GM.
        if (GameManager.singleton is { } gm) gm.on_game_state_change -= OnGameStateChange;
    }

    public void InitEvent()
    {
        // Removing the handler first keeps it subscribed once, however often this is called.
        GM.on_game_state_change -= OnGameStateChange;
        GM.on_game_state_change += OnGameStateChange;
    }

    /// <summary>Physical keys press the keypad's own buttons, so they follow the same rules.</summary>
    protected override void Update()
    {
        var input = App.Input;
        if (!input.AnyKeyDown) return;
        // A dialog on top takes the keyboard; the keypad underneath must not answer.
        if (input.ModalActive) return;
        var keys = input.KeysThisFrame;
        for (int i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            int digit = key.Digit();
            // Digit() gives a negative number for a key that is not a digit, which must not reach
            // the array index.
            if (digit >= 0) digit_buttons[digit]?.Press();
            else if (key is Key.Backspace or Key.Delete) erase_button?.Press();
            else if (key == Key.Minus) OnClickMinus();
        }
    }

    public void OnGameStateChange(State state, State old_state)
    {
        switch (state)
        {
            case State.ModeSelect: OnModeSelect(); break;
            case State.PreStart: OnPreStart(); break;
            case State.LevelStart:
                // The level is set up before Reset, which then clears the typed number and writes
                // "?" in the answer box.
                OnLevelStart();
                Reset();
                break;
            case State.LevelFinish: OnSuccess(); break;
        }
    }

    // Keypad ---------------------------------------------------------------------

    public void ConfigClick()
    {
        // The last row is special: its first key is 0 and its second erases. The rows above count
        // up from 1 in threes, so row 1, key 2 gives 1 + 3 + 2 = 6.
        int rows = click_contain.ChildCount;
        for (int row = 0; row < rows; row++)
        {
            var rowNode = click_contain.GetChild(row);
            bool last = row == rows - 1;
            for (int k = 0; k < rowNode.ChildCount; k++)
            {
                var key = rowNode.GetChild(k);
                var button = key.GetComponentInChildren<Button>();
                if (!last)
                {
                    int n = 1 + 3 * row + k;
                    key.GetComponentInChildren<Text>()?.SetNumber(n);
                    if (button is null) continue;
                    button.RemoveAllListeners();
                    // Declared inside the loop, as n is, so each listener keeps its own number and
                    // node.
                    var tran = button.node;
                    button.AddListener(() => OnClickItem(n, tran));
                    // The array has ten slots, so a key numbered above 9 is clickable but gets no
                    // physical key.
                    if (n <= 9) digit_buttons[n] = button;
                }
                else if (k == 0 && button is not null)
                {
                    button.RemoveAllListeners();
                    var tran = button.node;
                    button.AddListener(() => OnClickItem(0, tran));
                    digit_buttons[0] = button;
                }
                else if (k == 1 && button is not null)
                {
                    button.RemoveAllListeners();
                    button.AddListener(OnClickErase);
                    erase_button = button;
                }
            }
        }
    }

    public void ToogleClick(bool flag)
    {
        // Walks the rows as ConfigClick does and must agree with its layout. It also rewrites the
        // digit labels, and in the last row it touches just the 0 and erase keys.
        int rows = click_contain.ChildCount;
        for (int row = 0; row < rows; row++)
        {
            var rowNode = click_contain.GetChild(row);
            bool last = row == rows - 1;
            for (int k = 0; k < rowNode.ChildCount; k++)
            {
                if (last && k > 1) break;
                var key = rowNode.GetChild(k);
                if (!last) key.GetComponentInChildren<Text>()?.SetNumber(1 + 3 * row + k);
                if (key.GetComponentInChildren<Button>() is { } b) b.interactable = flag;
            }
        }
    }

    public void OnClickItem(int id, Node? target_tran)
    {
        // The press effect and the sound come before the slide test, so a key still responds while
        // its digit is being dropped.
        if (target_tran is not null) Helper.ShadowEffect(target_tran, effect_contain, 1.6f, 0.3f, 2);
        Helper.PlaySound(SoundManager.Instance?.click_sound);
        if (is_question_move) return;
        var round = GM.Round;
        // The first digit's moment is taken before a right one closes the question.
        if (round.Asking) AnswerRecorder.OnDigit();
        // Digit changes the round's typed number as well as returning the outcome, so it must be
        // called once per press.
        ShowEntry(round.Digit(id));
    }

    /// <summary>The minus key, where the round takes negative answers.</summary>
    public void OnClickMinus()
    {
        var round = GM.Round;
        // Unlike a digit, a refused minus makes no sound.
        if (is_question_move || !round.Mode.Negatives) return;
        Helper.PlaySound(SoundManager.Instance?.click_sound);
        if (round.Asking) AnswerRecorder.OnDigit();
        ShowEntry(round.Minus());
    }

    private void ShowEntry(Entry entry)
    {
        // Leaves before the cancel below, so an ignored key does not prolong the wait of a number
        // already typed.
        if (entry == Entry.Ignored) return;
        var round = GM.Round;
        // Each accepted key restarts the wait, so the verdict falls on the finished number and not
        // on its first digit.
        CancelInvoke(WrongCheck);
        answer_text = AnswerLabel();
        if (entry == Entry.Right)
        {
            // The answer is read and shown before NextQuesion is called, while the answered
            // question is still the current one.
            answer_text?.SetNumber(Maths.GetAnswer());
            OnRight();
            Maths.NextQuesion();
            return;
        }
        // With no digits there is nothing to judge, so the check cancelled above is not started
        // again.
        if (!round.HasTyped)
        {
            // A minus alone waits for its digits.
            if (answer_text is not null) answer_text.text = round.Negative ? "-" : "?";
            return;
        }
        answer_text?.SetNumber(round.Typed);
        // For the answer 125, a typed 12 waits 2.5 s and a typed 130 waits 1 s. For the answer 42,
        // a typed 4 waits 1 s, since two digits are not enough for the longer wait.
        Invoke(WrongCheck, WrongAfter(round.Typed, Maths.GetAnswer()), OnWrong);
    }

    /// <summary>
    /// Seconds a typed number stands before it is judged wrong: one, as in every mode; but an answer
    /// of three digits or more (a drill's) is typed a digit at a time, so a number shorter than it
    /// gets longer to go on.
    /// </summary>
    public static float WrongAfter(int typed, int answer) =>
        Digits(answer) > 2 && Digits(typed) < Digits(answer) ? 2.5f : 1f;

    /// <summary>
    /// The sign is dropped before counting, so -125 has three digits, as 125 has.
    /// </summary>
    private static int Digits(int n) => Math.Abs(n).ToString(System.Globalization.CultureInfo.InvariantCulture).Length;

    public void OnClickErase()
    {
        Helper.PlaySound(SoundManager.Instance?.click_sound);
        Reset();
    }

    public void Reset()
    {
        // The check goes together with the number it would have judged; otherwise it could fire on
        // an emptied box.
        CancelInvoke(WrongCheck);
        GM.Round.Erase();
        answer_text = AnswerLabel();
        if (answer_text is not null) answer_text.text = "?";
    }

    /// <summary>
    /// TargetRow is read only when a row is queued, so callers must allow for null.
    /// </summary>
    private static Text? AnswerLabel() =>
        Maths.tran_queue.Count == 0 ? null : Maths.TargetRow.Answer;

    public int GetAnswer() => Maths.GetAnswer();

    public void StopAllCheck() => CancelInvoke(WrongCheck);

    /// <summary>Whether a wrong verdict is waiting for its second to pass.</summary>
    public bool IsWrongPending => IsInvoking(WrongCheck);

    // Verdicts: the round has decided; these show it -------------------------------------

    /// <summary>Shows the right verdict the round just counted.</summary>
    public void OnRight()
    {
        var round = GM.Round;
        // The round has already counted the answer by now; this method reads the result and must
        // not count it again.
        var verdict = round.LastRight;
        var sound = SoundManager.Instance;
        Helper.PlaySound(sound?.right_sound);
        // Fires at 5, 10, 15 and so on; the first test excludes 0, which also divides evenly by 5.
        if (Score.RightNum > 0 && Score.RightNum % 5 == 0) sound?.RandomVO();
        // A stage's last answer still slides the rows; Arcade's thirtieth leaves them.
        if (round.EndReason == EndReason.Target) EndLevelSoon();
        else if (rank_info is not null && round.Play.LiveRank(round.Mode)) UpdateRank();

        // Modes with a streak show the star row and bonus; of the others, those without a seconds
        // display refresh the clock and time bar here.
        if (round.Mode.ShowsStreak)
        {
            // The row fills to its last star before a bonus empties it.
            UpdateStar(verdict.BonusSeconds > 0 ? GM.ADD_TIME_QUES_COUNT : GM.ContinueRightNum, false, true);
            GM.ShowBonus(verdict.BonusSeconds);
        }
        else if (!round.Mode.ShowsSeconds) UpdateGameTime();
        ShowRightStarEffect();
        UpdateGameStar();

        // Returns before the slide and Reset, so the last answer stays readable in its box until
        // the result comes.
        if (round.EndReason == EndReason.AllAnswered)
        {
            EndLevelSoon();
            return;
        }
        // Set before the slide starts, so no digit can land in a row that is still moving.
        is_question_move = true;
        Maths.MoveUp(0.15f, () =>
        {
            Maths.UpdateBottomQuestion();
            is_question_move = false;
        });
        // Modes that count down are topped up when five or fewer questions are left; those that
        // count up get none here.
        if (!round.Mode.CountsUp && Maths.QuestionCount <= 5) Maths.GenerateQuesion();
        Reset();
    }

    /// <summary>The typed number was left standing a second: the round's wrong verdict, shown.</summary>
    public void OnWrong()
    {
        var round = GM.Round;
        // A null verdict means the round had nothing to judge, so no sound, cross or clock change
        // follows.
        if (round.Judge() is not { } verdict) return;
        // The clock stands still while the cross is shown; if the level goes on, the slide's
        // callback starts it again.
        GM.StopCountDown();
        Helper.PlaySound(SoundManager.Instance?.wrong_sound);
        if (verdict.StreakBroken) UpdateStar(0, true, false);
        // Kept in a local because TargetRow may be another row when the callbacks run, and they
        // must hide this same cross.
        var cross = Maths.TargetRow.Cross;
        cross.SetActive(true);

        if (round.EndReason == EndReason.Wrong)
        {
            // Blocks the keypad for the 1.5 s in which the cross is on show, before the state
            // changes.
            ToogleClick(false);
            Helper.DelayCall(1.5f, () =>
            {
                cross.SetActive(false);
                GM.GameState = State.LevelFinish;
                Reset();
            });
            return;
        }
        if (!verdict.Ends)
        {
            is_question_move = true;
            Maths.MoveUp(0.15f, () =>
            {
                Maths.UpdateBottomQuestion();
                is_question_move = false;
                cross.SetActive(false);
                // Restarted here and not right after the slide call, so the slide itself costs the
                // player no time.
                GM.DirectStartCount(GameManager.TICK);
            });
            Maths.NextQuesion();
            if (!round.Mode.CountsUp && Maths.QuestionCount <= 5) Maths.GenerateQuesion();
            Reset();
            return;
        }
        // The level ended for another reason than the wrong answer itself. The cross stays up
        // here; InitUI hides it when the next level starts.
        ToogleClick(false);
        Helper.DelayCall(1.5f, () => GM.GameState = State.LevelFinish);
    }

    /// <summary>The last verdict ended the level: the keypad goes off and the result comes after a beat.</summary>
    private void EndLevelSoon()
    {
        // Keypad and clock stop at once, so nothing more can be typed or run out during the pause
        // before the result.
        ToogleClick(false);
        GM.StopCountDown();
        Helper.DelayCall(1.5f, () => GM.GameState = State.LevelFinish);
    }

    public void OnFail() { }

    // Stars ------------------------------------------------------------------------

    public void ToogleStar(bool flag) => star_contain.SetActive(flag);

    public void UpdateStar(int num, bool animation, bool dir_right)
    {
        // A positive num grows the first num stars and ignores both flags; it never shrinks the
        // stars beyond num. Zero clears the row: at once without animation, all together, or one
        // after another when dir_right is set, where the fifth star starts after 0.4 s.
        int count = star_contain.ChildCount;
        if (num > 0)
        {
            for (int i = 0; i < num && i < count; i++)
            {
                var star = star_contain.GetChild(i);
                // Stars already visible are skipped, so repeated calls do not restart their
                // growth.
                if (star.LocalScale.X <= 0.1f) star.DOScale(1, 0.2f);
            }
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var star = star_contain.GetChild(i);
            star.DOKill();
            if (!animation) star.LocalScale = Vector2.Zero;
            else if (dir_right) star.DOScale(0, 0.2f).SetDelay(i * 0.1f);
            else star.DOScale(0, 0.2f);
        }
    }

    public void UpdateGameStar()
    {
        int s = game_star_contain.ChildCount;
        // Clamped to the number of star nodes, since the result is used as a child index below.
        int stars = Math.Clamp(GM.Round.Mode.Stars(Score.Tally, s, Maths.QuesionLength), 0, s);
        if (stars == 0)
        {
            for (int i = 0; i < s; i++) game_star_contain.GetChild(i).LocalScale = Vector2.Zero;
            return;
        }
        for (int i = 0; i < stars; i++)
        {
            var star = game_star_contain.GetChild(i);
            if (star.LocalScale.X <= 0.1f) star.DOScale(1, 0.3f);
        }
    }

    /// <summary>
    /// Starts the first idle effect, so quick right answers can overlap; when all are still active,
    /// nothing is added.
    /// </summary>
    public void ShowRightStarEffect()
    {
        for (int i = 0; i < particle_contain.ChildCount; i++)
        {
            var fx = particle_contain.GetChild(i);
            if (fx.ActiveSelf) continue;
            fx.SetActive(true);
            return;
        }
    }

    // Clock and texts --------------------------------------------------------------------

    public void UpdateGameTime()
    {
        var gm = GM;
        var rules = Modes.RulesOf(gm.GameMode);
        // Shows time used where the mode counts up and time left otherwise, to two decimals.
        time_text.SetNumber(rules.CountsUp ? gm.GameTime : gm.RestTime, "F2");
        if (!rules.ShowsSeconds) TimerBarController.Instance?.UpdateBar(gm.TimePercent);
    }

    public void ToogleGameTime(bool flag) => time_text.node.SetActive(flag);

    public void TimeOut(float time, Action? callback)
    {
        if (!GM.Round.Mode.ShowsSeconds) TimerBarController.Instance?.node.SetActive(false);
        Helper.PlaySound("time_out");
        var n = time_out_text.node;
        // Ends a tween left from an earlier call, which would otherwise work against the new
        // scaling. The text stays visible at 1.5 afterwards, until OnLevelStart or
        // ToogleTimeOutText hides it.
        n.DOKill();
        n.LocalScale = Vector2.One;
        n.SetActive(true);
        n.DOScale(1.5f, time).OnComplete(() => callback?.Invoke());
    }

    public void ToogleTimeOutText(bool flag)
    {
        time_out_text.node.LocalScale = Vector2.One;
        time_out_text.node.SetActive(flag);
    }

    public void ShowAddTimeText(string str)
    {
        var t = time_add_text;
        var n = t.node;
        // Node and text carry separate tweens, and both must end; an old fade could otherwise hide
        // the new bonus when it completes.
        n.DOKill();
        t.DOKill();
        t.text = str;
        t.alpha = 1;
        n.LocalScale = Vector2.One;
        n.SetActive(true);
        n.DOScale(1.5f, 0.5f);
        // The fade ends at 0.8 s, after the 0.5 s scaling, so hiding and restoring the values here
        // cuts nothing short.
        t.DOFade(0, 0.5f).SetDelay(0.3f).OnComplete(() =>
        {
            n.SetActive(false);
            n.LocalScale = Vector2.One;
            t.alpha = 1;
        });
    }

    // Count-down ---------------------------------------------------------------------------

    public void ShowPreCount() => StartCoroutine(Count(() => GM.GameState = State.LevelStart, Color.white), "Count");

    /// <summary>Shows 3, 2, 1 over a backdrop (about 1.9 s), then runs <paramref name="callback"/>.</summary>
    public IEnumerator Count(Action? callback, Color back_color)
    {
        var sound = SoundManager.Instance;
        var clips = sound?.count_down_clips;
        pre_currten.color = back_color;
        pre_currten.node.SetActive(true);
        var text = count_text;
        var label = text.node;
        text.text = "3";
        label.DOKill();
        label.LocalScale = new Vector2(1.5f, 1.5f);
        label.SetActive(true);
        if (clips is { Length: > 0 }) Helper.PlaySound(clips[0]);
        yield return label.DOScale(1, 0.5f);
        // The 3 takes 0.5 s and each further digit 0.2 + 0.5 s, which makes 1.9 s. Clip 3 - i
        // gives clip 1 for the 2 and clip 2 for the 1; a missing clip leaves that digit silent.
        for (int i = 2; i >= 1; i--)
        {
            label.SetActive(false);
            text.SetNumber(i);
            label.DOKill();
            label.LocalScale = new Vector2(1.5f, 1.5f);
            label.SetActive(true);
            yield return new WaitForSeconds(0.2f);
            if (clips is not null && 3 - i < clips.Length) Helper.PlaySound(clips[3 - i]);
            yield return label.DOScale(1, 0.5f);
        }
        // The backdrop goes before the callback, which may change the game state.
        pre_currten.node.SetActive(false);
        callback?.Invoke();
    }

    public void ToogleBlackBg(bool flag)
    {
        pre_currten.node.SetActive(flag);
        // The digits take the opposite of the flag, so the backdrop can stand alone without a
        // leftover number.
        count_text.node.SetActive(!flag);
    }

    // Coins and the launch fade --------------------------------------------------------------

    public void UpdateCoinContain(Node? coin_contain)
    {
        if (coin_contain is null) return;
        // A container that is neither known counter has no label to update but is still shown.
        CoinLabel(coin_contain)?.SetNumber("x", GM.ShownCoins());
        coin_contain.SetActive(true);
    }

    private Text? CoinLabel(Node coin_contain) =>
        coin_contain == FinishCoin?.Contain ? FinishCoin.Label : coin_contain == TopCoin?.Contain ? TopCoin.Label : null;

    public void UpdateFinishCoin() => UpdateCoinContain(FinishTopContain);

    public void UpdateModeCoin() => UpdateCoinContain(TopContain);

    public void FadeIn(float time, Action? callback)
    {
        // Fades the cover to transparent, revealing the scene; the node is switched off before the
        // callback runs.
        fade_image.DOFade(0, time).OnComplete(() =>
        {
            fade_image.node.SetActive(false);
            callback?.Invoke();
        });
    }

    // Level start and end -----------------------------------------------------------------------

    public void OnPreStart()
    {
        moreGame?.SetActive(false);
        count_text.node.SetActive(false);
        time_text.node.SetActive(false);
        ShowPreCount();
    }

    public void OnLevelStart()
    {
        ToogleModeBtnClick(false);
        var round = GM.Round;
        timer_bar?.SetActive(!round.Mode.ShowsSeconds);
        ToogleStar(round.Mode.ShowsStreak);
        game_star_contain.SetActive(round.Mode.ShowsStars);
        UpdateStar(0, false, true);
        UpdateGameStar();
        ToogleClick(true);
        rank_text.node.SetActive(false);
        time_out_text.node.SetActive(false);
        Score.RightNum = 0;
        Score.WrongNum = 0;
        // Clears a flag that a slide from the previous level may have left set, which would block
        // all digits.
        is_question_move = false;
        pre_currten.node.SetActive(false);
        InitUI();
        // Emptied before the request, so the previous level's board cannot be used while the new
        // one is on its way.
        rank_info = null;
        if (round.Play.LiveRank(round.Mode))
        {
            GM.GetRankBoard((_, board) =>
            {
                // The reply may come after the level has ended; it is then not stored.
                if (GM.GameState == State.LevelStart) rank_info = board;
                if (rank_info is not null) UpdateRank();
            });
        }
        if (mode_text is not null) mode_text.text = ModeTitle();
    }

    /// <summary>"Time", or "Mission 3" / "Rally 2" in a ladder, in the player's language.</summary>
    public static string ModeTitle()
    {
        var config = GameConfig.Instance;
        // Mission without a current stage falls through to the drill title or the mode's name.
        // Rally shows the one being played: with 1 finished, the number is 2.
        switch (config.GameMode)
        {
            case GameConfig.Mode.Mission when config.Mission is { } m:
                return Phrases.MissionNumber.Format(m.mission_id);
            case GameConfig.Mode.Rally:
                return Phrases.RallyNumber.Format(config.FinsihRallyNum() + 1);
        }
        if (DrillRun.Current is { } drill) return drill.Title;
        var row = Modes.Of(GM.GameMode);
        return row.Name.Text;
    }

    public void OnSuccess()
    {
        ToogleStar(false);
        UpdateCoinContain(FinishTopContain);
        // A number still waiting for its verdict must not be judged once the result is showing.
        StopAllCheck();
    }

    public void InitUI()
    {
        foreach (var row in Maths.Rows)
        {
            row.Tick.SetActive(false);
            row.Cross.SetActive(false);
            row.Answer.text = "?";
        }
        UpdateGameTime();
    }

    // The rank label --------------------------------------------------------

    /// <summary>The place the score so far would take on <paramref name="node"/>; 100 when off the board.</summary>
    public int GetRank(JsonNode? node)
    {
        var gm = GM;
        // Counting-up modes compare hundredths, rounded down: 12.345 s becomes 1234.
        int v = Modes.RulesOf(gm.GameMode).CountsUp ? (int)MathF.Floor(gm.GetAllTime() * 100) : Score.Score;
        int count = RankController.RowCount(node);
        // Relies on rows running from high to low. Against 300, 200, 100, a value of 250 takes
        // place 2, and so does 200, since a tie takes the row's place.
        for (int i = 0; i < count; i++)
            if (v >= RankController.RowScore(RankController.RowAt(node, i))) return i + 1;
        return 100;
    }

    /// <summary>Shows the live rank label for the fetched board, or hides it when there is none.</summary>
    public void UpdateRank()
    {
        if (rank_info is null)
        {
            rank_text.node.SetActive(false);
            return;
        }
        rank_text.text = Phrases.LiveRank.Format(GetRank(rank_info));
        rank_text.node.SetActive(true);
    }
}
