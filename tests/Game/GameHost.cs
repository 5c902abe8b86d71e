using Numbra.Engine;
using Numbra.Engine.Hosting;
using NorvaLib;

namespace Numbra.Tests.Game;

using App = Numbra.Engine.App;

/// <summary>
/// The whole game on the virtual clock, with its own data folder: start it, step time, press
/// the keypad by digit, read what the screen shows.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly bool _ownsDirectory;

    public GameHost(string? dataDirectory = null, string language = "en", int seed = 1234, string? play = null,
        Action<App>? beforeStart = null, DateOnly? date = null, bool openStats = false, string? leaderboardUrl = null,
        string? assetsDirectory = null, string? drill = null, bool reducedMotion = false, int? textSize = null)
    {
        _ownsDirectory = dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "numbra-test-" + Guid.NewGuid().ToString("N"));
        var app = NumbraGame.Create(new GameOptions
        {
            DataDirectory = DataDirectory,
            AssetsDirectory = assetsDirectory ?? Numbra.Tests.Core.CoreApp.ShippedAssets,
            Language = language,
            Seed = seed,
            Play = play,
            Drill = drill,
            Date = date,
            OpenStats = openStats,
            LeaderboardUrl = leaderboardUrl,
            KeepLogLines = true,
            ReducedMotion = reducedMotion,
            TextSize = textSize,
        });
        beforeStart?.Invoke(app);
        Host = new HeadlessHost(app);
    }

    public string DataDirectory { get; }
    public HeadlessHost Host { get; }
    public App App => Host.App;
    public GameManager GM => GameManager.singleton!;
    public ScoreManager Score => ScoreManager.Instance;
    public MathsAndAnswerScript Maths => MathsAndAnswerScript.instance!;
    public UIManager UI => UIManager.Instance!;
    public BaseGameManager.State State => GM.GameState;

    public void Step(double seconds) => Host.Step(seconds);

    public void StepUntil(Func<bool> condition, double timeout = 60, string? what = null) => Host.StepUntil(condition, timeout, what);

    /// <summary>Runs the launch until the home screen is reached.</summary>
    public void Launch() => StepUntil(() => State == BaseGameManager.State.Home, 5, "the home screen");

    /// <summary>Free play of a mode, from the home screen through the count-down into the level.</summary>
    public void StartFreePlay(GameManager.Mode mode)
    {
        if (State == BaseGameManager.State.None) Launch();
        GameConfig.Instance.GameMode = GameConfig.Mode.Normal;
        GM.GameMode = mode;
        GM.GameState = BaseGameManager.State.PreStart;
        StepUntil(() => State == BaseGameManager.State.LevelStart, 5, "the level to start");
    }

    /// <summary>The keypad's button for <paramref name="digit"/>.</summary>
    public Numbra.Engine.UI.Button Key(int digit) => UI.Keypad.Digits[digit];

    public Numbra.Engine.UI.Button EraseKey => UI.Keypad.Erase;

    public bool PressDigit(int digit) => Key(digit).Press();

    /// <summary>Types a number on the keypad, one frame per key.</summary>
    public void Type(int number)
    {
        foreach (var ch in number.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            PressDigit(ch - '0');
            Host.Frames(1);
        }
    }

    /// <summary>Waits out a slide, then answers the current question right.</summary>
    public void AnswerRight()
    {
        StepUntil(() => !UI.IsQuestionMove, 2, "the rows to settle");
        Type(Maths.GetAnswer());
    }

    /// <summary>Answers the current question wrong and waits for the verdict.</summary>
    public void AnswerWrong()
    {
        StepUntil(() => !UI.IsQuestionMove, 2, "the rows to settle");
        // One digit that differs from the answer: wrong whether the answer has one digit or two.
        int wrong = (Maths.GetAnswer() + 1) % 10;
        int before = Score.WrongNum;
        Type(wrong);
        StepUntil(() => Score.WrongNum > before || State != BaseGameManager.State.LevelStart, 3, "the wrong verdict");
    }

    /// <summary>
    /// Plays an Aracade level to its last question (wrong at the given 1-based question numbers,
    /// right elsewhere), waits until the clock reads <paramref name="clock"/>, and answers the last
    /// one right in that same frame, so the level ends with that time on the clock.
    /// </summary>
    public void AnswerAracadeWithClockAt(string clock, params int[] wrongAt)
    {
        for (int q = 1; q < Maths.QuesionLength; q++)
        {
            if (wrongAt.Contains(q)) AnswerWrong();
            else AnswerRight();
        }
        StepUntil(() => !UI.IsQuestionMove, 2, "the rows to settle");
        StepUntil(() => UI.time_text.text == clock, 60, "the clock to read " + clock);
        foreach (var ch in Maths.GetAnswer().ToString(System.Globalization.CultureInfo.InvariantCulture))
            PressDigit(ch - '0');
    }

    public string Text(string path) => Host.Text(path);

    public string PrefsText => File.ReadAllText(Path.Combine(DataDirectory, "prefs.json"));

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsDirectory)
        {
            try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { }
        }
    }
}
