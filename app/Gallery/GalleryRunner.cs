using System.Numerics;
using Numbra.App.Text;
using Numbra.App.Window;
using Numbra.Engine.Drawing;
using Numbra.Engine.Storage;
using Raylib_cs;

namespace Numbra.App.Gallery;

/// <summary>
/// Writes a PNG of every gallery screen in each chosen language: each screen is set up headless
/// on the virtual clock from its fixture, then drawn once in a real window and captured. The
/// fonts hold one language's glyphs at a time, as the game's window does.
/// </summary>
internal sealed class GalleryRunner
{
    /// <summary>Every language the gallery can picture, the default.</summary>
    public static readonly IReadOnlyList<string> Languages = NorvaLib.Languages.Codes;

    private readonly string _dir;
    private readonly IReadOnlyList<string> _languages;
    private readonly string? _playerData;
    private readonly (int Width, int Height) _size;
    private readonly Action<string> _log;

    /// <param name="playerData">The player's data folder, which the pictures never go into; null when there is none.</param>
    /// <param name="languages">The languages to picture, in order; null for all.</param>
    public GalleryRunner(string directory, IReadOnlyList<string>? languages, string? playerData, (int, int)? windowSize, Action<string> log)
    {
        _dir = Path.GetFullPath(directory);
        _languages = languages ?? Languages;
        _playerData = playerData;
        _size = windowSize ?? (WindowSizing.PreferredWidth, WindowSizing.PreferredHeight);
        _log = log;
    }

