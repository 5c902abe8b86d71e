using System.Globalization;
using System.Numerics;

namespace Numbra.App.Window;

/// <summary>
/// Decides which frames the window presents, and sleeps through the ones it does not. The game
/// still runs every frame on real time (its clock, delayed calls and sounds keep their timing);
/// only drawing is skipped while nothing changed. A software renderer spends nearly all of a
/// frame filling pixels, so a still screen then costs next to nothing.
/// </summary>
internal sealed class FrameWaiter
{
    public const string EveryFrameVariable = "NUMBRA_DRAW_EVERY_FRAME";

    /// <summary>Even a still screen is presented this often, in case the desktop lost the picture.</summary>
    public const double SafetyRedraw = 1.0;

    /// <summary>
    /// After this long with nothing changed and no input, the loop runs a frame only every
    /// <see cref="IdlePeriod"/> (input still wakes it at once): the frames of a still screen
    /// only keep the game's timers going.
    /// </summary>
    public const double IdleAfter = 0.5;

    /// <summary>The loop's period on a still screen: the longest frame step the game takes.</summary>
    public const double IdlePeriod = 0.1;

    private readonly bool _everyFrame = Environment.GetEnvironmentVariable(EveryFrameVariable) == "1";
    private double _lastDraw = double.NegativeInfinity;
    private Vector2 _windowSize;
    private bool _focused;
    private int _fontVersion;
    private double _lastActive = double.NegativeInfinity;

    public int Drawn { get; private set; }
    public int Skipped { get; private set; }

    /// <summary>Whether the last frame to present is due only to the safety redraw: nothing in it changed.</summary>
    public bool OnlyRefresh { get; private set; }

    /// <summary>
    /// Whether to present this frame: the game changed something, the window was resized,
    /// refocused or got new fonts, the caller needs the picture, or the safety redraw is due.
    /// </summary>
    public bool ShouldDraw(double now, bool gameDirty, Vector2 windowSize, bool focused, int fontVersion, bool resized, bool force, bool input = false)
    {
        bool windowChanged = resized || windowSize != _windowSize || focused != _focused || fontVersion != _fontVersion;
        _windowSize = windowSize;
        _focused = focused;
        _fontVersion = fontVersion;
        bool changed = _everyFrame || gameDirty || windowChanged || force;
        bool draw = changed || now - _lastDraw >= SafetyRedraw;
        OnlyRefresh = !changed;
        if (changed || input) _lastActive = now;
        if (draw)
        {
            _lastDraw = now;
            Drawn++;
        }
        else Skipped++;
        return draw;
    }

    /// <summary>
    /// How long this frame lasts: a frame at <paramref name="fps"/>, or on a still screen up to
    /// <see cref="IdlePeriod"/>, never past <paramref name="nextWake"/> (seconds until the game's
    /// next timer: its delayed calls and timed waits keep their frame).
    /// </summary>
    public double Period(double now, int fps, double nextWake = double.PositiveInfinity)
    {
        double frame = 1.0 / Math.Max(1, fps);
        if (_everyFrame || now - _lastActive < IdleAfter) return frame;
        return Math.Max(frame, Math.Min(IdlePeriod, nextWake));
    }

    /// <summary>Seconds since anything changed or the player gave input.</summary>
    public double StillFor(double now) => now - _lastActive;

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"timing: presented {Drawn} of {Drawn + Skipped} frames");
}
