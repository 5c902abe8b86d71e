using System.Numerics;
using Numbra.Engine.Audio;
using Numbra.Engine.Drawing;
using Numbra.Engine.Input;
using Numbra.Engine.Net;
using Numbra.Engine.Resources;
using Numbra.Engine.Scene;
using Numbra.Engine.Storage;
using Numbra.Engine.Timing;
using Numbra.Engine.Tweening;

namespace Numbra.Engine;

/// <summary>
/// One running game: its clock, scheduler, tweens, scenes, input, sound, storage and network.
/// The host (a window or a test) calls <see cref="Frame"/> and <see cref="Draw"/>.
/// </summary>
public sealed class App : IDisposable
{
    [ThreadStatic] private static App? _current;

    internal readonly Dictionary<object, object> Slots = new();

    public App(AppOptions options, IAudioOutput? audio = null)
    {
        Options = options;
        Directory.CreateDirectory(options.DataDirectory);
        AtomicFile.DeleteLeftovers(options.DataDirectory);
        CanvasSize = options.CanvasSize;
        Log = new Log(options.LogSink, options.KeepLogLines, options.Verbose);
        Clock = new GameClock();
        Scheduler = new Scheduler(Clock);
        Routines = new RoutineRunner(Clock);
        Tweens = new TweenEngine(Clock);
        Random = options.Seed is { } seed ? new Random(seed) : new Random();
        Audio = new AudioService(audio ?? new SilentAudioOutput(), () => Clock.Time);
        Resources = new ResourceRegistry(options.AssetsDirectory);
        Saves = new SaveQueue(Log.Info);
        Shaders = new ShaderLibrary(options.AssetsDirectory);
        Prefs = new PreferencesStore(options.DataDirectory, Log.Info);
        Prefs.WriteThrough(Saves);
        SystemLanguage = options.SystemLanguage;
        ScreenCapture = new BlankCanvasCapture((int)CanvasSize.X, (int)CanvasSize.Y);
        _current = this;
        Scenes = new SceneManager(this);
        Input = new InputSystem(this);
    }

    /// <summary>The app running on this thread.</summary>
    public static App Current => _current ?? throw new InvalidOperationException("No app is running on this thread.");

    public static App? CurrentOrNull => _current;

    public AppOptions Options { get; }
    public Vector2 CanvasSize { get; }
    public Log Log { get; }
    public GameClock Clock { get; }
    public Scheduler Scheduler { get; }
    public RoutineRunner Routines { get; }
    public TweenEngine Tweens { get; }
    public SceneManager Scenes { get; }
    public InputSystem Input { get; }

    /// <summary>The screens shown over the game, newest on top; the back key goes to the top one.</summary>
    public UI.ScreenStack ScreenStack { get; } = new();
    public AudioService Audio { get; }
    // Made on first use: most runs reach the home screen without a request, and the HTTP
    // stack costs some megabytes and milliseconds to load.
    private HttpService? _http;
    public HttpService Http => _http ??= new HttpService(Options.HttpHandler?.Invoke(), Options.HttpTimeout, Log.Info);
    public ResourceRegistry Resources { get; }
    public ShaderLibrary Shaders { get; }
    public PreferencesStore Prefs { get; }

    /// <summary>Every file the game saves goes through here: one batch a frame, written off the game thread.</summary>
    public SaveQueue Saves { get; }

    /// <summary>Raised by anything that can change the picture; the host takes it before drawing.</summary>
    public FrameDirt Dirt { get; } = new();
    public Random Random { get; set; }
    public string DataDirectory => Options.DataDirectory;

    /// <summary>The window's size in pixels (the canvas size when there is none).</summary>
    public Vector2 ScreenSize { get; set; }

    public int TargetFrameRate { get; set; } = 60;
    public bool NeverSleep { get; set; }
    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    /// <summary>Turns picture bytes into a texture; the window sets a real decoder.</summary>
    public Func<byte[], UI.Texture?> TextureLoader { get; set; } = UI.PictureInfo.HeadlessTexture;

    /// <summary>
    /// How the host opens a link; its task ends true once something took the link, false when
    /// nothing could open it. Without one, links are only recorded (tests).
    /// </summary>
    public Func<string, Task<bool>>? UrlOpener { get; set; }
    public List<string> OpenedUrls { get; } = new();

    public string Setting(string name, string fallback = "") =>
        Options.Settings.TryGetValue(name, out var v) ? v : fallback;

    /// <summary>The global named-event broadcaster.</summary>
    public EventBroadcaster Events { get; } = new();

    /// <summary>The language tag texts follow; starts as the options' and may be changed before a scene is built.</summary>
    public string SystemLanguage { get; set; }

    /// <summary>Whether the window should fill the screen; the window follows it.</summary>
    public bool FullScreen { get; set; }

    /// <summary>How much the game moves (reduced motion).</summary>
    public Motion Motion { get; } = new();

    /// <summary>The player's size of running text (1, 1.25 or 1.5): screens of running text are built with it.</summary>
    public float TextScale { get; set; } = 1;

    /// <summary>How the host puts text on the clipboard; the last text is kept for tests.</summary>
    public Action<string>? ClipboardWriter { get; set; }
    public string? ClipboardText { get; private set; }

