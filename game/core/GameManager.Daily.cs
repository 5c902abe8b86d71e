using System.Globalization;

/// <summary>The daily run's board: one per day, named by the day in the upload and the board request.</summary>
public partial class GameManager
{
    /// <summary>A daily run's upload carries its day after the usual fields.</summary>
    private static void AddDailyField(List<KeyValuePair<string, string>> form)
    {
        if (SideRun.IsDaily && SideRun.Instance is { } run) form.Add(new("day", run.Day));
    }

    /// <summary>"&amp;day=YYYY-MM-DD" for a daily run's board, else nothing.</summary>
    private static string DailyQuery() =>
        SideRun.IsDaily && SideRun.Instance is { } run
            ? string.Format(CultureInfo.InvariantCulture, "&day={0}", Uri.EscapeDataString(run.Day))
            : "";
}
