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
internal sealed class GalleryStage : IDisposable
{
    private readonly string _dir;
    private readonly GalleryBoard _board = new();

    public GalleryStage(string language, string dataRoot, string name, bool showLogo = false, string? scene = null)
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
        // The live rank shows once the board's reply is read, off the game thread: wait for it
        // in real time, so every picture of a level shows it.
        if (mode != GameManager.Mode.Aracade)
            Host.PumpUntil(() => UIManager.Instance!.RankInfo is not null, "the live rank");
        Host.Step(1.5);
        // One digit typed, so the answer field shows what a player sees mid-question.
        Press("Canvas/HUD/Keypad/Row0/Key1");
        Host.Step(0.1);
    }

    public void ContinueOffer()
    {
        StartLevel(GameManager.Mode.Time);
        Until(() => !GM.IsCounting, "the time-out");
        Until(() => App.Scenes.FindWithTag("PopUp") is not null, "the continue offer", 5);
        Host.Step(0.8);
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

    /// <summary>The result of the ladder stage in force, its target reached.</summary>
    public void StageResult(GameConfig.Mode ladder)
    {
        Stages(ladder);
        Press("Canvas/GUI/MissionSelectMenu/Panel/StartBtn");
        Until(() => GM.GameState == State.LevelStart, "the stage");
        Host.Step(1);
        var config = GameConfig.Instance;
        var stage = ladder == GameConfig.Mode.Mission ? config.Mission! : config.RallyMission!;
        Finish(stage.target_score, 0);
    }

    public void Logo() => Host.Step(0.6);

    public void OlderMenu() => Host.Step(2);

    public void Settings()
    {
        Home();
        Press("Canvas/GUI/HomeMenu/SettingsBtn");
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

    public void DailyResult()
    {
        Home();
        Press("Canvas/GUI/HomeMenu/DailyBtn");
        Until(() => GM.GameState == State.LevelStart, "the daily run");
        Host.Step(1);
        Finish(27, 3);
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
                int d = c - '0';
                // A key is off while the rows slide; the loop then waits and asks again.
                Host.Press(d == 0 ? "Canvas/HUD/Keypad/Row3/Key0" : $"Canvas/HUD/Keypad/Row{(d - 1) / 3}/Key{d}");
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
        // The board comes back on another thread: frames that do not move the clock until it has.
        var wait = Stopwatch.StartNew();
        while (UIManager.Instance!.RankInfo is null && wait.Elapsed.TotalSeconds < 3)
        {
            // A mission stage sends nothing: no board is coming.
            if (_board.Requests == 0 && wait.Elapsed.TotalSeconds > 0.3) break;
            Host.Frame(0);
            Thread.Sleep(1);
        }
        Host.Step(8); // the reveal, to its end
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
