using System.Diagnostics;
using Numbra.Engine.Hosting;
using Numbra.Engine.Input;
using Numbra.Engine.UI;
using NorvaLib;
using State = NorvaLib.BaseGameManager.State;
using EngineApp = Numbra.Engine.App;

namespace Numbra.App.Gallery;

/// <summary>
/// One fresh game on the virtual clock, and the fixtures that bring it to a screen: states are
/// set and buttons pressed as the game itself would, with no playing and no waiting in real time.
/// </summary>
internal sealed partial class GalleryStage : IDisposable
{
    private readonly string _dir;
    private readonly GalleryBoard _board = new();

    public GalleryStage(string language, string dataRoot, string name, bool showLogo = false, string? scene = null,
        bool reducedMotion = false, int? textSize = null, string? look = null)
    {
        _dir = Path.Combine(dataRoot, name + "-" + language);
        var app = NumbraGame.Create(new GameOptions
        {
            DataDirectory = _dir,
            Language = language,
            Seed = 2024,
            Mute = true,
            LeaderboardUrl = GalleryBoard.BaseUrl,
            HttpHandler = _board,
            ShowLogo = showLogo,
            Scene = scene,
            ReducedMotion = reducedMotion,
            TextSize = textSize,
            Look = look,
        });
        Host = new HeadlessHost(app);
    }

    public HeadlessHost Host { get; }
    public EngineApp App => Host.App;
    private static GameManager GM => GameManager.singleton!;
    private static GUIManager Screens => GUIManager.Instance!;

    private const string ModeMenu = "Canvas/GUI/ModelSelectMenu";

    private static string ModeBtn(int id) => $"{ModeMenu}/BtnContain/Row{id / 2}/Mode{id}";

    private void Until(Func<bool> condition, string what, double timeout = 60) => Host.StepUntil(condition, timeout, what);

    public void Home()
    {
        Until(() => GM.GameState == State.Home, "the home screen");
        Host.Step(3);
    }

    public void ModeSelect(bool allUnlocked = false)
    {
        Home();
        if (allUnlocked)
        {
            for (int id = 1; id < GUIManager.MAX_MODE_NUM; id++) GameIO.SetBool(GUIManager.BuyModeKey(id), true);
            ScoreManager.Instance.Coin = 1260;
        }
        GM.GameState = State.ModeSelect;
        Host.Step(1.5);
    }

    public void Stages(GameConfig.Mode ladder)
    {
        ModeSelect(allUnlocked: true);
        Press(ModeBtn(ladder == GameConfig.Mode.Mission ? 4 : 5));
        Until(() => GM.GameState == State.MissionSelect, "the stage screen");
        Host.Step(1.8); // its items are in and its buttons take presses
    }

    public void CountDown()
    {
        ChooseMode(GameManager.Mode.Time);
        Until(() => GM.GameState == State.PreStart, "the count-down");
        Host.Step(0.7);
    }

    /// <summary>Presses a mode on the mode screen, as a player starts a level.</summary>
    private void ChooseMode(GameManager.Mode mode)
    {
        ModeSelect(allUnlocked: true);
        Press(ModeBtn((int)mode));
    }

    public void Play(GameManager.Mode mode)
    {
        StartLevel(mode);
        if (mode != GameManager.Mode.Aracade) WaitLiveRank();
        Host.Step(1.5);
        // One digit typed, so the answer field shows what a player sees mid-question.
        Press("Canvas/HUD/Keypad/Row0/Key1");
        Host.Step(0.1);
    }

    /// <summary>
    /// The first digit of a longer answer typed, so the question stays open and the rows stand
    /// still; a one-digit answer is left untyped, as a digit would settle it.
    /// </summary>
    private void TypeFirstDigit()
    {
        Host.Step(1.5);
        string answer = MathsAndAnswerScript.instance!.GetAnswer().ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (answer.Length > 1) Press(KeyFor(answer[0]));
        Host.Step(0.1);
    }

