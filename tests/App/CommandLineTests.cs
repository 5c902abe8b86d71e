using Numbra.App;

namespace Numbra.Tests.Application;

public class CommandLineTests
{
    private static readonly LaunchOptions None = new();

    public static TheoryData<string[], LaunchOptions> GoodCases => new()
    {
        { [], None },
        { ["--data-dir", "/tmp/n"], None with { DataDirectory = "/tmp/n" } },
        { ["--data-dir=/tmp/with=sign"], None with { DataDirectory = "/tmp/with=sign" } },
        { ["--lang", "zh"], None with { Language = "zh" } },
        { ["--lang=en"], None with { Language = "en" } },
        { ["--window", "540x960"], None with { WindowSize = (540, 960) } },
        { ["--window", "1080X1920"], None with { WindowSize = (1080, 1920) } },
        { ["--fullscreen", "--mute"], None with { Fullscreen = true, Mute = true } },
        { ["--seed", "42"], None with { Seed = 42 } },
        { ["--seed", "-7"], None with { Seed = -7 } },
        { ["--screenshot", "out/shot.png", "--after", "2.5"], None with { ScreenshotPath = "out/shot.png", ScreenshotAfter = 2.5 } },
        { ["--after", "0", "--screenshot", "a.PNG"], None with { ScreenshotPath = "a.PNG", ScreenshotAfter = 0 } },
        { ["--quit-after", "3"], None with { QuitAfter = 3 } },
        { ["--leaderboard-url", "http://127.0.0.1:8080/board"], None with { LeaderboardUrl = "http://127.0.0.1:8080/board" } },
        { ["--promo-url", "https://example.org/promo.json"], None with { PromoUrl = "https://example.org/promo.json" } },
        { ["--play", "arcade"], None with { Play = "arcade" } },
        { ["--play", "aracade"], None with { Play = "aracade" } },
        { ["--play", "rally"], None with { Play = "rally" } },
        { ["--play", "daily"], None with { Play = "daily" } },
        { ["--play", "practice"], None with { Play = "practice" } },
        { ["--scene", "MainMenu"], None with { Scene = "MainMenu" } },
        { ["--scene=ModeSelector"], None with { Scene = "ModeSelector" } },
        { ["--stats", "--date", "2026-12-24"], None with { Stats = true, Date = new DateOnly(2026, 12, 24) } },
        { ["--export-history", "out/h.csv"], None with { ExportHistory = "out/h.csv" } },
        { ["--look", "gray"], None with { Look = "gray" } },
        { ["--look", "pencil"], None with { Look = "pencil" } },
        { ["--gallery", "shots"], None with { GalleryDirectory = "shots" } },
        { ["--reduced-motion"], None with { ReducedMotion = true } },
        { ["--text-size", "150"], None with { TextSize = 150 } },
        { ["--text-size=125", "--reduced-motion"], None with { TextSize = 125, ReducedMotion = true } },
        { ["--verbose", "--mute"], None with { Verbose = true, Mute = true } },
        {
            ["--data-dir", "d", "--lang", "en", "--seed", "1", "--play", "mission", "--quit-after", "0.5", "--window", "360x640"],
            None with { DataDirectory = "d", Language = "en", Seed = 1, Play = "mission", QuitAfter = 0.5, WindowSize = (360, 640) }
        },
    };

    [Theory]
    [MemberData(nameof(GoodCases))]
    public void Good_command_lines_give_these_options(string[] args, LaunchOptions expected)
    {
        var result = CommandLine.Parse(args);
        Assert.Null(result.Error);
        Assert.False(result.HelpRequested);
        Assert.Equal(expected, result.Options);
    }

