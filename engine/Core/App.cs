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
        Log = new Log(options.LogSink, options.KeepLogLines);
        Clock = new GameClock();
        Scheduler = new Scheduler(Clock);
        Routines = new RoutineRunner(Clock);
        Tweens = new TweenEngine(Clock);
        Random = options.Seed is { } seed ? new Random(seed) : new Random();
        Audio = new AudioService(audio ?? new SilentAudioOutput(), () => Clock.Time);
        Http = new HttpService(options.HttpHandler, options.HttpTimeout, Log.Info);
        Resources = new ResourceRegistry(options.AssetsDirectory);
        Saves = new SaveQueue(Log.Info);
        Shaders = new ShaderLibrary(options.AssetsDirectory);
        Prefs = new PreferencesStore(options.DataDirectory, Log.Info);
        Prefs.WriteThrough(Saves);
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
    public AudioService Audio { get; }
    public HttpService Http { get; }
    public ResourceRegistry Resources { get; }
    public ShaderLibrary Shaders { get; }
    public PreferencesStore Prefs { get; }

    /// <summary>Every file the game saves goes through here: one batch a frame, written off the game thread.</summary>
    public SaveQueue Saves { get; }
    public Random Random { get; set; }
    public string DataDirectory => Options.DataDirectory;

    /// <summary>The window's size in pixels (the canvas size when there is none).</summary>
    public Vector2 ScreenSize { get; set; }

    public int TargetFrameRate { get; set; } = 60;
    public bool NeverSleep { get; set; }
    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    /// <summary>Turns picture bytes into a texture; the window sets a real decoder.</summary>
    public Func<byte[], UI.Texture?> TextureLoader { get; set; } = UI.PngInfo.HeadlessTexture;

    /// <summary>How the host opens a link; recorded for tests when it has none.</summary>
    public Action<string>? UrlOpener { get; set; }
    public List<string> OpenedUrls { get; } = new();

    public string Setting(string name, string fallback = "") =>
        Options.Settings.TryGetValue(name, out var v) ? v : fallback;

    public void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    public void OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        UrlOpener?.Invoke(url);
    }

    /// <summary>Makes this the app of the calling thread (a host that moves threads calls this).</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>
    /// One frame, always in this order: input, updates, routines, delayed calls and tweens, late
    /// updates, end-of-frame routines, then destruction and scene loads.
    /// </summary>
    public void Frame(double realDelta)
    {
        _current = this;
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
    }

    public void Draw(DrawContext ctx)
    {
        ctx.DrawScene(Scenes);
        Input.DrawFocus(ctx);
    }

    public void Dispose()
    {
        Saves.Deferring = false;
        Prefs.Flush();
        Saves.Dispose();
        Http.Dispose();
        if (_current == this) _current = null;
    }
}