    /// <summary>A level of Master ended by a wrong answer: the question's cross stands on its row.</summary>
    public void WrongAnswer()
    {
        StartLevel(GameManager.Mode.Master);
        WaitLiveRank();
        int wrong = MathsAndAnswerScript.instance!.GetAnswer() + 1;
        foreach (var digit in wrong.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            Press(KeyFor(digit));
            Host.Step(0.05);
        }
        // The typed number stands a second before it is judged; the cross then stays 1.5 s.
        Host.Step(1.3);
    }

    private static string KeyFor(char digit)
    {
        int d = digit - '0';
        return d == 0 ? "Canvas/HUD/Keypad/Row3/Key0" : $"Canvas/HUD/Keypad/Row{(d - 1) / 3}/Key{d}";
    }

    /// <summary>
    /// The live rank shows once the board's reply is read, off the game thread: wait for it in
    /// real time, so every picture of a level shows it.
    /// </summary>
    private void WaitLiveRank() => Host.PumpUntil(() => UIManager.Instance!.RankInfo is not null, "the live rank");

    public void ContinueOffer()
    {
        StartLevel(GameManager.Mode.Time);
        WaitLiveRank();
        Until(() => !GM.IsCounting, "the time-out");
        Until(() => App.Scenes.FindWithTag("PopUp") is not null, "the continue offer", 5);
        Host.Step(0.8);
    }

    /// <summary>The moment the clock of a timed level runs out, before the continue offer.</summary>
    public void TimesUp()
    {
        StartLevel(GameManager.Mode.Time);
        WaitLiveRank();
        Until(() => !GM.IsCounting, "the time-out");
        Host.Step(0.6);
    }

    /// <summary>The count-down that follows a continue taken on the offer.</summary>
    public void ContinueCountDown()
    {
        ContinueOffer();
        PressPopUp();
        // The offer closes first; its "3" then settles to its size.
        Until(() => UIManager.Instance!.count_text.node.ActiveInHierarchy, "the count-down after the continue", 5);
        Host.Step(0.5);
    }

    /// <summary>The dialog a locked mode raises, with no coins to buy it.</summary>
    public void BuyDialog()
    {
        ModeSelect();
        Press(ModeBtn(1));
        Host.Step(0.8);
    }

    /// <summary>OK pressed on the buy dialog without the coins.</summary>
    public void NoCoins()
    {
        BuyDialog();
        PressPopUp();
        Host.Step(0.5);
    }

    private void PressPopUp()
    {
        var pop = App.Scenes.FindWithTag(AlertPopUp.PopUpTag)?.GetComponent<AlertPopUp>();
        if (pop?.sure_btn is not { } sure || !sure.Press())
            throw new InvalidOperationException("The gallery could not press OK on the pop-up.");
    }

    /// <summary>The home screen after one Tab: the keyboard's focus shows on its first button.</summary>
    public void FocusRing()
    {
        Home();
        Host.Key(Key.Tab);
        Host.Step(0.5);
    }

    public void QuitDialog()
    {
        Home();
        Host.Key(Key.Escape);
        Host.Step(0.8);
    }

    public void Toast()
    {
        Home();
        Screens.OnClickRankInfo();
        Host.Step(0.5);
    }

    /// <summary>A level begun as a player would begin it, then ended with these counters.</summary>
    public void Result(GameManager.Mode mode, int right, int wrong)
    {
        StartLevel(mode);
        Finish(right, wrong);
    }

    /// <summary>
    /// A result with reduced motion 0.25 s after the level ended, once its short fade is over:
    /// already whole, as the usual reveal is only seconds later.
    /// </summary>
    public void ResultAtOnce()
    {
        StartLevel(GameManager.Mode.Time);
        var score = ScoreManager.Instance;
        score.RightNum = score.Score = 26;
        score.WrongNum = 2;
        GM.GameState = State.LevelFinish;
        // The board's rank comes from another thread: waited for without moving the clock.
        var wait = Stopwatch.StartNew();
        while (!WorldRankShown() && wait.Elapsed.TotalSeconds < 3)
        {
            Host.Frame(0);
            Thread.Sleep(1);
        }
        Host.Step(Numbra.Engine.Motion.ShortFade + 0.05);
    }

