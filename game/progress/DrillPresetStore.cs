using System.Text.Json;
using System.Text.Json.Nodes;
using Numbra.Engine.Json;
using Numbra.Engine.Storage;
using Numbra.Game.Rules;

/// <summary>
/// The player's own drill presets, "drills.json" in the data folder, after the shipped ones. The
/// file is replaced whole (a crash or a full disk leaves the old one); entries that cannot be read
/// are dropped from use while the file as it was is kept beside as ".bad"; a file that cannot be
/// read for a reason outside it is left as it is and not written this start.
/// </summary>
public sealed class DrillPresetStore
{
    public const string FileName = "drills.json";
    private const int MaxFileBytes = 64 * 1024;

    /// <summary>The player's presets kept at most.</summary>
    public const int MaxOwn = 50;

    private readonly string _path;
    private readonly Action<string> _log;
    private readonly List<DrillPreset> _own = new();
    private bool _keepFile;

    private DrillPresetStore(string path, Action<string> log)
    {
        _path = path;
        _log = log;
    }

    /// <summary>The player's own presets, in the order they were first saved.</summary>
    public IReadOnlyList<DrillPreset> Own => _own;

    /// <summary>The shipped presets, then the player's.</summary>
    public IReadOnlyList<DrillPreset> All => [.. DrillPreset.Shipped, .. _own];

    public DrillPreset? Find(string name) => All.FirstOrDefault(p => p.Name == name);

    /// <summary>Reads the presets of <paramref name="dataDirectory"/>; <paramref name="log"/> gets a line for each problem.</summary>
    public static DrillPresetStore Load(string dataDirectory, Action<string> log)
    {
        var store = new DrillPresetStore(Path.Combine(dataDirectory, FileName), log);
        store.Read(repair: true);
        return store;
    }

    /// <summary>The presets as the file holds them, to look a name up before the game starts: nothing is set aside or written.</summary>
    public static DrillPresetStore Peek(string dataDirectory)
    {
        var store = new DrillPresetStore(Path.Combine(dataDirectory, FileName), _ => { }) { _keepFile = true };
        store.Read(repair: false);
        return store;
    }

    private void Read(bool repair)
    {
        var status = SafeFile.TryReadAllBytes(_path, MaxFileBytes, out var bytes, out var problem);
        if (status == FileStatus.Missing) return;
        if (status == FileStatus.Unreadable)
        {
            _keepFile = true;
            _log($"drills: cannot read {FileName} now ({problem}); it is kept as it is, and this start saves no drill");
            return;
        }
        var dropped = new List<string>();
        if (status != FileStatus.Ok) dropped.Add(problem ?? status.ToString());
        else if (SafeJson.Parse(bytes) is not JsonObject obj || SafeJson.Member(obj, "presets") is not JsonArray list) dropped.Add("not a list of presets");
        else
        {
            foreach (var entry in list)
            {
                string? name = SafeJson.Text(SafeJson.Member(entry, "name"));
                string? line = SafeJson.Text(SafeJson.Member(entry, "drill"));
                var settings = line is null ? null : DrillLine.Parse(line, out _);
                if (name is null || !DrillPreset.IsName(name) || settings is null || Find(name) is not null || _own.Count >= MaxOwn)
                {
                    dropped.Add($"entry \"{name ?? "?"}\" cannot be used");
                    continue;
                }
                _own.Add(new DrillPreset(name, settings));
            }
        }
        if (dropped.Count == 0 || !repair) return;
        // Nothing is lost: the file as it was goes beside, and one of what could be read replaces it.
        try
        {
            string kept = status == FileStatus.Ok ? DamagedFiles.SaveCopy(_path, bytes) : DamagedFiles.MoveAside(_path);
            _log($"drills: {FileName} is partly unreadable ({string.Join("; ", dropped)}); kept it as {Path.GetFileName(kept)}, the other presets are used");
            Write(out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keepFile = true;
            _log($"drills: {FileName} is partly unreadable ({string.Join("; ", dropped)}) and could not be kept aside ({e.Message}); it is not written this start");
        }
    }

    /// <summary>
    /// Keeps <paramref name="preset"/> (replacing an own preset of that name) and writes the file. False
    /// with why when it is not kept on disk; it is kept for this run all the same unless its name is refused.
    /// </summary>
    public bool Save(DrillPreset preset, out string problem)
    {
        if (!DrillPreset.IsName(preset.Name) || DrillPreset.Shipped.Any(p => p.Name == preset.Name))
        {
            problem = $"\"{preset.Name}\" cannot name a preset of your own";
            return false;
        }
        int at = _own.FindIndex(p => p.Name == preset.Name);
        if (at >= 0) _own[at] = preset;
        else if (_own.Count >= MaxOwn)
        {
            problem = $"at most {MaxOwn} presets of your own are kept";
            return false;
        }
        else _own.Add(preset);
        if (_keepFile)
        {
            problem = $"{FileName} could not be read at the start, so it is not written over";
            return false;
        }
        return Write(out problem);
    }

    private bool Write(out string problem)
    {
        var list = new JsonArray();
        foreach (var p in _own) list.Add((JsonNode)new JsonObject { ["name"] = p.Name, ["drill"] = p.Line });
        var text = new JsonObject { ["presets"] = list }.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
        try
        {
            AtomicFile.WriteAllText(_path, text);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            _log($"drills: could not write {FileName} ({e.Message}); the presets saved now last until the game closes");
            return false;
        }
    }
}
