/*
 * Checks how FontLocator turns fc-match output into a font file and face index, and when it gives
 * up and yields null. Parsing is tested on plain strings; the process tests pass the locator a
 * generated shell script in place of fc-match, so arguments, exit code, output and delay are all
 * controlled. Scripts, logs and empty font files live in a temporary directory that each test
 * instance creates and Dispose deletes. Only the last test uses the real default locator, and it
 * needs installed fonts.
 */
using System.Runtime.Versioning;
using Numbra.App.Text;

namespace Numbra.Tests.Text;

// Shares a collection with the other tests that start processes so scripts are never
// written while another test forks (a running script open for writing fails with "text file busy").
[Collection(ProcessTests.Name)]
public sealed class FontLocatorTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("numbra-fonts-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    /// <summary>
    /// The path is all the text after the first space up to the line end, so spaces inside it
    /// survive. 65538 is 0x10002, and the expected face 2 is its low 16 bits.
    /// </summary>
    [Theory]
    [InlineData("2 /usr/share/fonts/a.ttc", "/usr/share/fonts/a.ttc", 2)]
    [InlineData("0 /fonts/with spaces/My Font.ttf\n", "/fonts/with spaces/My Font.ttf", 0)]
    [InlineData("1 /x.ttc\r\nsecond line", "/x.ttc", 1)]
    [InlineData("65538 /variable.ttf", "/variable.ttf", 2)]
    public void ParsesIndexAndPath(string output, string path, int faceIndex)
    {
        Assert.Equal(new FontLocation(path, faceIndex), FontLocator.ParseMatch(output));
    }

    /// <summary>
    /// These cover a missing, non-numeric, negative or blank index, an index with no path, and
    /// 99999999999, which overflows a 32-bit int.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\n")]
    [InlineData("/usr/share/fonts/a.ttf")]
    [InlineData("x /usr/share/fonts/a.ttf")]
    [InlineData("-1 /usr/share/fonts/a.ttf")]
    [InlineData(" /usr/share/fonts/a.ttf")]
    [InlineData("3 ")]
    [InlineData("99999999999 /a.ttf")]
    public void RejectsOutputThatIsNotIndexAndPath(string output)
    {
        Assert.Null(FontLocator.ParseMatch(output));
    }

    [Fact]
    public void MissingFcMatchGivesNoMatchAndFallsBackToWellKnownFonts()
    {
        var locator = new FontLocator(Path.Combine(_directory, "no-such-fc-match"));

        Assert.Null(locator.Match(FontLocator.ChinesePattern));
        // The expectation is computed from the files present on this machine, so the test holds
        // with or without fonts. With none, both sides of the last assertion are null.
        var present = FontLocator.WellKnownChinese.Where(f => File.Exists(f.Path)).ToList();
        Assert.Equal(present, locator.ChineseCandidates());
        Assert.Equal(present.FirstOrDefault(), locator.FindChinese());
    }

    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void ReturnsTheFaceFcMatchNames()
    {
        string font = Path.Combine(_directory, "font file.ttc");
        // An empty file will do, because the match is expected to depend on the path existing and
        // not on font content.
        File.WriteAllBytes(font, []);
        var locator = new FontLocator(Script($"echo '3 {font}'"));

        Assert.Equal(new FontLocation(font, 3), locator.Match(FontLocator.ChinesePattern));
        Assert.Equal(new FontLocation(font, 3), locator.FindLatin());
    }

    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void PassesThePatternAsOneVerbatimArgument()
    {
        string log = Path.Combine(_directory, "args");
        string marker = Path.Combine(_directory, "expanded");
        // If a shell expanded this, either touch would create the marker file, and the spaces or
        // the star would change the argument count.
        string pattern = $"Noto Sans; $(touch {marker}) `touch {marker}` *";
        // The script logs one line per argument, then answers with its own path, which exists, so
        // the match succeeds.
        var locator = new FontLocator(Script($"for a in \"$@\"; do printf '%s\\n' \"$a\" >> '{log}'; done; echo \"0 $0\""));

        Assert.NotNull(locator.Match(pattern));
        Assert.Equal(pattern, File.ReadLines(log).Last());
        Assert.Equal(3, File.ReadLines(log).Count());
        Assert.False(File.Exists(marker), "the pattern must not pass through a shell");
    }

    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void AsksFcMatchOncePerPatternHoweverOftenTheFontsAreLookedUp()
    {
        string font = Path.Combine(_directory, "font.ttc");
        File.WriteAllBytes(font, []);
        string log = Path.Combine(_directory, "runs");
        // The pattern is the third argument, so the log gains one line naming the pattern for each
        // run of the script.
        var locator = new FontLocator(Script($"printf '%s\\n' \"$3\" >> '{log}'; echo '1 {font}'"));

        // A window's atlas is rebuilt for newly seen characters and for a change of language.
        for (int build = 0; build < 3; build++)
        {
            Assert.Equal(new FontLocation(font, 1), locator.ChineseCandidates().First());
            Assert.Equal(new FontLocation(font, 1), locator.FindLatin());
        }

        // Six lookups leave just two log lines, Chinese first because the loop asks for it first.
        Assert.Equal([FontLocator.ChinesePattern, FontLocator.LatinPattern], File.ReadLines(log));
    }

    [UnixTheory]
    [UnsupportedOSPlatform("windows")]
    [InlineData("fails", "echo \"0 $0\"; exit 1")]
    [InlineData("names a missing file", "echo '0 /no/such/font.ttf'")]
    [InlineData("prints nothing", "true")]
    [InlineData("outlives the timeout", "sleep 5; echo \"0 $0\"")]
    public void GivesNoMatchWhenFcMatch(string what, string body)
    {
        // The failing and the slow script would both name an existing file, namely themselves, so
        // only the exit code or the 300 ms limit can cause the null.
        var locator = new FontLocator(Script(body), TimeSpan.FromMilliseconds(300));

        Assert.True(locator.Match(FontLocator.LatinPattern) is null, $"fc-match {what}");
    }

    [FontFact(InstalledFonts.NotoSansCjk, InstalledFonts.DejaVuSans)]
    public void FindsInstalledChineseAndLatinFaces()
    {
        var locator = new FontLocator();

        var chinese = locator.FindChinese();
        var latin = locator.FindLatin();

        Assert.NotNull(chinese);
        Assert.NotNull(latin);
        Assert.True(File.Exists(chinese.Path), chinese.Path);
        Assert.True(File.Exists(latin.Path), latin.Path);
        Assert.True(CharacterMap.Read(File.ReadAllBytes(chinese.Path), chinese.FaceIndex).Contains('中'), $"{chinese} has no 中");
        Assert.True(CharacterMap.Read(File.ReadAllBytes(latin.Path), latin.FaceIndex).Contains('A'), $"{latin} has no A");
    }

    [UnsupportedOSPlatform("windows")]
    private string Script(string body)
    {
        // The unique name keeps scripts of one test apart. The execute bit is needed because the
        // locator starts the file directly, through its #! line.
        string path = Path.Combine(_directory, $"fc-match-{Guid.NewGuid():N}");
        File.WriteAllText(path, $"#!/bin/sh\n{body}\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }
}
