namespace Numbra.Tests.Ui;

using System.Reflection;
using System.Text.RegularExpressions;
using Numbra.Tests.Game;
using NorvaLib;

/// <summary>The one table of the texts the player sees: full in every language, the only home of a language's words.</summary>
public sealed partial class TextTableTests
{
    private static IEnumerable<(string name, Phrase phrase)> Rows() => typeof(Phrases)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.FieldType == typeof(Phrase))
        .Select(f => (f.Name, (Phrase)f.GetValue(null)!));

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Hole();

    private static string[] Holes(string text) => Hole().Matches(text).Select(m => m.Value).Order().ToArray();

    [Fact]
    public void Every_row_is_filled_in_every_language_with_the_same_parts_to_fill_in()
    {
        Assert.Equal(Languages.Codes.Length, Languages.Names.Length);
        var rows = Rows().ToList();
        Assert.Equal(rows.Count, Phrases.All.Count);
        foreach (var (name, phrase) in rows)
        {
            Assert.True(phrase.Columns == Languages.Codes.Length, $"{name} has {phrase.Columns} columns");
            for (int i = 0; i < phrase.Columns; i++)
            {
                Assert.False(string.IsNullOrWhiteSpace(phrase[i]), $"{name} is empty in {Languages.Codes[i]}");
                Assert.True(Holes(phrase[i]).SequenceEqual(Holes(phrase[0])), $"{name} in {Languages.Codes[i]} fills in other parts than in {Languages.Codes[0]}");
            }
        }
    }

    [Theory]
    [InlineData("zh_TW.UTF-8", Languages.Chinese)]
    [InlineData("ChineseSimplified", Languages.Chinese)]
    [InlineData("EN_gb", Languages.English)]
    [InlineData("ja-JP", Languages.English)]
    [InlineData("", Languages.English)]
    public void A_language_the_game_does_not_speak_reads_English(string tag, int column) => Assert.Equal(column, Languages.IndexOf(tag));

    [Fact]
    public void A_text_made_from_parts_reads_the_same_numbers_in_every_language_of_the_app()
    {
        using var zh = new GameHost(language: "zh-CN");
        Assert.Equal(("任务 7", "Use {0} Coin To Buy ?"), (Phrases.MissionNumber.Format(7), Phrases.BuyMode[Languages.English]));
        Assert.Equal("已导出 1234 条到 /x.csv", Phrases.ExportedTo.Format(1234, "/x.csv"));
        zh.App.SystemLanguage = "en";
        Assert.Equal(("Mission 7", "Rank: 12"), (Phrases.MissionNumber.Format(7), Phrases.LiveRank.Format(12)));
    }

    [Fact]
    public void The_fonts_are_asked_for_every_glyph_of_every_language_whatever_language_the_game_starts_in()
    {
        using var g = new GameHost(language: "en");
        var asked = new HashSet<char>(NumbraGame.Texts(g.App).SelectMany(t => t));
        foreach (var (name, phrase) in Rows())
            for (int i = 0; i < phrase.Columns; i++)
            {
                var lacking = phrase[i].Where(c => !asked.Contains(c)).ToArray();
                Assert.True(lacking.Length == 0, $"{name} in {Languages.Codes[i]}: no glyphs asked for \"{new string(lacking)}\"");
            }
    }

    private static string SourceRoot()
    {
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Numbra.sln")))
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("no checkout above the tests");
        return root;
    }

    [GeneratedRegex(@"[\u3000-\u303f\u4e00-\u9fff\uff00-\uffef]")]
    private static partial Regex Chinese();

    /// <summary>Lines of code (not comments) in the game and its library that carry words of a language or a pair of them.</summary>
    private static IEnumerable<string> InlineTexts(string root, params string[] folders)
    {
        string[] table = { Path.Combine("norvalib", "Phrases.cs"), Path.Combine("norvalib", "Languages.cs") };
        foreach (var folder in folders)
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(root, file);
                if (table.Contains(relative) || relative.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj")) continue;
                int n = 0;
                foreach (var line in File.ReadLines(file))
                {
                    n++;
                    if (line.TrimStart().StartsWith("//", StringComparison.Ordinal)) continue;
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
            File.WriteAllText(Path.Combine(probe.FullName, "game", "Probe.cs"),
                "// a comment may say 开始\nclass Probe\n{\n    string a = Helper.Lanugage(\"x\", \"y\");\n    string b = \"开始\";\n}\n");
            Assert.Equal(2, InlineTexts(probe.FullName, "game").Count());
        }
        finally { probe.Delete(recursive: true); }
    }
}