    /// <summary>The result of the ladder stage in force: its target reached, or missed by a few.</summary>
    public void StageResult(GameConfig.Mode ladder, bool passed = true)
    {
        StartStage(ladder);
        var config = GameConfig.Instance;
        var stage = ladder == GameConfig.Mode.Mission ? config.Mission! : config.RallyMission!;
        if (passed) Finish(stage.target_score, 0);
        else Finish(stage.target_score / 2, 3);
    }

    /// <summary>A ladder stage being played: one digit typed into its first question.</summary>
    public void StagePlay(GameConfig.Mode ladder)
    {
        StartStage(ladder);
        TypeFirstDigit();
    }

    private void StartStage(GameConfig.Mode ladder)
    {
        Stages(ladder);
        Press("Canvas/GUI/MissionSelectMenu/Panel/StartBtn");
        Until(() => GM.GameState == State.LevelStart, "the stage");
        Host.Step(1);
    }

    /// <summary>The stage screen of a player who has passed the first <paramref name="passed"/> missions.</summary>
    public void StagesPassed(int passed)
    {
        foreach (var mission in GameConfig.Instance.GameMissions.missions.Take(passed))
            GameIO.SetBool(GameConfig.MissionKey(mission.mission_id), true);
        Stages(GameConfig.Mode.Mission);
    }

    public void Logo() => Host.Step(0.6);

    public void OlderMenu() => Host.Step(2);

    public void Settings()
    {
        Home();
        Press("Canvas/GUI/HomeMenu/SettingsBtn");
        Host.Step(1);
    }

    public void LanguageList()
    {
        Settings();
        Press("Canvas/GUI/SettingsPanel/Card/LanguageBtn");
        Host.Step(1);
    }

    /// <summary>The statistics screen, after four weeks of play and an Aracade level played right through today when <paramref name="played"/>.</summary>
    public void Stats(bool played)
    {
        if (played)
        {
            GalleryHistory.Write(AnswerRecorder.Instance!.Store!, ProgressClock.Today());
            StartLevel(GameManager.Mode.Aracade);
            AnswerAllRight();
            Until(() => GM.GameState == State.LevelFinish, "the end of the level");
            Host.Step(8);
            Press("Canvas/GUI/GameSuccessMenu/StatsBtn");
        }
        else
        {
            Home();
            Press("Canvas/GUI/HomeMenu/StatsBtn");
        }
        Host.Step(0.2);
        StatsScreen.Instance?.Background?.Wait(TimeSpan.FromSeconds(20));
        Host.Step(1.5);
    }

    /// <summary>The statistics scrolled to their end with the End key.</summary>
    public void StatsScrolledToEnd()
    {
        Stats(played: true);
        Host.Key(Key.End);
        Host.Step(0.2);
    }

    public void DailyResult()
    {
        StartDaily();
        Finish(27, 3);
    }

    public void DailyPlay()
    {
        StartDaily();
        TypeFirstDigit();
    }

    /// <summary>The day's board opened from the daily result, the player's own score among its rows.</summary>
    public void DailyBoard()
    {
        _board.Own = (NorvaLib.GameData.GetInstance().GetUserId(), 27);
        DailyResult();
        Screens.OpenRankUI();
        Host.Step(4.5); // the view slides in, then its rows
    }

    private void StartDaily()
    {
        Home();
        Press("Canvas/GUI/HomeMenu/DailyBtn");
        Until(() => GM.GameState == State.LevelStart, "the daily run");
        Host.Step(1);
    }

    /// <summary>A practice begun from the statistics screen, as a player begins one.</summary>
    public void PracticePlay()
    {
        StartPractice();
        TypeFirstDigit();
    }

    /// <summary>A practice answered right through: its report of what it trained.</summary>
    public void PracticeResult()
    {
        StartPractice();
        AnswerAllRight();
        Until(() => GM.GameState == State.LevelFinish, "the end of the practice");
        Until(() => !Screens.Revealing, "the end of the reveal", 20);
        Host.Step(1);
    }

