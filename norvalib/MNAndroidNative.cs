using Numbra.Engine;
using Numbra.Engine.Storage;

namespace NorvaLib;

/// <summary>
/// The native plug-in's operations on the desktop. Dialogs and notices are drawn in the game's
/// window (<see cref="NativeDialog"/>, <see cref="NativeDialogToast"/>); what a desktop has no use
/// for (vibration, permissions, the share bridge's set-up, Bluetooth) does nothing.
/// </summary>
public static class MNAndroidNative
{
    public const string DeviceIdFileName = "device_id";

    /// <summary>
    /// A dialog with the given buttons and no callbacks (<paramref name="actions"/> is a comma-separated
    /// list of button names). Themes 0 and 2 are the platform's dark looks; 1, 3 and 4 are light.
    /// </summary>
    public static void showMessage(string title, string message, string actions, int theme)
    {
        var dialog = new NativeDialog(title, message) { dark = theme is 0 or 2 };
        foreach (var name in (actions ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            dialog.AddAction(name, null);
        dialog.Show();
    }

    public static void ShowToast(string msg) => NativeDialogToast.Show(msg);

    public static void Vibrate(int length, int amplite) { }

    public static void InitForImage() { }

    public static void RequestPermision(string permision) { }

    private static readonly PerApp<NativeDialog> _preloader = new();

    /// <summary>A progress notice that the back key can't dismiss, until <see cref="HidePreloader"/>.</summary>
    public static void ShowPreloader(string title, string message, int theme)
    {
        HidePreloader();
        var dialog = new NativeDialog(title, message) { dark = theme is 0 or 2, cancelable = false };
        _preloader.Value = dialog;
        dialog.Show();
    }

    public static void HidePreloader()
    {
        var dialog = _preloader.Value;
        if (dialog is null) return;
        _preloader.Value = null;
        dialog.Dismiss();
    }

    public static void RedirectStoreRatingPage(string url) => App.Current.OpenUrl(url);

    /// <summary>
    /// An id for this installation: made once, kept in the writable data folder, the same on every
    /// later call. An unreadable or unwritable folder gives a fresh id that is not kept.
    /// </summary>
    public static string GetUUID()
    {
        var path = Path.Combine(App.Current.DataDirectory, DeviceIdFileName);
        // An unreadable file reads as none.
        var kept = SafeFile.TryReadAllText(path, 4096)?.Trim();
        if (kept is not null && Guid.TryParse(kept, out _)) return kept;
        var id = Guid.NewGuid().ToString();
        try
        {
            AtomicFile.WriteAllText(path, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            App.Current.Log.Info("device id not kept: " + e.Message);
        }
        return id;
    }

    public static void InitBlueTooth() { }
}
