using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;

namespace Numbra.Engine.Storage;

/// <summary>
/// The game's key-value preferences: 32-bit integers, floats and strings kept in memory and
/// written to <c>prefs.json</c> in the data folder on <see cref="Flush"/>.
/// Not thread-safe: use it from the game thread.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";
    public const string BadFileName = FileName + ".bad";

    /// <summary>Far above any real preferences; a larger file is damage, not settings.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private static readonly JsonDocumentOptions StrictJson = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    private static readonly JsonWriterOptions IndentedJson = new() { Indented = true };

    // Values are boxed int, float or string; the box's type is the key's kind.
    private readonly OrderedDictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string _filePath;
    private readonly Action<string>? _log;
    private bool _dirty;
    private bool _badFilePending;
    private SaveQueue? _queue;
    private bool _flushAsked;
    private volatile bool _lastWriteFailed;
    private bool _keepFile;
    private WriteFailures _failures;

    /// <summary>Opens the store in <paramref name="dataDirectory"/>; the folder is created on the first flush.</summary>
    public PreferencesStore(string dataDirectory, Action<string>? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        DataDirectory = Path.GetFullPath(dataDirectory);
        _filePath = Path.Combine(DataDirectory, FileName);
        _log = log;
        _failures = new WriteFailures(log);

        DeleteLeftoverTempFiles();
        Load();
    }

    public string DataDirectory { get; }

    /// <summary>The keys in the order they were first set.</summary>
    public IReadOnlyCollection<string> Keys => _values.Keys;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public bool TryGetInt(string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out object? stored) && stored is int number)
        {
            value = number;
            return true;
        }

        value = 0;
        return false;
    }

    /// <summary>The key's value, or <paramref name="defaultValue"/> if it is missing or not an integer.</summary>
    public int GetInt(string key, int defaultValue) =>
        TryGetInt(key, out int value) ? value : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>The key's value, or <paramref name="defaultValue"/> if it is missing or not a float.</summary>
    public float GetFloat(string key, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out object? stored) && stored is float number ? number : defaultValue;
    }

    /// <summary>Stores a float. JSON has no NaN or infinity, so those are refused.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "Only finite floats can be stored.");
        }

        Set(key, value);
    }

    /// <summary>The key's value, or <paramref name="defaultValue"/> if it is missing or not a string.</summary>
    [return: NotNullIfNotNull(nameof(defaultValue))]
    public string? GetString(string key, string? defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out object? stored) && stored is string text ? text : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    /// <summary>
    /// From now on, while <paramref name="queue"/> is deferring (during a frame), <see cref="Flush"/>
    /// only asks for a write, and <see cref="CommitFlush"/> (at the frame's end) hands the values
    /// to the queue, which writes them off the game thread.
    /// </summary>
    public void WriteThrough(SaveQueue queue)
    {
        _queue = queue;
        // One note of a failing file, whichever way its writes go.
        _failures = queue.Failures;
    }

    /// <summary>
    /// Writes the values to disk if anything changed since the last flush (with a save queue: at
    /// the end of the frame, in the background). An I/O failure is logged, not thrown; the values
    /// stay in memory and the next flush tries again.
    /// </summary>
    public void Flush()
    {
        if (_queue is { Deferring: true })
        {
            _flushAsked = true;
            return;
        }

        // A write still queued must not land after this one.
        _queue?.Drain();
        FlushNow();
    }

    /// <summary>Hands a flush asked for since the last call to the save queue.</summary>
    public void CommitFlush()
    {
        if (!_flushAsked || _queue is null)
        {
            return;
        }

        _flushAsked = false;
        if (!NeedsWrite || !TryClearTheWay())
        {
            return;
        }

        _dirty = false;
        _lastWriteFailed = false;
        _queue.Enqueue(_filePath, Serialize(), _ => _lastWriteFailed = true);
    }

    private bool NeedsWrite => (_dirty || _lastWriteFailed) && !_keepFile;

    private void FlushNow()
    {
        if (!NeedsWrite || !TryClearTheWay())
        {
            return;
        }

        try
        {
            AtomicFile.WriteAllBytes(_filePath, Serialize());
            _dirty = false;
            _lastWriteFailed = false;
            _failures.Succeeded(_filePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _failures.Failed(_filePath, ex, $"Could not save preferences to {_filePath}: {ex.Message}");
        }
    }

    /// <summary>The unreadable file must be out of the way before a new one replaces it.</summary>
    private bool TryClearTheWay()
    {
        if (!_badFilePending)
        {
            return true;
        }

        try
        {
            if (Path.Exists(_filePath))
            {
                MoveBadFileAside();
            }

            _badFilePending = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Invoke($"Could not save preferences to {_filePath}: {ex.Message}");
            return false;
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);

        // Equals on the boxes also tells an int 1 from a float 1, which is a change.
        if (_values.TryGetValue(key, out object? stored) && stored.Equals(value))
        {
            return;
        }

        _values[key] = value;
        _dirty = true;
    }

    private void DeleteLeftoverTempFiles()
    {
        try
        {
            if (!Directory.Exists(DataDirectory))
            {
                return;
            }

            foreach (string path in Directory.EnumerateFiles(DataDirectory, FileName + AtomicFile.TempMarker + "*"))
            {
                // The glob is loose on some platforms; the exact prefix check is not.
                if (AtomicFile.IsTempFileFor(Path.GetFileName(path), FileName))
                {
                    File.Delete(path);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover costs a little disk space; it is not worth failing the load.
        }
    }

    private void Load()
    {
        var status = SafeFile.TryReadAllBytes(_filePath, MaxFileBytes, out byte[] bytes, out string? problem);
        switch (status)
        {
            case FileStatus.Missing:
                return;
            case FileStatus.Unreadable:
                // Can't read it, but it may be fine: writing now would replace the player's values
                // with defaults. It stays as it is, and the next start reads it again.
                _keepFile = true;
                _log?.Invoke($"Could not read preferences from {_filePath} ({problem}); the file is kept as it is and this start saves no preferences.");
                return;
            case FileStatus.NotRegular or FileStatus.TooLarge:
                SetAsideWhole(problem!);
                return;
        }

        var badKeys = new List<string>();
        if (!TryParse(bytes, badKeys, out problem))
        {
            _values.Clear();
            SetAsideWhole(problem);
            return;
        }

        if (badKeys.Count == 0)
        {
            return;
        }

        // Only the unreadable keys fall back; the file as it was is kept beside, and the next
        // flush writes the keys that could be read.
        _dirty = true;
        try
        {
            string copy = DamagedFiles.SaveCopy(_filePath, bytes);
            _log?.Invoke($"Preferences file {_filePath} has unreadable keys ({string.Join("; ", badKeys)}); kept the rest, saved the file as {Path.GetFileName(copy)}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Invoke($"Preferences file {_filePath} has unreadable keys ({string.Join("; ", badKeys)}); kept the rest, could not save a copy: {ex.Message}");
        }
    }

    private void SetAsideWhole(string problem)
    {
        _badFilePending = true;
        try
        {
            string aside = MoveBadFileAside();
            _log?.Invoke($"Preferences file {_filePath} is unreadable ({problem}); moved it to {Path.GetFileName(aside)} and started empty.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Invoke($"Preferences file {_filePath} is unreadable ({problem}) and could not be moved aside: {ex.Message}");
        }
    }

    private string MoveBadFileAside()
    {
        string aside = DamagedFiles.MoveAside(_filePath);
        _badFilePending = false;
        return aside;
    }

    /// <summary>
    /// Reads the object's keys into the store. False when the file as a whole is not a JSON
    /// object; a key whose value is of no kind the store holds is named in <paramref name="badKeys"/>.
    /// </summary>
    private bool TryParse(byte[] bytes, List<string> badKeys, [NotNullWhen(false)] out string? problem)
    {
        try
        {
            // Editors on some systems add a byte order mark; the JSON reader does not skip it.
            ReadOnlyMemory<byte> json = bytes.AsSpan().StartsWith(Utf8Bom) ? bytes.AsMemory(Utf8Bom.Length) : bytes;
            using JsonDocument document = JsonDocument.Parse(json, StrictJson);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"the top level is {document.RootElement.ValueKind}, not an object";
                return false;
            }

            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                string name;
                try
                {
                    name = property.Name;
                }
                catch (InvalidOperationException)
                {
                    // A name that is not valid text, such as a lone surrogate: no key to keep.
                    badKeys.Add("a key that is not valid text");
                    continue;
                }

                if (!TryReadValue(property.Value, out object? value))
                {
                    badKeys.Add($"\"{name}\" holds a {property.Value.ValueKind}, not an integer, float or string");
                    // A repeated key whose last value is bad keeps no value at all, as if it were the only one.
                    _values.Remove(name);
                    continue;
                }

                // A repeated key: the last one wins, as in most JSON readers.
                _values[name] = value;
            }
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
            return false;
        }

        problem = null;
        return true;
    }

    private static bool TryReadValue(JsonElement element, [NotNullWhen(true)] out object? value)
    {
        value = null;
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                try
                {
                    value = element.GetString()!;
                }
                catch (InvalidOperationException)
                {
                    // A string escape that is not valid text, such as a lone surrogate.
                    return false;
                }

                return true;

            case JsonValueKind.Number:
                // The written form tells the kinds apart: floats always carry a '.' or an exponent.
                string raw = element.GetRawText();
                if (raw.AsSpan().IndexOfAny('.', 'e', 'E') < 0)
                {
                    // An integer beyond 32 bits was never written by us: treat it as damage.
                    if (!element.TryGetInt32(out int integer))
                    {
                        return false;
                    }

                    value = integer;
                    return true;
                }

                if (!element.TryGetSingle(out float single) || !float.IsFinite(single))
                {
                    return false;
                }

                value = single;
                return true;

            default:
                return false;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, IndentedJson))
        {
            writer.WriteStartObject();
            foreach ((string key, object value) in _values)
            {
                writer.WritePropertyName(key);
                switch (value)
                {
                    case int integer:
                        writer.WriteNumberValue(integer);
                        break;
                    case float single:
                        writer.WriteRawValue(FormatFloat(single));
                        break;
                    case string text:
                        writer.WriteStringValue(text);
                        break;
                }
            }

            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    // Shortest round-trip form, with ".0" added to whole numbers so the file keeps them floats.
    private static string FormatFloat(float value)
    {
        string text = value.ToString("R", CultureInfo.InvariantCulture);
        return text.AsSpan().IndexOfAny('.', 'E') < 0 ? text + ".0" : text;
    }
}
