using System.Text.RegularExpressions;
using Numbra.App.Window;
using Numbra.Tests.Application;

namespace Numbra.Tests.Window;

/// <summary>
/// What the window holds while the home screen stands still: no screen effect's program until
/// a pass runs, and the software renderer's few threads, without changing what the player sees.
/// </summary>
[Collection(FourthDisplayCollection.Name)]
public sealed partial class StillScreenMemoryTests(DisplayServer display) : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private readonly string _dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "numbra-still-" + Guid.NewGuid().ToString("N"))).FullName;

    [GeneratedRegex(@"timing: (\d+) screen shaders compiled")]
    private static partial Regex ShadersCompiled();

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

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
