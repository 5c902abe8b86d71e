/*
 * Runs the real executable for two seconds with and without a request for verbose output, and
 * looks for three known debug lines on stderr. Start builds the environment and arguments shared
 * by the tests, and each test adds only its own switch.
 */
using Numbra.Tests.Application;

namespace Numbra.Tests.Window;

/// <summary>A start prints nothing but warnings: the analytics and debug lines wait for --verbose or NUMBRA_VERBOSE=1.</summary>
[Collection(ThirdDisplayCollection.Name)]
public sealed class QuietStartTests(DisplayServer display) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "numbra-quiet-" + Guid.NewGuid().ToString("N"));

    private static readonly string[] DebugLines = ["engine event: GameStart", "mobile user_id: ", "OpenTimes = 1"];

    private NumbraProcess.Result Start(string[] extra, Dictionary<string, string?>? env = null)
    {
        // Works on a copy of the display's environment, so a test's entries win over it without
        // changing the dictionary it came from.
        var all = new Dictionary<string, string?>(display.Env());
        foreach (var (k, v) in env ?? new()) all[k] = v;
        return NumbraProcess.Run(["--data-dir", _dir, "--mute", "--quit-after", "2", .. extra], TimeSpan.FromSeconds(60), all);
    }

    [WindowFact]
    public void A_plain_start_prints_nothing_on_either_stream()
    {
        var run = Start([], new() { ["NUMBRA_VERBOSE"] = null });
        Assert.True(run.ExitCode == 0, run.StandardError);
        Assert.Equal("", run.StandardOutput);
        // Stderr is searched only for the debug lines, so a warning there does not fail the test,
        // while stdout must be empty.
        Assert.All(DebugLines, d => Assert.DoesNotContain(d, run.StandardError, StringComparison.Ordinal));
    }

    [WindowTheory]
    [InlineData("--verbose")]
    [InlineData("NUMBRA_VERBOSE=1")]
    public void Asked_for_the_debug_lines_come_on_stderr_and_stdout_stays_empty(string how)
    {
        // The flag goes in as an argument and the other case as an environment entry, so each way
        // is tried without the other being added.
        var run = how.StartsWith("--", StringComparison.Ordinal) ? Start([how]) : Start([], new() { ["NUMBRA_VERBOSE"] = "1" });
        Assert.True(run.ExitCode == 0, run.StandardError);
        Assert.Equal("", run.StandardOutput);
        Assert.All(DebugLines, d => Assert.Contains(d, run.StandardError, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
    }
}
