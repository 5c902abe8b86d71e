using Numbra.Engine;
using Numbra.Engine.Audio;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using Numbra.Game.Audio;

/// <summary>The composition root shared by the window and the headless host.</summary>
public static class NumbraGame
{
    public const string FirstScene = GameScene.Name;

    /// <summary>
    /// Builds a running game: the app, its resources and scenes, and the first scene. A broken
    /// asset stops here with a <see cref="GameStartException"/> that names the file.
    /// </summary>
    public static App Create(GameOptions options, IAudioOutput? audio = null)
    {
        if (options.Play is { } play && Array.IndexOf(DirectStart.Choices, play) < 0)
            throw new GameStartException($"Unknown mode \"{play}\" to play; choose one of {string.Join(", ", DirectStart.Choices)}.");

        // settings.json, then the command line over it; no leaderboard address plays on the game's own board.
        var notes = new List<string>();
        var file = GameSettings.Load(options.DataDirectory, notes.Add);
        var settings = new Dictionary<string, string>();
        var lb = options.LeaderboardUrl ?? file.LeaderboardUrl;
        var promo = options.PromoUrl ?? file.PromoUrl;
        var handler = options.HttpHandler;
        if (string.IsNullOrWhiteSpace(lb))
        {
            lb = LocalBoardHandler.BaseUrl;
            // The own board's "today" for the daily board is the game's, which --date may fix.
            var time = options.Date is { } fixedDay ? new FixedDayTime(fixedDay) : null;
            handler = new LocalBoardHandler(Path.Combine(options.DataDirectory, LocalBoardHandler.FileName),
                handler ?? Numbra.Engine.Net.HttpService.NetworkHandler(), time: time);
        }
        settings[GameManager.LeaderboardSetting] = lb;
        if (promo.Length > 0) settings[GameSettings.PromoKey] = promo;
        if (options.Date is { } day) settings[ProgressClock.DateSetting] = day.ToString(ProgressClock.DayFormat, System.Globalization.CultureInfo.InvariantCulture);
        if (options.Look is { } look) settings[CameraRig.LookSetting] = look;
        var app = new App(new AppOptions
        {
            DataDirectory = options.DataDirectory,
            AssetsDirectory = options.AssetsDirectory,
            Seed = options.Seed,
            SystemLanguage = options.Language ?? options.SystemLanguage,
            Settings = settings,
            LogSink = options.LogSink,
            KeepLogLines = options.KeepLogLines,
            HttpHandler = handler,
        }, audio);
        foreach (var note in notes) app.Log.Info(note);
        try
        {
            RegisterResources(app);
            NorvaLib.AppInfo.Load();
            GameConfig.ValidateAssets();
            app.Scenes.Register(GameScene.Name, GameScene.Build);
            app.Scenes.LoadSceneNow(FirstScene);
            ProgressFeatures.Attach(app, options.OpenStats);
            if (options.Play is { } p) new Node("DirectStart").AddComponent<DirectStart>().play = p;
            if (options.Mute) SoundManager.IsHostMuted = true;
        }
        catch (Exception e) when (e is not GameStartException)
        {
            app.Dispose();
            throw new GameStartException(e.Message, e);
        }
        catch
        {
            app.Dispose();
            throw;
        }
        return app;
    }

    private static void RegisterResources(App app)
    {
        SoundManager.RegisterSounds(app);
        AlertPopUpTemplate.Register(app);
    }

    /// <summary>Every text the game may show, so the window can prepare its glyphs up front.</summary>
    public static IEnumerable<string> Texts(App app)
    {
        foreach (var name in new[] { "AllGameMission", "RallyMissions" })
            if (app.Resources.LoadText(name) is { } text) yield return text;
        var texts = new List<Text>();
        foreach (var root in app.Scenes.Roots) root.GetComponentsInChildren(texts);
        foreach (var t in texts) yield return t.text;
        foreach (var s in GameTexts.All) yield return s;
        foreach (var s in ProgressTexts.All) yield return s;
    }
}
