using Numbra.Engine;

namespace NorvaLib;

/// <summary>
/// The store hosts and the maker's international social page: build settings, each of which a
/// setting of the same name overrides.
/// </summary>
public static class StoreSettings
{
    public const string AppleStoreHostDefault = "apps.apple.com";
    public const string PlayStoreHostDefault = "play.google.com";
    public const string AmazonStoreHostDefault = "www.amazon.com";
    public const string TapTapStoreHostDefault = "www.taptap.cn";
    public const string SocialPageDefault = "https://x.com/numbragame";
    public const string GamesPageDefault = "https://play.google.com/store/search?q=numbra&c=apps";

    public static string AppleStoreHost => Get("apple_store_host", AppleStoreHostDefault);
    public static string PlayStoreHost => Get("play_store_host", PlayStoreHostDefault);
    public static string AmazonStoreHost => Get("amazon_store_host", AmazonStoreHostDefault);
    public static string TapTapStoreHost => Get("taptap_store_host", TapTapStoreHostDefault);
    public static string SocialPage => Get("social_page", SocialPageDefault);

    /// <summary>The maker's games page: where the cross-promotion button leads before it has an entry.</summary>
    public static string GamesPage => Get("games_page", GamesPageDefault);

    private static string Get(string name, string fallback)
    {
        var value = App.CurrentOrNull?.Setting(name).Trim();
        return string.IsNullOrEmpty(value) ? fallback : value;
    }
}
