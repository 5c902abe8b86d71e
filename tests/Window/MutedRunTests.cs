using Numbra.Tests.Application;

namespace Numbra.Tests.Window;

/// <summary>A player who asked for silence hears nothing and is told nothing about sound; a game at home loads nothing it does not use there.</summary>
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

    // The sound library loads ALSA's when it opens a device, whether or not the machine has a sound card.
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_muted_game_opens_no_sound_device(bool muted)
    {
        string ready = Path.Combine(_dir, "ready.png");
        Directory.CreateDirectory(_dir);
        string[] args = ["--data-dir", Path.Combine(_dir, "data"), "--screenshot", ready, "--after", "2", "--quit-after", "6"];
        using var process = NumbraProcess.Start(NumbraProcess.StartInfo(muted ? [.. args, "--mute"] : args, display.Env()), out _, out var stderr);
        DisplayServer.WaitFor(() => File.Exists(ready) || process.HasExited, "the game's first two seconds", TimeSpan.FromSeconds(60));
        Assert.False(process.HasExited, $"the game ended early\nstderr:\n{stderr}");
        // The device opens just after the first frame; two seconds in it has long been open.
        bool alsa = File.ReadAllText($"/proc/{process.Id}/maps").Contains("libasound", StringComparison.Ordinal);
        Assert.True(process.WaitForExit(60_000), "the game did not quit on time");
        process.WaitForExit();
        Assert.Equal(!muted, alsa);
    }

    // A new player's history is made with the first level: at home the game has no database open.
    [WindowFact]
    public void A_new_players_game_at_home_has_loaded_no_database_library()
    {
        string ready = Path.Combine(_dir, "home.png");
        Directory.CreateDirectory(_dir);
        string data = Path.Combine(_dir, "data");
        string[] args = ["--data-dir", data, "--mute", "--screenshot", ready, "--after", "4", "--quit-after", "8"];
        using var process = NumbraProcess.Start(NumbraProcess.StartInfo(args, display.Env()), out _, out var stderr);
        DisplayServer.WaitFor(() => File.Exists(ready) || process.HasExited, "the game's home screen", TimeSpan.FromSeconds(60));
        Assert.False(process.HasExited, $"the game ended early\nstderr:\n{stderr}");
        string maps = File.ReadAllText($"/proc/{process.Id}/maps");
        Assert.True(process.WaitForExit(60_000), "the game did not quit on time");
        process.WaitForExit();
        Assert.DoesNotContain("libe_sqlite3", maps, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(data, "history.db*"));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
    }
}
