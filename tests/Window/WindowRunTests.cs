using System.Runtime.InteropServices;
using System.Text.Json;
using Numbra.Tests.Application;
using Xunit.Abstractions;

namespace Numbra.Tests.Window;

/// <summary>
/// The real executable in a real window under X: it starts, draws, writes screenshots, keeps
/// its preferences and exits cleanly on time, on request and on SIGTERM.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowRunTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    private static readonly Numbra.Engine.Color Bar = Numbra.Engine.Color.From8(12, 12, 16);

    private readonly DisplayServer _display;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "numbra-window-" + Guid.NewGuid().ToString("N"));

    private readonly ITestOutputHelper _output;

    public WindowRunTests(DisplayServer display, ITestOutputHelper output)
    {
        _display = display;
        _output = output;
        Directory.CreateDirectory(_dir);
        // The game makes no folder for a screenshot.
        Directory.CreateDirectory(ShotDir);
    }

    private string Data => Path.Combine(_dir, "data");
    private string ShotDir => Path.Combine(_dir, "shots");

    private Dictionary<string, string?> Env() => _display.Env(("NUMBRA_TIMING", "1"));

    private NumbraProcess.Result Run(params string[] args)
    {
        var run = NumbraProcess.Run(["--data-dir", Data, .. args], Limit, Env());
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\nstderr:\n{run.StandardError}");
        return run;
    }

    [WindowTheory]
    [InlineData("zh")]
    [InlineData("en")]
    public void The_window_draws_the_game_and_writes_a_screenshot_of_it(string lang)
    {
        string shot = Path.Combine(ShotDir, "shot.png");
        // Past the logo and the launch cover: the home screen has come in.
        var run = Run("--screenshot", shot, "--after", "3.5", "--quit-after", "4", "--lang", lang);

        Assert.Contains($"screenshot: {shot}", run.StandardError);
        // Only the finished picture is left: the temporary file was renamed over it.
        Assert.Equal(["shot.png"], Directory.GetFiles(ShotDir).Select(Path.GetFileName));
        var png = PngImage.Read(shot);
        if (_display.OwnsServer)
            Assert.Equal((540, 960), (png.Width, png.Height)); // the default size on a 1280 × 1400 screen
        Assert.True(png.DistinctColours() > 16, $"only {png.DistinctColours()} colours: the window looks blank");
        Assert.True(png.LuminanceDeviation() > 8, $"luminance deviation {png.LuminanceDeviation():0.0}: the window looks blank");
    }

    [WindowFact]
    public void A_wide_window_shows_the_canvas_centred_and_its_backdrop_out_to_the_edges()
    {
        string shot = Path.Combine(ShotDir, "wide.png");
        Run("--window", "1600x900", "--lang", "en", "--screenshot", shot, "--after", "4", "--quit-after", "4.3");

        var png = PngImage.Read(shot);
        Assert.Equal((1600, 900), (png.Width, png.Height));
        // 720 × 1280 scaled by 900/1280 is 506 px wide, from x = 546 to 1052: the rest was black bars.
        uint bar = Rgba(Bar), night = Rgba(Numbra.Engine.Color.Hex("#12152B"));
        foreach (int x in new[] { 0, 100, 300, 540, 1060, 1300, 1599 })
            for (int y = 0; y < png.Height; y += 30)
            {
                uint p = png.Pixel(x, y);
                Assert.True(p != bar && p != 0x000000FF, $"pixel ({x},{y}) is {p:X8}: a bar, not the backdrop");
                Assert.True(Blue(p) > Red(p) + 16, $"pixel ({x},{y}) is {p:X8}, not the night-blue backdrop");
            }
        // The home screen's top glow, cut at the canvas's edge before, goes on into the margin.
        Assert.Equal(night, png.Pixel(100, 450));
        Assert.True(Blue(png.Pixel(490, 140)) > Blue(night) + 6, $"({490},{140}) is {png.Pixel(490, 140):X8}: no glow past the canvas");
        int differing = 0;
        for (int y = 0; y < png.Height; y += 10)
            for (int x = 550; x < 1050; x += 10)
                if (png.Pixel(x, y) != night) differing++;
        Assert.True(differing > 100, "the canvas area is plain night: the game was not drawn there");
    }

    [WindowFact]
    public void What_rests_off_the_canvas_stays_hidden_in_a_wide_window()
    {
        // The older menu's drawer waits just off the canvas's right edge, on a plain backdrop.
        string shot = Path.Combine(ShotDir, "drawer.png");
        Run("--window", "1600x900", "--scene", "MainMenu", "--screenshot", shot, "--after", "2", "--quit-after", "2.3");

        var png = PngImage.Read(shot);
        uint night = Rgba(Numbra.Engine.Color.Hex("#12152B"));
        for (int x = 1056; x < 1600; x += 4)
            for (int y = 0; y < png.Height; y += 6)
                Assert.True(png.Pixel(x, y) == night, $"pixel ({x},{y}) is {png.Pixel(x, y):X8}: something off the canvas shows");
    }

    [WindowFact]
    public void A_window_smaller_than_the_readable_minimum_opens_at_the_minimum()
    {
        string shot = Path.Combine(ShotDir, "small.png");
        Run("--window", "300x300", "--screenshot", shot, "--after", "1.5", "--quit-after", "1.7");
        var png = PngImage.Read(shot);
        Assert.Equal((360, 640), (png.Width, png.Height));
    }

    private static int Red(uint p) => (int)(p >> 24);
    private static int Blue(uint p) => (int)((p >> 8) & 0xFF);

    [WindowFact]
    public void Starting_twice_with_one_data_folder_counts_two_opens()
    {
        // The game scene (which counts the open) follows the logo's 1.3 s.
        Run("--quit-after", "2");
        Run("--quit-after", "2");
        Assert.Equal(2, PrefInt("OpenTimes"));
    }

    [WindowFact]
    public void Sigterm_closes_the_window_cleanly_and_keeps_the_preferences()
    {
        string ready = Path.Combine(ShotDir, "ready.png");
        using var process = NumbraProcess.Start(
            NumbraProcess.StartInfo(["--data-dir", Data, "--screenshot", ready, "--after", "2"], Env()),
            out _, out var stderr);
        var deadline = DateTime.UtcNow + Limit;
        while (!File.Exists(ready) && !process.HasExited && DateTime.UtcNow < deadline)
            Thread.Sleep(50);
        Assert.True(File.Exists(ready), $"the game never drew its first two seconds\nstderr:\n{stderr}");

        Assert.Equal(0, Kill(process.Id, SigTerm));
        Assert.True(process.WaitForExit(Limit), "the game did not exit after SIGTERM");
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}\nstderr:\n{stderr}");
        Assert.Equal(1, PrefInt("OpenTimes"));
    }

    [WindowFact]
    public void A_second_game_on_the_folder_of_a_running_one_refuses_and_the_first_plays_on()
    {
        string ready = Path.Combine(ShotDir, "ready.png");
        using var first = NumbraProcess.Start(
            NumbraProcess.StartInfo(["--data-dir", Data, "--screenshot", ready, "--after", "2", "--quit-after", "8"], Env()),
            out _, out var stderr);
        WaitFor(() => File.Exists(ready) || first.HasExited, "the first game's first two seconds");
        Assert.False(first.HasExited, $"the first game ended early\nstderr:\n{stderr}");

        var second = NumbraProcess.Run(["--data-dir", Data, "--quit-after", "3"], Limit, Env());
        var export = NumbraProcess.Run(["--data-dir", Data, "--export-history", Path.Combine(_dir, "h.csv")], Limit, Env());

        Assert.Equal(1, second.ExitCode);
        Assert.Equal($"numbra: The data folder {Data} is in use by another Numbra (process {first.Id}); close it first, or give this one another --data-dir",
            second.StandardError.Trim());
        Assert.True(export.ExitCode == 0, export.StandardError);
        Assert.False(first.HasExited, "the first game is still playing");
        Assert.True(first.WaitForExit(Limit), "the first game did not quit on time");
        first.WaitForExit();
        Assert.True(first.ExitCode == 0, $"exit code {first.ExitCode}\nstderr:\n{stderr}");
        Assert.Equal(1, PrefInt("OpenTimes"));
    }

    [WindowFact(Tool = "xdotool")]
    public void Escape_asks_to_quit_and_a_click_on_yes_quits_the_game()
    {
        string ready = Path.Combine(ShotDir, "ready.png");
        using var process = NumbraProcess.Start(
            NumbraProcess.StartInfo(["--data-dir", Data, "--lang", "en", "--screenshot", ready, "--after", "3", "--quit-after", "90"], Env()),
            out _, out var stderr);
        WaitFor(() => File.Exists(ready) || process.HasExited, "the game's first three seconds");
        Assert.False(process.HasExited, $"the game ended early\nstderr:\n{stderr}");

        string window = "";
        WaitFor(() => (window = Xdotool("search", "--onlyvisible", "--pid", process.Id.ToString()).Trim()).Length > 0, "the game's window");
        window = window.Split('\n')[0];
        Xdotool("windowfocus", "--sync", window);
        Xdotool("key", "--window", window, "Escape");
        Thread.Sleep(1500); // the dialog slides in
        // "Yes" of the quit dialog sits at (516, 720) on the 720 × 1280 canvas; the window is 540 × 960.
        Xdotool("mousemove", "--window", window, "387", "540");
        Xdotool("mousedown", "1");
        Thread.Sleep(100);
        Xdotool("mouseup", "1");

        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), $"the game did not quit after Escape and Yes\nstderr:\n{stderr}");
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}\nstderr:\n{stderr}");
        Assert.Equal(1, PrefInt("OpenTimes"));
    }

    [WindowFact(Tool = "xdotool")]
    public void An_arcade_level_typed_on_the_keyboard_ends_after_thirty_verdicts_and_keeps_its_record()
    {
        // The seeded game asks the same questions here, without a window, as it will in one.
        const int Seed = 20261223;
        var answers = SeededAracadeAnswers(Seed);
        using var process = NumbraProcess.Start(
            // --verbose: the analytics lines tell the test where the game is.
            NumbraProcess.StartInfo(["--data-dir", Data, "--lang", "en", "--seed", Seed.ToString(), "--play", "aracade", "--quit-after", "100", "--verbose"], Env()),
            out _, out var stderr);
        string Err() { lock (stderr) return stderr.ToString(); }
        string window = "";
        WaitFor(() => (window = Xdotool("search", "--onlyvisible", "--pid", process.Id.ToString()).Trim()).Length > 0 || process.HasExited, "the game's window");
        Assert.False(process.HasExited, $"the game ended early\nstderr:\n{Err()}");
        window = window.Split('\n')[0];
        Xdotool("windowfocus", "--sync", window);
        WaitFor(() => Err().Contains("event: Aracade", StringComparison.Ordinal) || process.HasExited, "the level to start");
        Assert.False(process.HasExited, $"the game ended early\nstderr:\n{Err()}");

        string prefs = Path.Combine(Data, "prefs.json");
        bool Ended() => File.Exists(prefs) && File.ReadAllText(prefs).Contains("game_mode_01", StringComparison.Ordinal);
        var typing = System.Diagnostics.Stopwatch.StartNew();
        foreach (int answer in answers)
        {
            // Both digits of an answer in one go; then room for the 0.15 s slide, which drops keys.
            Xdotool(["key", "--window", window, "--delay", "10", .. answer.ToString().Select(c => c.ToString())]);
            Thread.Sleep(AnswerGap);
        }
        double typed = typing.Elapsed.TotalSeconds;
        // The level ends 1.5 s after its last verdict.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(6);
        while (!Ended() && DateTime.UtcNow < deadline) Thread.Sleep(50);
        // A stalled machine can make the game take two answers in one frame and drop the second.
        // Then "1" every 1.3 s still gives each remaining question its verdict, right or wrong.
        deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        int extra = 0;
        while (!Ended() && DateTime.UtcNow < deadline)
        {
            Xdotool("key", "--window", window, "1");
            extra++;
            Thread.Sleep(1300);
        }
        Assert.True(Ended(), $"no record after typing\nstderr:\n{Err()}");
        Kill(process.Id, SigTerm);
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not close on SIGTERM");

        // In hundredths of a second: at least the 29 slides between the answers, less the half
        // second before the clock starts, and no more than the typing took unless a wrong verdict
        // added its five seconds.
        int record = PrefInt("game_mode_01");
        bool clean = File.ReadAllText(Path.Combine(Data, "prefs.json")).Contains("\"no_wrong_mode_01\"", StringComparison.Ordinal)
            && PrefInt("no_wrong_mode_01") == 1;
        _output.WriteLine($"typed 30 answers in {typed:0.00} s; {extra} extra presses; record {record}; clean {clean}");
        Assert.InRange(record, 29 * 15 - 50, clean ? (int)(typed * 100) + 100 : 100 * 100 + 30 * 500);
        Assert.True(PrefInt("PlayTime") >= 4, $"PlayTime {PrefInt("PlayTime")}");
    }

    /// <summary>Time between two typed answers, over the 0.15 s slide.</summary>
    private static readonly int AnswerGap = 200;

    /// <summary>The answers of a directly started Aracade level with this seed, in the order asked.</summary>
    private static int[] SeededAracadeAnswers(int seed)
    {
        using var g = new Numbra.Tests.Game.GameHost(seed: seed, play: "aracade");
        g.StepUntil(() => g.State == NorvaLib.BaseGameManager.State.LevelStart, 6, "the level");
        var list = g.Maths.question_list;
        return Enumerable.Range(0, list.Count).Select(i => list[list.Count - 1 - i].GetAnswer()).ToArray();
    }

    private static void WaitFor(Func<bool> condition, string what) => DisplayServer.WaitFor(condition, what, Limit);

    private string Xdotool(params string[] args) => _display.Xdotool(args);

    private string Xdotool(IEnumerable<string> args) => _display.Xdotool(args);

    private int PrefInt(string key)
    {
        string path = Path.Combine(Data, "prefs.json");
        Assert.True(File.Exists(path), $"no {path}");
        using var json = JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.True(json.RootElement.TryGetProperty(key, out var value), $"prefs.json has no \"{key}\": {json.RootElement}");
        return value.GetInt32();
    }

    private static uint Rgba(Numbra.Engine.Color c) =>
        (uint)((int)MathF.Round(c.r * 255) << 24 | (int)MathF.Round(c.g * 255) << 16 | (int)MathF.Round(c.b * 255) << 8 | 255);

    private const int SigTerm = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
