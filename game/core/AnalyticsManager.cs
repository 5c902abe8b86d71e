using System.Globalization;
using Numbra.Engine;

/// <summary>
/// Game events and player properties. The desktop build has no analytics service, so they go
/// to the debug log and are kept for the run (tests read them).
/// </summary>
public class AnalyticsManager
{
    private static readonly PerApp<AnalyticsManager> instance = new();
    private readonly List<string> events = new();
    private readonly Dictionary<string, string> properties = new();

    public static AnalyticsManager Instance => instance.Value ??= new AnalyticsManager();

    public IReadOnlyList<string> Events => events;
    public IReadOnlyDictionary<string, string> Properties => properties;

    public void LogEvent(string name)
    {
        events.Add(name);
        App.Current.Log.Info("event: " + name);
    }

    public void SetUserProperty(string name, string value)
    {
        properties[name] = value;
    }

    public void SetUserProperty(string name, int value) => SetUserProperty(name, value.ToString(CultureInfo.InvariantCulture));
}
