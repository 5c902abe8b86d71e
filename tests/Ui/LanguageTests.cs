/*
 * Checks how the system language steers what the player sees: the Chinese-or-other choice in
 * Helper, the Localize component on a node, and the glyph request of TextLoader. Each test opens
 * an App on its own temporary directory with NewApp, builds nodes, runs one frame so that the
 * components act, and hands the app to Close in a finally block.
 */
namespace Numbra.Tests.Ui;

using Numbra.Engine;
using Numbra.Engine.Hosting;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using NorvaLib;

public sealed class LanguageTests
{
    /// <summary>
    /// The Guid in the directory name keeps apps from sharing saved data. The caller owns all three
    /// parts and must pass them to Close, also when an assertion fails.
    /// </summary>
    private static (App app, HeadlessHost host, string dir) NewApp(string language)
    {
        var dir = Path.Combine(Path.GetTempPath(), "numbra-lang-" + Guid.NewGuid().ToString("N"));
        var app = new App(new AppOptions { DataDirectory = dir, AssetsDirectory = dir, SystemLanguage = language });
        return (app, new HeadlessHost(app), dir);
    }

    private static void Close((App app, HeadlessHost host, string dir) a)
    {
        // The host goes first, so nothing it holds is in use when the directory is deleted.
        // Directory.Delete throws on a missing directory, so the app must have created it by now.
        a.host.Dispose();
        Directory.Delete(a.dir, recursive: true);
    }

    /// <summary>
    /// Case and separator do not matter, and in a list the first entry decides: "zh_CN:en_US" is
    /// Chinese, "en_US:zh_CN" is not. "zu" guards against a match on the first letter alone.
    /// </summary>
    [Theory]
    [InlineData("zh", true)]
    [InlineData("zh-CN", true)]
    [InlineData("zh_TW", true)]
    [InlineData("zh-Hant-HK", true)]
    [InlineData("ZH_cn.UTF-8", true)]
    [InlineData("zh_CN:en_US", true)]
    [InlineData("ChineseTraditional", true)]
    [InlineData("ChineseSimplified", true)]
    [InlineData("en", false)]
    [InlineData("en_US.UTF-8", false)]
    [InlineData("en_US:zh_CN", false)]
    [InlineData("ja-JP", false)]
    [InlineData("zu", false)]
    [InlineData("", false)]
    public void Chinese_is_chosen_for_every_Chinese_system_language_and_no_other(string language, bool china)
    {
        var a = NewApp(language);
        try
        {
            Assert.Equal(china, Helper.IsChina());
            Assert.Equal(china ? "继续?" : "Continue?", Helper.Lanugage("继续?", "Continue?"));
        }
        finally { Close(a); }
    }

    /// <summary>
    /// Text and image are null when Localized was told to leave that component out.
    /// </summary>
    private sealed record Scene(Text? text, Image? image, Localize localize);

    private static readonly Sprite ChinaPic = new("china");
    private static readonly Sprite EnglishPic = new("english");
    private static readonly Sprite DesignPic = new("design");

    /// <summary>
    /// The starting values differ from both languages' values (size 30 against 50 and 40, picture
    /// "design"), so a value left alone can be told from one that was set. Only an English font is
    /// given, which is why the Chinese case expects a null AppliedFont. Callers run a frame before
    /// reading the results.
    /// </summary>
    private static Scene Localized(bool withText, bool withImage, bool onlyFont = false)
    {
        var n = new Node("Label");
        var image = withImage ? n.AddComponent<Image>() : null;
        if (image is not null) image.sprite = DesignPic;
        Text? text = null;
        if (withText)
        {
            text = n.AddComponent<Text>();
            text.text = "design";
            text.fontSize = 30;
        }
        var l = n.AddComponent<Localize>();
        l.chinese = "开始";
        l.english = "Start";
        l.china_font_size = 50;
        l.english_font_size = 40;
        l.china_pic = ChinaPic;
        l.english_pic = EnglishPic;
        l.english_font = "Serif";
        l.only_change_font = onlyFont;
        return new Scene(text, image, l);
    }

    [Theory]
    [InlineData("zh-CN", "开始", 50, "china", null)]
    [InlineData("en", "Start", 40, "english", "Serif")]
    public void Localize_sets_content_size_picture_and_font_by_language(string language, string content, int size, string pic, string? font)
    {
        var a = NewApp(language);
        try
        {
            var s = Localized(withText: true, withImage: true);
            a.host.Frames(1);
            Assert.Equal((content, (float)size, pic, font), (s.text!.text, s.text.fontSize, s.image!.sprite!.Name, s.localize.AppliedFont));
        }
        finally { Close(a); }
    }

    [Fact]
    public void Localize_on_a_picture_only_swaps_it_and_with_only_change_font_keeps_the_content()
    {
        var a = NewApp("en");
        try
        {
            var picture = Localized(withText: false, withImage: true);
            var fontOnly = Localized(withText: true, withImage: false, onlyFont: true);
            a.host.Frames(1);
            Assert.Equal("english", picture.image!.sprite!.Name);
            // The font-only flag protects the words but not the size: "design" stays while 30
            // becomes 40.
            Assert.Equal(("design", 40f), (fontOnly.text!.text, fontOnly.text.fontSize));
        }
        finally { Close(a); }
    }

    [Fact]
    public void Forcing_a_language_switches_content_size_and_picture_but_never_the_font_on_a_Chinese_system()
    {
        var a = NewApp("zh-CN");
        try
        {
            var s = Localized(withText: true, withImage: true);
            a.host.Frames(1);

            s.localize.ForceEnglish();
            Assert.Equal(("Start", 40f, "english"), (s.text!.text, s.text.fontSize, s.image!.sprite!.Name));
            // ForceEnglish leaves "Serif" unapplied here, because the font follows the system
            // language and not the forced one.
            Assert.Null(s.localize.AppliedFont);

            // Content only: the forced size and picture stay.
            s.localize.UpdateText();
            // UpdateText chooses by the system language again, so the words return to Chinese
            // while size 40 and the English picture remain from ForceEnglish.
            Assert.Equal(("开始", 40f, "english"), (s.text.text, s.text.fontSize, s.image.sprite!.Name));

            s.localize.ForceChina();
            Assert.Equal(("开始", 50f, "china"), (s.text.text, s.text.fontSize, s.image.sprite!.Name));
        }
        finally { Close(a); }
    }

    [Fact]
    public void Text_loader_asks_for_every_printable_Latin_glyph_once_and_only_for_a_text()
    {
        var a = NewApp("en");
        try
        {
            var asked = new List<string>();
            // The hook is static and receives the requests of both nodes below; the single entry
            // expected later shows that the node without a Text asked for nothing.
            TextLoader.PrepareGlyphs = asked.Add;
            new Node("Plain").AddComponent<TextLoader>();
            var labelled = new Node("Label");
            labelled.AddComponent<Text>();
            labelled.AddComponent<TextLoader>();
            a.host.Frames(1);

            var glyphs = Assert.Single(asked);
            // 95 characters from 0x20 run to 0x7E, space to tilde. A length of 95 together with
            // set equality rules out duplicates as well as gaps.
            var printable = Enumerable.Range(0x20, 95).Select(c => (char)c).ToHashSet();
            Assert.Equal(95, glyphs.Length);
            Assert.True(printable.SetEquals(glyphs));
            Assert.StartsWith("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789", glyphs);
            Assert.EndsWith(" ", glyphs);
        }
        finally { Close(a); }
    }
}
