using Numbra.Engine;
using NorvaLib;

/// <summary>
/// The player's choices of the settings panel that live in the preferences store: the language
/// ("system", "zh" or "en") and full screen. The sound switch lives in the save file.
/// </summary>
public static class PlayerSettings
{
    public const string LanguageKey = "language";
    public const string FullScreenKey = "full_screen";
    public const string FollowSystem = "system";

    public static readonly string[] LanguageChoices = { FollowSystem, "zh", "en" };

    public static string Language
    {
        get
        {
            var v = GameIO.GetString(LanguageKey, FollowSystem);
            return Array.IndexOf(LanguageChoices, v) >= 0 ? v : FollowSystem;
        }
        set
        {
            GameIO.SetString(LanguageKey, Array.IndexOf(LanguageChoices, value) >= 0 ? value : FollowSystem);
            GameIO.Save();
        }
    }

    public static bool FullScreen
    {
        get => GameIO.GetBool(FullScreenKey);
        set
        {
            GameIO.SetBool(FullScreenKey, value);
            GameIO.Save();
            App.Current.FullScreen = value;
        }
    }

    /// <summary>
    /// Applies the stored choices to a new app before its scenes are built. A language given on
    /// the command line wins over the stored one.
    /// </summary>
    public static void ApplyAtStart(App app, bool languageGiven)
    {
        if (!languageGiven && Language is "zh" or "en") app.SystemLanguage = Language;
        app.FullScreen = FullScreen;
    }
}
