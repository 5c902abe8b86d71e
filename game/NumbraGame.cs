using Numbra.Engine;
using Numbra.Engine.Audio;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using Numbra.Game.Audio;

/// <summary>The composition root shared by the window and the headless host.</summary>
public static class NumbraGame
{
    public const string FirstScene = GameScene.Name;

    /// <summary>The scenes <see cref="GameOptions.Scene"/> may name.</summary>
    public static readonly string[] StartScenes = { MainMenuScene.Name, ModeSelectorScene.Name };

    /// <summary>
    /// Builds a running game: the app, its resources and scenes, and the first scene. A broken
    /// asset stops here with a <see cref="GameStartException"/> that names the file.
    /// </summary>
    public static App Create(GameOptions options, IAudioOutput? audio = null)
    {
        if (options.Play is { } play && !DirectStart.Takes(play))
            throw new GameStartException($"Unknown mode \"{play}\" to play; choose one of {string.Join(", ", DirectStart.Choices)}.");
        if (options.Drill is { } drill && DrillStart.Find(options.DataDirectory, drill, out var why) is null)
            throw new GameStartException(why);
        if (options.Scene is { } scene && Array.IndexOf(StartScenes, scene) < 0)
            throw new GameStartException($"Unknown scene \"{scene}\"; choose one of {string.Join(", ", StartScenes)}.");

        // settings.json, then the command line over it; no leaderboard address plays on the game's own board.
        var notes = new List<string>();
        var file = GameSettings.Load(options.DataDirectory, notes.Add);
        var settings = new Dictionary<string, string>();
        var lb = options.LeaderboardUrl ?? file.LeaderboardUrl;
        var promo = options.PromoUrl ?? file.PromoUrl;
        var handler = Given(options.HttpHandler);
        if (string.IsNullOrWhiteSpace(lb))
        {
            lb = LocalBoardHandler.BaseUrl;
            handler = LocalBoard(options);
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
            Verbose = options.Verbose,
            KeepLogLines = options.KeepLogLines,
            HttpHandler = handler,
        }, audio);
        foreach (var note in notes) app.Log.Info(note);
        try
        {
            RegisterResources(app);
            var info = NorvaLib.AppInfo.Load();
            GameConfig.ValidateAssets();
            PlayerSettings.ApplyAtStart(app, options.Language is not null, options.SystemLanguage, options.ReducedMotion, options.TextSize);
            // The game scene may come after the logo or the older menus: what goes into it is built with it.
            bool openStats = options.OpenStats;
            void BuildGame(App a)
            {
                GameScene.Build(a);
                ProgressFeatures.Attach(a, openStats);
                openStats = false;
            }
            app.Scenes.Register(GameScene.Name, BuildGame);
            app.Scenes.Register(LogoScene.Name, LogoScene.Build);
            app.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
            app.Scenes.Register(ModeSelectorScene.Name, ModeSelectorScene.Build);
            app.Scenes.Register(ModeMenuManager.GamePlayScene, a =>
            {
                LegacyMenus.ReleaseController();
                BuildGame(a);
            });
            if (!app.Scenes.IsRegistered(info.first_scene_name))
                throw new GameStartException($"The app profile's first scene \"{info.first_scene_name}\" does not exist.");
            // A start that names where to go (a mode, a screen, an older scene) goes there without the logo.
            bool logo = options.ShowLogo && options.Scene is null && options.Play is null && options.Drill is null && !options.OpenStats;
            // A start that skips the logo still does what the logo does first (crash reports, the
            // player record, analytics and its id), before the game scene counts the opening.
            if (!logo && options.ShowLogo) NorvaLib.LogoUIController.StartWithoutLogo(info);
            app.Scenes.LoadSceneNow(options.Scene ?? (logo ? LogoScene.Name : FirstScene));
            if (options.Play is not null || options.Drill is not null)
            {
                var start = new Node("DirectStart").AddComponent<DirectStart>();
                start.play = options.Drill is null ? options.Play! : Numbra.Game.Rules.Modes.Drill.Key;
                start.drill = options.Drill;
            }
            if (options.CrashAfter is { } crash)
            {
                var node = new Node("ForcedCrash");
                node.AddComponent<ForcedCrash>().after = crash;
                app.Scenes.DontDestroyOnLoad(node);
            }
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

    private static Func<HttpMessageHandler>? Given(HttpMessageHandler? handler) => handler is null ? null : () => handler;

    /// <summary>The game's own board in front of the network, made at the first request.</summary>
    private static Func<HttpMessageHandler> LocalBoard(GameOptions options) => () =>
    {
        // The own board's "today" for the daily board is the game's, which --date may fix.
        var time = options.Date is { } fixedDay ? new FixedDayTime(fixedDay) : null;
        return new LocalBoardHandler(Path.Combine(options.DataDirectory, LocalBoardHandler.FileName),
            options.HttpHandler ?? Numbra.Engine.Net.HttpService.NetworkHandler(), time: time);
    };

    private static void RegisterResources(App app)
    {
        SoundManager.RegisterSounds(app);
        AlertPopUpTemplate.Register(app);
    }

    /// <summary>Every text the game may show in its language now, so the window can prepare its glyphs up front.</summary>
    public static IEnumerable<string> Texts(App app)
    {
        int language = NorvaLib.Languages.IndexOf(app.SystemLanguage);
        foreach (var name in new[] { GameConfig.ALL_MISSION_KEY, GameConfig.ALL_RALLY_KEY })
            if (app.Resources.LoadText(name) is { } json)
                foreach (var stage in AllGameMission.Parse(json, name).missions)
                    yield return stage.Description(language);
        var texts = new List<Text>();
        foreach (var root in app.Scenes.Roots) root.GetComponentsInChildren(texts);
        foreach (var t in texts) yield return t.text;
        foreach (var s in NorvaLib.Phrases.Glyphs(language)) yield return s;
    }
}
