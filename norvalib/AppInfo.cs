using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Numbra.Engine;

namespace NorvaLib;

/// <summary>The build's app profile, loaded by name "AppInfo" whenever it is needed.</summary>
public sealed class AppInfo
{
    public enum AndroidStore { Google = 0, Taptap = 1, Smartism = 2, Cool = 3, Amazon = 4 }
    public enum Language { English = 0, Chinese = 1 }

    public bool is_debug { get; set; }
    public Language language { get; set; } = Language.Chinese;
    public bool use_microphone { get; set; }
    public bool no_use_ads { get; set; }
    public bool no_use_moregame { get; set; }
    public string first_scene_name { get; set; } = "";
    public string apple_id { get; set; } = "";
    public string taptap_id { get; set; } = "";
    public string package_name { get; set; } = "";
    public string game_title { get; set; } = "";
    public string crash_reporter_android_id { get; set; } = "";
    public string WEIBO_LINK { get; set; } = "";
    public AndroidStore androidStore { get; set; } = AndroidStore.Google;

    /// <summary>
    /// The game's own web page, where a desktop player gets and rates it; empty when it has none.
    /// The phone stores' links lead nowhere from a desktop, so only this one is offered there.
    /// </summary>
    public string store_page { get; set; } = "";

    // Store and social links, built afresh at every read; ids go in as they are.

    public string APPLE_URL => "https://" + StoreSettings.AppleStoreHost + "/app/id" + apple_id;

    public string APPLE_STORE_URL => "itms-apps://" + StoreSettings.AppleStoreHost + "/app/id" + apple_id;

    public string GP_URL => "https://" + StoreSettings.PlayStoreHost + "/store/apps/details?id=" + package_name;

    public string PLAYSTORE_LINK => androidStore == AndroidStore.Amazon ? AMAZON_URL : "market://details?id=" + package_name;

    public string AMAZON_URL => AmazonLink(package_name);

    public string TAPTAP_STORE_URL => "https://" + StoreSettings.TapTapStoreHost + string.Format(CultureInfo.InvariantCulture, "/app/{0}", taptap_id);

    public string SHARE_URL
    {
        get
        {
            if (androidStore == AndroidStore.Amazon) return AMAZON_URL;
            var taptap = TAPTAP_STORE_URL;
            var play = GP_URL;
            return Helper.IsChina() ? taptap : play;
        }
    }

    public string SOCIAL_LINK => Helper.IsChina() ? WEIBO_LINK : StoreSettings.SocialPage;

    /// <summary>The store page when it is a web link that can be opened, else null.</summary>
    public string? StorePage => App.IsWebLink(store_page.Trim()) ? store_page.Trim() : null;

    /// <summary>The Amazon app store's Android link for a package.</summary>
    public static string AmazonLink(string package) => "https://" + StoreSettings.AmazonStoreHost + "/gp/mas/dl/android?p=" + package;

    /// <summary>Kept for the editor's apply button; it changes nothing while the game runs.</summary>
    public void Apply() { }

    /// <summary>Loads the profile from the built-in resources; a missing or broken one is an error.</summary>
    public static AppInfo Load()
    {
        var app = App.Current;
        if (app.Resources.Load<AppInfo>("AppInfo") is { } registered) return registered;
        var text = app.Resources.LoadText("AppInfo")
            ?? throw new FileNotFoundException("The app profile asset \"AppInfo\" is missing.", "AppInfo.json");
        return JsonSerializer.Deserialize(text, AppInfoJson.Default.AppInfo)
            ?? throw new InvalidDataException("The app profile asset \"AppInfo\" is empty.");
    }

    /// <summary>The profile, or null when it is missing or broken (<paramref name="problem"/> hears why).</summary>
    public static AppInfo? TryLoad(Action<string>? problem = null)
    {
        try { return Load(); }
        catch (Exception e) when (e is IOException or InvalidDataException or JsonException)
        {
            problem?.Invoke(e.Message);
            return null;
        }
    }
}

/// <summary>The profile's reader, generated at build time: no reflection at start-up.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, UseStringEnumConverter = true)]
[JsonSerializable(typeof(AppInfo))]
internal sealed partial class AppInfoJson : JsonSerializerContext;
