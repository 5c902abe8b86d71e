namespace Numbra.Tests.Application;

/// <summary>The real executable's answers to its command line; none of these opens a window.</summary>
public class ExitCodeTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--lang", "it")]
    [InlineData("--window", "big")]
    [InlineData("--screenshot", "x.png")]
    [InlineData("extra")]
    [InlineData("--drill", "mul=1-12;fixed=7;count=15")]
    public void A_bad_command_line_exits_2_with_one_message_and_the_help_hint(params string[] args)
    {
        var run = NumbraProcess.Run(args, Limit, new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(2, run.ExitCode);
        var lines = run.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("numbra: ", lines[0]);
        Assert.Equal("Try 'numbra --help' for the list of options.", lines[1]);
        Assert.Equal("", run.StandardOutput);
        Assert.DoesNotContain("   at ", run.StandardError); // no stack trace
    }

    [Fact]
    public void A_drill_preset_no_one_has_exits_2_naming_the_presets_there_are_without_a_window()
    {
        string dir = Directory.CreateTempSubdirectory("numbra-drill-exit-").FullName;
        try
        {
            var run = NumbraProcess.Run(["--data-dir", dir, "--drill", "Nope"], Limit, new Dictionary<string, string?> { ["DISPLAY"] = null });
            Assert.Equal(2, run.ExitCode);
            var lines = run.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Equal("numbra: --drill: no preset is named \"Nope\"; the presets are \"Sprint 120 s\", \"Times tables\", \"Two-digit sums\"", lines[0]);
            Assert.Equal(2, lines.Length);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("--leaderboard-url", "ftp://player:s3cret@example.org/")]
    [InlineData("--promo-url", "gopher://player:s3cret@example.org/list")]
    public void A_refused_address_is_named_without_its_password(string option, string url)
    {
        var run = NumbraProcess.Run([option, url], Limit, new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(2, run.ExitCode);
        Assert.DoesNotContain("s3cret", run.StandardError);
        Assert.DoesNotContain("player", run.StandardError);
        Assert.Contains("://***@example.org/", run.StandardError);
    }

    [Fact]
    public void Help_exits_0_and_prints_every_option_on_stdout()
    {
        var run = NumbraProcess.Run(["--help"], Limit, new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.StandardError);
        foreach (var option in CommandLineTests.EveryOption)
            Assert.Contains(option, run.StandardOutput);
    }

    [Fact]
    public void Version_prints_the_newest_release_of_the_metadata_and_exits_0()
    {
        var run = NumbraProcess.Run(["--version"], Limit, new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.StandardError);
        Assert.Equal($"numbra {Checkout.ReleaseVersion}\n", run.StandardOutput);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_exits_1_with_a_plain_message()
    {
        string file = Path.GetTempFileName();
        try
        {
            var run = NumbraProcess.Run(["--data-dir", Path.Combine(file, "data"), "--quit-after", "0"], Limit);
            Assert.Equal(1, run.ExitCode);
            Assert.Contains("numbra: Cannot use the data folder", run.StandardError);
            Assert.DoesNotContain("   at ", run.StandardError);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    // No server listens on display 4711: the X library is asked, and says no.
    [InlineData(":4711", "does not answer")]
    public void Without_a_display_the_game_exits_1_and_says_so(string? display, string reason)
    {
        string data = Path.Combine(Path.GetTempPath(), "numbra-nodisplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = NumbraProcess.Run(["--data-dir", data, "--quit-after", "0"], Limit,
                new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
            Assert.Equal(1, run.ExitCode);
            Assert.Contains("numbra: Could not open a window", run.StandardError);
            Assert.Contains(reason, run.StandardError);
            Assert.DoesNotContain("   at ", run.StandardError);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
