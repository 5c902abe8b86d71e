/// <summary>The real clock moved onto one fixed day (the real time of day kept), for a game started with --date.</summary>
public sealed class FixedDayTime(DateOnly day) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => new(ProgressClock.NowTicks(day), TimeSpan.Zero);
}