    public void SetClipboard(string text)
    {
        ClipboardText = text;
        ClipboardWriter?.Invoke(text);
    }

    /// <summary>Writes captures asked for in a frame; the window replaces the blank one of a headless run.</summary>
    public IScreenCapture ScreenCapture { get; set; }
    private readonly List<CaptureRequest> _captures = new();

    /// <summary>Asks for the canvas to be written to <paramref name="path"/> once this frame is drawn.</summary>
    public CaptureRequest RequestCapture(string path)
    {
        var request = new CaptureRequest(path);
        _captures.Add(request);
        return request;
    }

    /// <summary>A capture waits for a drawn frame, so the host draws the next one.</summary>
    public bool CapturePending => _captures.Count > 0;

    /// <summary>Called by the host after drawing a frame, before presenting it.</summary>
    public void ServeCaptures()
    {
        if (_captures.Count == 0) return;
        foreach (var request in _captures.ToArray())
        {
            string? error = null;
            try { ScreenCapture.WriteCanvasPng(request.Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = e.Message;
            }
            request.Finish(error);
        }
        _captures.Clear();
    }

    /// <summary>
    /// Sees every exception that escapes a frame before it leaves the app (the crash reporter);
    /// it never catches one.
    /// </summary>
    public Action<Exception>? UnhandledException { get; set; }

    private bool ReportUnhandled(Exception e)
    {
        try { UnhandledException?.Invoke(e); }
        catch (Exception inner) when (inner is IOException or UnauthorizedAccessException) { }
        return false;
    }

    public void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>
    /// Opens a web link; any other scheme (a phone store's own) is refused and logged. The task
    /// tells whether it was opened; it may end on another thread, so poll it.
    /// </summary>
    public Task<bool> OpenUrl(string url)
    {
        if (!IsWebLink(url))
        {
            Log.Info("not opening \"" + url + "\": only http and https links are opened");
            return Task.FromResult(false);
        }
        OpenedUrls.Add(url);
        return UrlOpener?.Invoke(url) ?? Task.FromResult(true);
    }

    public static bool IsWebLink(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>Makes this the app of the calling thread (a host that moves threads calls this).</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>
    /// Real seconds until a frame could change anything by itself: 0 while a tween runs or a
    /// routine waits for a frame or a condition; else until the next delayed call or timed
    /// routine is due (infinity when there is none, or game time is stopped). A host may run no
    /// frame before then unless input comes.
    /// </summary>
    public double SecondsToNextWake()
    {
        if (Tweens.Count > 0) return 0;
        double game = Math.Min(Scheduler.NextDue - Clock.Time, Routines.NextWake(out double real));
        double scale = Clock.TimeScale;
        double fromGame = scale > 0 ? game / scale : double.PositiveInfinity;
        return Math.Max(0, Math.Min(real, fromGame));
    }

    /// <summary>
    /// One frame, always in this order: input, updates, routines, delayed calls and tweens, late
    /// updates, end-of-frame routines, then destruction and scene loads.
    /// </summary>
    public void Frame(double realDelta)
    {
        _current = this;
        try
        {
            RunFrame(realDelta);
        }
        catch (Exception e) when (ReportUnhandled(e))
        {
            throw;
        }
    }

    private void RunFrame(double realDelta)
    {
        Saves.Deferring = true;
        Clock.Advance(realDelta);
        Scenes.RunStarts();
        Input.BeginFrame(CanvasSize);
        Scenes.RunUpdates();
        Routines.ResumeFrame();
        Scheduler.Run();
        Tweens.Update();
        Scenes.RunLateUpdates();
        Routines.ResumeEndOfFrame();
        Scenes.EndFrame();
        Input.EndFrame();
        Audio.Update();

        // Everything the frame saved goes to disk as one batch, off the game thread.
        Prefs.CommitFlush();
        Saves.Commit();
        Saves.Deferring = false;
        NoteActivity();
    }

    // A tween changes the picture in ways no setter sees (a tween of any float), so a frame
    // in which one ran is drawn. Routines and delayed calls change it through setters.
    private void NoteActivity()
    {
        if (Tweens.Ran) Dirt.Mark();
        Tweens.Ran = false;
    }

    public void Draw(DrawContext ctx)
    {
        try
        {
            ctx.DrawScene(Scenes);
            Input.DrawFocus(ctx);
        }
        catch (Exception e) when (ReportUnhandled(e))
        {
            throw;
        }
    }

    /// <summary>The backdrop where the window shows past the canvas (see <see cref="DrawContext.DrawMargins"/>).</summary>
    public bool DrawMargins(DrawContext ctx, RectF view)
    {
        try
        {
            return ctx.DrawMargins(Scenes, view);
        }
        catch (Exception e) when (ReportUnhandled(e))
        {
            throw;
        }
    }

    /// <summary>Raised first thing when the app is disposed: stores with work in flight finish it here.</summary>
    public event Action? Disposing;

    public void Dispose()
    {
        Disposing?.Invoke();
        Disposing = null;
        Saves.Deferring = false;
        Prefs.Flush();
        Saves.Dispose();
        _http?.Dispose();
        if (_current == this) _current = null;
    }
}
