using Numbra.Tests.Application;

namespace Numbra.Tests.Window;

/// <summary>A player who asked for silence hears nothing and is told nothing about sound.</summary>
[Collection(ThirdDisplayCollection.Name)]
public sealed class MutedRunTests(DisplayServer display) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "numbra-muted-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void With_mute_no_line_about_the_sound_device_is_printed()
    {
        var run = NumbraProcess.Run(["--data-dir", _dir, "--mute", "--quit-after", "1"], TimeSpan.FromSeconds(60), display.Env());

        Assert.True(run.ExitCode == 0, run.StandardError);
        Assert.DoesNotContain("audio", run.StandardError, StringComparison.OrdinalIgnoreCase);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
    }
}