    public int Run()
    {
        PrepareFolder();
        using var probe = DisplayProbe.Run();
        if (probe.Problem is { } problem)
            throw new GameStartException($"Could not open a window: {problem}.");

        // A fresh folder of our own: a fixed name in the shared temp folder could be planted.
        string data = Directory.CreateTempSubdirectory("numbra-gallery-").FullName;
        var locator = new FontLocator();
        var fonts = new WindowFonts(language => FontSource.ForSystem(language, locator).Resolve(), _log);
        // The atlas starts with the texts of the first language; texts made later join it as seen.
        fonts.Start(_languages[0], Task.FromResult((_languages[0], TextsOf(_languages[0], data))));

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(_size.Width, _size.Height, "Numbra gallery");
        probe.Dispose();
        if (!Raylib.IsWindowReady())
            throw new GameStartException("Could not open a window: the graphics driver refused one (OpenGL 3.3 is needed).");
        // Drawn through the batch the game's window draws through.
        SmallBatch.Use();
        try
        {
            var backend = new RaylibDrawBackend(fonts);
            using var still = new CanvasCache(_log);
            using var passes = new EffectPasses(_log);
            int written = 0, replaced = 0, uncovered = 0;
            foreach (var lang in _languages)
            {
                if (lang != _languages[0]) fonts.SwitchLanguage(lang, TextsOf(lang, data));
                // The fonts the atlas is built from, to name characters none of them has.
                var selection = FontSource.ForSystem(lang, locator).Resolve();
                foreach (var screen in GalleryScreens.All)
                {
                    string file = Path.Combine(_dir, $"{screen.Name}-{lang}.png");
                    using var stage = screen.NewStage(lang, data);
                    try
                    {
                        screen.SetUp(stage);
                    }
                    catch (Exception e) when (e is TimeoutException or InvalidOperationException)
                    {
                        _log($"gallery: {screen.Name} ({lang}) could not be set up: {e.Message}");
                        continue;
                    }
                    stage.App.TextureLoader = RaylibTexture.Load;
                    if (screen.Window is { } window && !Resize(window))
                    {
                        _log($"gallery: {screen.Name} ({lang}) needs a window of {window.Width} x {window.Height}, which the display refused");
                        Resize(_size);
                        continue;
                    }
                    try
                    {
                        if (Capture(stage, Effects(screen, stage), backend, fonts, still, passes, file, _playerData)) replaced++;
                        written++;
                        var notes = TextFit.Overflows(stage.App, backend).Concat(TextFit.Foreign(stage.App, NorvaLib.Languages.IndexOf(lang)));
                        foreach (var note in notes)
                            _log($"gallery: {screen.Name} ({lang}): {note}");
                        foreach (var lack in TextFit.Uncovered(stage.App, selection))
                        {
                            _log($"gallery: {screen.Name} ({lang}): {lack}");
                            uncovered++;
                        }
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        _log($"gallery: could not write {file}: {e.Message}");
                    }
                    finally
                    {
                        if (screen.Window is not null) Resize(_size);
                    }
                }
            }
            _log(replaced > 0 ? $"gallery: {written} pictures in {_dir} ({replaced} replaced files that were there)" : $"gallery: {written} pictures in {_dir}");
            // A picture with characters drawn as boxes is not a picture of the screen.
            return written == _languages.Count * GalleryScreens.All.Length && uncovered == 0 ? 0 : Program.ExitStartFailed;
        }
        finally
        {
            fonts.Dispose();
            SmallBatch.Release();
            Raylib.CloseWindow();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static string[] TextsOf(string language, string data)
    {
        using var stage = new GalleryStage(language, data, "texts");
        return NumbraGame.Texts(stage.App).ToArray();
    }

    // Screens are pictured as they look at rest: without a shake, and without a look unless theirs is one.
    private static readonly PostFrame NoEffects = new();

    /// <summary>The screen's own look, then the colour vision it is pictured through.</summary>
    internal static PostFrame Effects(GalleryScreen screen, GalleryStage stage)
    {
        if (screen.Look is null && screen.Vision == 0) return NoEffects;
        var post = new PostFrame();
        if (screen.Look is not null) Camera.Collect(stage.App, post);
        post.ShakeOffset = System.Numerics.Vector2.Zero;
        if (screen.Vision != 0)
        {
            var vision = new Numbra.Engine.Drawing.Material(stage.App.Shaders.Find(GalleryScreen.VisionShader));
            vision.SetFloat("_Kind", screen.Vision);
            post.Blit(vision);
        }
        return post;
    }

    /// <summary>
    /// The gallery's folder made when missing (inside one that exists), and every picture's name
    /// checked before a window opens: one that may not be written stops the run at once.
    /// </summary>
    private void PrepareFolder()
    {
        try
        {
            if (!Directory.Exists(_dir) && Path.GetDirectoryName(_dir) is { } parent && !Directory.Exists(parent))
                throw new GameStartException($"Cannot write the gallery to {_dir}: the folder {parent} does not exist");
            if (Path.Exists(_dir) && !Directory.Exists(_dir))
                throw new GameStartException($"Cannot write the gallery to {_dir}: it is not a folder");
            Directory.CreateDirectory(_dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new GameStartException($"Cannot write the gallery to {_dir}: {e.Message}");
        }
        foreach (var lang in _languages)
            foreach (var screen in GalleryScreens.All)
            {
                string file = Path.Combine(_dir, $"{screen.Name}-{lang}.png");
                if (!OutputFile.Check(file, _playerData, out _, out var problem))
                    throw new GameStartException($"Will not write the gallery picture {file}: {problem}");
            }
    }

    /// <summary>The window brought to <paramref name="size"/>, as a player's resize would; false when the display keeps another.</summary>
    private static bool Resize((int Width, int Height) size)
    {
        Raylib.SetWindowSize(size.Width, size.Height);
        // The new size arrives with the window's events, a frame or a few later.
        for (int frame = 0; frame < 60; frame++)
        {
            if (Raylib.GetScreenWidth() == size.Width && Raylib.GetScreenHeight() == size.Height) return true;
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
        }
        return false;
    }

    /// <summary>Draws until the fonts hold every glyph on screen, then writes the picture; true when it replaced a file.</summary>
    private static bool Capture(GalleryStage stage, PostFrame effects, RaylibDrawBackend backend, WindowFonts fonts, CanvasCache still, EffectPasses passes, string file, string? playerData)
    {
        byte[]? png = null;
        var app = stage.App;
        // Drawn as the window draws: recorded, the still calls through the cached picture.
        var list = new DrawList(backend, app.CanvasSize);
        var draw = new DrawContext(list, app.CanvasSize) { Underlay = new Numbra.Engine.Color(0, 0, 0) };
        var layers = new LayerCache();
        var margins = new DrawList(backend, app.CanvasSize);
        var marginDraw = new DrawContext(margins, app.CanvasSize);
        for (int pass = 0; ; pass++)
        {
            var layout = CanvasLayout.Fit(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), app.CanvasSize);
            app.ScreenSize = layout.WindowSize;
            backend.BeginFrame(layout);
            list.Clear();
            app.Draw(draw);
            margins.Clear();
            bool covered = app.DrawMargins(marginDraw, layout.View);
            var plan = layers.Plan(list, CanvasCache.Key(layout, fonts.Version), still.Available);
            Raylib.BeginDrawing();
            FramePainter.Paint(list, layers, plan, still, backend, layout, passes, effects, margins, covered);
            int version = fonts.Version;
            fonts.EndFrame();
            // Settled once a frame was drawn with the final atlas and asked for no new glyphs
            // (and, with the cache on, through the cached picture).
            bool settled = version == fonts.Version && !fonts.IsBuilding && (fonts.HasSystemFont || pass > 20)
                && (plan != LayerPlan.Direct || !still.Available || pass > 3);
            if (settled) ScreenCapture.WritePng(bytes => png = bytes.ToArray());
            Raylib.EndDrawing();
            // Written after the frame ends, so a refused file leaves no frame open.
            if (settled) return OutputFile.Write(file, playerData, png);
            while (fonts.IsBuilding)
            {
                Thread.Sleep(5);
                fonts.EndFrame();
            }
        }
    }
}
