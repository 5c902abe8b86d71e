using System.Text;
using System.Text.Json.Nodes;
using Numbra.Engine;
using Numbra.Engine.Storage;

namespace NorvaLib;

/// <summary>The preferences store and the text files of the writable data folder.</summary>
public class GameIO
{
    private static readonly PerApp<GameIO> _instance = new();

    public static GameIO GetInstance() => _instance.Value ??= new GameIO();

    public void Init() { }

    private static PreferencesStore Prefs => App.Current.Prefs;

    public static void SetInt(string key, int num) => Prefs.SetInt(key, num);
    public static int GetInt(string key, int default_num) => Prefs.GetInt(key, default_num);
    public static void SetBool(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);
    public static bool GetBool(string key) => Prefs.GetInt(key, 0) != 0;
    public static void SetString(string key, string value) => Prefs.SetString(key, value);
    public static bool HasKey(string key) => Prefs.HasKey(key);
    public static string GetString(string key, string default_string) => Prefs.GetString(key, default_string) ?? default_string;
    public static void Save() => Prefs.Flush();

    /// <summary>Parses a built-in text resource; a missing resource is an error.</summary>
    public static JsonNode LoadJsonInResources(string file_name)
    {
        var text = App.Current.Resources.LoadText(file_name)
            ?? throw new FileNotFoundException($"No built-in resource \"{file_name}\".", file_name);
        return JsonNode.Parse(text) ?? throw new InvalidDataException($"Resource \"{file_name}\" holds no JSON value.");
    }

    public static string GetWritePath() => App.Current.DataDirectory;

    public static void WriteString(string path, string content) => WriteStringForce(InWritePath(path), content);

    public static void WriteStringForce(string path, string content) => AtomicFile.WriteAllText(path, content);

    public static void WriteBits(string path, byte[] bytes) => AtomicFile.WriteAllBytes(path, bytes);

    /// <summary>Text files of ours are small; anything larger is not one.</summary>
    public const int MaxTextFileBytes = 1024 * 1024;

    /// <summary>The text of a file in the writable folder, or null when it is missing, not a regular file or too large.</summary>
    public static string? ReadString(string path) => SafeFile.TryReadAllText(InWritePath(path), MaxTextFileBytes);

    /// <summary>The bytes at <paramref name="path"/>; a missing, special, too large or unreadable file is an error.</summary>
    public static byte[] ReadBytes(string path, int max_bytes = MaxTextFileBytes)
    {
        var status = SafeFile.TryReadAllBytes(path, max_bytes, out var bytes, out var problem);
        return status switch
        {
            FileStatus.Ok => bytes,
            FileStatus.Missing => throw new FileNotFoundException("No such file.", path),
            _ => throw new IOException($"{path}: {problem}"),
        };
    }

    /// <summary>The text at <paramref name="path"/>; an unreadable file is an error.</summary>
    public static string ReadStringForce(string path)
    {
        return SafeFile.DecodeUtf8(ReadBytes(path));
    }

    /// <summary>
    /// A path under the writable folder. Names can come from downloaded data, so one that
    /// climbs out of the folder is refused.
    /// </summary>
    public static string InWritePath(string path)
    {
        var root = Path.GetFullPath(GetWritePath());
        var full = Path.GetFullPath(root + "/" + path);
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
            throw new ArgumentException($"\"{path}\" is outside the data folder.", nameof(path));
        return full;
    }
}
