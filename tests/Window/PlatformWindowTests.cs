using System.Diagnostics;
using Numbra.Tests.Application;

namespace Numbra.Tests.Window;

/// <summary>
/// Sharing a result and a crash, in the real executable under X: the share leaves a picture of
/// the canvas, a crash leaves a report and a non-zero exit code.
/// </summary>
[Collection(SecondDisplayCollection.Name)]
public sealed class PlatformWindowTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private readonly DisplayServer _display;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "numbra-platform-window-" + Guid.NewGuid().ToString("N"));

    public PlatformWindowTests(DisplayServer display)
    {
        _display = display;
        Directory.CreateDirectory(_dir);
    }

    private string Data => Path.Combine(_dir, "data");

    private Dictionary<string, string?> Env(string? crashAfter = null) => _display.Env(("NUMBRA_CRASH_AFTER", crashAfter));

    [WindowFact(Tool = "xdotool")]
    public void Share_on_the_result_screen_leaves_a_picture_of_the_canvas_in_the_data_folder()
    {
        using var process = NumbraProcess.Start(
            // --verbose: the analytics lines tell the test where the game is.
            NumbraProcess.StartInfo(["--data-dir", Data, "--lang", "en", "--window", "360x640", "--play", "master", "--quit-after", "100", "--verbose"], Env()),
            out _, out var stderr);
        string window = "";
        WaitFor(() => process.HasExited || (window = Xdotool("search", "--onlyvisible", "--pid", process.Id.ToString()).Trim()).Length > 0, "the game's window");
        Assert.False(process.HasExited, $"the game ended early\nstderr:\n{stderr}");
        window = window.Split('\n')[0];
        Xdotool("windowfocus", "--sync", window);
        WaitFor(() => Text(stderr).Contains("event: Master", StringComparison.Ordinal) || process.HasExited, "the level to start");

        // One wrong answer ends a master level; "1" is wrong unless the answer is 1, so type it
        // until the level finishes (a verdict comes a second after the last digit).
        var typing = Stopwatch.StartNew();
        while (!Text(stderr).Contains("PlayTime", StringComparison.Ordinal) && typing.Elapsed.TotalSeconds < 40 && !process.HasExited)
        {
            Xdotool("key", "--window", window, "1");
            Thread.Sleep(1400);
        }
        Assert.Contains("PlayTime", Text(stderr));

        // Share sits at (588, 1080) on the 720 × 1280 canvas; the smallest window shows it at 0.5.
        // Its button slides in after the result screen counts up: click its place until it answers.
        Xdotool("mousemove", "--window", window, "294", "540");
        var clicking = Stopwatch.StartNew();
        while (!Text(stderr).Contains("share: ", StringComparison.Ordinal) && !process.HasExited && clicking.Elapsed.TotalSeconds < 30)
        {
            Xdotool("mousedown", "1");
            Thread.Sleep(100);
            Xdotool("mouseup", "1");
            Thread.Sleep(600);
        }
        string shot = Path.Combine(Data, "screenshot.png");
        WaitFor(() => Text(stderr).Contains("share: ", StringComparison.Ordinal) || process.HasExited, "the share");
        Assert.False(process.HasExited, $"the game ended\nstderr:\n{stderr}");

        var png = PngImage.Read(shot);
        Assert.Equal((720, 1280), (png.Width, png.Height));
        Assert.Equal(2, File.ReadAllBytes(shot)[25]); // RGB without alpha
        Assert.True(png.DistinctColours() > 16, $"only {png.DistinctColours()} colours: the picture looks blank");
        Assert.True(png.LuminanceDeviation() > 8, $"luminance deviation {png.LuminanceDeviation():0.0}: the picture looks blank");
        // Drawn at its own size, text and edges stay crisp: neighbours that step from dark to
        // light at once. A picture scaled up from the half-size window has none such (0 of them).
        int steep = SteepSteps(png);
        Assert.True(steep > 500, $"{steep} steep steps: the picture was scaled up from the window");
        // The shipped profile names no page of the game, so the text is the sentence alone.
        Assert.Matches(@"share: [^|]+\| Hi,I Play This Game And My Brain Age is\d+\.What age you are\? \| ", Text(stderr));

        process.Kill();
        process.WaitForExit();
    }

    [WindowFact(Tool = "xdotool")]
    public void Sound_switched_off_with_real_clicks_in_the_settings_panel_reaches_the_save_file()
    {
        string ready = Path.Combine(_dir, "home.png");
        using var process = NumbraProcess.Start(
            NumbraProcess.StartInfo(["--data-dir", Data, "--lang", "en", "--window", "540x960", "--screenshot", ready, "--after", "4", "--quit-after", "60"], Env()),
            out _, out var stderr);
        WaitFor(() => File.Exists(ready) || process.HasExited, "the home screen");
        Assert.False(process.HasExited, $"the game ended early\nstderr:\n{stderr}");
        string window = Xdotool("search", "--onlyvisible", "--pid", process.Id.ToString()).Trim().Split('\n')[0];
        Xdotool("windowfocus", "--sync", window);
        // The gear at (656, 64) and the panel's sound switch at (540, 310) on the canvas, shown at 0.75.
        Click(window, 492, 48);
        Thread.Sleep(600);
        Click(window, 405, 232);
        WaitFor(() => File.Exists(Path.Combine(Data, "GameData.dat")) && !MusicOn() || process.HasExited, "the sound switch in the save file");
        process.Kill();
        process.WaitForExit();
        Assert.False(MusicOn());
    }

    private bool MusicOn()
    {
        try
        {
            using var file = File.OpenRead(Path.Combine(Data, "GameData.dat"));
            return ((System.Formats.Nrbf.ClassRecord)System.Formats.Nrbf.NrbfDecoder.Decode(file)).GetBoolean("isMusicOn");
        }
        catch (Exception e) when (e is IOException or System.Runtime.Serialization.SerializationException)
        {
            return true;
        }
    }

    private void Click(string window, int x, int y)
    {
        Xdotool("mousemove", "--window", window, x.ToString(), y.ToString());
        Xdotool("mousedown", "1");
        Thread.Sleep(100);
        Xdotool("mouseup", "1");
    }

    [WindowFact]
    public void An_unhandled_exception_leaves_a_crash_report_and_exits_non_zero()
    {
        var run = NumbraProcess.Run(["--data-dir", Data, "--quit-after", "60"], Limit, Env(crashAfter: "2"));
        Assert.Equal(70, run.ExitCode);
        var reports = Directory.GetFiles(Path.Combine(Data, "crashes"));
        var report = File.ReadAllText(Assert.Single(reports));
        Assert.Contains("forced crash after 2 s", report);
        Assert.Contains("ForcedCrash.Update", report);
        Assert.Contains("crash report: ", run.StandardError);
    }

    private static int SteepSteps(PngImage png)
    {
        static int Luma(uint p) => (int)(((p >> 24) * 299 + ((p >> 16) & 0xFF) * 587 + ((p >> 8) & 0xFF) * 114) / 1000);
        int n = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x + 1 < png.Width; x++)
                if (Math.Abs(Luma(png.Pixel(x, y)) - Luma(png.Pixel(x + 1, y))) >= 160) n++;
        return n;
    }

    private static string Text(System.Text.StringBuilder sb)
    {
        lock (sb) return sb.ToString();
    }

    private static void WaitFor(Func<bool> condition, string what) => DisplayServer.WaitFor(condition, what, Limit);

    private string Xdotool(params string[] args) => _display.Xdotool(args);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
    }
}
