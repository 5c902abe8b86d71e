using System.Text.Json.Nodes;
using Numbra.Engine;

namespace Numbra.Tests.Core;

using App = Numbra.Engine.App;

/// <summary>
/// An app without a window for the game core: its own data folder (kept across restarts when
/// the caller passes one) and either the shipped assets or a folder of asset files written by
/// the test. Disposing it disposes the app and removes the folders it made.
/// </summary>
internal sealed class CoreApp : IDisposable
{
    private readonly bool _ownsData;
    private readonly bool _ownsAssets;

    private CoreApp(string? dataDirectory, string assetsDirectory, bool ownsAssets, bool keepLog)
    {
        _ownsData = dataDirectory is null;
        _ownsAssets = ownsAssets;
        DataDirectory = dataDirectory ?? NewFolder("data");
        AssetsDirectory = assetsDirectory;
        App = new App(new AppOptions { DataDirectory = DataDirectory, AssetsDirectory = AssetsDirectory, KeepLogLines = keepLog });
    }

    public App App { get; }
    public string DataDirectory { get; }
    public string AssetsDirectory { get; }

    public static string ShippedAssets => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>An app on the assets that ship with the game.</summary>
    public static CoreApp Shipped(string? dataDirectory = null) => new(dataDirectory, ShippedAssets, false, false);

    /// <summary>An app on an empty assets folder; <paramref name="files"/> maps file names to their text.</summary>
    public static CoreApp WithAssets(IReadOnlyDictionary<string, string> files, string? dataDirectory = null, bool keepLog = false)
    {
        var assets = NewFolder("assets");
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(assets, name), text);
        return new CoreApp(dataDirectory, assets, true, keepLog);
    }

    /// <summary>An app whose mission ladder and rally are the given stage lists.</summary>
    public static CoreApp WithStages(IEnumerable<JsonObject> missions, IEnumerable<JsonObject> rally, string? dataDirectory = null) =>
        WithAssets(new Dictionary<string, string>
        {
            ["AllGameMission.json"] = StageList(missions),
            ["RallyMissions.json"] = StageList(rally),
        }, dataDirectory);

    /// <summary>A valid stage: a Time stage of 30 s asking for <paramref name="target"/> right answers.</summary>
    public static JsonObject Stage(int id, string mode = "Time", int time = 30, int target = 10) => new()
    {
        ["mission_id"] = id,
        ["mission_type"] = mode,
        ["given_time"] = time,
        ["target_score"] = target,
        ["china_des"] = $"在{time}秒内答对{target}题",
        ["english_des"] = $"Get {target} right in {time} seconds",
    };

    public static IEnumerable<JsonObject> Stages(params int[] ids) => ids.Select(id => Stage(id));

    public static string StageList(IEnumerable<JsonObject> stages) =>
        new JsonObject { ["missions"] = new JsonArray(stages.Select(s => (JsonNode)s).ToArray()) }.ToJsonString();

    /// <summary>The preferences file as the next start of the app will read it.</summary>
    public JsonObject SavedPrefs()
    {
        App.Prefs.Flush();
        var path = Path.Combine(DataDirectory, Numbra.Engine.Storage.PreferencesStore.FileName);
        return File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path))!.AsObject() : new JsonObject();
    }

    public static string NewFolder(string what)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"numbra-core-{what}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void DeleteFolder(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    public void Dispose()
    {
        App.Dispose();
        if (_ownsData) DeleteFolder(DataDirectory);
        if (_ownsAssets) DeleteFolder(AssetsDirectory);
    }
}
