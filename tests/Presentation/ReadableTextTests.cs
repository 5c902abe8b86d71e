/*
 * Walks the game through its screens in English and Chinese and fails when a text would come out
 * too small in the default window. Each test brings a GameHost to a screen, lets its animations
 * run, and calls AssertReadable. That draws the current state once into a TextRecorder, which
 * keeps the text and size of what is visible, and then scales the sizes to window pixels. Tests
 * that need past results start from WithHistory and must end with Cleanup, which removes the
 * folder.
 */
using System.Numerics;
using Numbra.App.Window;
using Numbra.Engine;
using Numbra.Engine.Drawing;
using Numbra.Engine.Hosting;
using Numbra.Engine.UI;
using Numbra.Tests.Game;
using Numbra.Tests.Menus;
using Numbra.Tests.Progress;
using Numbra.Tests.Result;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Presentation;

/// <summary>
/// Every text a screen draws is readable in the default window: at least 12 pixels once the
/// canvas is shrunk into 540 × 960.
/// </summary>
public sealed class ReadableTextTests
{
    /// <summary>
    /// Measured in window pixels, not canvas units. With a canvas 720 units wide and a window 540
    /// wide the scale is 0.75, so a text needs 16 units to reach 12 pixels.
    /// </summary>
    private const float SmallestPixels = 12;

    /// <summary>Records each text drawn inside the canvas, with its size in canvas units.</summary>
    private sealed class TextRecorder(Vector2 canvas) : Numbra.Tests.Engine.BlankBackend
    {
        public List<(string text, float size)> Drawn { get; } = new();

