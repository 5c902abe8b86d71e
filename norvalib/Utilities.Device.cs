using System.Collections;
using Numbra.Engine;
using Numbra.Engine.Timing;

namespace NorvaLib;

/// <summary>Rating, the social page, the device id and sharing a screenshot, on the desktop.</summary>
public static partial class Utilities
{
    public const string ScreenshotFileName = "screenshot.png";
    public const float ShareFlashTime = 0.5f;

    /// <summary>
    /// Opens the game's page to rate it, when the profile has one; the phone stores' links do not
    /// open on a desktop. When nothing can open it, a notice says so.
    /// </summary>
    public static void RateApp()
    {
        if (AppInfo.Load().StorePage is not { } link) return;
        var app = App.Current;
        var opening = app.OpenUrl(link);
        app.Routines.Start(app, NoticeIfNotOpened(opening), nameof(RateApp));
    }

    /// <summary>Whether rating leads anywhere: the profile names the game's page.</summary>
    public static bool CanRateApp() => AppInfo.TryLoad()?.StorePage is not null;

    private static IEnumerator NoticeIfNotOpened(Task<bool> opening)
    {
        // The opener answers from another thread; the notice is made on this one.
        yield return new WaitUntil(() => opening.IsCompleted);
        if (!opening.IsCompletedSuccessfully || !opening.Result)
            ShowToast(Phrases.NoBrowser.Text);
    }

    public static void OpenSocialPage() => App.Current.OpenUrl(AppInfo.Load().SOCIAL_LINK);

    public static void RequestPermision(string permision) => MNAndroidNative.RequestPermision(permision);

    public static string GetUUID() => MNAndroidNative.GetUUID();

    public static void Vibrate(int power, int amplite) { }

    public static string ScreenshotPath => Path.Combine(App.Current.DataDirectory, ScreenshotFileName);

    /// <summary>
    /// Captures the canvas once the frame is drawn into screenshot.png (replacing the last one),
    /// flashes the screen, and after the flash calls back with the file's full path. A picture
    /// that cannot be written ends the routine there: no flash, no call back.
    /// </summary>
    public static IEnumerator ShareScreenshot(Action<string>? callback)
    {
        yield return WaitForEndOfFrame.Instance;
        var app = App.Current;
        var path = ScreenshotPath;
        var capture = app.RequestCapture(path);
        yield return capture;
        if (capture.Error is { } error)
        {
            app.Log.Info("screenshot not written: " + error);
            yield break;
        }
        ScreenFlash.Flash(ShareFlashTime);
        yield return new WaitForSeconds(ShareFlashTime);
        callback?.Invoke(path);
    }

    /// <summary>
    /// The desktop's share: there is no share sheet, so the text (with its link, if any) goes to
    /// the clipboard and a notice names the saved picture. <paramref name="url"/> is not used: callers
    /// put the link into the text themselves.
    /// </summary>
    public static void Share(string destination, string url, string subject, string share_text)
    {
        AnalyticsManager.GetInstance().Log("Share");
        var app = App.Current;
        app.SetClipboard(share_text);
        app.Log.Debug("share: " + subject + " | " + share_text + " | " + destination);
        // The folder is in the log; a whole path would wrap over the screen.
        ShowToast(Phrases.ShareSaved.Format(Path.GetFileName(destination)));
    }
}
