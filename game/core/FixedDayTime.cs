/// <summary>The real clock moved onto one fixed day (the real time of day kept), for a game started with --date.</summary>
public sealed class FixedDayTime(DateOnly day) : TimeProvider
{
    public override DateTimeOffset GetUtcNow()
    {
        var now = DateTime.UtcNow;
        return new DateTimeOffset(day.ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc).Add(now.TimeOfDay));
    }
}