        public override void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color c)
        {
            // Off the canvas (a button parked below it) or invisible: not seen.
            if (c.a < 0.05f || text.IsWhiteSpace()) return;
            // Y grows downward here, so a text is above the canvas when its bottom, top plus size,
            // is at 0 or less. A text that is only partly cut off by an edge is still recorded and
            // must be readable.
            if (topLeft.X >= canvas.X || topLeft.Y >= canvas.Y || topLeft.Y + size <= 0) return;
            // The span is only valid during the call, so the text is copied into a string before
            // it is kept.
            Drawn.Add((text.ToString(), size));
        }
    }

    private static List<(string text, float size)> Drawn(GameHost g)
    {
        // The recorder takes the place of the real backend for this one draw. No time passes, so
        // the state the test has reached is what gets measured.
        var recorder = new TextRecorder(g.App.CanvasSize);
        g.App.Draw(new DrawContext(recorder, g.App.CanvasSize));
        return recorder.Drawn;
    }

    /// <summary>
    /// Draws the screen and lists each text that is too small with its pixel size. The atLeast
    /// minimum keeps a blank or unopened screen from passing just because it has no small text.
    /// </summary>
    private static void AssertReadable(GameHost g, string screen, int atLeast = 3)
    {
        var drawn = Drawn(g);
        Assert.True(drawn.Count >= atLeast, $"{screen}: only {drawn.Count} texts drawn");
        float scale = WindowSizing.PreferredWidth / g.App.CanvasSize.X;
        var small = drawn.Where(d => d.size * scale < SmallestPixels)
            .Select(d => $"\"{d.text}\" {d.size * scale:0.#} px").Distinct().ToList();
        Assert.True(small.Count == 0, $"{screen}: texts under {SmallestPixels} px at 540 × 960: {string.Join(", ", small)}");
    }

    /// <summary>
    /// Writes the history before the host starts, so the game finds it on opening the folder. The
    /// GUID in the name keeps parallel runs apart. The caller owns both host and folder and must
    /// pass the host to Cleanup.
    /// </summary>
    private static GameHost WithHistory(string language)
    {
        string dir = Path.Combine(Path.GetTempPath(), "numbra-readable-" + Guid.NewGuid().ToString("N"));
        HistoryFixture.Write(dir);
        return new GameHost(dataDirectory: dir, language: language, date: HistoryFixture.Day3);
    }

    private static void Cleanup(GameHost g)
    {
        // The path is read while the host is alive, and the host is disposed before the delete so
        // that it no longer holds files in the folder. A delete that fails with an IOException
        // leaves the folder behind without failing the test.
        string dir = g.DataDirectory;
        g.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void Home_settings_and_dialogs_are_readable(string language)
    {
        using var g = new GameHost(language: language);
        ProgressHost.Home(g);
        g.Step(2);
        AssertReadable(g, "home");

        g.Host.Tap("Canvas/GUI/HomeMenu/SettingsBtn");
        g.Step(1);
        AssertReadable(g, "settings");
        // Escape closes the settings here. The next Escape, pressed on the bare home screen, opens
        // the quit dialog, and a third one closes that. Without the waits between them a key could
        // arrive during a transition.
        g.Host.Key(Numbra.Engine.Input.Key.Escape);
        g.Step(1);

        g.Host.Key(Numbra.Engine.Input.Key.Escape);
        g.Step(0.8);
        AssertReadable(g, "the quit dialog");
        g.Host.Key(Numbra.Engine.Input.Key.Escape);
        g.Step(0.8);

        g.OpenModeSelect(coins: 100);
        AssertReadable(g, "the mode screen");
        // Pressing this mode with 100 coins brings up the buy dialog instead of starting a level;
        // the check for a pop-up makes sure the dialog is what gets measured.
        Assert.True(g.Host.Press(MenuHost.ModeBtn(1)));
        g.Step(0.6);
        Assert.NotNull(g.PopUp());
        AssertReadable(g, "the buy dialog");
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void The_statistics_of_a_history_are_readable(string language)
    {
        var g = WithHistory(language);
        try
        {
            ProgressHost.Home(g);
            g.Host.Tap(ProgressHost.HomeStats);
            ProgressHost.WaitShown(g);
            g.Step(1);
            // The statistics page holds many labels, so a much higher minimum is asked: a
            // half-filled page would fail.
            AssertReadable(g, "the statistics", atLeast: 30);
        }
        finally { Cleanup(g); }
    }

    /// <summary>
    /// A selection, not every pairing: both languages run Aracade, while Time is checked in English
    /// and Master in Chinese.
    /// </summary>
    public static TheoryData<string, GameManager.Mode> Results => new()
    {
        { "en", GameManager.Mode.Aracade }, { "zh", GameManager.Mode.Aracade },
        { "en", GameManager.Mode.Time }, { "zh", GameManager.Mode.Master },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void A_result_is_readable(string language, GameManager.Mode mode)
    {
        using var g = new GameHost(language: language, leaderboardUrl: ResultHost.NoBoard);
        g.Launch();
        GameConfig.Instance.GameMode = GameConfig.Mode.Normal;
        g.GM.GameMode = mode;
        // The scores are set before the state changes to LevelFinish, so the result screen starts
        // with them in place.
        g.Score.RightNum = 20;
        g.Score.Score = 20;
        g.Score.WrongNum = 2;
        g.GM.GameState = State.LevelFinish;
        g.Step(8);
        AssertReadable(g, "the result of " + mode);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void Play_the_stage_screen_and_the_board_view_are_readable(string language)
    {
        using var g = new GameHost(language: language);
        g.StartFreePlay(GameManager.Mode.Time);
        g.Step(1.5);
        AssertReadable(g, "a level of Time");
        // The level is left and the game put back to Home before the mode screen is opened, so
        // nothing of the level is still running.
        g.GM.LeaveLevel();
        g.GM.GameState = State.Home;
        g.Step(1);

        g.OpenModeSelect(coins: 0, 1, 2, 3, 4, 5);
        Assert.True(g.Host.Press(MenuHost.ModeBtn(4)));
        g.StepUntil(() => g.State == State.MissionSelect, 5, "the stage screen");
        g.Step(1.8);
        AssertReadable(g, "the stage screen", atLeast: 5);

        GameConfig.Instance.GameMode = GameConfig.Mode.Normal;
        g.GM.GameMode = GameManager.Mode.Time;
        g.Score.RightNum = g.Score.Score = 25;
        g.GM.GameState = State.LevelFinish;
        g.Step(8);
        GUIManager.Instance!.OpenRankUI();
        g.Step(4.5);
        // Confirms that the board view is open; otherwise the result screen beneath it could be
        // measured and pass in its place.
        Assert.True(GUIManager.Instance!.rankUI!.ActiveInHierarchy, "the board view is open");
        AssertReadable(g, "the board view");
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void A_practice_result_is_readable(string language)
    {
        var g = WithHistory(language);
        try
        {
            ProgressHost.Home(g);
            g.Host.Tap(ProgressHost.HomeStats);
            ProgressHost.WaitShown(g);
            g.Host.Tap(ProgressHost.StatsMenu + "/PracticeBtn");
            g.StepUntil(() => g.State == State.LevelStart, 6, "practice to start");
            ProgressHost.PlayOut(g, think: 0.2);
            g.Step(8);
            // The practice box tells this result apart from an ordinary one, so it is checked
            // before the text sizes are.
            Assert.True(ProgressHost.ResultExtras(g).practice_box.ActiveInHierarchy);
            AssertReadable(g, "the practice result");
        }
        finally { Cleanup(g); }
    }
}
