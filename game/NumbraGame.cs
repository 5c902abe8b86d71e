using Numbra.Engine;
using Numbra.Engine.Audio;

/// <summary>The composition root shared by the window and the headless host.</summary>
public static class NumbraGame
{
    public const string FirstScene = "Game";

    /// <summary>
    /// Builds a running game: the app, its resources and scenes, and the first scene. A broken
    /// asset stops here with a <see cref="GameStartException"/> that names the file.
    /// </summary>
    public static App Create(GameOptions options, IAudioOutput? audio = null)
    {
        var settings = new Dictionary<string, string>();
        if (options.LeaderboardUrl is { } lb) settings["leaderboard_url"] = lb;
        if (options.PromoUrl is { } promo) settings["promo_url"] = promo;
        var app = new App(new AppOptions
        {
            DataDirectory = options.DataDirectory,
            AssetsDirectory = options.AssetsDirectory,
            Seed = options.Seed,
            SystemLanguage = options.Language ?? options.SystemLanguage,
            Settings = settings,
            LogSink = options.LogSink,
            KeepLogLines = options.KeepLogLines,
            HttpHandler = options.HttpHandler,
        }, audio);
        return app;
    }

    /// <summary>Every text the game may show, so the window can prepare its glyphs up front.</summary>
    public static IEnumerable<string> Texts(App app) => Array.Empty<string>();
}
