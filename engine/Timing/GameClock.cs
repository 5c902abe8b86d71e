namespace Numbra.Engine.Timing;

/// <summary>
/// Game time (scaled by <see cref="TimeScale"/>, so pausing stops it) and unscaled real time.
/// Kept in double so hours of play stay exact to the tick.
/// </summary>
public sealed class GameClock
{
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    public float TimeScale { get; set; } = 1f;

    public float time => (float)Time;

    internal void Advance(double realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        UnscaledDeltaTime = (float)realDelta;
        UnscaledTime += realDelta;
        double scaled = realDelta * TimeScale;
        DeltaTime = (float)scaled;
        Time += scaled;
        FrameCount++;
    }
}
