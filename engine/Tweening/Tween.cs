using Numbra.Engine.Timing;

namespace Numbra.Engine.Tweening;

/// <summary>
/// One running animation of a float from its value at start to an end value. The start value
/// is read when the delay has passed; the value at any frame is computed from the start time
/// on the clock, so a long frame lands exactly where it should.
/// </summary>
public class Tween : IYieldCondition
{
    private readonly Func<float>? _getter;
    private readonly Action<float>? _setter;
    private float _from;
    private readonly float _to;
    internal bool Begun;
    internal TweenEngine? Engine;

    internal Tween(object? target, Func<float>? getter, Action<float>? setter, float to, float duration)
    {
        Target = target;
        _getter = getter;
        _setter = setter;
        _to = to;
        Duration = Math.Max(0, duration);
    }

    public object? Target { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.Default;
    public int Flashes { get; private set; } = 1;
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsActive => !IsComplete && !IsKilled;
    internal double StartTime;
    internal bool InSequence;
    private Action? _onComplete;

    /// <summary>The clock time a full play ends at; a sequence knows it once it has played.</summary>
    internal virtual double EndTime => StartTime + Duration;

    public bool KeepWaiting => IsActive;

    public Tween SetDelay(float delay)
    {
        StartTime += Math.Max(0, delay) - Delay;
        Delay = Math.Max(0, delay);
        return this;
    }

    public Tween SetEase(Ease ease, int flashes = 1)
    {
        Ease = ease;
        Flashes = flashes;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Finish();
        else IsKilled = true;
    }

    /// <summary>Advances to the given clock time; returns false once the tween is over.</summary>
    internal virtual bool Evaluate(double now)
    {
        if (!IsActive) return false;
        double elapsed = now - StartTime;
        if (elapsed < -GameClock.Tolerance) return true;
        if (!Begun)
        {
            Begun = true;
            _from = _getter?.Invoke() ?? 0f;
        }
        if (Duration <= 0 || elapsed >= Duration - GameClock.Tolerance)
        {
            Finish();
            return false;
        }
        Apply(Easing.Evaluate(Ease, (float)(elapsed / Duration), Flashes));
        return true;
    }

    private void Apply(float eased) => _setter?.Invoke(_from + (_to - _from) * eased);

    internal virtual void Finish()
    {
        if (!IsActive) return;
        if (!Begun)
        {
            Begun = true;
            _from = _getter?.Invoke() ?? 0f;
        }
        Apply(Easing.Evaluate(Ease, 1f, Flashes));
        IsComplete = true;
        _onComplete?.Invoke();
    }
}
