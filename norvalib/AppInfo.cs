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

    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Loads the profile from the built-in resources; a missing or broken one is an error.</summary>
    public static AppInfo Load()
    {
        var app = App.Current;
        if (app.Resources.Load<AppInfo>("AppInfo") is { } registered) return registered;
        var text = app.Resources.LoadText("AppInfo")
            ?? throw new FileNotFoundException("The app profile asset \"AppInfo\" is missing.", "AppInfo.json");
        return JsonSerializer.Deserialize<AppInfo>(text, Json)
            ?? throw new InvalidDataException("The app profile asset \"AppInfo\" is empty.");
    }
}
