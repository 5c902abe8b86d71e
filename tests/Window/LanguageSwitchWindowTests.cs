/*
 * Runs the game as a separate process and reads from its stderr which text atlases it built, by
 * language and glyph count. StartedIn takes reference values from two short runs, one German and
 * one Japanese; a third run starts in German and is switched to Japanese by mouse clicks sent
 * through xdotool. The first and last atlas of that run must equal the two references. The runs
 * set NUMBRA_TIMING, since Atlases works from the timing lines.
 */
using System.Text.RegularExpressions;
using Numbra.Tests.Application;

namespace Numbra.Tests.Window;

/// <summary>The window's text atlas holds the glyphs of the language in use, and is built again when it changes.</summary>
[Collection(FourthDisplayCollection.Name)]
public sealed partial class LanguageSwitchWindowTests(DisplayServer display) : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("numbra-langwin-");

    public void Dispose() => _dir.Delete(recursive: true);

    [GeneratedRegex(@"timing: text atlas of (\d+) glyphs for (\w+)")]
    private static partial Regex AtlasLine();

    /// <summary>
    /// Entries keep the order of printing, so the last one is the newest atlas. A line "timing:
    /// text atlas of 412 glyphs for ja" becomes ("ja", 412).
    /// </summary>
    private static List<(string Language, int Glyphs)> Atlases(string stderr) =>
        AtlasLine().Matches(stderr).Select(m => (m.Groups[2].Value, int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture))).ToList();

    private string Data(string name) => Directory.CreateDirectory(Path.Combine(_dir.FullName, name)).FullName;

    private (string Language, int Glyphs) StartedIn(string language)
    {
        var run = NumbraProcess.Run(["--data-dir", Data("start-" + language), "--lang", language, "--window", "540x960", "--quit-after", "3"],
            Limit, display.Env(("NUMBRA_TIMING", "1")));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\nstderr:\n{run.StandardError}");
        // A run left alone must print exactly one atlas line; none, or a second build, fails here.
        return Assert.Single(Atlases(run.StandardError));
    }

    private void Click(string window, int x, int y)
    {
        // The press below carries no position and lands wherever the pointer is, so the move must
        // come first.
        display.Xdotool(["mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        display.Xdotool(["mousedown", "1"]);
        Thread.Sleep(100);
        display.Xdotool(["mouseup", "1"]);
        Thread.Sleep(1200); // the panel or the list comes in
    }

    [WindowFact(Tool = "xdotool")]
    public void Japanese_chosen_in_a_German_game_gets_the_atlas_a_Japanese_game_starts_with()
    {
        var german = StartedIn("de");
        var japanese = StartedIn("ja");
        Assert.Equal("de", german.Language);
        Assert.Equal("ja", japanese.Language);
        // Japanese holds hundreds of glyphs German has no use for.
        Assert.True(japanese.Glyphs > german.Glyphs + 100, $"{japanese.Glyphs} glyphs for ja, {german.Glyphs} for de");

        string ready = Path.Combine(_dir.FullName, "ready.png");
        using var process = NumbraProcess.Start(
            NumbraProcess.StartInfo(["--data-dir", Data("switch"), "--lang", "de", "--window", "540x960", "--screenshot", ready, "--after", "3", "--quit-after", "90"],
                display.Env(("NUMBRA_TIMING", "1"))),
            out _, out var stderr);
        try
        {
            DisplayServer.WaitFor(() => File.Exists(ready) || process.HasExited, "the home screen", Limit);
            Assert.False(process.HasExited, $"the game ended early\nstderr:\n{stderr}");
            string window = display.WindowOf(process, () => stderr.ToString(), Limit);
            display.Xdotool(["windowfocus", "--sync", window]);
            // On the 720 × 1280 canvas, shown at 540 × 960: the gear (656, 64), the Language
            // button (520, 440), and 日本語, the list's fourth row (360, 576).
            Click(window, 492, 48);
            // Window pixels are canvas units times 540 / 720 = 0.75: (520, 440) becomes (390,
            // 330). Another --window size needs other numbers.
            Click(window, 390, 330);
            Click(window, 270, 432);
            DisplayServer.WaitFor(() => Atlases(stderr.ToString()).Any(a => a.Language == "ja") || process.HasExited, "the Japanese atlas", TimeSpan.FromSeconds(30));
        }
        finally
        {
            if (!process.HasExited) process.Kill();
            // Waiting without a limit also lets redirected output read through events drain before
            // stderr is parsed below.
            process.WaitForExit();
        }
        var atlases = Atlases(stderr.ToString());
        // Language and count must both match. Atlases built between the first and the last are not
        // checked.
        Assert.Equal(german, atlases[0]);
        Assert.Equal(japanese, atlases[^1]);
    }
}
