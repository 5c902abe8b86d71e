/*
 * Checks which fonts FontSource picks from a list of CJK candidates and a list of Latin
 * candidates, what warning it gives, and how the resulting selection divides code points among its
 * fonts. The constructor writes synthetic fonts with known coverage into a temporary directory,
 * and the tests refer to them by short names through PathOf and Location. Resolve does the
 * choosing, so each expected result follows from the order of the candidates and the characters
 * they cover. Two tests at the end use the installed Noto font instead.
 */
using Numbra.App.Text;

namespace Numbra.Tests.Text;

/// <summary>
/// Tests in one collection do not run in parallel, so the files written here are never open for
/// writing while the locator tests start a process.
/// </summary>
[Collection(ProcessTests.Name)]
public sealed class FontSourceTests : IDisposable
{
    private const string LatinLetters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    private const string Chinese = "中文数字继续";

    private readonly string _directory = Directory.CreateTempSubdirectory("numbra-fonts-").FullName;

    public FontSourceTests()
    {
        // The only file here with the CFF version tag; the others take the TrueType default. It
        // covers Latin and Chinese, but neither kana nor Hangul, which the language tests rely on.
        File.WriteAllBytes(PathOf("both"), SyntheticFont.Covering(LatinLetters + Chinese, SyntheticFont.Cff));
        File.WriteAllBytes(PathOf("chinese-only"), SyntheticFont.Covering(Chinese + "，。"));
        File.WriteAllBytes(PathOf("latin"), SyntheticFont.Covering(LatinLetters + "+-"));
        // Thirty bytes hold the 12-byte header, one 16-byte table record and two bytes of the
        // second, so the directory promises more than the file contains.
        File.WriteAllBytes(PathOf("corrupt"), [.. SyntheticFont.Covering(LatinLetters + Chinese).Take(30)]);
        File.WriteAllBytes(PathOf("not-a-font"), "STARTFONT 2.1\n"u8.ToArray());
        File.WriteAllBytes(PathOf("japanese"), SyntheticFont.Covering(LatinLetters + "日本語かなカナ"));
        File.WriteAllBytes(PathOf("korean"), SyntheticFont.Covering(LatinLetters + "한국어"));
    }

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Theory]
    // One font covering both is enough, and is preferred over pairing.
    [InlineData(new[] { "both" }, new[] { "latin" }, new[] { "both" }, null)]
    // fc-match may answer a Chinese query with a Latin font; unusable files are skipped.
    [InlineData(new[] { "missing", "corrupt", "not-a-font", "latin", "both" }, new[] { "latin" }, new[] { "both" }, null)]
    // A Chinese font without Latin letters is paired with a Latin font, Latin first.
    [InlineData(new[] { "chinese-only", "both" }, new[] { "latin" }, new[] { "latin", "chinese-only" }, null)]
    [InlineData(new[] { "chinese-only" }, new[] { "missing", "chinese-only", "latin" }, new[] { "latin", "chinese-only" }, null)]
    [InlineData(new[] { "chinese-only" }, new string[0], new[] { "chinese-only" }, FontSource.NoLatinWarning)]
    [InlineData(new[] { "latin", "missing" }, new[] { "latin" }, new[] { "latin" }, FontSource.NoChineseWarning)]
    [InlineData(new string[0], new[] { "corrupt", "both" }, new[] { "both" }, FontSource.NoChineseWarning)]
    [InlineData(new[] { "missing" }, new[] { "not-a-font" }, new string[0], FontSource.NoFontWarning)]
    public void ChoosesFontsByCoverage(string[] chinese, string[] latin, string[] chosen, string? warning)
    {
        // The name "missing" is never written, so it stands for a path with no file. Which list a
        // font is in matters: "both" found only among the Latin candidates is used, yet the
        // Chinese warning still appears.
        var source = new FontSource(chinese.Select(Location), latin.Select(Location));

        var selection = source.Resolve();

        Assert.Equal(chosen.Select(PathOf), selection.Fonts.Select(f => f.Origin.Path));
        Assert.Equal(warning, selection.Warning);
        // These files hold a single face, so the prepared data must equal the file byte for byte.
        foreach (var font in selection.Fonts)
            Assert.Equal(File.ReadAllBytes(font.Origin.Path), font.Data);
    }

    [Theory]
    // A Chinese-only font is no Japanese or Korean font: the Latin one draws, and says so once.
    [InlineData("ja", new[] { "chinese-only", "both" }, new[] { "latin" }, "numbra: no Japanese font found (install fonts-noto-cjk); Japanese text will not render")]
    [InlineData("ko", new[] { "both", "japanese" }, new[] { "latin" }, "numbra: no Korean font found (install fonts-noto-cjk); Korean text will not render")]
    // The Latin languages take the Chinese face, for the languages' own names.
    [InlineData("de", new[] { "latin" }, new[] { "latin" }, FontSource.NoChineseWarning)]
    public void WithoutAFontOfTheLanguagesScriptTheLatinFontDrawsAndSaysSo(string language, string[] cjk, string[] latin, string warning)
    {
        // For "ja" and "ko" the CJK list holds usable fonts that lack the script, and they must be
        // left out altogether, not paired with the Latin font.
        var selection = new FontSource(cjk.Select(Location), latin.Select(Location), CjkScript.For(language)).Resolve();

        Assert.Equal([PathOf("latin")], selection.Fonts.Select(f => f.Origin.Path));
        Assert.Equal(warning, selection.Warning);
    }

    [Theory]
    [InlineData("ja", "japanese")]
    [InlineData("ko", "korean")]
    [InlineData("pt", "both")]
    public void EachLanguageTakesTheFirstFontOfItsScript(string language, string chosen)
    {
        // The order makes the script decide: "ja" must pass over "both", "ko" must pass over two
        // fonts, and "pt" stops at the first.
        var selection = new FontSource(new[] { "both", "japanese", "korean" }.Select(Location), [Location("latin")], CjkScript.For(language)).Resolve();

        Assert.Equal([PathOf(chosen)], selection.Fonts.Select(f => f.Origin.Path));
        Assert.Null(selection.Warning);
    }

    [Fact]
    public void UnpacksTheChosenFaceOfACollection()
    {
        // Each group is first code point, last code point and first glyph, so A to Z map to glyphs
        // 1 to 26. This face has no Chinese.
        var latinFace = new (string, byte[])[] { ("cmap", SyntheticFont.Cmap((3, 10, SyntheticFont.Format12((0x41, 0x5A, 1), (0x61, 0x7A, 30), (0x30, 0x39, 60))))) };
        // The added range makes this face cover both scripts; 中 (U+4E2D) maps to glyph 100 + 0x2D
        // = 145.
        var fullFace = new (string, byte[])[] { ("cmap", SyntheticFont.Cmap((3, 10, SyntheticFont.Format12((0x30, 0x39, 60), (0x41, 0x5A, 1), (0x61, 0x7A, 30), (0x4E00, 0x9FFF, 100))))) };
        string path = PathOf("collection");
        File.WriteAllBytes(path, SyntheticFont.Collection(SyntheticFont.Cff, [latinFace, fullFace]));

        // Both candidates share one path and differ only in face index. The Latin list is empty,
        // so a result without a warning must come from face 1 alone.
        var selection = new FontSource([new FontLocation(path, 0), new FontLocation(path, 1)], []).Resolve();

        var font = Assert.Single(selection.Fonts);
        Assert.Equal(new FontLocation(path, 1), font.Origin);
        // The chosen face must come out as a standalone font, with its file type taken from the
        // CFF version tag.
        Assert.False(SfntFont.IsCollection(font.Data));
        Assert.Equal(".otf", font.FileType);
        Assert.True(font.Covers('中'));
        Assert.Null(selection.Warning);
    }

    [Theory]
    [InlineData(SyntheticFont.TrueType, ".ttf")]
    [InlineData(SyntheticFont.Cff, ".otf")]
    public void FileTypeFollowsTheOutlines(uint version, string fileType)
    {
        byte[] data = SyntheticFont.Covering("A", version);

        // The font data is passed in directly, so the location needs no real file.
        var font = new PreparedFont(new FontLocation("x", 0), data, CharacterMap.Read(data));

        Assert.Equal(fileType, font.FileType);
    }

    [Fact]
    public void SplitsCodePointsToTheFirstFontCoveringThem()
    {
        var selection = new FontSource([Location("chinese-only")], [Location("latin")]).Resolve();

        // The Latin font is primary although it was given second, so part 0 is its share. The
        // repeated A appears once, and each part is sorted by code point. Neither font has a glyph
        // for the snowman or the space.
        var parts = selection.SplitCodePoints(['中', 'A', '☃', 'A', '，', '+', '继', ' ']);

        Assert.Equal(2, parts.Length);
        Assert.Equal(new int[] { ' ', '+', 'A', '☃' }, parts[0]); // uncovered ones stay with the primary font
        Assert.Equal(new int[] { '，', '中', '继' }.Order(), parts[1]);
    }

    [Fact]
    public void SplittingWithoutFontsGivesNothing()
    {
        var selection = new FontSource([], []).Resolve();

        // With no fonts there is no primary to take uncovered characters, so the result has no
        // parts at all, not one empty part.
        Assert.Null(selection.Primary);
        Assert.Empty(selection.SplitCodePoints(['A']));
    }

    [FontFact(InstalledFonts.NotoSansCjk)]
    public void SystemFontsGiveTheJapaneseAndKoreanFacesOfNotoForThoseLanguages()
    {
        var japanese = Assert.Single(FontSource.ForSystem("ja").Resolve().Fonts);
        var korean = Assert.Single(FontSource.ForSystem("ko").Resolve().Fonts);

        // Both languages may resolve to the same collection file, so the face index is what tells
        // them apart.
        Assert.Equal((0, 1), (japanese.Origin.FaceIndex, korean.Origin.FaceIndex));
        Assert.True(japanese.Map.ContainsAll("AZaz09ひらがなカタカナ日本語"), japanese.ToString());
        Assert.True(korean.Map.ContainsAll("AZaz09한국어설정"), korean.ToString());
        Assert.True(korean.Map.ContainsAll("éèêàçœñáíóúãõâüöäß¿¡«»"), "Latin accents");
    }

    [FontFact(InstalledFonts.NotoSansCjk)]
    public void SystemFontsGiveOneFaceForChineseAndLatin()
    {
        var selection = FontSource.ForSystem().Resolve();

        // A single font means no pairing took place: the one face has to cover the Latin and the
        // Chinese sample below.
        var font = Assert.Single(selection.Fonts);
        Assert.Null(selection.Warning);
        Assert.False(SfntFont.IsCollection(font.Data));
        Assert.True(font.Map.ContainsAll("AZaz09中继续"), font.ToString());
    }

    private string PathOf(string name) => Path.Combine(_directory, name);

    /// <summary>
    /// Face 0 is right for every file the constructor writes, as each holds one font; the
    /// collection test builds its own locations.
    /// </summary>
    private FontLocation Location(string name) => new(PathOf(name), 0);
}
