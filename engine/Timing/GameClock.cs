namespace Numbra.Engine.Timing;

/// <summary>
/// Game time (scaled by <see cref="TimeScale"/>, so pausing stops it) and unscaled real time.
/// Kept in double so hours of play stay exact to the tick.
/// </summary>
public sealed class GameClock
{
    // Compensated sums: adding 1/60 a thousand times must land on the whole second, or a
    // call due at 2.0 s fires a frame late.
    private double _time, _timeCarry;
    private double _unscaled, _unscaledCarry;

    public double Time => _time + _timeCarry;
    public double UnscaledTime => _unscaled + _unscaledCarry;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    public float TimeScale { get; set; } = 1f;

    public float time => (float)Time;

    /// <summary>
    /// How near a due time counts as reached. Times are written as floats (0.3f is a hair over
    /// 0.3), and without this a wait of 0.3 s would end a frame after the clock showed 0.3 s.
    /// </summary>
    internal const double Tolerance = 1e-5;

    internal void Advance(double realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        UnscaledDeltaTime = (float)realDelta;
        Add(ref _unscaled, ref _unscaledCarry, realDelta);
        double scaled = realDelta * TimeScale;
        DeltaTime = (float)scaled;
        Add(ref _time, ref _timeCarry, scaled);
        FrameCount++;
    }

    private static void Add(ref double sum, ref double carry, double x)
    {
        double t = sum + x;
        carry += Math.Abs(sum) >= Math.Abs(x) ? (sum - t) + x : (x - t) + sum;
        sum = t;
    }
}
