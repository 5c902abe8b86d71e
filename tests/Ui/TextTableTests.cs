/*
 * Guards the table of player texts in Phrases and the language list in Languages. Some tests walk
 * the rows by reflection, so a new row is checked without touching them; others look up language
 * tags, format texts, or compare the glyphs asked of the fonts with the texts of the language in
 * use. The last one reads the source files of the checkout and fails when a text is written
 * outside the table, so it only works when run from inside a checkout.
 */
namespace Numbra.Tests.Ui;

using System.Reflection;
using System.Text.RegularExpressions;
using Numbra.Tests.Game;
using NorvaLib;

/// <summary>The one table of the texts the player sees: full in every language, the only home of a language's words.</summary>
public sealed partial class TextTableTests
{
    /// <summary>
    /// Finds the rows by type: each public static field of type Phrase counts, together with its
    /// name for the failure messages. Properties and private fields are not seen.
    /// </summary>
    private static IEnumerable<(string name, Phrase phrase)> Rows() => typeof(Phrases)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.FieldType == typeof(Phrase))
        .Select(f => (f.Name, (Phrase)f.GetValue(null)!));

    /// <summary>
    /// Matches a numbered place such as {0} or {12}; one with a format, like {0:N0}, does not
    /// match.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Hole();

    /// <summary>
    /// Sorted, because languages may put the parts in another order: "{1} of {0}" and "{0}: {1}"
    /// give the same list. Repeats are kept, so using a part twice in one language only is a
    /// difference.
    /// </summary>
    private static string[] Holes(string text) => Hole().Matches(text).Select(m => m.Value).Order().ToArray();

    [Fact]
    public void Every_row_is_filled_in_every_language_with_the_same_parts_to_fill_in()
    {
        Assert.Equal(Languages.Codes.Length, Languages.Names.Length);
        var rows = Rows().ToList();
        // Compares the declared fields with the list in Phrases.All, so a row present in just one
        // of them changes the count.
        Assert.Equal(rows.Count, Phrases.All.Count);
        foreach (var (name, phrase) in rows)
        {
            Assert.True(phrase.Columns == Languages.Codes.Length, $"{name} has {phrase.Columns} columns");
            for (int i = 0; i < phrase.Columns; i++)
            {
                Assert.False(string.IsNullOrWhiteSpace(phrase[i]), $"{name} is empty in {Languages.Codes[i]}");
                // Column 0 is the measure for all the others.
                Assert.True(Holes(phrase[i]).SequenceEqual(Holes(phrase[0])), $"{name} in {Languages.Codes[i]} fills in other parts than in {Languages.Codes[0]}");
            }
        }
    }

    /// <summary>
    /// Encoding, region and modifier are ignored, and in a list the first entry decides. "dev"
    /// begins with "de" but must not read as German.
    /// </summary>
    [Theory]
    [InlineData("zh_TW.UTF-8", Languages.Chinese)]
    [InlineData("ChineseSimplified", Languages.Chinese)]
    [InlineData("EN_gb", Languages.English)]
    [InlineData("ja-JP", Languages.Japanese)]
    [InlineData("ja_JP.UTF-8", Languages.Japanese)]
    [InlineData("ko_KR.UTF-8", Languages.Korean)]
    [InlineData("es_MX", Languages.Spanish)]
    [InlineData("fr_CA.UTF-8@euro", Languages.French)]
    [InlineData("de_DE.UTF-8", Languages.German)]
    [InlineData("de_AT:en_US", Languages.German)]
    [InlineData("pt_BR", Languages.Portuguese)]
    [InlineData("pt-PT", Languages.Portuguese)]
    [InlineData("it_IT.UTF-8", Languages.English)]
    [InlineData("dev", Languages.English)]
    [InlineData("", Languages.English)]
    public void A_tag_reads_its_language_and_one_the_game_does_not_speak_reads_English(string tag, int column) => Assert.Equal(column, Languages.IndexOf(tag));

    [Fact]
    public void A_text_made_from_parts_reads_the_same_numbers_in_every_language_of_the_app()
    {
        using var zh = new GameHost(language: "zh-CN");
        // Format follows the app's language, while the index reads a fixed column and leaves its
        // {0} unfilled, whatever language is in use.
        Assert.Equal(("任务 7", "Use {0} Coin To Buy ?"), (Phrases.MissionNumber.Format(7), Phrases.BuyMode[Languages.English]));
        // The number stands as plain digits, 1234, without a group separator.
        Assert.Equal("已导出 1234 条到 /x.csv", Phrases.ExportedTo.Format(1234, "/x.csv"));
        // The language changes while the app is open, and the same Phrase objects must answer in
        // English from the next call on.
        zh.App.SystemLanguage = "en";
        Assert.Equal(("Mission 7", "Rank: 12"), (Phrases.MissionNumber.Format(7), Phrases.LiveRank.Format(12)));
    }

    /// <summary>
    /// Spans the Unicode blocks Hiragana and Katakana, which Chinese texts do not use; kanji would
    /// not tell the two languages apart.
    /// </summary>
    private static bool IsKana(char c) => c is >= '\u3040' and <= '\u30ff';

    /// <summary>
    /// The range of the composed Hangul syllables.
    /// </summary>
    private static bool IsHangul(char c) => c is >= '\uac00' and <= '\ud7a3';

    /// <summary>
    /// The fonts are asked for the glyphs of the language in use and the languages' own names
    /// (the settings list them), not for the thousands of the other CJK columns.
    /// </summary>
    [Theory]
    [InlineData("de", false, false)]
    [InlineData("ja", true, false)]
    [InlineData("ko", false, true)]
    [InlineData("zh", false, false)]
    public void The_fonts_are_asked_for_the_glyphs_of_the_language_in_use_only(string language, bool kana, bool hangul)
    {
        using var g = new GameHost(language: language);
        var asked = new HashSet<char>(NumbraGame.Texts(g.App).SelectMany(t => t));
        int column = Languages.IndexOf(language);
        foreach (var (name, phrase) in Rows())
        {
            // Characters of this row, in the language under test, that were never asked for; the
            // failure message lists them.
            var lacking = phrase[column].Where(c => !asked.Contains(c)).ToArray();
            Assert.True(lacking.Length == 0, $"{name} in {language}: no glyphs asked for \"{new string(lacking)}\"");
        }
        Assert.All(Languages.Names, n => Assert.True(n.All(asked.Contains), $"{n} not asked for"));
        // The languages' own names are asked for in every case, so the cases without kana hold
        // only while no name in Languages.Names contains any.
        Assert.Equal(kana, asked.Any(IsKana));
        // Korean's own name is always there; Korean's texts only in Korean.
        var ownName = Languages.Names[Languages.Korean].ToHashSet();
        Assert.Equal(hangul, asked.Any(c => IsHangul(c) && !ownName.Contains(c)));
    }

    [Fact]
    public void After_a_change_of_language_the_fonts_are_asked_for_the_new_language()
    {
        using var g = new GameHost(language: "de");
        g.Launch();
        PlayerSettings.ChooseLanguage(g.App, "ja");
        // Texts is read after the change, so it has to follow the chosen language and not the one
        // the game was launched with.
        var asked = new HashSet<char>(NumbraGame.Texts(g.App).SelectMany(t => t));
        Assert.True(Phrases.Settings[Languages.Japanese].All(asked.Contains));
        Assert.Contains(asked, IsKana);
    }

    /// <summary>
    /// Climbs from the test binaries to the first directory that holds Numbra.sln. At the top of
    /// the file system GetDirectoryName returns null, which ends the search with an exception
    /// instead of an endless loop.
    /// </summary>
    private static string SourceRoot()
    {
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Numbra.sln")))
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("no checkout above the tests");
        return root;
    }

    /// <summary>
    /// Covers CJK punctuation, the common ideographs and the full-width forms. Ideographs are
    /// shared, so Japanese kanji match too.
    /// </summary>
    [GeneratedRegex(@"[\u3000-\u303f\u4e00-\u9fff\uff00-\uffef]")]
    private static partial Regex Chinese();

    /// <summary>Lines of code (not comments) in the game and its library that carry words of a language or a pair of them.</summary>
    private static IEnumerable<string> InlineTexts(string root, params string[] folders)
    {
        // Built with Path.Combine so that the separators agree with those GetRelativePath returns
        // on the same platform.
        string[] table = { Path.Combine("norvalib", "Phrases.cs"), Path.Combine("norvalib", "Languages.cs") };
        foreach (var folder in folders)
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(root, file);
                // Skips the table's two files, where such words belong, and anything below a bin
                // or obj directory, which holds build output.
                if (table.Contains(relative) || relative.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj")) continue;
                int n = 0;
                foreach (var line in File.ReadLines(file))
                {
                    n++;
                    // Only a line that starts as a comment is passed over; a comment behind code
                    // is read with its line.
                    if (line.TrimStart().StartsWith("//", StringComparison.Ordinal)) continue;
                    // Two signs count: a Lanugage call with a literal first argument, whatever its
                    // script, and any character of the ranges above. A line that shows both is
                    // reported once.
                    if (line.Contains("Lanugage(\"", StringComparison.Ordinal) || Chinese().IsMatch(line)) yield return $"{relative}:{n}: {line.Trim()}";
                }
            }
    }

    [Fact]
    public void No_text_of_a_language_is_written_in_the_game_outside_the_table()
    {
        var root = SourceRoot();
        var found = InlineTexts(root, "game", "norvalib").ToList();
        Assert.True(found.Count == 0, "texts outside the table:\n" + string.Join("\n", found));

        // The scan sees a pair when there is one.
        var probe = Directory.CreateTempSubdirectory("numbra-texts-");
        try
        {
            Directory.CreateDirectory(Path.Combine(probe.FullName, "game"));
            // The comment line is passed over, the call is caught although its arguments are
            // Latin, and the last string is caught by its characters, which makes two. Without
            // this check, a scan that had stopped finding anything would pass unnoticed.
            File.WriteAllText(Path.Combine(probe.FullName, "game", "Probe.cs"),
                "// a comment may say 开始\nclass Probe\n{\n    string a = Helper.Lanugage(\"x\", \"y\");\n    string b = \"开始\";\n}\n");
            Assert.Equal(2, InlineTexts(probe.FullName, "game").Count());
        }
        finally { probe.Delete(recursive: true); }
    }
}
