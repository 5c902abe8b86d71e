using Numbra.Engine.Drawing;
using Numbra.Engine.Input;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;

namespace Numbra.Engine.Hosting;

/// <summary>
/// Runs an app without a window on a virtual clock: steps exact amounts of time in fixed
/// frames, presses buttons by path, sends keys, and reads texts.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double DefaultFrame = 1.0 / 60.0;

    public HeadlessHost(App app, double frameSeconds = DefaultFrame)
    {
        App = app;
        FrameSeconds = frameSeconds;
        Backend = new HeadlessDrawBackend();
        Draw = new DrawContext(Backend, app.CanvasSize);
        app.ScreenSize = app.CanvasSize;
    }

    public App App { get; }
    public double FrameSeconds { get; set; }
    public HeadlessDrawBackend Backend { get; }
    public DrawContext Draw { get; }

    /// <summary>The passes of the last frame drawn (see <see cref="HeadlessDrawBackend.PassesRun"/>).</summary>
    public PostFrame Post { get; } = new();

    /// <summary>Whether each frame is also drawn (off by default: tests rarely need it).</summary>
    public bool DrawFrames { get; set; }

    /// <summary>Whether each frame waits for its saves to reach the disk, so a test can read the files at once.</summary>
    public bool WaitForSaves { get; set; } = true;

    /// <summary>Frames a window would have drawn: those in which something could change the picture.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Whether the last frame would have been drawn.</summary>
    public bool LastFrameDrawn { get; private set; }

    public void ResetFramesDrawn() => FramesDrawn = 0;

    /// <summary>Called after every frame (and its drawing, when drawn), for checks that watch each one.</summary>
    public Action? AfterFrame { get; set; }

    public void Frame(double seconds)
    {
        App.Frame(seconds);
        if (WaitForSaves) App.Saves.Drain();
        LastFrameDrawn = App.Dirt.Take();
        if (LastFrameDrawn) FramesDrawn++;
        if (DrawFrames)
        {
            Backend.BeginFrame();
            Camera.Collect(App, Post);
            App.Draw(Draw);
            Backend.RunPasses(Post);
        }
        App.ServeCaptures();
        AfterFrame?.Invoke();
    }

    /// <summary>Runs frames until exactly <paramref name="seconds"/> of real time have passed.</summary>
    public void Step(double seconds)
    {
        // Whole frames by count and one short frame for the rest: subtracting frame by frame
        // from a remainder drifts, and the clock would end a hair short of a call due then.
        double whole = Math.Floor(seconds / FrameSeconds + 1e-9);
        for (int i = 0; i < whole; i++)
        {
            Frame(FrameSeconds);
            if (App.QuitRequested) return;
        }
        double rest = seconds - whole * FrameSeconds;
        if (rest > 1e-9) Frame(rest);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame(FrameSeconds);
    }

    /// <summary>
    /// Runs frames that take no game time until <paramref name="condition"/> holds, for work done
    /// off the game thread (requests, databases); fails after <paramref name="seconds"/> of real time.
    /// </summary>
    public void PumpUntil(Func<bool> condition, string what, double seconds = 10)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed.TotalSeconds > seconds) throw new TimeoutException("Still waiting for " + what);
            Frame(0);
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="timeout"/> seconds.</summary>
    public void StepUntil(Func<bool> condition, double timeout = 30, string? what = null)
    {
        double waited = 0;
        while (!condition())
        {
            if (waited > timeout) throw new TimeoutException($"Still waiting after {timeout} s: {what ?? "condition"}");
            Frame(FrameSeconds);
            waited += FrameSeconds;
        }
    }

    public Node Node(string path) =>
        App.Scenes.Find(path) ?? throw new InvalidOperationException($"No node at \"{path}\".");

    public Node? TryNode(string path) => App.Scenes.Find(path);

    /// <summary>Presses the button at <paramref name="path"/> as a tap would; false when it can't be pressed.</summary>
    public bool Press(string path)
    {
        var n = Node(path);
        var b = n.GetComponent<Button>() ?? throw new InvalidOperationException($"\"{path}\" has no button.");
        return b.Press();
    }

    /// <summary>Taps the centre of a node through the hit test, then runs one frame.</summary>
    public void Tap(string path) => Tap(Node(path));

    /// <summary>Taps the centre of <paramref name="node"/> through the hit test, then runs one frame.</summary>
    public void Tap(Node node)
    {
        var r = Draw.ToScreen(node.WorldRect);
        App.Input.QueueClick(r.center);
        Frame(FrameSeconds);
    }

    /// <summary>Sends a key for the next frame and runs it.</summary>
    public void Key(Key key, bool shift = false)
    {
        App.Input.QueueKey(key, shift);
        Frame(FrameSeconds);
    }

    public string Text(string path) =>
        (Node(path).GetComponent<Text>() ?? Node(path).GetComponentInChildren<Text>())?.text
        ?? throw new InvalidOperationException($"\"{path}\" has no text.");

    public bool IsActive(string path) => TryNode(path)?.ActiveInHierarchy ?? false;

    public IEnumerable<string> SoundsPlayed => App.Audio.Played.Select(p => p.Name);

    public void Dispose() => App.Dispose();
}
