using System.Globalization;
using Numbra.Engine;

namespace NorvaLib;

/// <summary>
/// The one facade over the two analytics services. Both are local on the desktop: every report
/// becomes a line of analytics.jsonl in the data folder and nothing leaves the machine.
/// </summary>
public class AnalyticsManager
{
    private static readonly PerApp<AnalyticsManager> instance = new();

    /// <summary>The engine's own service and the mobile one; they differ only in the name on their lines.</summary>
    private readonly LocalAnalyticsService engine_service = new("engine");
    private readonly LocalAnalyticsService mobile_service = new("mobile");

    public static AnalyticsManager GetInstance()
    {
        var i = instance.Value;
        if (i is null)
        {
            i = new AnalyticsManager();
            instance.Value = i;
            i.Init();
        }
        return i;
    }

    /// <summary>The start-up event, once per run: "GameStart:" and the build's store.</summary>
    public void Init()
    {
        // A report never stops its caller: without a readable profile the build's default store is named.
        var store = (AppInfo.TryLoad(problem => App.Current.Log.Info("analytics: no app profile: " + problem)) ?? new AppInfo()).androidStore;
        Log("GameStart:" + store);
    }

    public void Log(string event_str)
    {
        engine_service.Report("event", event_str, null);
        mobile_service.Report("event", event_str, null);
    }

    public void SetUserID(string id)
    {
        engine_service.Report("user_id", id, null);
        mobile_service.Report("user_id", id, null);
    }

    public void SetUserProperty(string name, string value) => mobile_service.Report("user_property", name, value);

    public void SetUserProperty(string name, int value) => SetUserProperty(name, value.ToString(CultureInfo.InvariantCulture));
}
