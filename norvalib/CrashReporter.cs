using System.Globalization;
using System.Text;
using Numbra.Engine;
using Numbra.Engine.Storage;

namespace NorvaLib;

/// <summary>
/// The crash-report service, kept on the player's machine: once its handler is enabled, an
/// exception that escapes a frame is written to crashes/ in the data folder before the game goes
/// down (the host then exits with a non-zero code).
/// </summary>
public sealed class CrashReporter
{
    public const string FolderName = "crashes";

    private static readonly PerApp<CrashReporter> _instance = new();

    private bool debug;
    private string app_id = "";
    private bool handler_enabled;

    public static CrashReporter GetInstance() => _instance.Value ??= new CrashReporter();

    /// <summary>Reports crashes from now on, under the app's id in <paramref name="info"/>.</summary>
    public static void StartFor(AppInfo info)
    {
        var crash = GetInstance();
        crash.SetDebug(false);
        crash.Init(info.crash_reporter_android_id);
        crash.EnableExceptionHandler();
    }

    public bool IsHandlerEnabled => handler_enabled;

    /// <summary>In debug mode a report is also written to the debug log in full.</summary>
    public void SetDebug(bool on) => debug = on;

    public void Init(string appId) => app_id = appId ?? "";

    public void EnableExceptionHandler()
    {
        if (handler_enabled) return;
        handler_enabled = true;
        var app = App.Current;
        app.UnhandledException += e => Write(app, e);
    }

    /// <summary>Writes one report; returns its path, or null when the folder cannot be written.</summary>
    public string? Write(App app, Exception e)
    {
        var now = DateTime.UtcNow;
        var text = new StringBuilder()
            .Append("time: ").Append(now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)).Append('\n')
            .Append("app: ").Append(app_id).Append('\n')
            .Append("scene: ").Append(app.Scenes.ActiveSceneName ?? "").Append('\n')
            .Append("exception: ").Append(e.GetType().FullName).Append('\n')
            .Append("message: ").Append(e.Message).Append('\n')
            .Append('\n').Append(e).Append('\n')
            .ToString();
        try
        {
            var folder = DataFolder.Subfolder(app.DataDirectory, FolderName, app.Log.Info);
            var path = Path.Combine(folder, "crash-" + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)
                + "-" + Guid.NewGuid().ToString("N")[..6] + ".txt");
            AtomicFile.WriteAllText(path, text);
            app.Log.Info("crash report: " + path);
            if (debug) app.Log.Info(text);
            return path;
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            app.Log.Info("crash report not kept: " + io.Message);
            return null;
        }
    }
}
