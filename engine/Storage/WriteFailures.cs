namespace Numbra.Engine.Storage;

/// <summary>
/// Says a failed write once per file and cause: a full disk fails every save alike, and a line
/// per save would bury everything else. A write that goes through clears the file's note.
/// </summary>
public sealed class WriteFailures
{
    private readonly Action<string>? _log;
    private readonly Dictionary<string, int> _said = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    public WriteFailures(Action<string>? log) => _log = log;

    /// <summary>Logs <paramref name="line"/> unless the last write of <paramref name="path"/> failed the same way.</summary>
    public void Failed(string path, Exception e, string line)
    {
        lock (_gate)
        {
            // On Unix an I/O error's HResult is its errno: the cause, without the temporary file's name.
            if (_said.TryGetValue(path, out int cause) && cause == e.HResult) return;
            _said[path] = e.HResult;
        }
        _log?.Invoke(line);
    }

    public void Succeeded(string path)
    {
        lock (_gate) _said.Remove(path);
    }
}
