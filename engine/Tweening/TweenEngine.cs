using Numbra.Engine.Timing;

namespace Numbra.Engine.Tweening;

/// <summary>Runs every tween once per frame, in the order they were started.</summary>
public sealed class TweenEngine
{
    private readonly GameClock _clock;
    private readonly List<Tween> _tweens = new();

    public TweenEngine(GameClock clock) => _clock = clock;

    public int Count => _tweens.Count;

    /// <summary>Whether any tween was evaluated since the host last looked (the picture may move).</summary>
    internal bool Ran { get; set; }

    public Tween To(Func<float> getter, Action<float> setter, float to, float duration, object? target = null) =>
        Add(new Tween(target, getter, setter, to, duration));

    public Sequence Sequence(object? target = null) => Add(new Sequence(target));

    private T Add<T>(T tween) where T : Tween
    {
        tween.Engine = this;
        tween.StartTime = _clock.Time;
        _tweens.Add(tween);
        return tween;
    }

    internal void Detach(Tween t) => _tweens.Remove(t);

    /// <summary>Kills every tween started on <paramref name="target"/>.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        // Only the tweens running now: one a completion callback starts is left to play.
        int count = _tweens.Count;
        for (int i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
        }
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    internal void Update()
    {
        double now = _clock.Time;
        int count = _tweens.Count;
        if (count > 0) Ran = true;
        for (int i = 0; i < count && i < _tweens.Count; i++)
            _tweens[i].Evaluate(now);
        _tweens.RemoveAll(static t => !t.IsActive);
    }
}
