namespace Numbra.Engine;

/// <summary>The engine's debug log: one line per message, to whatever sink the host installs.</summary>
public sealed class Log
{
    private readonly Action<string> _sink;
    private readonly List<string>? _kept;

    public Log(Action<string>? sink = null, bool keepLines = false)
    {
        _sink = sink ?? (_ => { });
        _kept = keepLines ? new List<string>() : null;
    }

    public IReadOnlyList<string> Lines => (IReadOnlyList<string>?)_kept ?? Array.Empty<string>();

    public void Info(string line)
    {
        _kept?.Add(line);
        _sink(line);
    }
}
