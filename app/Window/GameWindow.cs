using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Numbra.App.Text;
using Numbra.Engine.Drawing;
using Numbra.Engine.Input;
using Numbra.Engine.Storage;
using NorvaLib;
using Raylib_cs;
using EngineApp = Numbra.Engine.App;

namespace Numbra.App.Window;

/// <summary>
/// The desktop host: one resizable window showing the 720 × 1280 canvas centred on its backdrop, real
/// time, mouse and keyboard fed into the game, sound through raylib. The loop allocates no
/// managed memory of its own per frame.
/// </summary>
internal sealed class GameWindow
{
    private const string Title = "Numbra";
    public const string MsaaVariable = "NUMBRA_MSAA";
    public const string VerboseVariable = "NUMBRA_VERBOSE";
    private const double LongestFrame = 0.1;

    private static readonly Raylib_cs.Color CanvasColor = new(0, 0, 0, 255);

    private readonly LaunchOptions _options;
    private readonly string _dataDirectory;
    private readonly Action<string> _log;
    private volatile bool _stopRequested;
    private bool _shotFailed;
    private bool _fullScreen;
    private int _stillGivenBack;

    /// <param name="dataDirectory">The data folder, made and locked by the caller.</param>
    public GameWindow(LaunchOptions options, string dataDirectory, Action<string> log)
    {
        _options = options;
        _dataDirectory = dataDirectory;
        _log = log;
    }

    public int Run()
    {
        NativeHeap.Configure();
        PackedTypeData.GiveBack();
        RasterizerThreads.Apply();
        var figures = StartupFigures.FromEnvironment(_log);
        var audio = new RaylibAudioOutput(_log) { Muted = _options.Mute };
        var options = new GameOptions
        {
            DataDirectory = _dataDirectory,
            Language = _options.Language,
            Seed = _options.Seed,
            Mute = _options.Mute,
            LeaderboardUrl = _options.LeaderboardUrl,
            PromoUrl = _options.PromoUrl,
            Play = _options.Play,
            Drill = _options.Drill,
            Scene = _options.Scene,
            ShowLogo = true,
            CrashAfter = CrashAfterFromEnvironment(),
            OpenStats = _options.Stats,
            Date = _options.Date,
            Look = _options.Look,
            ReducedMotion = _options.ReducedMotion,
            TextSize = _options.TextSize,
            LogSink = _log,
            Verbose = _options.Verbose || Environment.GetEnvironmentVariable(VerboseVariable) == "1",
        };

        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);

