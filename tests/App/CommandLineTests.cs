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
        { ["--lang", "ja"], None with { Language = "ja" } },
        { ["--lang=pt"], None with { Language = "pt" } },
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
        { ["--play", "drill"], None with { Play = "drill" } },
        { ["--drill", "add=2-100,2-100;mul=2-12,2-100;time=120"], None with { Drill = "add=2-100,2-100;mul=2-12,2-100;time=120" } },
        { ["--drill=Times tables"], None with { Drill = "Times tables" } },
        { ["--drill", "Sevens", "--play", "drill"], None with { Drill = "Sevens", Play = "drill" } },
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
        { ["--lang", "it"], "--lang must be one of zh, en, ja, ko, es, fr, de, pt, not 'it'" },
        { ["--lang", "ZH"], "--lang must be one of zh, en, ja, ko, es, fr, de, pt, not 'ZH'" },
        { ["--lang", "de_DE"], "--lang must be one of" },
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
        { ["--play", "arcad"], "--play must be one of arcade, time, limit, master, mission, rally, daily, practice, drill, not 'arcad'" },
        { ["--drill", "mul=1-12;fixed=7;count=15"], "--drill: count must be one of 10, 20, 50" },
        { ["--drill", "mul=12-1;count=20"], "--drill: 'mul=12-1': '12-1' is not a range" },
        { ["--drill", "  "], "--drill needs a drill" },
        { ["--drill", "Times tables", "--play", "time"], "--drill starts a drill; it cannot go with --play time" },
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

    [Theory]
    [InlineData("ja,ko,de", new[] { "ja", "ko", "de" })]
    [InlineData("pt", new[] { "pt" })]
    [InlineData("en, zh", new[] { "en", "zh" })]
    [InlineData("zh,en,ja,ko,es,fr,de,pt", new[] { "zh", "en", "ja", "ko", "es", "fr", "de", "pt" })]
    public void The_gallery_pictures_the_languages_listed_in_their_order(string list, string[] languages)
    {
        var result = CommandLine.Parse(["--gallery", "shots", "--gallery-lang", list]);
        Assert.Null(result.Error);
        Assert.Equal(languages, result.Options!.GalleryLanguages);
        Assert.Null(CommandLine.Parse(["--gallery", "shots"]).Options!.GalleryLanguages);
    }

    [Theory]
    [InlineData("it", "--gallery-lang must be a comma list of zh, en, ja, ko, es, fr, de, pt, not 'it'")]
    [InlineData("ja,,ko", "--gallery-lang must be a comma list")]
    [InlineData("", "--gallery-lang must be a comma list")]
    [InlineData("ja,JA", "--gallery-lang must be a comma list")]
    [InlineData("de,fr,de", "--gallery-lang names de more than once")]
    public void A_bad_gallery_language_list_says_what_is_wrong(string list, string message)
    {
        var result = CommandLine.Parse(["--gallery", "shots", "--gallery-lang", list]);
        Assert.Null(result.Options);
        Assert.Contains(message, result.Error);
    }

    [Fact]
    public void A_gallery_language_list_needs_the_gallery()
    {
        var result = CommandLine.Parse(["--gallery-lang", "ja"]);
        Assert.Equal("--gallery-lang needs --gallery DIR", result.Error);
    }

    public static readonly string[] EveryOption =
    [
        "--data-dir", "--lang", "--window", "--fullscreen", "--mute", "--seed", "--screenshot", "--after",
        "--quit-after", "--leaderboard-url", "--promo-url", "--play", "--drill", "--scene", "--stats", "--export-history", "--date", "--look", "--reduced-motion", "--text-size", "--gallery", "--gallery-lang", "--icons", "--version", "--verbose", "--help",
    ];

    [Fact]
    public void Help_text_names_every_option_and_every_mode()
    {
        string help = CommandLine.HelpText;
        foreach (var option in EveryOption)
            Assert.Matches($@"(?m)^\s+{option}\b", help);
        Assert.Contains("arcade|time|limit|master|mission|rally|daily|practice|drill", help);
        Assert.Contains("-h", help);
        Assert.Equal(EveryOption.Order(), CommandLine.OptionNames.Order());
    }
}
