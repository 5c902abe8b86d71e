using Numbra.App.Window;
using Numbra.Tests.Application;

namespace Numbra.Tests.Window;

/// <summary>
/// What the window holds while the home screen stands still: the software renderer's few
/// threads, without changing what the player sees.
/// </summary>
[Collection(FourthDisplayCollection.Name)]
public sealed class StillScreenMemoryTests(DisplayServer display) : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private readonly string _dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "numbra-still-" + Guid.NewGuid().ToString("N"))).FullName;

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

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
