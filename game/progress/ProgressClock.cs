using System.Globalization;
using Numbra.Engine;

/// <summary>
/// The day and time the progress features see: the real UTC clock, or a day fixed by the
/// "date" setting (--date) with the real time of day, so tests and screenshots are repeatable.
/// </summary>
public static class ProgressClock
{
    public const string DateSetting = "date";
    public const string DayFormat = "yyyy-MM-dd";

    public static bool TryParseDay(string? text, out DateOnly day) =>
        DateOnly.TryParseExact(text, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    public static DateOnly Today()
    {
        var fixedDay = App.CurrentOrNull?.Setting(DateSetting);
        if (TryParseDay(fixedDay, out var day)) return day;
        return DateOnly.FromDateTime(DateTime.UtcNow);
    }

    public static string TodayText() => Today().ToString(DayFormat, CultureInfo.InvariantCulture);

    /// <summary>UTC ticks of now, on the fixed day when one is set. Allocates nothing.</summary>
    public static long NowTicks(DateOnly today)
    {
        var now = DateTime.UtcNow;
        return today.ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc).Ticks + now.TimeOfDay.Ticks;
    }
}
