using Numbra.Engine;
using NorvaLib;

/// <summary>
/// The player's choices of the settings panel that live in the preferences store: the language
/// ("system" or one of <see cref="Languages.Codes"/>), full screen, reduced motion and the text
/// size. The sound switch lives in the save file.
/// </summary>
public static class PlayerSettings
{
    public const string LanguageKey = "language";
    public const string FullScreenKey = "full_screen";
    public const string FollowSystem = "system";
    public const string ReducedMotionKey = "reduced_motion";
    public const string TextSizeKey = "text_size";

    /// <summary>The text sizes the settings offer, in per cent of the usual size.</summary>
    public static readonly int[] TextSizes = [100, 125, 150];

    public static readonly string[] LanguageChoices = [FollowSystem, .. Languages.Codes];

    // The device's language, which "system" follows when chosen while playing.
    private static readonly PerApp<string> _systemLanguage = new();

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

    /// <summary>Shakes, flashes, bursts and long slides give way to short fades; the result shows at once.</summary>
    public static bool ReducedMotion
    {
        get => GameIO.GetBool(ReducedMotionKey);
        set
        {
            GameIO.SetBool(ReducedMotionKey, value);
            GameIO.Save();
            App.Current.Motion.Reduced = value;
        }
    }

    /// <summary>The size of running text in per cent: one of <see cref="TextSizes"/>.</summary>
    public static int TextSize
    {
        get
        {
            int v = GameIO.GetInt(TextSizeKey, 100);
            return Array.IndexOf(TextSizes, v) >= 0 ? v : 100;
        }
        set
        {
            GameIO.SetInt(TextSizeKey, Array.IndexOf(TextSizes, value) >= 0 ? value : 100);
            GameIO.Save();
            App.Current.TextScale = TextSize / 100f;
        }
    }

    /// <summary>
    /// Applies the stored choices to a new app before its scenes are built. A language given on
    /// the command line wins over the stored one; reduced motion and a text size asked for there
    /// hold for the run.
    /// </summary>
    public static void ApplyAtStart(App app, bool languageGiven, string systemLanguage, bool reducedMotion = false, int? textSize = null)
    {
        _systemLanguage.Value = systemLanguage;
        if (!languageGiven && Language != FollowSystem) app.SystemLanguage = Language;
        app.FullScreen = FullScreen;
        app.Motion.Reduced = reducedMotion || ReducedMotion;
        app.TextScale = (textSize ?? TextSize) / 100f;
    }

    /// <summary>Keeps a language choice and makes it the app's language at once.</summary>
    public static void ChooseLanguage(App app, string choice)
    {
        Language = choice;
        app.SystemLanguage = Language == FollowSystem ? _systemLanguage.Value ?? GameOptionsDefaults.SystemLanguage() : Language;
    }
}
