using System.Text.RegularExpressions;
using Numbra.App.Window;
using Numbra.Tests.Application;

namespace Numbra.Tests.Window;

/// <summary>
/// What the window holds while the home screen stands still: no cached picture of the canvas
/// (the window shows what it last drew), no screen effect's program until a pass runs, and
/// the software renderer's few threads, all without changing what the player sees.
/// </summary>
[Collection(FourthDisplayCollection.Name)]
public sealed partial class StillScreenMemoryTests(DisplayServer display) : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private readonly string _dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "numbra-still-" + Guid.NewGuid().ToString("N"))).FullName;

    [GeneratedRegex(@"given back (\d+) times")]
    private static partial Regex GivenBack();

    [GeneratedRegex(@"timing: (\d+) screen shaders compiled")]
    private static partial Regex ShadersCompiled();

    /// <summary>
    /// The home screen left still for some seconds, then Tab twice moves the keyboard focus: the
    /// window then shows what a window drawing every call live shows.
    /// </summary>
    private (WindowPixels Still, WindowPixels Changed, string Log) HomeThenTab(string name, params (string, string?)[] env)
    {
        using var process = NumbraProcess.Start(
            NumbraProcess.StartInfo(["--data-dir", Path.Combine(_dir, "data-" + name), "--lang", "en", "--mute", "--window", "540x960",
                "--reduced-motion", "--quit-after", "12"], display.Env([("NUMBRA_TIMING", "1"), .. env])),
            out _, out var stderr);
        string Err() { lock (stderr) return stderr.ToString(); }
        string window = display.WindowOf(process, Err, Limit);
        // The entrance is over within a few seconds; then the screen stands still for longer
        // than the cached picture is kept, and the window's once-a-second refresh has shown the
        // back buffer since.
        Thread.Sleep(TimeSpan.FromSeconds(4 + CanvasCache.KeepWhileStill + 1.5));
        var still = WindowPixels.Capture(display.RequireDisplay(), window);
        display.Xdotool(["windowfocus", "--sync", window]);
        // The first Tab adds the focus ring, a frame drawn whole; the second moves it, and the
        // still part is cached anew for the frames after.
        display.Xdotool(["key", "--window", window, "Tab"]);
        Thread.Sleep(1000);
        display.Xdotool(["key", "--window", window, "Tab"]);
        Thread.Sleep(1500);
        var changed = WindowPixels.Capture(display.RequireDisplay(), window);
        Assert.True(process.WaitForExit(Limit), "the game did not quit on time");
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}\nstderr:\n{Err()}");
        return (still, changed, Err());
    }

    [WindowFact(Tool = "xwd")]
    public void A_still_home_screen_gives_its_cached_picture_back_and_the_next_change_is_drawn_as_without_a_cache()
    {
        var cached = HomeThenTab("cached");
        var live = HomeThenTab("live", (CanvasCache.OffVariable, "0"));

        var m = GivenBack().Match(cached.Log);
        Assert.True(m.Success && int.Parse(m.Groups[1].Value) >= 1, $"the cached picture was never given back\nstderr:\n{cached.Log}");
        Assert.True(Differing(cached.Still, cached.Changed) > 100, "Tab changed nothing on the window");
        Assert.Equal(0, Differing(cached.Still, live.Still));
        Assert.Equal(0, Differing(cached.Changed, live.Changed));
    }

    private PngImage HomeShot(string name, string language, string[] args, params (string, string?)[] env)
    {
        string shot = Path.Combine(_dir, $"{name}-{language}.png");
        var run = NumbraProcess.Run(
            ["--data-dir", Path.Combine(_dir, $"data-{name}-{language}"), "--lang", language, "--mute", "--window", "540x960",
             "--reduced-motion", "--screenshot", shot, "--after", "4", "--quit-after", "4.5", .. args], Limit, display.Env(env));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\nstderr:\n{run.StandardError}");
        return PngImage.Read(shot);
    }

    // The atlas keeps one byte a pixel instead of raylib's two; the text looks the same.
    [WindowTheory]
    [InlineData("en")]
    [InlineData("zh")]
    public void Text_from_the_one_byte_atlas_draws_the_pixels_of_the_two_byte_one(string language)
    {
        var oneByte = HomeShot("one-byte", language, []);
        var twoBytes = HomeShot("two-bytes", language, [], (AlphaTexture.OffVariable, "0"));

        Assert.Equal((twoBytes.Width, twoBytes.Height), (oneByte.Width, oneByte.Height));
        Assert.True(twoBytes.Rgba.AsSpan().SequenceEqual(oneByte.Rgba), "the home screen's pixels differ between the two atlases");
        Assert.True(oneByte.DistinctColours() > 16, "the home screen looks blank");
    }

    // The window draws through a batch of a few hundred quads and keeps text atlases only as tall
    // as their glyphs; the statistics in Chinese draw far more quads than the batch holds. Each
    // screen is raylib's own picture: the same pixels through the smaller batch, and within two
    // levels of a channel from the shorter atlas (a texture coordinate over a height that is not a
    // power of two rounds a little differently).
    [WindowTheory]
    [InlineData("en", SmallBatch.OffVariable, false, 0)]
    [InlineData("zh", SmallBatch.OffVariable, true, 0)]
    [InlineData("en", FontAtlas.CropOffVariable, false, 2)]
    [InlineData("zh", FontAtlas.CropOffVariable, true, 2)]
    public void The_smaller_batch_and_atlases_draw_raylib_s_own_picture(string language, string variable, bool stats, int levels)
    {
        string[] args = stats ? ["--stats"] : [];
        string name = variable.ToLowerInvariant() + (stats ? "-stats" : "");
        var smaller = HomeShot(name + "-smaller", language, args);
        var raylibs = HomeShot(name + "-raylibs", language, args, (variable, "0"));

        Assert.Equal((raylibs.Width, raylibs.Height), (smaller.Width, smaller.Height));
        int worst = 0;
        for (int i = 0; i < smaller.Rgba.Length; i++) worst = Math.Max(worst, Math.Abs(smaller.Rgba[i] - raylibs.Rgba[i]));
        Assert.True(worst <= levels, $"a channel differs by {worst} levels with {variable}=0 (at most {levels})");
        Assert.True(smaller.DistinctColours() > 16, "the screen looks blank");
    }

    // A look's pass runs on every frame; the home screen's effects wait for their moment.
    [WindowTheory]
    [InlineData(new string[0], 0)]
    [InlineData(new[] { "--look", "gray" }, 1)]
    public void A_screen_effect_s_shader_is_compiled_when_its_first_pass_runs(string[] args, int compiled)
    {
        var run = NumbraProcess.Run(
            ["--data-dir", Path.Combine(_dir, "data-fx-" + compiled), "--lang", "en", "--mute", "--window", "540x960", "--quit-after", "4", .. args],
            Limit, display.Env(("NUMBRA_TIMING", "1")));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\nstderr:\n{run.StandardError}");
        var m = ShadersCompiled().Match(run.StandardError);
        Assert.True(m.Success, $"no count of compiled shaders\nstderr:\n{run.StandardError}");
        Assert.Equal(compiled, int.Parse(m.Groups[1].Value));
        Assert.DoesNotContain("did not compile", run.StandardError);
    }

    // Mesa's software renderer names its rasteriser threads llvmpipe-0, llvmpipe-1, ...
    [WindowTheory]
    [InlineData(null, null)]
    [InlineData("3", 3)]
    [InlineData("1", 1)]
    public void The_software_renderer_fills_with_a_few_threads_unless_the_player_chose_how_many(string? chosen, int? chosenThreads)
    {
        // Unchosen: a few, and never more than the machine's processors.
        int threads = chosenThreads ?? Math.Min(RasterizerThreads.Default, Environment.ProcessorCount);
        string ready = Path.Combine(_dir, "ready-" + (chosen ?? "none") + ".png");
        using var process = NumbraProcess.Start(
            NumbraProcess.StartInfo(["--data-dir", Path.Combine(_dir, "data-threads-" + (chosen ?? "none")), "--mute", "--window", "540x960",
                "--screenshot", ready, "--after", "1", "--quit-after", "5"], display.Env((RasterizerThreads.Variable, chosen))),
            out _, out var stderr);
        DisplayServer.WaitFor(() => File.Exists(ready) || process.HasExited, "the game's first second", Limit);
        Assert.False(process.HasExited, $"the game ended early\nstderr:\n{stderr}");
        int rasterizers = Directory.GetDirectories($"/proc/{process.Id}/task")
            .Count(t => File.ReadAllText(Path.Combine(t, "comm")).StartsWith("llvmpipe-", StringComparison.Ordinal));
        Assert.True(process.WaitForExit(60_000), "the game did not quit on time");
        process.WaitForExit();
        Assert.Equal(threads, rasterizers);
    }

    private static int Differing(WindowPixels a, WindowPixels b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int n = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (!Near(a.Rgb(x, y), b.Rgb(x, y))) n++;
        return n;
    }

    // The cached picture holds premultiplied colour: within 3 levels of drawing straight.
    private static bool Near(int a, int b) =>
        Math.Abs((a >> 16) - (b >> 16)) <= 3 && Math.Abs(((a >> 8) & 0xFF) - ((b >> 8) & 0xFF)) <= 3 && Math.Abs((a & 0xFF) - (b & 0xFF)) <= 3;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
