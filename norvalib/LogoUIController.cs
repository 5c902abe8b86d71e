using System.Collections;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.Timing;

namespace NorvaLib;

/// <summary>
/// The logo screen: starts the crash reporter and the share bridge, makes sure the player record
/// exists and hands its id to analytics, shows the logo about 1.3 s, then opens the first scene
/// of the app profile. A key or a click cuts the wait short (the record and the id still come first).
/// </summary>
public class LogoUIController : Component
{
    public const float FirstWait = 0.3f;
    public const float SecondWait = 1.0f;

    private static readonly PerApp<SharingBridge> _bridge = new();

    private string next_scene_name = "";
    private bool record_ready;
    private bool leaving;

    public string NextSceneName => next_scene_name;

    protected override void Start()
    {
        var info = AppInfo.Load();
        StartServices(info);
        next_scene_name = info.first_scene_name;
        StartCoroutine(ShowLogo(), nameof(ShowLogo));
    }

    /// <summary>For a start that does not show the logo: all it would have done, in its order, at once.</summary>
    public static void StartWithoutLogo(AppInfo info)
    {
        StartServices(info);
        ReportRecord();
    }

    private static void StartServices(AppInfo info)
    {
        CrashReporter.StartFor(info);
        if (_bridge.Value is null)
        {
            _bridge.Value = new SharingBridge();
            MNAndroidNative.InitForImage();
        }
    }

    /// <summary>Makes the player record, then analytics starts (its start-up event) and learns the id.</summary>
    private static void ReportRecord()
    {
        var record = GameData.GetInstance();
        AnalyticsManager.GetInstance().SetUserID(record.GetUserId());
    }

    protected override void Update()
    {
        // A click reaches Skip through the scene's full-screen button.
        if (!leaving && App.Input.AnyKeyDown) Skip();
    }

    /// <summary>Leaves the logo now, after the player record and the analytics id are in place.</summary>
    public void Skip()
    {
        if (leaving) return;
        StopCoroutine(nameof(ShowLogo));
        PrepareRecord();
        Leave();
    }

    private IEnumerator ShowLogo()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return new WaitForSeconds(FirstWait);
        PrepareRecord();
        yield return new WaitForSeconds(SecondWait);
        Leave();
    }

    private void PrepareRecord()
    {
        if (record_ready) return;
        record_ready = true;
        ReportRecord();
    }

    private void Leave()
    {
        leaving = true;
        App.Scenes.LoadScene(next_scene_name);
    }

    private sealed class SharingBridge;
}
