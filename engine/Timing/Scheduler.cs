namespace Numbra.Engine.Timing;

/// <summary>
/// Delayed one-shot calls and cancellable repeating calls on game time. Everything due in a
/// frame fires in order of its due time, and a repeating call that fell behind during a long
/// frame catches up, so 30 s of ticks take 30 s whatever the frame rate.
/// </summary>
public sealed class Scheduler
{
    private readonly GameClock _clock;
    private readonly List<ScheduledCall> _calls = new();

    public Scheduler(GameClock clock) => _clock = clock;

    public int Count => _calls.Count;

    public ScheduledCall After(double delay, Action action, object? owner = null, string? name = null) =>
        Add(new ScheduledCall(owner, name, _clock.Time + Math.Max(0, delay), 0, action));

    public ScheduledCall Every(double firstDelay, double interval, Action action, object? owner = null, string? name = null)
    {
        if (interval <= 0) throw new ArgumentOutOfRangeException(nameof(interval), "A repeating call needs a positive interval.");
        return Add(new ScheduledCall(owner, name, _clock.Time + Math.Max(0, firstDelay), interval, action));
    }

    private ScheduledCall Add(ScheduledCall call)
    {
        _calls.Add(call);
        return call;
    }

    public void Cancel(object? owner, string name)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && ReferenceEquals(c.Owner, owner) && c.Name == name) c.Cancelled = true;
    }

    public void CancelAll(object owner)
    {
        foreach (var c in _calls)
            if (ReferenceEquals(c.Owner, owner)) c.Cancelled = true;
    }

    public bool IsPending(object? owner, string name)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && ReferenceEquals(c.Owner, owner) && c.Name == name) return true;
        return false;
    }

    /// <summary>Game time at which the next call is due; infinity when none is pending.</summary>
    public double NextDue
    {
        get
        {
            double due = double.PositiveInfinity;
            foreach (var c in _calls)
                if (!c.Cancelled && c.Due < due) due = c.Due;
            return due;
        }
    }

    /// <summary>Fires every call due by now, earliest first.</summary>
    public void Run()
    {
        double now = _clock.Time;
        // Calls added while firing wait for the next frame, so one that schedules itself with
        // no delay cannot spin this loop forever.
        int count = _calls.Count;
        while (true)
        {
            ScheduledCall? next = null;
            for (int i = 0; i < count; i++)
            {
                var c = _calls[i];
                if (!c.Cancelled && c.Due <= now + GameClock.Tolerance && (next is null || c.Due < next.Due)) next = c;
            }
            if (next is null) break;
            if (next.Interval > 0) next.Due += next.Interval;
            else next.Cancelled = true;
            next.Action();
        }
        _calls.RemoveAll(static c => c.Cancelled);
    }
}

public sealed class ScheduledCall
{
    internal ScheduledCall(object? owner, string? name, double due, double interval, Action action)
    {
        Owner = owner;
        Name = name;
        Due = due;
        Interval = interval;
        Action = action;
    }

    public object? Owner { get; }
    public string? Name { get; }
    public double Due { get; internal set; }
    public double Interval { get; }
    internal Action Action { get; }
    public bool Cancelled { get; internal set; }

    public void Cancel() => Cancelled = true;
}