    public static TheoryData<string[], string> BadCases => new()
    {
        { ["--frobnicate"], "unknown option '--frobnicate'" },
        { ["-x"], "unknown option '-x'" },
        { ["stray"], "unexpected argument 'stray'" },
        { ["--lang"], "--lang needs a value" },
        { ["--lang", "fr"], "--lang must be zh or en, not 'fr'" },
        { ["--lang", "ZH"], "--lang must be zh or en" },
        { ["--window", "540"], "--window must be WIDTHxHEIGHT" },
        { ["--window", "0x960"], "--window must be WIDTHxHEIGHT" },
        { ["--window", "540x-960"], "--window must be WIDTHxHEIGHT" },
        { ["--window", "99999x960"], "--window must be WIDTHxHEIGHT" },
        { ["--seed", "abc"], "--seed must be a whole number" },
        { ["--seed", "99999999999"], "--seed must be a whole number" },
        { ["--seed", "1.5"], "--seed must be a whole number" },
        { ["--screenshot", "shot.png"], "--screenshot needs --after" },
        { ["--after", "2"], "--after needs --screenshot" },
        { ["--screenshot", "shot.jpg", "--after", "1"], "must end in .png" },
        { ["--screenshot", "s.png", "--after", "-1"], "--after must be a number of seconds" },
        { ["--quit-after", "soon"], "--quit-after must be a number of seconds" },
        { ["--quit-after", "NaN"], "--quit-after must be a number of seconds" },
        { ["--quit-after", "1e400"], "--quit-after must be a number of seconds" },
        { ["--leaderboard-url", "ftp://host/x"], "--leaderboard-url must be an http or https address" },
        { ["--leaderboard-url", "http://127.0.0.1:8080/board?x=1"], "--leaderboard-url must be a base address without" },
        { ["--leaderboard-url", "http://127.0.0.1:8080/#top"], "--leaderboard-url must be a base address without" },
        { ["--promo-url", "not a url"], "--promo-url must be an http or https address" },
        { ["--promo-url", "file:///etc/passwd"], "--promo-url must be an http or https address" },
        { ["--play", "arcad"], "--play must be one of arcade, time, limit, master, mission, rally, daily, practice, not 'arcad'" },
        { ["--look", "grey"], "--look must be one of normal, gray, yellow, dark, pencil, not 'grey'" },
        { ["--scene", "mainmenu"], "--scene must be one of MainMenu, ModeSelector, not 'mainmenu'" },
        { ["--scene", "Game"], "--scene must be one of MainMenu, ModeSelector, not 'Game'" },
        { ["--mute=yes"], "--mute takes no value" },
        { ["--seed", "1", "--seed", "2"], "--seed is given more than once" },
        { ["--data-dir", ""], "--data-dir needs a folder name" },
        { ["--date", "2026-13-01"], "--date must be a day as YYYY-MM-DD" },
        { ["--date", "24.12.2026"], "--date must be a day as YYYY-MM-DD" },
        { ["--export-history", " "], "--export-history needs a file name" },
        { ["--stats=yes"], "--stats takes no value" },
        { ["--reduced-motion=1"], "--reduced-motion takes no value" },
        { ["--text-size", "200"], "--text-size must be one of 100, 125, 150, not '200'" },
        { ["--text-size", "+125"], "--text-size must be one of 100, 125, 150, not '+125'" },
        { ["--text-size"], "--text-size needs a value" },
    };

    [Theory]
    [MemberData(nameof(BadCases))]
    public void Bad_command_lines_say_what_is_wrong(string[] args, string message)
    {
        var result = CommandLine.Parse(args);
        Assert.Null(result.Options);
        Assert.NotNull(result.Error);
        Assert.Contains(message, result.Error);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--lang", "en", "-h")]
    [InlineData("--lang", "en", "--help")]
    [InlineData("--help", "--frobnicate")]
    public void Help_wins_when_asked_for_before_any_error(params string[] args)
    {
        var result = CommandLine.Parse(args);
        Assert.True(result.HelpRequested);
        Assert.Null(result.Error);
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--mute", "--version")]
    [InlineData("--version", "--frobnicate")]
    public void Version_wins_when_asked_for_before_any_error(params string[] args)
    {
        var result = CommandLine.Parse(args);
        Assert.True(result.VersionRequested);
        Assert.Null(result.Options);
        Assert.Null(result.Error);
    }

    public static readonly string[] EveryOption =
    [
        "--data-dir", "--lang", "--window", "--fullscreen", "--mute", "--seed", "--screenshot", "--after",
        "--quit-after", "--leaderboard-url", "--promo-url", "--play", "--scene", "--stats", "--export-history", "--date", "--look", "--reduced-motion", "--text-size", "--gallery", "--icons", "--version", "--verbose", "--help",
    ];

    [Fact]
    public void Help_text_names_every_option_and_every_mode()
    {
        string help = CommandLine.HelpText;
        foreach (var option in EveryOption)
            Assert.Matches($@"(?m)^\s+{option}\b", help);
        Assert.Contains("arcade|time|limit|master|mission|rally|daily|practice", help);
        Assert.Contains("-h", help);
        Assert.Equal(EveryOption.Order(), CommandLine.OptionNames.Order());
    }
}
