using Numbra.Tests.Application;

namespace Numbra.Tests.Window;

/// <summary>A full-screen look drawn through its shader in the real window.</summary>
[Collection(ThirdDisplayCollection.Name)]
public sealed class EffectWindowTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private readonly DisplayServer _display;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "numbra-effects-" + Guid.NewGuid().ToString("N"));

    public EffectWindowTests(DisplayServer display)
    {
        _display = display;
        Directory.CreateDirectory(_dir);
    }

    private PngImage Shot(string name, params string[] args)
    {
        string shot = Path.Combine(_dir, name);
        var env = _display.Env();
        var run = NumbraProcess.Run(
            ["--data-dir", Path.Combine(_dir, "data-" + name), "--lang", "en", "--window", "540x960",
             "--screenshot", shot, "--after", "2.5", "--quit-after", "3", .. args], Limit, env);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\nstderr:\n{run.StandardError}");
        Assert.DoesNotContain("did not compile", run.StandardError);
        return PngImage.Read(shot);
    }

    /// <summary>Pixels whose channels differ by more than rounding: pixels with colour.</summary>
    private static int Coloured(PngImage png)
    {
        int n = 0;
        for (int i = 0; i < png.Rgba.Length; i += 4)
        {
            int r = png.Rgba[i], g = png.Rgba[i + 1], b = png.Rgba[i + 2];
            if (Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 2) n++;
        }
        return n;
    }

    [WindowFact]
    public void The_gray_look_takes_every_colour_out_of_the_window_and_leaves_the_picture()
    {
        var plain = Shot("plain.png");
        var gray = Shot("gray.png", "--look", "gray");

        // The home screen has colour of its own (the gold play button, the tinted backdrop)...
        Assert.True(Coloured(plain) > plain.Width * plain.Height / 10, $"only {Coloured(plain)} coloured pixels without a look");
        // ...and none is left through the gray pass, while the picture itself is still there.
        Assert.Equal(0, Coloured(gray));
        Assert.Equal((plain.Width, plain.Height), (gray.Width, gray.Height));
        Assert.True(gray.DistinctColours() > 16, $"only {gray.DistinctColours()} greys: the window looks blank");
        Assert.True(gray.LuminanceDeviation() > 8, $"luminance deviation {gray.LuminanceDeviation():0.0}: the window looks blank");
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
