using Numbra.Tests.Application;
using Numbra.Tests.Game;
using Numbra.Tests.Progress;

namespace Numbra.Tests.Window;

/// <summary>The statistics screen in the real window after a few games, and on a fresh install.</summary>
[Collection(ThirdDisplayCollection.Name)]
public sealed class StatsWindowTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);
    private readonly DisplayServer _display;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "numbra-statswin-" + Guid.NewGuid().ToString("N"));

    public StatsWindowTests(DisplayServer display)
    {
        _display = display;
        Directory.CreateDirectory(_dir);
    }

    /// <summary>Plays a few real Arcade games on the headless host, on three days, into <paramref name="data"/>.</summary>
    private static void PlayGames(string data)
    {
        for (int day = 1; day <= 3; day++)
        {
            using var host = new GameHost(dataDirectory: data, seed: day, date: new DateOnly(2026, 12, day));
            host.StartFreePlay(GameManager.Mode.Aracade);
            ProgressHost.PlayOut(host, wrongAt: new HashSet<int> { day, 10 + day }, think: 0.3 + 0.2 * (3 - day));
            ProgressHost.Store(host).WaitPending();
        }
    }

    private PngImage Shot(string data, string lang, string name)
    {
        string shot = Path.Combine(_dir, name);
        var run = NumbraProcess.Run(["--data-dir", data, "--stats", "--date", "2026-12-03", "--lang", lang,
            "--screenshot", shot, "--after", "2.5", "--quit-after", "2.8"], Limit,
            _display.Env());
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\nstderr:\n{run.StandardError}");
        return PngImage.Read(shot);
    }

    /// <summary>Pixels near the cell blue of a right, quick fact, in the band of the heat maps (the top quarter, below the title).</summary>
    private static int RightCellsInHeatBand(PngImage png)
    {
        var right = Palette.RightCell;
        int count = 0;
        for (int y = png.Height * 8 / 100; y < png.Height * 25 / 100; y++)
            for (int x = 0; x < png.Width; x++)
            {
                uint p = png.Pixel(x, y);
                float r = (p >> 24) / 255f, g = ((p >> 16) & 0xFF) / 255f, b = ((p >> 8) & 0xFF) / 255f;
                if (MathF.Abs(r - right.r) < 0.08f && MathF.Abs(g - right.g) < 0.08f && MathF.Abs(b - right.b) < 0.08f) count++;
            }
        return count;
    }

    [WindowFact]
    public void After_a_few_games_the_statistics_screen_draws_heat_maps_and_charts()
    {
        string data = Path.Combine(_dir, "data");
        PlayGames(data);
        // One language each: the two runs cost seconds apiece.
        var played = Shot(data, "zh", "stats.png");
        var fresh = Shot(Path.Combine(_dir, "fresh"), "en", "fresh.png");

        Assert.True(played.DistinctColours() > 40, $"only {played.DistinctColours()} colours: the charts look missing");
        // 90 answers light up many cells; a fresh install has no cell to light.
        int lit = RightCellsInHeatBand(played);
        Assert.True(lit > 400, $"{lit} cell-blue pixels in the heat-map band");
        Assert.Equal(0, RightCellsInHeatBand(fresh));
        Assert.True(played.LuminanceDeviation() > fresh.LuminanceDeviation(), "the charts make the screen busier than the plain line");
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
