/*
 * Turns the argument list into one of four outcomes: run with a set of options, show help, show
 * the version, or fail with a message. Parse walks the arguments once, looks each name up in
 * Table, finds its value and hands both to Apply, which checks the value and stores it in the
 * options built so far. The first error ends the walk; rules that span two options are checked
 * after it, since options may come in any order. Table also feeds the help text, so a new option
 * needs a row there and a case in Apply.
 */
using System.Globalization;
using System.Text;
using Numbra.Game.Rules;

namespace Numbra.App;

/// <summary>
/// Reads the command line. Pure: no files, no environment, no console, so every case can be
/// checked from a table. Both "--name value" and "--name=value" are accepted.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// HelpText spells this code out as a literal 2, so the two have to change together.
    /// </summary>
    public const int ExitUsage = 2;

    public static readonly IReadOnlyList<string> Languages = NorvaLib.Languages.Codes;
    /// <summary>
    /// Shown in the help and in the --play error; whether a value is accepted is decided by
    /// DirectStart.Takes, not by this list.
    /// </summary>
    public static readonly IReadOnlyList<string> PlayModes = DirectStart.Choices;
    public static readonly IReadOnlyList<string> Scenes = [MainMenuScene.Name, ModeSelectorScene.Name];

    /// <summary>The whole-screen looks --look offers.</summary>
    public static readonly IReadOnlyList<string> Looks = ["normal", "gray", "yellow", "dark", "pencil"];

    /// <summary>
    /// Both limits are inclusive and apply to width and height alike, so 100x100 is the smallest
    /// window accepted.
    /// </summary>
    private const int MinWindowSide = 100;
    private const int MaxWindowSide = 16384;

    /// <summary>
    /// A null Value marks a flag that takes no value. Otherwise Value is the placeholder shown in
    /// the help and in the "needs a value" error, and Parse then insists on a value.
    /// </summary>
    private sealed record OptionInfo(string Name, string? Value, string Help);

    /// <summary>
    /// Static fields are initialised in the order they are written, so the lists joined into these
    /// rows must stay above the table; below it they would still be null here. The order of the
    /// rows is the order of the help.
    /// </summary>
    private static readonly OptionInfo[] Table =
    [
        new("--data-dir", "DIR", "where preferences and saves are kept (default: $XDG_DATA_HOME/numbra or ~/.local/share/numbra)"),
        new("--lang", string.Join('|', Languages), "language of the game, overriding the system language"),
        new("--window", "WxH", "window size in pixels, e.g. 540x960 (default: fits the screen)"),
        new("--fullscreen", null, "start full screen (F11 toggles)"),
        new("--mute", null, "play no sound"),
        new("--seed", "N", "seed the question generator and every other random draw"),
        new("--screenshot", "FILE", "write a PNG of the window to FILE (needs --after)"),
        new("--after", "SECONDS", "when to take the --screenshot, in seconds of running"),
        new("--quit-after", "SECONDS", "exit cleanly (code 0) after this many seconds of running"),
        new("--leaderboard-url", "URL", "address of the leaderboard server (http or https); default: settings.json, else the game's own board"),
        new("--promo-url", "URL", "address of the promotion list (http or https); default: settings.json"),
        new("--play", string.Join('|', PlayModes), "start a mode directly"),
        new("--stats", null, "open the statistics screen"),
        new("--drill", "DRILL|PRESET", "start a drill at once: e.g. \"mul=1-12;fixed=7;count=20\" or a preset's name (see the README)"),
        new("--export-history", "FILE.csv", "write the answer history as CSV to FILE and exit"),
        new("--date", "YYYY-MM-DD", "play as if it were this day (the daily run and the history)"),
        new("--look", string.Join('|', Looks), "show the whole screen in this look (a full-screen effect)"),
        new("--reduced-motion", null, "no shakes, flashes or bursts; short fades for slides; the result at once"),
        new("--text-size", "100|125|150", "size of running text (statistics, stage descriptions, dialogs) in per cent"),
        new("--scene", string.Join('|', Scenes), "open one of the older menu scenes instead of the logo and home screen"),
        new("--gallery", "DIR", "write a picture of every screen in every language to DIR, then exit"),
        new("--gallery-lang", "LIST", "the languages of --gallery, a comma list of codes such as ja,ko,de (default: all)"),
        new("--icons", "DIR", "write the icon as PNGs at the icon theme's sizes to DIR/SIZExSIZE/apps/numbra.png, then exit"),
        new("--version", null, "print the version and exit"),
        new("--verbose", null, "also print debug lines (analytics, downloads) to stderr"),
        new("--help", null, "show this help and exit (also -h)"),
    ];

    /// <summary>The names of all options, as --help lists them.</summary>
    public static IEnumerable<string> OptionNames => Table.Select(o => o.Name);

    public static string HelpText
    {
        // Built anew on each read, from the same rows Parse looks names up in, so an accepted long
        // name is also a listed one.
        get
        {
            var sb = new StringBuilder();
            sb.Append("Usage: numbra [OPTIONS]\n\n");
            sb.Append("Numbra, a mental-arithmetic game.\n\n");
            sb.Append("Options:\n");
            // The longest usage sets the column: the others are padded to its length plus two, so
            // all help texts start at the same place.
            int width = Table.Max(o => Usage(o).Length);
            foreach (var o in Table)
                sb.Append("  ").Append(Usage(o).PadRight(width + 2)).Append(o.Help).Append('\n');
            sb.Append("\nKeys: digits type an answer, Backspace erases, Escape goes back, F11 toggles full screen.\n");
            sb.Append("Exit codes: 0 done, 1 the game could not start or a command could not do its work, 2 bad command line, 70 internal error.\n");
            return sb.ToString();
        }
    }

    /// <summary>The line printed after an error message.</summary>
    public const string HelpHint = "Try 'numbra --help' for the list of options.";

    private static string Usage(OptionInfo o) => o.Value is null ? o.Name : $"{o.Name} {o.Value}";

    /// <summary>
    /// Bad input comes back as a failed result, not as an exception. Arguments after the first
    /// error, or after --help or --version, are not looked at: "--mute --help" shows the help,
    /// while "--bogus --help" fails on --bogus.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new LaunchOptions();
        // Holds names without their values, so "--seed=1 --seed 2" counts as a repeat although the
        // two spellings differ.
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Only the first '=' splits, so "--drill=mul=1-12;fixed=7" gives the name --drill and
            // the value "mul=1-12;fixed=7". An index above 2 means at least one letter follows the
            // dashes; "--=x" stays whole and ends as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // Renamed before the lookup because the table has a row for --help only.
            if (name == "-h") name = "--help";
            // The match is exact and case-sensitive: neither "--Mute" nor a shortened "--full" is
            // found.
            var info = Array.Find(Table, o => o.Name == name);
            if (info is null)
            {
                return ParseResult.Fail(arg.StartsWith('-')
                    ? $"unknown option '{name}'"
                    : $"unexpected argument '{arg}' (options start with --)");
            }
            // Answered before the repeat and value checks, so "--help=x" still shows the help.
            // Options read earlier are dropped with it.
            if (name == "--help")
                return ParseResult.Help();
            if (name == "--version")
                return ParseResult.Version();
            if (!seen.Add(name))
                return ParseResult.Fail($"{name} is given more than once");

            string? value = null;
            if (info.Value is null)
            {
                // Tests for null, not for empty: "--mute=" carries an empty inline value and is
                // refused too.
                if (inline is not null)
                    return ParseResult.Fail($"{name} takes no value");
            }
            else if (inline is not null)
            {
                // May be empty, as in "--data-dir="; refusing that is left to the option's own
                // check in Apply.
                value = inline;
            }
            else
            {
                if (i + 1 >= args.Count)
                    return ParseResult.Fail($"{name} needs a value ({info.Value})");
                // Steps the loop past the value so it is not read as an option. The value is taken
                // as it stands, even with a leading dash, which lets "--seed -5" work.
                value = args[++i];
            }

            string? error = Apply(name, value, ref options);
            if (error is not null)
                return ParseResult.Fail(error);
        }

        // Naming the drill mode itself with --play agrees with --drill, so that pair passes; any
        // other mode would ask for two different starts.
        if (options.Drill is not null && options.Play is not null && options.Play != Modes.Drill.Key)
            return ParseResult.Fail($"--drill starts a drill; it cannot go with --play {options.Play}");
        // Tested against null because 0 is a valid time. This check and the next make the two
        // options go together or not at all.
        if (options.ScreenshotPath is not null && options.ScreenshotAfter is null)
            return ParseResult.Fail("--screenshot needs --after SECONDS");
        if (options.ScreenshotAfter is not null && options.ScreenshotPath is null)
            return ParseResult.Fail("--after needs --screenshot FILE");
        if (options.GalleryLanguages is not null && options.GalleryDirectory is null)
            return ParseResult.Fail("--gallery-lang needs --gallery DIR");
        return ParseResult.Run(options);
    }

    /// <summary>
    /// Returns the error message, or null when the value was stored. Each success replaces the
    /// options with a changed copy through the ref parameter; an error leaves them as they were.
    /// The value is null only for flags, which is why the other cases may use value! freely.
    /// </summary>
    private static string? Apply(string name, string? value, ref LaunchOptions o)
    {
        switch (name)
        {
            case "--data-dir":
                if (string.IsNullOrWhiteSpace(value))
                    return "--data-dir needs a folder name";
                o = o with { DataDirectory = value };
                return null;
            case "--lang":
                if (!Languages.Contains(value))
                    return $"--lang must be one of {string.Join(", ", Languages)}, not '{value}'";
                o = o with { Language = value };
                return null;
            case "--window":
                if (ParseSize(value!) is not { } size)
                    return $"--window must be WIDTHxHEIGHT in pixels ({MinWindowSide} to {MaxWindowSide}), e.g. 540x960, not '{value}'";
                o = o with { WindowSize = size };
                return null;
            case "--fullscreen":
                o = o with { Fullscreen = true };
                return null;
            case "--mute":
                o = o with { Mute = true };
                return null;
            case "--seed":
                // Only a leading sign and digits pass: "-5" and "+5" do, while " 5", "1,000" and
                // numbers beyond the int range do not.
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    return $"--seed must be a whole number from {int.MinValue} to {int.MaxValue}, not '{value}'";
                o = o with { Seed = seed };
                return null;
            case "--screenshot":
                if (string.IsNullOrWhiteSpace(value))
                    return "--screenshot needs a file name";
                if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    return $"--screenshot writes a PNG; the file name must end in .png, not '{value}'";
                o = o with { ScreenshotPath = value };
                return null;
            case "--after":
                if (ParseSeconds(value!) is not { } after)
                    return $"--after must be a number of seconds, 0 or more, not '{value}'";
                o = o with { ScreenshotAfter = after };
                return null;
            case "--quit-after":
                if (ParseSeconds(value!) is not { } quit)
                    return $"--quit-after must be a number of seconds, 0 or more, not '{value}'";
                o = o with { QuitAfter = quit };
                return null;
            case "--leaderboard-url":
                if (!IsWebAddress(value!))
                    return $"--leaderboard-url must be an http or https address, not '{value}'";
                // The game adds its own paths and queries to this base, so it can carry neither.
                if (HasQueryOrFragment(value!))
                    return $"--leaderboard-url must be a base address without '?' or '#', not '{value}'";
                o = o with { LeaderboardUrl = value };
                return null;
            case "--promo-url":
                // Unlike the leaderboard address, this one may carry a query or a fragment.
                if (!IsWebAddress(value!))
                    return $"--promo-url must be an http or https address, not '{value}'";
                o = o with { PromoUrl = value };
                return null;
            case "--play":
                if (!DirectStart.Takes(value!))
                    return $"--play must be one of {string.Join(", ", PlayModes)}, not '{value}'";
                o = o with { Play = value };
                return null;
            case "--drill":
                if (string.IsNullOrWhiteSpace(value))
                    return "--drill needs a drill (e.g. \"add=2-100,2-100;time=120\") or a preset's name";
                // Text shaped like a drill line is parsed here only to report a mistake early; the
                // parsed drill is thrown away and the text is kept. Anything else passes as a
                // preset's name without a check that the preset exists.
                if (DrillLine.LooksLikeLine(value) && DrillLine.Parse(value, out var why) is null)
                    return $"--drill: {why}";
                o = o with { Drill = value.Trim() };
                return null;
            case "--stats":
                o = o with { Stats = true };
                return null;
            case "--verbose":
                o = o with { Verbose = true };
                return null;
            case "--export-history":
                if (string.IsNullOrWhiteSpace(value))
                    return "--export-history needs a file name";
                o = o with { ExportHistory = value };
                return null;
            case "--date":
                // The exact format wants all the zeros and a real day: "2026-02-03" passes,
                // "2026-2-3" and "2026-02-30" do not.
                if (!DateOnly.TryParseExact(value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                    return $"--date must be a day as YYYY-MM-DD, e.g. 2026-12-24, not '{value}'";
                o = o with { Date = day };
                return null;
            case "--look":
                if (!Looks.Contains(value))
                    return $"--look must be one of {string.Join(", ", Looks)}, not '{value}'";
                o = o with { Look = value };
                return null;
            case "--reduced-motion":
                o = o with { ReducedMotion = true };
                return null;
            case "--text-size":
                // Digits only, so "125%" and "+125" fail to parse; a number that parses must also
                // be one of the offered sizes.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int percent) || Array.IndexOf(PlayerSettings.TextSizes, percent) < 0)
                    return $"--text-size must be one of {string.Join(", ", PlayerSettings.TextSizes)}, not '{value}'";
                o = o with { TextSize = percent };
                return null;
            case "--scene":
                if (!Scenes.Contains(value))
                    return $"--scene must be one of {string.Join(", ", Scenes)}, not '{value}'";
                o = o with { Scene = value };
                return null;
            case "--gallery":
                if (string.IsNullOrWhiteSpace(value))
                    return "--gallery needs a folder name";
                o = o with { GalleryDirectory = value };
                return null;
            case "--gallery-lang":
                // The problem text is written to continue the option's name, as in "--gallery-lang
                // names ja more than once".
                if (ParseLanguages(value!, out var problem) is not { } languages)
                    return $"--gallery-lang {problem}";
                o = o with { GalleryLanguages = languages };
                return null;
            case "--icons":
                if (string.IsNullOrWhiteSpace(value))
                    return "--icons needs a folder name";
                o = o with { IconsDirectory = value };
                return null;
            default:
                // Reached when a row was added to the table without a case here. --help and
                // --version have none because Parse returns before calling this.
                throw new InvalidOperationException($"option {name} is listed but not handled");
        }
    }

    /// <summary>A comma list of language codes, each once, in the order given; null with why when it is not one.</summary>
    private static string[]? ParseLanguages(string value, out string? problem)
    {
        // Blanks around a code are dropped, so "ja, ko" reads as "ja,ko". Empty entries are kept
        // and checked like any other code.
        var codes = value.Split(',', StringSplitOptions.TrimEntries);
        problem = null;
        foreach (var code in codes)
        {
            if (!Languages.Contains(code))
                problem = $"must be a comma list of {string.Join(", ", Languages)}, not '{value}'";
            else if (codes.Count(c => c == code) > 1)
                problem = $"names {code} more than once";
            // Stops at the first problem, so a null result comes with a reason, and a returned
            // list with none.
            if (problem is not null) return null;
        }
        return codes;
    }

    private static (int, int)? ParseSize(string value)
    {
        // Zero or less covers both a missing separator (-1) and a missing width, as in "x960". For
        // "540x960" the index is 3: the width is the three characters before it, the height all
        // that follows.
        int x = value.IndexOfAny(['x', 'X']);
        if (x <= 0)
            return null;
        // Digits only, with no signs or blanks. "540x" fails on its empty height, and "540x960x2"
        // because "960x2" is no number.
        if (!int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h))
            return null;
        if (w < MinWindowSide || h < MinWindowSide || w > MaxWindowSide || h > MaxWindowSide)
            return null;
        return (w, h);
    }

    private static double? ParseSeconds(string value)
    {
        // The point is the decimal mark whatever the system's language: "2.5" passes, "2,5", "-1"
        // and "1e3" do not.
        if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s))
            return null;
        // TryParse accepts words such as "NaN" and "Infinity", so the finite check is needed. The
        // ceiling of 1e6 seconds is about eleven and a half days.
        return double.IsFinite(s) && s >= 0 && s <= 1e6 ? s : null;
    }

    /// <summary>
    /// Looks at the raw text, so a bare '?' at the end counts even with nothing after it.
    /// </summary>
    private static bool HasQueryOrFragment(string value) => value.AsSpan().IndexOfAny('?', '#') >= 0;

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);
}
