using System.Numerics;

namespace Numbra.App.Window;

/// <summary>
/// Turns mouse presses and releases into taps the way touch buttons behave: a tap is sent on
/// release, and only when the release lands on the same target the press went down on, so
/// sliding off a button cancels it.
/// </summary>
internal sealed class PointerTaps
{
    private readonly Func<Vector2, object?> _hitTest;
    private readonly Action<Vector2> _tap;
    private object? _pressed;
    private bool _down;

    /// <param name="hitTest">What a canvas point would hit (null for nothing).</param>
    /// <param name="tap">Receives the canvas point of a completed tap.</param>
    public PointerTaps(Func<Vector2, object?> hitTest, Action<Vector2> tap)
    {
        _hitTest = hitTest;
        _tap = tap;
    }

    public void Press(Vector2 canvasPoint)
    {
        _down = true;
        _pressed = _hitTest(canvasPoint);
    }

    public void Release(Vector2 canvasPoint)
    {
        if (!_down) return;
        _down = false;
        var pressed = _pressed;
        _pressed = null;
        if (pressed is not null && ReferenceEquals(pressed, _hitTest(canvasPoint)))
            _tap(canvasPoint);
    }
}
