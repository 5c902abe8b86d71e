using Numbra.Engine.Timing;

namespace Numbra.Engine.Tweening;

/// <summary>
/// Steps played one after another: tweens, waits and callbacks. Each step starts exactly when
/// the one before it ends on the clock, not at the frame that noticed.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(Tween? Tween, float Interval, Action? Callback)> _steps = new();
    private int _index;
    private double _stepStart = double.NaN;

    internal Sequence(object? target) : base(target, null, null, 0, 0) { }

    // A sequence has no duration of its own; where its last step ended is where the next one starts.
    internal override double EndTime => double.IsNaN(_stepStart) ? StartTime : _stepStart;

    public Sequence Append(Tween tween)
    {
        Engine?.Detach(tween);
        tween.InSequence = true;
        _steps.Add((tween, 0, null));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _steps.Add((null, Math.Max(0, seconds), null));
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        _steps.Add((null, 0, callback));
        return this;
    }

    internal override bool Evaluate(double now)
    {
        if (!IsActive) return false;
        if (double.IsNaN(_stepStart))
        {
            if (now + GameClock.Tolerance < StartTime) return true;
            _stepStart = StartTime;
        }
        while (_index < _steps.Count)
        {
            var (tween, interval, callback) = _steps[_index];
            if (tween is not null)
            {
                if (!tween.Begun && !tween.IsKilled) tween.StartTime = _stepStart + tween.Delay;
                if (tween.Evaluate(now)) return true;
                _stepStart = tween.EndTime;
            }
            else if (callback is not null)
            {
                callback();
                if (!IsActive) return false;
            }
            else
            {
                if (now + GameClock.Tolerance < _stepStart + interval) return true;
                _stepStart += interval;
            }
            _index++;
        }
        Finish();
        return false;
    }

    /// <summary>
    /// Completing early puts every tween still to play at its end, in order, so the nodes rest
    /// where a full play would leave them; callbacks inside the sequence are skipped.
    /// </summary>
    internal override void Finish()
    {
        if (!IsActive) return;
        for (; _index < _steps.Count; _index++)
            _steps[_index].Tween?.Finish();
        base.Finish();
    }
}