    private void StartPractice()
    {
        Home();
        Press("Canvas/GUI/HomeMenu/StatsBtn");
        Host.Step(0.2);
        StatsScreen.Instance?.Background?.Wait(TimeSpan.FromSeconds(20));
        Host.Step(1.5);
        Press("Canvas/GUI/StatsMenu/PracticeBtn");
        Until(() => GM.GameState == State.LevelStart, "the practice");
        Host.Step(1);
    }

    /// <summary>Share pressed on a result: the notice naming the saved picture.</summary>
    public void ShareToast()
    {
        Result(GameManager.Mode.Time, right: 31, wrong: 1);
        Press("Canvas/GUI/GameSuccessMenu/ShareBtn");
        Until(() => Screens.LastShareText is not null && NativeDialogToast.Current is not null, "the share notice", 10);
        Host.Step(0.5);
    }

    /// <summary>Export pressed on the statistics screen of a player with a level played, once the file is written.</summary>
    public void ExportToast()
    {
        StartLevel(GameManager.Mode.Aracade);
        AnswerAllRight();
        Until(() => GM.GameState == State.LevelFinish, "the end of the level");
        Until(() => !Screens.Revealing, "the end of the reveal", 20);
        Press("Canvas/GUI/GameSuccessMenu/StatsBtn");
        Host.Step(0.2);
        StatsScreen.Instance?.Background?.Wait(TimeSpan.FromSeconds(20));
        Host.Step(1.5);
        Press("Canvas/GUI/StatsMenu/ExportBtn");
        // The file is written off the game thread: wait for it in real time.
        Host.PumpUntil(() => StatsScreen.Instance!.export_btn.interactable, "the export");
        Host.Step(0.5);
    }

    /// <summary>Types the right answer of every question, as a quick player would.</summary>
    private void AnswerAllRight()
    {
        var ui = UIManager.Instance!;
        for (int i = 0; GM.GameState == State.LevelStart && i < 400; i++)
        {
            if (ui.IsQuestionMove || ui.IsWrongPending)
            {
                Host.Step(0.05);
                continue;
            }
            Host.Step(0.4);
            foreach (char c in MathsAndAnswerScript.instance!.GetAnswer().ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                // A key is off while the rows slide; the loop then waits and asks again.
                Host.Press(KeyFor(c));
                Host.Frames(1);
            }
        }
    }

    public void Leaderboard()
    {
        Result(GameManager.Mode.Time, right: 31, wrong: 1);
        Screens.OpenRankUI();
        Host.Step(4.5); // the view slides in, then its rows
    }

    private void StartLevel(GameManager.Mode mode)
    {
        ChooseMode(mode);
        Until(() => GM.GameState == State.LevelStart, "the level");
        Host.Step(1);
    }

    private void Finish(int right, int wrong)
    {
        var score = ScoreManager.Instance;
        score.RightNum = right;
        score.Score = right;
        score.WrongNum = wrong;
        GM.GameState = State.LevelFinish;
        // The board comes back on another thread: frames that do not move the clock until its
        // rank is on the card (the live rank of the level may have come in already).
        var wait = Stopwatch.StartNew();
        while (!WorldRankShown() && wait.Elapsed.TotalSeconds < 3)
        {
            // A mission stage sends nothing: no board is coming.
            if (_board.Requests == 0 && wait.Elapsed.TotalSeconds > 0.3) break;
            Host.Frame(0);
            Thread.Sleep(1);
        }
        // Caught at rest: the reveal to its end, and the last button settled.
        Until(() => !Screens.Revealing, "the end of the reveal", 20);
        Host.Step(1);
    }

    private static bool WorldRankShown()
    {
        var view = Screens.Result;
        var ranks = view.RightCount.Values.Select(r => r.Rank).Append(view.Aracade.Rank).Append(view.Mission.Rank);
        return ranks.Any(r => r.Caption.node.ActiveInHierarchy);
    }

    private void Press(string path)
    {
        if (!Host.Press(path))
            throw new InvalidOperationException($"The gallery could not press {path}.");
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
