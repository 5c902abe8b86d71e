using System.Numerics;
using Numbra.App.Window;
using Numbra.Tests.Application;

namespace Numbra.Tests.Window;

/// <summary>
/// On a software renderer the window is shown in part: in play only the clock's pixels reach
/// the X server each frame. What the window shows (read back from the X server, not the
/// game's back buffer) must still be the whole picture, with the clock running in it.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class PartialPresentWindowTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    // The header (mode, clock, rank, stars) ends above y = 233 of the 720 × 1280 canvas; in a
    // level left alone nothing under it moves.
    private const float Header = 233;

    private readonly DisplayServer _display;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "numbra-partial-" + Guid.NewGuid().ToString("N"));

    public PartialPresentWindowTests(DisplayServer display)
    {
        _display = display;
        Directory.CreateDirectory(_dir);
    }

    [WindowFact(Tool = "xwd")]
    public void In_a_Time_level_the_window_shows_the_clock_running_over_the_whole_still_screen()
    {
        string shot = Path.Combine(_dir, "whole.png");
        using var process = NumbraProcess.Start(
            NumbraProcess.StartInfo(["--data-dir", Path.Combine(_dir, "data"), "--lang", "en", "--mute", "--window", "540x960",
                "--play", "time", "--screenshot", shot, "--after", "5", "--quit-after", "9"], _display.Env(("NUMBRA_TIMING", "1"))),
            out _, out var stderr);
        string Err() { lock (stderr) return stderr.ToString(); }
        // The screenshot's frame is drawn whole; the frames after it are shown in part.
        DisplayServer.WaitFor(() => File.Exists(shot) || process.HasExited, "the whole frame at 5 s", Limit);
        Assert.False(process.HasExited, $"the game ended early\nstderr:\n{Err()}");
        string window = _display.Xdotool(["search", "--onlyvisible", "--pid", process.Id.ToString()]).Split('\n')[0].Trim();
        Thread.Sleep(500);
        var first = WindowPixels.Capture(_display.RequireDisplay(), window);
        Thread.Sleep(1000);
        var later = WindowPixels.Capture(_display.RequireDisplay(), window);
        Assert.True(process.WaitForExit(Limit), "the game did not quit on time");
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}\nstderr:\n{Err()}");
        var m = System.Text.RegularExpressions.Regex.Match(Err(), @"timing: (\d+) of (\d+) presented frames shown in part");
        Assert.True(m.Success && int.Parse(m.Groups[1].Value) > 0, $"no frame was shown in part here\nstderr:\n{Err()}");

        AssertClockRunsOverStillScreen(first, later, PngImage.Read(shot));
    }

    [WindowFact(Tool = "xwd")]
    public void A_resized_window_and_full_screen_still_show_the_clock_running_over_the_whole_still_screen()
    {
        string shot = Path.Combine(_dir, "resized.png");
        using var process = NumbraProcess.Start(
            NumbraProcess.StartInfo(["--data-dir", Path.Combine(_dir, "data"), "--lang", "en", "--mute", "--window", "540x960",
                "--play", "time", "--screenshot", shot, "--after", "6", "--quit-after", "12"], _display.Env(("NUMBRA_TIMING", "1"))),
            out _, out var stderr);
        string Err() { lock (stderr) return stderr.ToString(); }
        string window = _display.WindowOf(process, Err, Limit);
        Thread.Sleep(3000);
        // A shape with bars beside the canvas.
        _display.Xdotool(["windowsize", window, "720", "900"]);
        DisplayServer.WaitFor(() => File.Exists(shot) || process.HasExited, "the whole frame at 6 s", Limit);
        Thread.Sleep(300);
        var first = WindowPixels.Capture(_display.RequireDisplay(), window);
        Thread.Sleep(1000);
        var later = WindowPixels.Capture(_display.RequireDisplay(), window);
        Assert.Equal((720, 900), (first.Width, first.Height));
        AssertClockRunsOverStillScreen(first, later, PngImage.Read(shot));

        _display.Xdotool(["windowfocus", "--sync", window]);
        _display.Xdotool(["key", "--window", window, "F11"]);
        Thread.Sleep(1500);
        first = WindowPixels.Capture(_display.RequireDisplay(), window);
        Thread.Sleep(1000);
        later = WindowPixels.Capture(_display.RequireDisplay(), window);
        // Full screen on the test's 1280 × 1400 screen.
        Assert.Equal((1280, 1400), (first.Width, first.Height));
        AssertClockRunsOverStillScreen(first, later, whole: null);
        Assert.True(process.WaitForExit(Limit), "the game did not quit on time");
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}\nstderr:\n{Err()}");
    }

    // Over a second the header changes on the window, and nothing under it does; under it the
    // window shows what a frame drawn whole showed.
    private static void AssertClockRunsOverStillScreen(WindowPixels first, WindowPixels later, PngImage? whole)
    {
        var layout = CanvasLayout.Fit(new Vector2(first.Width, first.Height), new Vector2(720, 1280));
        int header = (int)MathF.Ceiling(layout.Offset.Y + Header * layout.Scale);
        if (whole is not null) Assert.Equal((whole.Width, whole.Height), (first.Width, first.Height));
        int clockChanged = 0, stillChanged = 0, unlikeWhole = 0;
        for (int y = 0; y < first.Height; y++)
            for (int x = 0; x < first.Width; x++)
            {
                bool moved = first.Rgb(x, y) != later.Rgb(x, y);
                if (y < header) { if (moved) clockChanged++; continue; }
                if (moved) stillChanged++;
                if (whole is not null && !Near(whole.Pixel(x, y), later.Rgb(x, y))) unlikeWhole++;
            }
        Assert.True(clockChanged > 100, $"only {clockChanged} pixels of the header changed on the window in a second");
        Assert.Equal(0, stillChanged);
        Assert.Equal(0, unlikeWhole);
    }

    private static bool Near(uint rgba, int rgb)
    {
        int[] a = [(int)(rgba >> 24), (int)((rgba >> 16) & 0xFF), (int)((rgba >> 8) & 0xFF)];
        int[] b = [rgb >> 16, (rgb >> 8) & 0xFF, rgb & 0xFF];
        return Math.Abs(a[0] - b[0]) <= 3 && Math.Abs(a[1] - b[1]) <= 3 && Math.Abs(a[2] - b[2]) <= 3;
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
