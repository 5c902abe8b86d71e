namespace Numbra.Engine;

/// <summary>
/// The engine's debug log: one line per message, to whatever sink the host installs. Background
/// work (requests, saves) writes to it too, so lines are taken one at a time.
/// </summary>
public sealed class Log
{
    private readonly Action<string> _sink;
    private readonly List<string>? _kept;
    private readonly Lock _gate = new();

    public Log(Action<string>? sink = null, bool keepLines = false)
    {
        _sink = sink ?? (_ => { });
        _kept = keepLines ? new List<string>() : null;
    }

    /// <summary>A copy of the lines kept so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            if (_kept is null) return Array.Empty<string>();
            lock (_gate) return _kept.ToArray();
        }
    }

    public void Info(string line)
    {
        lock (_gate)
        {
            _kept?.Add(line);
            _sink(line);
        }
    }
}