        // Opening the window takes most of the start-up; the game is built and the fonts are
        // found and rasterised on other threads meanwhile. The app moves to this thread after.
        var creating = Task.Run(() =>
        {
            var created = NumbraGame.Create(options, audio);
            return (App: created, Language: Languages.CodeOf(created.SystemLanguage), Texts: NumbraGame.Texts(created).ToArray());
        });
        var icon = Task.Run(WindowIcon.Render);
        var locator = new FontLocator();
        var fonts = new WindowFonts(language => FontSource.ForSystem(language, locator).Resolve(), _log);
        if (figures is not null) fonts.AtlasReady = (language, glyphs) => _log($"timing: text atlas of {glyphs} glyphs for {language}");
        fonts.Start(Languages.CodeOf(options.Language ?? options.SystemLanguage),
            creating.ContinueWith(t => (t.Result.Language, t.Result.Texts), TaskContinuationOptions.OnlyOnRanToCompletion));
        EngineApp? app = null;
        var passes = new EffectPasses(_log);
        var still = new CanvasCache(_log);
        try
        {
            OpenWindow();
            WindowIcon.Set(icon.Result);
            long windowOpenTick = Environment.TickCount64;
            figures?.WindowOpen(windowOpenTick);
            bool closed = ShowWhileBuilding(creating, figures);
            // A GameStartException from building the game surfaces here, with its own message.
            app = creating.GetAwaiter().GetResult().App;
            if (closed) return 0;
            app.MakeCurrent();
            if (_options.Mute) app.Audio.ListenerVolume = 0;
            if (_options.Fullscreen) app.FullScreen = true;
            app.UrlOpener = url => UrlLauncher.Open(url, _log);
            app.TextureLoader = RaylibTexture.Load;
            app.Shaders.Check = passes.Check;
            app.ClipboardWriter = Raylib.SetClipboardText;
            var backend = new RaylibDrawBackend(fonts);
            // The scene is recorded, then drawn in two parts: the still calls from a cached picture, the rest live.
            var list = new DrawList(backend, app.CanvasSize);
            var capture = new CanvasCapture(backend, passes, list);
            app.ScreenCapture = capture;
            var draw = new DrawContext(list, app.CanvasSize) { Underlay = new Numbra.Engine.Color(0, 0, 0) };
            return Loop(app, audio, fonts, backend, draw, figures, passes, capture, list, still, creating.Result.Language);
        }
        finally
        {
            // Flushes preferences; then the sound device and the window go.
            if (app is not null) app.Dispose();
            else if (creating.IsCompletedSuccessfully) creating.Result.App.Dispose();
            audio.Dispose();
            fonts.Dispose();
            if (Raylib.IsWindowReady()) passes.Dispose();
            if (Raylib.IsWindowReady()) still.Dispose();
            if (Raylib.IsWindowReady()) SmallBatch.Release();
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        }
    }

    public const string CrashVariable = "NUMBRA_CRASH_AFTER";

    private static double? CrashAfterFromEnvironment() =>
        double.TryParse(Environment.GetEnvironmentVariable(CrashVariable), System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out double s) && double.IsFinite(s) && s >= 0 ? s : null;

    private void OnSignal(PosixSignalContext context)
    {
        // Leave through the loop so preferences are flushed and the window closes cleanly.
        context.Cancel = true;
        _stopRequested = true;
    }

    private void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling smooths shape edges but costs software renderers (Xvfb, VMs) some 80 ms
        // of start-up and over twice the frame time, so it is asked for, not assumed.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (Environment.GetEnvironmentVariable(MsaaVariable) == "1") flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        var (w, h) = _options.WindowSize ?? (WindowSizing.PreferredWidth, WindowSizing.PreferredHeight);
        using (var probe = DisplayProbe.Run())
        {
            if (probe.Problem is { } problem)
                throw new GameStartException($"Could not open a window: {problem}.");
            Raylib.InitWindow(w, h, Title);
        }
        RasterizerThreads.Withdraw();
        if (!Raylib.IsWindowReady())
            throw new GameStartException("Could not open a window: the graphics driver refused one (OpenGL 3.3 is needed).");
        SmallBatch.Use();
        Raylib.SetExitKey(KeyboardKey.Null);
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var (minW, minH) = WindowSizing.Minimum(mw, mh);
        Raylib.SetWindowMinSize(minW, minH);
        // Without a window manager nothing holds the limit, so a smaller size asked for grows here.
        if (w < minW || h < minH) Raylib.SetWindowSize(Math.Max(w, minW), Math.Max(h, minH));
        if (_options.WindowSize is null)
        {
            var (fw, fh) = WindowSizing.Default(mw, mh);
            if (fw != w || fh != h)
            {
                Raylib.SetWindowSize(fw, fh);
                var at = Raylib.GetMonitorPosition(monitor);
                Raylib.SetWindowPosition((int)at.X + (mw - fw) / 2, (int)at.Y + (mh - fh) / 2);
            }
        }
        if (_options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            _fullScreen = true;
        }
    }

    private int Loop(EngineApp app, RaylibAudioOutput audio, WindowFonts fonts, RaylibDrawBackend backend,
        DrawContext draw, StartupFigures? figures, EffectPasses passes, CanvasCapture capture, DrawList list, CanvasCache still,
        string fontLanguage)
    {
        var layers = new LayerCache();
        var post = new PostFrame();
        capture.Post = post;
        var margins = new DrawList(backend, app.CanvasSize);
        var marginDraw = new DrawContext(margins, app.CanvasSize);
        var taps = new PointerTaps(p => app.Input.HitTest(p), p => app.Input.QueueClick(p));
        int fps = app.TargetFrameRate;
        Raylib.SetTargetFPS(fps);
        bool shotPending = _options.ScreenshotPath is not null;
        string? shotPath = shotPending ? Path.GetFullPath(_options.ScreenshotPath!) : null;
        var running = Stopwatch.StartNew();
        double last = 0;
        int frame = 0;
        var waiter = new FrameWaiter();
        var partial = PartialPresent.Open();
        var events = EventWait.Open();

        while (!_stopRequested && !Raylib.WindowShouldClose())
        {
            double now = running.Elapsed.TotalSeconds;
            long frameStart = Stopwatch.GetTimestamp();
            double dt = frame == 0 ? 1.0 / fps : Math.Clamp(now - last, 0, LongestFrame);
            last = now;

            var layout = CanvasLayout.Fit(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), app.CanvasSize);
            bool input = ReadInput(app, taps, layout);
            app.ScreenSize = layout.WindowSize;
            if (app.TargetFrameRate != fps && app.TargetFrameRate > 0)
                Raylib.SetTargetFPS(fps = app.TargetFrameRate);

            app.Frame(dt);
            // A new language (chosen in the settings) gets an atlas of its own texts.
            if (Languages.CodeOf(app.SystemLanguage) is var language && language != fontLanguage)
            {
                fontLanguage = language;
                fonts.SwitchLanguage(language, NumbraGame.Texts(app).ToArray());
            }
            if (app.FullScreen != _fullScreen)
            {
                Raylib.ToggleBorderlessWindowed();
                _fullScreen = app.FullScreen;
            }
            if (app.QuitRequested)
            {
                figures?.ReportFrameCosts(frame);
                return app.ExitCode;
            }

            bool shotDue = shotPending && now >= _options.ScreenshotAfter;
            // A running effect or shake changes the picture by itself.
            Camera.Collect(app, post);
            bool changed = app.Dirt.Take() | post.KeepsFrameDirty;
            if (!waiter.ShouldDraw(now, changed, layout.WindowSize, Raylib.IsWindowFocused(), fonts.Version,
                    Raylib.IsWindowResized(), force: frame == 0 || shotDue || app.CapturePending, input))
            {
                // Nothing changed: no drawing, no swap. Input is still read every frame.
                if (still.Holds && waiter.StillFor(now) >= CanvasCache.KeepWhileStill) GiveBackStill(still, layers);
                EndUndrawnFrame(fonts, events, frameStart, waiter.Period(now, fps, app.SecondsToNextWake()), fps);
                frame++;
                if (_options.QuitAfter is { } idleQuit && running.Elapsed.TotalSeconds >= idleQuit) break;
                continue;
            }
            if (waiter.OnlyRefresh && partial is not null && partial.CanRepeat(layout))
            {
                // The back buffer still holds the picture: shown again, not drawn again.
                partial.Repeat(layout);
                EndUndrawnFrame(fonts, events, frameStart, waiter.Period(now, fps, app.SecondsToNextWake()), fps);
                frame++;
                if (_options.QuitAfter is { } refreshQuit && running.Elapsed.TotalSeconds >= refreshQuit) break;
                continue;
            }

            backend.BeginFrame(layout);
            list.Clear();
            app.Draw(draw);
            margins.Clear();
            bool covered = app.DrawMargins(marginDraw, layout.View);
            // A shaken canvas moves as a whole: that frame is drawn straight.
            var plan = layers.Plan(list, CanvasCache.Key(layout, fonts.Version), still.Available && post.ShakeOffset == Vector2.Zero);

            bool plain = post.Count == 0 && post.ShakeOffset == Vector2.Zero && !shotDue && !app.CapturePending;
            var damage = partial?.Damage(layers, list, plan, layout, margins, plain);

            Raylib.BeginDrawing();
            FramePainter.Paint(list, layers, plan, still, backend, layout, passes, post, margins, covered, damage);

            app.ServeCaptures();
            figures?.FrameCost(frame, Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
            if (shotDue)
            {
                shotPending = false;
                TakeScreenshot(shotPath!);
            }
            if (partial is not null && partial.Present(damage, layout))
            {
                // No swap paces this frame.
                events.Until(frameStart, 1.0 / fps, wake: false);
                Raylib.PollInputEvents();
            }
            else Raylib.EndDrawing();
            frame++;

            if (frame == 1)
            {
                figures?.FramePresented(game: true);
                // The sound device takes a moment to open; the first frame does not wait for it.
                audio.Open();
            }
            figures?.AfterFrame(frame, running.Elapsed.TotalSeconds, fonts.ReadyAtTick);
            fonts.EndFrame();

            if (_options.QuitAfter is { } quit && running.Elapsed.TotalSeconds >= quit)
                break;
        }
        figures?.ReportFrameCosts(frame);
        if (figures is not null) _log(waiter.Summary());
        if (figures is not null) _log($"timing: still part of the canvas rendered {layers.Renders} times, given back {_stillGivenBack} times");
        if (figures is not null) _log($"timing: {passes.Compiled} screen shaders compiled");
        if (figures is not null && partial is not null) _log($"timing: {partial.Partial} of {partial.Presented} presented frames shown in part");
        // The game ran, but what it was asked to write is missing.
        return _shotFailed ? Program.ExitStartFailed : 0;
    }

    // A screen left still: the window shows its last picture, so the cached one can go, and
    // with it what the screen's making left in the heaps (no frame is due while they are tidied).
    private void GiveBackStill(CanvasCache still, LayerCache layers)
    {
        still.GiveBack();
        layers.Invalidate();
        _stillGivenBack++;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.GiveBack();
    }

    // A frame not presented: no swap paces it, so it waits out its period; on a still screen,
    // whose frames are far apart, an X event ends the wait.
    private static void EndUndrawnFrame(WindowFonts fonts, EventWait events, long frameStart, double period, int fps)
    {
        fonts.EndFrame();
        events.Until(frameStart, period, wake: period > 1.0 / fps);
        Raylib.PollInputEvents();
    }

    /// <summary>
    /// Until the game is built, presents the empty canvas between its bars, so the window
    /// shows at once and answers the desktop. True when the window was closed meanwhile.
    /// </summary>
    private bool ShowWhileBuilding(Task creating, StartupFigures? figures)
    {
        Raylib.SetTargetFPS(60);
        while (!creating.IsCompleted)
        {
            if (_stopRequested || Raylib.WindowShouldClose())
            {
                creating.Wait();
                return true;
            }
            var layout = CanvasLayout.Fit(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), new Vector2(720, 1280));
            Raylib.BeginDrawing();
            Raylib.ClearBackground(FramePainter.BarColor);
            Raylib.DrawRectangleRec(Rect(layout.CanvasInWindow), CanvasColor);
            Raylib.EndDrawing();
            figures?.FramePresented(game: false);
        }
        return false;
    }

    private static Rectangle Rect(Numbra.Engine.RectF r) => new(r.x, r.y, r.width, r.height);

    private void TakeScreenshot(string path)
    {
        try
        {
            bool replaced = false;
            ScreenCapture.WritePng(png => replaced = OutputFile.Write(path, _dataDirectory, png));
            _log(replaced ? $"screenshot: {path} (replaced the file that was there)" : $"screenshot: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _shotFailed = true;
            _log($"numbra: could not write the screenshot {path}: {e.Message}");
        }
    }

    /// <summary>Feeds the frame's keys and pointer to the game; true when there were any (a moved pointer counts).</summary>
    private static bool ReadInput(EngineApp app, PointerTaps taps, CanvasLayout layout)
    {
        bool any = false;
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        // The pressed-key queue keeps presses that were released within the same frame.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            any = true;
            var key = (KeyboardKey)code;
            if (key == KeyboardKey.F11)
            {
                // The loop follows the app's wish, so the settings panel shows what F11 did.
                app.FullScreen = !app.FullScreen;
                continue;
            }
            var mapped = KeyMap.From(key);
            if (mapped != Key.None) app.Input.QueueKey(mapped, shift);
            else app.Input.QueueOtherKey();
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            any = true;
            if (c <= char.MaxValue) app.Input.QueueText((char)c);
        }
        // Held Backspace keeps erasing, as in a text field.
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            any = true;
            app.Input.QueueKey(Key.Backspace);
        }

        var mouse = layout.ToCanvas(Raylib.GetMousePosition());
        any |= mouse != app.Input.PointerPosition;
        app.Input.PointerPosition = mouse;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            any = true;
            taps.Press(mouse);
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            any = true;
            taps.Release(mouse);
        }
        if (Raylib.GetMouseWheelMove() is var wheel and not 0)
        {
            any = true;
            app.Input.QueueWheel(wheel);
        }
        return any;
    }
}
