using System.Text;

namespace Numbra.Engine;

/// <summary>
/// The engine's log: one line per message, to whatever sink the host installs (the desktop
/// program's is standard error). <see cref="Info"/> is for what the player or a bug report needs
/// (warnings, failures); <see cref="Debug"/> is for the program's own tracing (analytics, downloads)
/// and reaches the sink only when verbose. No line ever shows the credentials of an address, and
/// a warning said over and over is shown <see cref="MaxRepeats"/> times, then no more. Background
/// work (requests, saves) writes to it too, so lines are taken one at a time.
/// </summary>
public sealed class Log
{
    /// <summary>Lines of one shape (the same words, whatever their numbers) shown before the rest are held back.</summary>
    public const int MaxRepeats = 20;

    private readonly Action<string> _sink;
    private readonly List<string>? _kept;
    private readonly bool _verbose;
    private readonly Dictionary<string, int> _shapes = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    public Log(Action<string>? sink = null, bool keepLines = false, bool verbose = false)
    {
        _sink = sink ?? (_ => { });
        _kept = keepLines ? new List<string>() : null;
        _verbose = verbose;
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

    public void Info(string line) => Write(line, shown: true, capped: true);

    /// <summary>Tracing for whoever runs the program with --verbose (every line of it); kept for tests either way.</summary>
    public void Debug(string line) => Write(line, shown: _verbose, capped: false);

    private void Write(string line, bool shown, bool capped)
    {
        line = Redact(line);
        lock (_gate)
        {
            if (!capped)
            {
                _kept?.Add(line);
                if (shown) _sink(line);
                return;
            }
            string shape = Shape(line);
            int n = _shapes.GetValueOrDefault(shape) + 1;
            // Only the count, not the lines: a flood of distinct shapes is still bounded by MaxRepeats each.
            if (_shapes.Count < 10_000 || _shapes.ContainsKey(shape)) _shapes[shape] = n;
            if (n > MaxRepeats + 1) return;
            if (n == MaxRepeats + 1) line = $"(more lines like the one before are not shown: {Clip(line)})";
            _kept?.Add(line);
            if (shown) _sink(line);
        }
    }

    /// <summary><paramref name="text"/> with the user name and password of every address in it taken out.</summary>
    public static string Redact(string text)
    {
        // scheme://user:password@host — the user part runs to the last '@' before the path.
        int from = 0, colon = text.IndexOf("://", StringComparison.Ordinal);
        StringBuilder? shown = null;
        while (colon >= 0)
        {
            int scheme = SchemeStart(text, from, colon);
            int end = colon + 3, at = -1;
            for (; end < text.Length && !EndsUserPart(text[end]); end++)
                if (text[end] == '@') at = end;
            if (scheme >= 0 && at >= 0)
            {
                (shown ??= new StringBuilder(text.Length)).Append(text, from, colon + 3 - from).Append("***@");
                from = at + 1;
            }
            colon = text.IndexOf("://", Math.Max(colon + 1, from), StringComparison.Ordinal);
        }
        return shown is null ? text : shown.Append(text, from, text.Length - from).ToString();
    }

    // A scheme is a letter then letters, digits, '+', '.' or '-' right before "://"; -1 when there is none.
    private static int SchemeStart(string text, int from, int colon)
    {
        int start = colon;
        while (start > from && (char.IsAsciiLetterOrDigit(text[start - 1]) || text[start - 1] is '+' or '.' or '-')) start--;
        while (start < colon && !char.IsAsciiLetter(text[start])) start++;
        return start < colon ? start : -1;
    }

    private static bool EndsUserPart(char c) => c is '/' or '?' or '#' || char.IsWhiteSpace(c);

    // The words of a line without its numbers: each run of digits is one '#'.
    private static string Shape(string line)
    {
        var shape = new StringBuilder(line.Length);
        for (int i = 0; i < line.Length; i++)
            if (!char.IsDigit(line[i])) shape.Append(line[i]);
            else if (i == 0 || !char.IsDigit(line[i - 1])) shape.Append('#');
        return shape.ToString();
    }

    private static string Clip(string line) => line.Length > 120 ? line[..120] + "…" : line;
}
