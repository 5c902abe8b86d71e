/*
 * Checks the links an AppInfo gives by store, system language and settings, and the field list of
 * the shipped AppInfo.json. A test creates an App with the language or settings it needs, then
 * reads link properties from a profile. The profile is never handed that App, so the links reach
 * language and settings through state that creating the App sets up. The App must therefore exist
 * before the first link is read and stay alive until the last. The data directory belongs to one
 * test instance, and Dispose removes it.
 */
using Numbra.Engine;
using NorvaLib;

namespace Numbra.Tests.Platform;

using App = Numbra.Engine.App;

/// <summary>The app profile's store and social links, by store and system language.</summary>
public sealed class AppInfoLinkTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so the fresh Guid keeps cases
    /// from meeting in one directory.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "numbra-appinfo-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The caller owns the App and disposes it. The language string goes in raw, so a value such as
    /// zh_CN.UTF-8 also tests how the engine reads region and encoding suffixes.
    /// </summary>
    private App NewApp(string language) => new(new AppOptions
    {
        DataDirectory = _dir,
        AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets"),
        SystemLanguage = language,
    });

    /// <summary>
    /// The ids differ from each other so that a wrong link shows which field it was built from: 123
    /// belongs in Apple links and 456 in TapTap ones.
    /// </summary>
    private static AppInfo Profile(AppInfo.AndroidStore store) => new()
    {
        androidStore = store,
        apple_id = "123",
        taptap_id = "456",
        package_name = "org.example.maths",
        WEIBO_LINK = "https://weibo.com/example",
    };

    public static TheoryData<AppInfo.AndroidStore, string, string, string> ShareCases => new()
    {
        // store, system language, SHARE_URL, PLAYSTORE_LINK
        { AppInfo.AndroidStore.Amazon, "en", "https://www.amazon.com/gp/mas/dl/android?p=org.example.maths", "https://www.amazon.com/gp/mas/dl/android?p=org.example.maths" },
        { AppInfo.AndroidStore.Amazon, "zh-CN", "https://www.amazon.com/gp/mas/dl/android?p=org.example.maths", "https://www.amazon.com/gp/mas/dl/android?p=org.example.maths" },
        { AppInfo.AndroidStore.Taptap, "en", "https://play.google.com/store/apps/details?id=org.example.maths", "market://details?id=org.example.maths" },
        { AppInfo.AndroidStore.Taptap, "zh_CN.UTF-8", "https://www.taptap.cn/app/456", "market://details?id=org.example.maths" },
        { AppInfo.AndroidStore.Google, "zh-TW", "https://www.taptap.cn/app/456", "market://details?id=org.example.maths" },
        { AppInfo.AndroidStore.Google, "en_GB", "https://play.google.com/store/apps/details?id=org.example.maths", "market://details?id=org.example.maths" },
        { AppInfo.AndroidStore.Smartism, "en", "https://play.google.com/store/apps/details?id=org.example.maths", "market://details?id=org.example.maths" },
        { AppInfo.AndroidStore.Cool, "en", "https://play.google.com/store/apps/details?id=org.example.maths", "market://details?id=org.example.maths" },
    };

    [Theory]
    [MemberData(nameof(ShareCases))]
    public void The_share_and_store_links_follow_the_store_and_the_system_language(AppInfo.AndroidStore store, string language, string share, string playstore)
    {
        using var app = NewApp(language);
        var info = Profile(store);
        Assert.Equal(share, info.SHARE_URL);
        Assert.Equal(playstore, info.PLAYSTORE_LINK);
    }

    /// <summary>
    /// A bare zh and the longer zh-Hant-TW must both count as Chinese, so neither a region nor a
    /// script may be required for the match.
    /// </summary>
    [Theory]
    [InlineData("zh-Hant-TW", "https://weibo.com/example")]
    [InlineData("zh", "https://weibo.com/example")]
    [InlineData("en_US.UTF-8", StoreSettings.SocialPageDefault)]
    [InlineData("de", StoreSettings.SocialPageDefault)]
    public void The_social_link_is_weibo_on_a_chinese_system_and_the_international_page_elsewhere(string language, string expected)
    {
        using var app = NewApp(language);
        // Walking the enum shows that the store has no say in this link, and a newly added store
        // is covered without a change here.
        foreach (var store in Enum.GetValues<AppInfo.AndroidStore>())
            Assert.Equal(expected, Profile(store).SOCIAL_LINK);
    }

    [Fact]
    public void The_apple_links_put_the_id_right_after_the_path_and_empty_ids_are_not_caught()
    {
        using var app = NewApp("en");
        var info = Profile(AppInfo.AndroidStore.Google);
        // The letters id belong to the path, so apple_id 123 becomes id123 with no slash between
        // them.
        Assert.Equal("https://apps.apple.com/app/id123", info.APPLE_URL);
        Assert.Equal("itms-apps://apps.apple.com/app/id123", info.APPLE_STORE_URL);
        // With the ids emptied, the links simply end after their prefix: no exception and no null
        // tells the reader that the id is missing.
        info.package_name = "";
        info.taptap_id = "";
        Assert.Equal("market://details?id=", info.PLAYSTORE_LINK);
        Assert.Equal("https://www.taptap.cn/app/", info.TAPTAP_STORE_URL);
    }

    [Fact]
    public void A_link_is_built_afresh_at_each_read()
    {
        using var app = NewApp("en");
        var info = Profile(AppInfo.AndroidStore.Google);
        // This first read matters: if the getter kept its result, the read after the change would
        // still end in org.example.maths.
        Assert.EndsWith("?id=" + info.package_name, info.GP_URL);
        info.package_name = "org.example.other";
        Assert.Equal("https://play.google.com/store/apps/details?id=org.example.other", info.GP_URL);
    }

    [Fact]
    public void A_setting_replaces_a_store_host()
    {
        // The two settings work at different depths: play_store_host swaps just the host, and the
        // path and package name are still added, while social_page replaces the whole address.
        using var app = new App(new AppOptions
        {
            DataDirectory = _dir,
            AssetsDirectory = Path.Combine(AppContext.BaseDirectory, "assets"),
            Settings = new Dictionary<string, string> { ["play_store_host"] = "play.example.org", ["social_page"] = "https://social.example.org/m" },
        });
        var info = Profile(AppInfo.AndroidStore.Google);
        Assert.Equal("https://play.example.org/store/apps/details?id=org.example.maths", info.GP_URL);
        Assert.Equal("https://social.example.org/m", info.SOCIAL_LINK);
    }

    [Fact]
    public void The_shipped_profile_has_every_field_and_opens_the_game_scene_after_the_logo()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "AppInfo.json"));
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // The comparison covers order as well as names, so adding, renaming or moving a field in
        // AppInfo.json needs the same edit here.
        Assert.Equal(new[]
        {
            "is_debug", "language", "use_microphone", "no_use_ads", "no_use_moregame", "first_scene_name", "apple_id", "taptap_id",
            "package_name", "game_title", "crash_reporter_android_id", "WEIBO_LINK", "androidStore", "store_page",
        }, names);
        // Load takes no path, so the App with its AssetsDirectory has to be created first.
        using var app = NewApp("en");
        var info = AppInfo.Load();
        Assert.Equal("Game", info.first_scene_name);
        Assert.StartsWith("https://", info.WEIBO_LINK);
    }

    public void Dispose()
    {
        // DirectoryNotFoundException derives from IOException, so a case that never wrote its
        // directory ends quietly too; an access error of another type would still surface.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
